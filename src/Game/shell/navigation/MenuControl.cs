namespace Dragstrip.Game.Shell;

/// <summary>
/// The root controller of the menu scene. This file holds the gate of all menu input, which buttons,
/// popup buttons and the back key read; the navigation between panes lives beside it.
/// </summary>
public partial class MenuControl : Behaviour
{
    /// <summary>Set while a pane hides and while a race is being launched.</summary>
    public static bool InputSuppressed { get; set; }

    /// <summary>Set while the boot or a scene start is in progress.</summary>
    public static bool InputSuppressedByLoader { get; set; }

    /// <summary>Menu widgets act on touches only while neither block is set.</summary>
    public static bool InputEnabled => !InputSuppressed && !InputSuppressedByLoader;

    public static void DisableInputSuppressionByLoader() => InputSuppressedByLoader = false;
}
