using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>Process-wide start-up state and tests shared by every subsystem.</summary>
public static partial class Global
{
    public const string LoaderSceneName = "Loader";

    /// <summary>Pause and focus reports are ignored while the boot scene is active.</summary>
    public static bool PauseEventSuppressed() => SceneManager.ActiveSceneName == LoaderSceneName;
}
