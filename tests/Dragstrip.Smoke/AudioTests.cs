/*
 * Plays generated tones through a real desktop host and checks that nothing is logged at warning
 * level or above. The test points ALSA at a null device by writing a configuration file into a
 * temporary home, opens the host on a virtual display, then lets a looping and a non-looping
 * source run for 90 frames while it pauses, resumes and repitches them. Both the home setting and
 * the display must be in place before the host opens.
 */
using Dragstrip.Engine.Raylib;

namespace Dragstrip.Smoke;

/// <summary>Sound through Raylib on ALSA's null device, which plays into nothing but plays for real.</summary>
public sealed class AudioTests : IDisposable
{
    readonly VirtualDisplay display = new();
    readonly string home = Directory.CreateTempSubdirectory("dragstrip-audio-").FullName;
    readonly string? oldHome = Environment.GetEnvironmentVariable("HOME");

    public void Dispose()
    {
        // HOME goes back before the temporary folder is deleted, so the process is not left
        // pointing at a missing directory.
        SetHome(oldHome ?? "/root");
        display.Dispose();
        Directory.Delete(home, recursive: true);
    }

    // ALSA reads HOME from the native environment, the game from .NET's.
    static void SetHome(string path) => NativeEnvironment.Set("HOME", path);

    static AudioClip Tone(float seconds, int channels)
    {
        const int rate = 22050;
        var samples = new float[(int)(seconds * rate) * channels];
        // Samples are interleaved, and the integer division i / channels gives both channels of a
        // frame the same phase: in stereo, samples 6 and 7 both use frame 3.
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i / channels * 2 * MathF.PI * 440 / rate);
        return new AudioClip("tone", samples, channels, rate);
    }

    [Fact]
    public void ClipsStreamAndOneShotsPlayOutWithoutFault()
    {
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        SetHome(home);
        display.ExportToThisProcess();
        var errors = new List<string>();
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = 320, ScreenHeight = 240 }, "audio check");
        Assert.True(host.Audio.IsAvailable, "the null ALSA device should open");
        Log.Logged += (level, message) => { if (level >= LogLevel.Warning) errors.Add(message); };

        AudioSource? looping = null, once = null;
        SceneManager.Register("Sound", () =>
        {
            var go = new GameObject("Speaker");
            looping = go.AddComponent<AudioSource>();
            looping.Clip = Tone(0.3f, 2);
            looping.Loop = true;
            once = go.AddComponent<AudioSource>();
            once.Clip = Tone(0.1f, 1);
            once.Loop = false;
        });
        host.LoadFirstScene("Sound");
        host.Run(90, n =>
        {
            if (n == 10) once!.PlayOneShot(Tone(0.05f, 1));
            if (n == 30) looping!.Pause();
            if (n == 40) looping!.UnPause();
            if (n == 50) looping!.Pitch = 1.5f;
        });
        Assert.True(looping!.IsPlaying, "a looping source keeps playing");
        Assert.False(once!.IsPlaying, "a short clip has played out");
        Assert.Empty(errors);
    }
}
