/*
 * Holds the settings of one notification channel in public fields, with properties over the same
 * fields, so a change by either route shows in both. Notifications.InitChannels fills one through
 * an object initializer, which runs after the constructor and so replaces its defaults.
 */
namespace Qor.Notifications.Internal;

/// <summary>A channel notifications are posted to, with how loudly it may announce them.</summary>
public class NotificationChannel
{
    public enum ChannelImportance
    {
        None = 0,
        Min = 1,
        Low = 2,
        Default = 3,
        High = 4,
    }

    public string id;
    public ChannelImportance importance = ChannelImportance.Default;
    public string displayName = "";
    public string description = "";
    public bool soundEnabled;
    public string customSoundName = "";
    public bool vibrationEnabled;

    public NotificationChannel(string id)
    {
        importance = ChannelImportance.Default;
        this.id = id;
    }

    public string Id { get => id; set => id = value; }
    public ChannelImportance Importance { get => importance; set => importance = value; }
    public string DisplayName { get => displayName; set => displayName = value; }
    public string Description { get => description; set => description = value; }
    public bool SoundEnabled { get => soundEnabled; set => soundEnabled = value; }
    public string CustomSoundName { get => customSoundName; set => customSoundName = value; }
    public bool VibrationEnabled { get => vibrationEnabled; set => vibrationEnabled = value; }

    /// <summary>
    /// The comparison is strict and relies on the enum's numeric order: Default (3) and High (4)
    /// pass, Low (2) does not. soundEnabled is not consulted.
    /// </summary>
    public bool DoesImportanceAllowSounds() => importance > ChannelImportance.Low;
}
