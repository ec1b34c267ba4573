/*
 * Holds the settings in static fields, announces volume changes through two events and stores the
 * values in Prefs. The volume getters return 0 while muted and leave the fields alone. Setting a
 * volume raises its event without saving, while the on/off switches also save. Load and Reset
 * write the fields directly and raise no event, so a listener that has already read a volume keeps
 * it until the next event.
 */
using EventExtensions;

namespace Dragstrip.Game.Shell;

/// <summary>The player's settings: music and sound volumes, notifications, and a temporary mute.</summary>
public static class Options
{
    public const string MusicVolumePrefsKey = "OptionsMusicVol";
    public const string SoundVolumePrefsKey = "OptionsSoundVol";
    public const string NotificationPrefsKey = "NotifEnabled";
    public const float DefaultMusicVolume = 1f;
    public const float DefaultSoundVolume = 1f;
    public const bool DefaultNotifications = true;

    public static event EventDelegate? MusicVolumeChangedEvent;
    public static event EventDelegate? SoundVolumeChangedEvent;

    static bool mute;
    static float musicVolume = DefaultMusicVolume;
    static float soundVolume = DefaultSoundVolume;
    static bool notificationsEnabled = DefaultNotifications;

    /// <summary>A mute that is never stored; every set raises both volume events.</summary>
    public static bool Mute
    {
        get => mute;
        set
        {
            // The mute changes what both volume getters return without touching either field, so
            // listeners of both kinds have to read again.
            mute = value;
            MusicVolumeChangedEvent?.Invoke();
            SoundVolumeChangedEvent?.Invoke();
        }
    }

    public static float MusicVolume
    {
        get => mute ? 0f : musicVolume;
        set
        {
            // Compares with the stored level, not the muted reading; setting the same level again
            // raises nothing.
            if (value == musicVolume)
                return;
            musicVolume = value;
            MusicVolumeChangedEvent?.Invoke();
        }
    }

    public static float SoundVolume
    {
        get => mute ? 0f : soundVolume;
        set
        {
            if (value == soundVolume)
                return;
            soundVolume = value;
            SoundVolumeChangedEvent?.Invoke();
        }
    }

    public static bool MusicEnabled
    {
        // Reads through the property, so it is false during a mute as well.
        get => !MathUtil.Approximately(MusicVolume, 0f);
        set
        {
            // Switching off overwrites the level: a volume of 0.4 switched off and on again comes
            // back as 1.
            MusicVolume = value ? 1f : 0f;
            Save();
        }
    }

    public static bool SoundEnabled
    {
        get => !MathUtil.Approximately(SoundVolume, 0f);
        set
        {
            SoundVolume = value ? 1f : 0f;
            Save();
        }
    }

    public static bool NotificationsEnabled
    {
        get => notificationsEnabled;
        set
        {
            notificationsEnabled = value;
            Save();
        }
    }

    public static void Save()
    {
        // Writes the fields rather than the properties, so saving during a mute keeps the real
        // levels instead of 0.
        Prefs.SetFloat(MusicVolumePrefsKey, musicVolume);
        Prefs.SetFloat(SoundVolumePrefsKey, soundVolume);
        Prefs.SetInt(NotificationPrefsKey, notificationsEnabled ? 1 : 0);
        Prefs.Save();
    }

    public static void Load()
    {
        try
        {
            // Clamp lets NaN through unchanged, which is why the check for it can come afterwards.
            musicVolume = Math.Clamp(Prefs.GetFloat(MusicVolumePrefsKey, DefaultMusicVolume), 0f, 1f);
            soundVolume = Math.Clamp(Prefs.GetFloat(SoundVolumePrefsKey, DefaultSoundVolume), 0f, 1f);
            notificationsEnabled = Prefs.GetInt(NotificationPrefsKey, DefaultNotifications ? 1 : 0) == 1;
            // A stored value that is not a number reads as the default rather than as silence.
            if (float.IsNaN(musicVolume)) musicVolume = DefaultMusicVolume;
            if (float.IsNaN(soundVolume)) soundVolume = DefaultSoundVolume;
        }
        catch (Exception e)
        {
            // A failure part way could leave some settings read and others not, so all of them go
            // back to their defaults.
            Log.Warning("[Options] could not read the settings: " + e.Message);
            Reset();
        }
    }

    public static void Reset()
    {
        musicVolume = DefaultMusicVolume;
        soundVolume = DefaultSoundVolume;
        notificationsEnabled = DefaultNotifications;
    }

    /// <summary>Back to a fresh process: defaults, no mute, no subscribers.</summary>
    [ProcessReset]
    public static void ResetForProcess()
    {
        Reset();
        mute = false;
        MusicVolumeChangedEvent = null;
        SoundVolumeChangedEvent = null;
    }
}
