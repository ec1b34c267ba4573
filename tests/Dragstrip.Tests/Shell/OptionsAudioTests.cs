/*
 * Tests the stored audio options and the components that play by them: sources that follow an
 * option volume, the menu music player, its cross-fade with the ambience, and the fallback
 * listener. A UiRig supplies the host, and engine time moves only when a test runs frames or
 * seconds on it. Source, Player and Child build the playable objects, with fields set while the
 * object is inactive so that the components wake with them in place. Options and the MenuAudio and
 * AmbientAudio instances are reached statically, so the helpers hand over no references to them.
 */
namespace Dragstrip.Tests;

public class OptionsAudioTests
{
    [Fact]
    public void Volumes_set_in_the_options_survive_a_restart()
    {
        using var dir = new TempDir();
        // The first rig is closed before the second opens on the same folder, so the second can
        // know the choices only from what was stored there.
        using (var rig = new UiRig(dir.Path))
        {
            Options.Load();
            Options.MusicEnabled = false;
            Options.NotificationsEnabled = false;
        }
        using (var rig = new UiRig(dir.Path))
        {
            Options.Load();
            Assert.False(Options.MusicEnabled);
            Assert.True(Options.SoundEnabled);
            Assert.False(Options.NotificationsEnabled);
            // Music that was switched off reads back as volume 0, so the switch and the volume
            // have to agree after loading.
            Assert.Equal(0f, Options.MusicVolume);
        }
    }

    /// <summary>
    /// Values outside 0 to 1 are pulled to the nearer end: 1.7 reads as 1 and -0.5 as 0. NaN
    /// compares false with both ends, so a plain clamp would let it through; it has to read as 1.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 1f)]
    public void Stored_volumes_are_read_within_range(float stored, float read)
    {
        using var rig = new UiRig();
        Prefs.SetFloat(Options.MusicVolumePrefsKey, stored);
        // Text under a key that is read as a number must give the default volume instead of
        // failing the load.
        Prefs.SetString(Options.SoundVolumePrefsKey, "loud");
        Options.Load();
        Assert.Equal(read, Options.MusicVolume);
        Assert.Equal(Options.DefaultSoundVolume, Options.SoundVolume);
    }

    /// <summary>
    /// The AudioSource gets its own volume first, and the object is inactive while the second
    /// component is added. It therefore wakes on SetActive(true) with its type known and the own
    /// volume ready to be scaled.
    /// </summary>
    static ImprovedAudioSource Source(AudioType type, float ownVolume)
    {
        var go = new GameObject("Source " + type);
        var source = go.AddComponent<AudioSource>();
        source.Volume = ownVolume;
        go.SetActive(false);
        var improved = go.AddComponent<ImprovedAudioSource>();
        improved.type = type;
        go.SetActive(true);
        return improved;
    }

    [Fact]
    public void Sources_follow_the_option_volume_of_their_kind_and_the_mute()
    {
        using var rig = new UiRig();
        var music = Source(AudioType.Music, 0.8f);
        var sound = Source(AudioType.Sound, 0.5f);
        int musicEvents = 0;
        Options.MusicVolumeChangedEvent += () => musicEvents++;

        Options.MusicVolume = 0.5f;
        music.Volume = 0.5f; // a fade halfway
        // Own volume, option volume and fade multiply: 0.8 * 0.5 * 0.5 = 0.2. The sound source
        // keeps its 0.5, because the music option reaches only sources of its own kind.
        Assert.Equal(0.8f * 0.5f * 0.5f, music.Source!.Volume, 4);
        Assert.Equal(0.5f, sound.Source!.Volume, 4);
        // Setting the value it already has must not raise the event again, so the count stays at
        // 1.
        Options.MusicVolume = 0.5f;
        Assert.Equal(1, musicEvents);

        // Mute silences both kinds and makes both read as disabled, yet the earlier volumes must
        // be kept, since unmuting brings the sound source back to 0.5.
        Options.Mute = true;
        Assert.Equal((0f, 0f), (music.Source.Volume, sound.Source.Volume));
        Assert.False(Options.MusicEnabled || Options.SoundEnabled);
        Options.Mute = false;
        Assert.Equal(0.5f, sound.Source.Volume, 4);
        Assert.False(Prefs.HasKey(Options.MusicVolumePrefsKey), "changing a volume does not save it; toggling does");
    }

    /// <summary>
    /// The parent stays inactive until the clips and the three child sources are assigned, so
    /// MenuAudio and the children wake together and fully wired.
    /// </summary>
    static MenuAudio Player()
    {
        var go = new GameObject("MenuAudio");
        go.SetActive(false);
        var audio = go.AddComponent<MenuAudio>();
        audio.music1 = new AudioClip("menu1", new float[100], 1, 100);
        audio.music2 = new AudioClip("menu2", new float[100], 1, 100);
        audio.musicSource = Child(go, "Music", AudioType.Music);
        audio.garageSource = Child(go, "Garage", AudioType.Music);
        audio.currencyUpSource = Child(go, "CurrencyUp", AudioType.Sound);
        go.SetActive(true);
        return audio;
    }

    static ImprovedAudioSource Child(GameObject parent, string name, AudioType type)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var source = go.AddComponent<AudioSource>();
        // A looping clip does not end by itself, and PlayOnAwake is off, so IsPlaying changes only
        // when something starts or stops the source.
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Clip = new AudioClip(name, new float[100], 1, 100);
        var s = go.AddComponent<ImprovedAudioSource>();
        s.type = type;
        return s;
    }

    [Fact]
    public void The_menu_tracks_alternate_between_visits()
    {
        using var rig = new UiRig();
        var played = new List<string>();
        // Each visit destroys the player and runs a frame for the destruction to take effect, so
        // the memory of the last track has to outlive the component. Which track comes first is
        // left open.
        for (int visit = 0; visit < 3; visit++)
        {
            var audio = Player();
            rig.Host.RunFrame();
            Assert.True(audio.musicSource!.IsPlaying);
            played.Add(audio.musicSource.Clip!.Name);
            EngineObject.Destroy(audio.GameObject);
            rig.Host.RunFrame();
            Assert.Null(MenuAudio.instance);
        }
        Assert.NotEqual(played[0], played[1]);
        Assert.Equal(played[0], played[2]);
    }

    [Fact]
    public void The_garage_track_and_the_ambience_cross_fade_over_a_second_and_the_silent_one_stops()
    {
        using var rig = new UiRig();
        var audio = Player();
        rig.Host.RunFrame();
        audio.SwitchToGarage();
        Assert.True(audio.garageSource!.IsPlaying);
        rig.Host.RunSeconds(0.5f);
        // Halfway through the fade only a wide range is checked; at 1.1 s the one-second fade must
        // be complete on both sides.
        Assert.InRange(audio.garageSource.Volume, 0.2f, 0.95f);
        rig.Host.RunSeconds(0.6f);
        Assert.Equal(1f, audio.garageSource.Volume, 3);
        Assert.Equal(0f, AmbientAudio.Instance.AmbientFactor, 3);

        audio.SwitchFromGarage();
        rig.Host.RunSeconds(0.3f);
        audio.SwitchToGarage(); // turning back mid-fade restarts from silence
        audio.SwitchFromGarage();
        rig.Host.RunSeconds(1.2f);
        Assert.Equal(0f, audio.garageSource.Volume, 3);
        Assert.False(audio.garageSource.IsPlaying);
        Assert.Equal(1f, AmbientAudio.Instance.AmbientFactor, 3);
    }

    [Fact]
    public void The_currency_sound_stops_a_second_after_the_last_call()
    {
        using var rig = new UiRig();
        var audio = Player();
        rig.Host.RunFrame();
        // The calls fall at 0, 0.4 and 0.8 s and the loop ends at 1.2 s. A stop timed from the
        // first call would already have come at 1.0 s; timed from the last it is due at 1.8 s, so
        // the sound plays at 1.7 s and is silent at 1.9 s.
        for (int i = 0; i < 3; i++)
        {
            audio.PlayCurrencyUp();
            rig.Host.RunSeconds(0.4f);
        }
        Assert.True(audio.currencyUpSource!.IsPlaying);
        rig.Host.RunSeconds(0.5f);
        Assert.True(audio.currencyUpSource.IsPlaying);
        rig.Host.RunSeconds(0.2f);
        Assert.False(audio.currencyUpSource.IsPlaying);
    }

    [Fact]
    public void The_fallback_listener_is_on_exactly_when_no_scene_listener_is()
    {
        using var rig = new UiRig();
        FallbackAudioListener.Create();
        var cams = Enumerable.Range(0, 2).Select(i =>
        {
            var go = new GameObject("Cam" + i);
            var listener = go.AddComponent<AudioListener>();
            go.AddComponent<SceneAudioListener>();
            return listener;
        }).ToArray();
        rig.Host.RunFrames(2);
        var fallback = FallbackAudioListener.instance!.fallbackListener!;
        Assert.False(fallback.Enabled);
        // One listener is switched off as a component and the other through its object; both ways
        // must count as off, and one remaining listener is enough to keep the fallback disabled.
        cams[0].Enabled = false;
        rig.Host.RunFrames(2);
        Assert.False(fallback.Enabled);
        cams[1].GameObject.SetActive(false);
        rig.Host.RunFrames(2);
        Assert.True(fallback.Enabled);
    }
}
