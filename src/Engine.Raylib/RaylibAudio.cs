/*
 * Follows the engine's audio sources once per Update and keeps Raylib voices in step with them.
 * Follow starts, restarts, stops or adjusts the voice kept for each source; one-shots get voices
 * of their own, which are released when they finish. After the sources have been followed, the
 * voices are pumped so their streams stay filled, so Update has to be called regularly while sound
 * plays.
 */
namespace Dragstrip.Engine.Raylib;

/// <summary>
/// The engine's audio sources played through Raylib: a streamed voice per playing source and per
/// one-shot. Without a device it does nothing and reports itself unavailable.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    /// <summary>
    /// The cap on one-shots held at once, over all sources together.
    /// </summary>
    const int MaxOneShots = 24;

    sealed class SourceVoice
    {
        public PcmVoice? Voice;
        public AudioClip? Clip;
        public long PlayId = -1;
        public bool Paused;
    }

    readonly SoundDevice device;
    /// <summary>
    /// Keyed by identity, so two sources never share an entry, however they compare.
    /// </summary>
    readonly Dictionary<AudioSource, SourceVoice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<(long Id, PcmVoice Voice)> oneShots = new();
    readonly HashSet<long> startedOneShots = new();
    readonly HashSet<AudioSource> seen = new(ReferenceEqualityComparer.Instance);

    public RaylibAudio(SoundDevice device) => this.device = device;

    public bool IsAvailable => device.IsAvailable;

    public void Update(IReadOnlyList<AudioSource> sources, float masterVolume)
    {
        if (!device.IsAvailable) return;
        seen.Clear();
        bool listenerPaused = AudioListener.Pause;
        foreach (var source in sources)
        {
            seen.Add(source);
            if (!voices.TryGetValue(source, out var sv)) voices[source] = sv = new SourceVoice();
            Follow(source, sv, masterVolume, listenerPaused);
            foreach (var shot in source.OneShots)
                if (startedOneShots.Add(shot.Id) && oneShots.Count < MaxOneShots)
                {
                    var v = new PcmVoice(shot.Clip.SampleRate, shot.Clip.Channels);
                    // The volume is worked out once, here: a scale of 0.5, a source at 0.8 and a
                    // master of 0.5 give 0.2. Later changes to the source do not reach a shot
                    // already playing.
                    v.Play(shot.Clip.Samples, 0, false, source.Mute ? 0 : shot.VolumeScale * source.Volume * masterVolume, source.Pitch);
                    oneShots.Add((shot.Id, v));
                }
        }
        // Sources missing from this update's list lose their voice. The loop walks a copy because
        // it removes entries.
        foreach (var (source, sv) in voices.ToArray())
            if (!seen.Contains(source))
            {
                sv.Voice?.Dispose();
                voices.Remove(source);
            }
        foreach (var sv in voices.Values) sv.Voice?.Pump();
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var (id, v) = oneShots[i];
            // While the listener is paused a shot is neither fed nor retired, so it carries on
            // from where it was.
            if (listenerPaused) { v.Pause(); continue; }
            v.Resume();
            v.Pump();
            if (!v.IsPlaying)
            {
                v.Dispose();
                oneShots.RemoveAt(i);
                startedOneShots.Remove(id);
            }
        }
    }

    static void Follow(AudioSource source, SourceVoice sv, float master, bool listenerPaused)
    {
        var clip = source.Clip;
        if (!source.IsPlaying || clip is null || (!clip.IsStreamed && clip.Samples.Length == 0))
        {
            if (sv.Voice is { IsPlaying: true }) sv.Voice.Stop();
            sv.PlayId = source.PlayId;
            return;
        }
        float volume = source.Mute ? 0f : source.Volume * master;
        // A new play id, another clip or a missing voice means starting over; otherwise the
        // running voice is only adjusted below.
        if (sv.PlayId != source.PlayId || !ReferenceEquals(sv.Clip, clip) || sv.Voice is null)
        {
            // A voice's rate and channel count are fixed when it is built, so it is reused only
            // for a clip that matches both.
            if (sv.Voice is null || sv.Voice.SampleRate != clip.SampleRate || sv.Voice.Channels != clip.Channels)
            {
                sv.Voice?.Dispose();
                sv.Voice = new PcmVoice(clip.SampleRate, clip.Channels);
            }
            // The source's time becomes a sample frame: 0.5 s at 44100 Hz starts at frame 22050. A
            // streamed clip takes no start position.
            if (clip.IsStreamed) sv.Voice.PlayStream(clip, volume, source.Pitch);
            else sv.Voice.Play(clip.Samples, (int)(source.Time * clip.SampleRate), source.Loop, volume, source.Pitch);
            sv.Clip = clip;
            sv.PlayId = source.PlayId;
            // Starting leaves the stream running, so the flag is reset; a source started under a
            // pause is then paused by the check below.
            sv.Paused = false;
        }
        var voice = sv.Voice;
        if (!clip.IsStreamed) voice.Loop = source.Loop;
        voice.SetVolume(volume);
        voice.SetPitch(source.Pitch);
        bool paused = source.IsPaused || listenerPaused;
        if (paused != sv.Paused)
        {
            if (paused) voice.Pause();
            else voice.Resume();
            sv.Paused = paused;
        }
    }

    /// <summary>
    /// Voices are unloaded before the device that they play on.
    /// </summary>
    public void Dispose()
    {
        foreach (var sv in voices.Values) sv.Voice?.Dispose();
        foreach (var (_, v) in oneShots) v.Dispose();
        voices.Clear();
        oneShots.Clear();
        device.Dispose();
    }
}
