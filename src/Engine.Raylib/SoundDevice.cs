using RL = Raylib_cs.Raylib;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// Raylib's audio device, opened only where there is something to play on. Without a sound card
/// the game stays silent and says so once; nothing else changes.
/// </summary>
public sealed class SoundDevice : IDisposable
{
    public bool IsAvailable { get; private set; }
    /// <summary>Why there is no sound, when there is none.</summary>
    public string? Unavailable { get; private set; }

    public static SoundDevice Open()
    {
        var device = new SoundDevice();
        if (!AnyOutputConfigured())
        {
            // Asking ALSA anyway would only fill the terminal with its complaints.
            device.Unavailable = "no sound card or sound server";
            return device;
        }
        RL.InitAudioDevice();
        device.IsAvailable = RL.IsAudioDeviceReady();
        if (!device.IsAvailable) device.Unavailable = "the audio device could not be opened";
        return device;
    }

    static bool AnyOutputConfigured()
    {
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime)
                && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            // A user's own ALSA set-up (a network sink, a file, a null device) counts as a device.
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return File.Exists(Path.Combine(home, ".asoundrc"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        IsAvailable = false;
        RL.CloseAudioDevice();
    }
}
