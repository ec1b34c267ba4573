/*
 * Drives CarAudio, EngineSound, EngineSynth and AmbientAudio frame by frame and reads their state
 * instead of listening. A test builds a RaceArtRun, adds a CarAudio to a new object, calls Init
 * with a nitro level, sets targetRpm and lets frames pass, since the smoothed speed, the load and
 * the fades move only with frames. Time.TimeScale, Options.SoundVolume and the count of playing
 * voices are shared by the process, so tests set them explicitly or restore them.
 */
namespace Dragstrip.Tests;

/// <summary>The race audio: the engine voice following the engine speed, the voices stopping, the short sounds and the ambience.</summary>
public class RaceAudioTests
{
    static CarAudio Car(string id)
    {
        var go = new GameObject("Car" + id);
        return CarAudio.AddTo(go, id);
    }

    /// <summary>
    /// The expected values fit 1000 + 0.8 * (rpm - 1000), so 7000 gives 5800 and 4000 gives 3400.
    /// Both slow-motion rows then multiply by 0.6, although their time scales differ: 5800 becomes
    /// 3480 and 3400 becomes 2040.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1f, 1000f)]
    [InlineData(7000f, 1f, 5800f)]
    [InlineData(7000f, 0.3f, 3480f)]
    [InlineData(4000f, 0.1733f, 2040f)]
    public void The_voice_speed_follows_the_smoothed_engine_speed_and_the_time_scale(float rpm, float timeScale, float expected)
    {
        using var run = new RaceArtRun();
        var audio = Car("1");
        audio.Init(0, 1);
        audio.targetRpm = rpm;
        // At 60 frames a second this is over three seconds, enough for the smoothed speed to reach
        // its target before the time scale changes.
        run.Host.RunFrames(200);
        Time.TimeScale = timeScale;
        try
        {
            run.Host.RunFrames(2);
            Assert.Equal(expected, audio.engine!.EngineSpeed, 0);
            Assert.Equal(rpm, audio.currentRpm, 1);
            // At a steady speed the load settles at 0.6.
            Assert.Equal(0.6f, audio.engine.Load, 2);
        }
        finally
        {
            // A failed check must not leave slow motion to the next test of the process.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void The_load_rises_while_the_engine_climbs_and_falls_below_its_rest_while_it_drops()
    {
        using var run = new RaceArtRun();
        var audio = Car("1");
        audio.Init(0, 1);
        audio.targetRpm = 6000;
        // Three frames are few enough that the engine is still climbing; once it arrives, the load
        // returns to 0.6 and the check would fail.
        run.Host.RunFrames(3);
        Assert.True(audio.currentLoad > 0.6f, $"climbing: {audio.currentLoad}");
        run.Host.RunFrames(200);
        audio.targetRpm = 1000;
        run.Host.RunFrames(3);
        Assert.True(audio.currentLoad < 0.6f, $"dropping: {audio.currentLoad}");
    }

    [Fact]
    public void The_engine_note_is_at_the_firing_frequency_of_the_engine_speed()
    {
        var synth = new EngineSynth(8, 3);
        // Eight cylinders fire four times a revolution, so 6000 a minute is 100 revolutions and
        // 400 firings a second.
        Assert.Equal(6000f / 60 * 4, synth.FiringFrequency(6000));
        int Crossings(float speed)
        {
            synth.EngineSpeed = speed;
            synth.Load = 0.6f;
            // Half a second of samples. Fill runs twice and the count is taken after the second,
            // so the change from the previous speed has time to die away.
            var buffer = new float[EngineSynth.SampleRate / 2];
            synth.Fill(buffer, buffer.Length);
            synth.Fill(buffer, buffer.Length);
            int n = 0;
            for (int i = 1; i < buffer.Length; i++) if (buffer[i - 1] < 0 && buffer[i] >= 0) n++;
            Assert.All(buffer, s => Assert.InRange(s, -1f, 1f));
            return n;
        }
        int low = Crossings(1200), high = Crossings(4800);
        // The firing frequency goes from 80 to 320, a factor of 4; the count must grow by more
        // than 2.5, which leaves room for the other parts of the sound that cross zero.
        Assert.True(high > low * 2.5, $"crossings {low} at 1200 and {high} at 4800");
        Assert.Equal(8, EngineSynth.CylindersOf("V8"));
        Assert.Equal(4, EngineSynth.CylindersOf("I4"));
        // A name without a cylinder count is taken as eight.
        Assert.Equal(8, EngineSynth.CylindersOf("rumble"));
    }

    [Fact]
    public void Each_car_has_its_own_voice_and_every_voice_stops_at_the_end_on_quit_and_with_its_scene()
    {
        using var run = new RaceArtRun();
        var player = Car("1");
        var rival = Car("2");
        player.Init(1, 1);
        rival.Init(1, 1);
        Assert.NotSame(player.engine, rival.engine);
        player.targetRpm = 7000;
        rival.targetRpm = 2000;
        run.Host.RunFrames(200);
        Assert.NotEqual(player.engine!.EngineSpeed, rival.engine!.EngineSpeed);
        Assert.NotEqual(player.engine.synth!.Character, rival.engine.synth!.Character);
        Assert.True(player.engine.IsPlaying && rival.engine.IsPlaying);

        player.RaceWillEnd();
        Assert.True(player.engine.IsStopped);
        Assert.Equal(0f, player.engine.Volume);
        player.OnPause(true);
        player.OnPause(false);
        Assert.True(player.engine.IsStopped, "an unpause after the end does not start it again");

        rival.StopEngine();
        // AnyPlaying covers the voices of all cars; the player's has already stopped, so the
        // rival's was the last.
        Assert.False(EngineSound.AnyPlaying);

        var third = Car("3");
        third.Init(0, 1);
        Assert.True(EngineSound.AnyPlaying);
        SceneManager.Register("Empty", () => { });
        SceneManager.LoadScene("Empty");
        // The third car is never stopped by hand, so only the scene change can silence it.
        run.Host.RunFrames(2);
        Assert.False(EngineSound.AnyPlaying, "a voice never carries into the next scene");
    }

    [Fact]
    public void Pause_stops_the_engine_and_holds_the_nitro_which_resumes_only_if_it_was_playing()
    {
        using var run = new RaceArtRun();
        var audio = Car("1");
        // Level 2 gives the car a nitro sound to hold. The engine voice is stopped by a pause and
        // started again, while the nitro source is paused so that it can go on from where it was.
        audio.Init(2, 1);
        audio.StartNitro();
        audio.OnPause(true);
        Assert.True(audio.engine!.IsStopped);
        Assert.True(audio.nitroSource!.source!.IsPaused);
        audio.OnPause(false);
        Assert.True(audio.engine.IsPlaying);
        Assert.True(audio.nitroSource.IsPlaying);

        audio.nitroSource.Stop();
        audio.OnPause(true);
        audio.OnPause(false);
        Assert.False(audio.nitroSource.IsPlaying, "a nitro sound that had ended does not start again");
    }

    /// <summary>
    /// Level 0 leaves the clip that was on the source before Init, shown here as null; levels from
    /// 2 up share the longer clip.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "snd_nitro2sec")]
    [InlineData(2, "snd_nitro3sec")]
    [InlineData(5, "snd_nitro3sec")]
    public void The_nitro_sound_follows_the_nitro_level(int level, string? clip)
    {
        using var run = new RaceArtRun();
        var audio = Car("1");
        var template = new AudioClip("template", new float[10], 1, 22050);
        audio.nitroSource!.SetClip(template);
        audio.Init(level, 1);
        Assert.Equal(clip ?? "template", audio.nitroSource.source!.Clip!.Name);
    }

    [Fact]
    public void With_the_sound_off_there_is_no_engine_voice_but_the_short_sounds_still_play_silently()
    {
        using var run = new RaceArtRun();
        // This must follow the RaceArtRun, whose constructor sets the volume to 1, and come before
        // Init, which decides whether to make a voice.
        Options.SoundVolume = 0f;
        var audio = Car("1");
        audio.Init(1, 1);
        Assert.False(audio.useEngine);
        Assert.Null(audio.engine);
        audio.PlayGearShift();
        audio.PlayExhaust();
        Assert.True(audio.gearShiftSource!.IsPlaying);
        Assert.True(audio.exhaustSource!.IsPlaying);
        Assert.Equal(0f, audio.gearShiftSource.Volume);
    }

    [Fact]
    public void The_carrier_ambience_cross_fades_once_and_back_and_stops_the_silent_source()
    {
        using var run = new RaceArtRun(frameTime: 0.05f);
        var ambient = AmbientAudio.Instance;
        ambient.Play();
        ambient.Reset();
        Assert.False(ambient.IsFading, "no carrier scene: nothing to reset");
        ambient.SetForCarrier();
        // The repeated call must not start the fade over, or the ambience would not be silent on
        // time one second later.
        ambient.SetForCarrier();
        run.Host.RunSeconds(1.0f);
        Assert.Equal(0f, ambient.AmbientFactor, 2);
        run.Host.RunSeconds(1.2f);
        Assert.Equal(1f, ambient.CarrierFactor, 2);
        Assert.False(ambient.ambientSource!.IsPlaying);
        Assert.True(ambient.carrierSource!.IsPlaying);

        ambient.Reset();
        // Half a second leaves the fade back unfinished, so the next call has to turn round
        // midway.
        run.Host.RunSeconds(0.5f);
        ambient.SetForCarrier();
        float carrierNow = ambient.CarrierFactor;
        run.Host.RunSeconds(0.05f);
        // After one more frame the carrier may not be louder than when the call came; a fade that
        // began from fixed end values could jump.
        Assert.True(ambient.CarrierFactor <= carrierNow, "a new fade starts from the present factors");
        Assert.Same(ambient, AmbientAudio.Instance);
    }
}
