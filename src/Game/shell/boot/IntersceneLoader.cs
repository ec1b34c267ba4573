namespace Dragstrip.Game.Shell;

/// <summary>
/// The component of the nearly empty scene passed through between heavy scenes: it frees what the
/// previous scene left behind. Whoever loaded the scene drives what comes next.
/// </summary>
public sealed class IntersceneLoader : Behaviour
{
    public const string SceneName = "IntersceneLoader";

    protected override void Start()
    {
        Resources.UnloadUnusedAssets();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>The scene: a camera that keeps the screen dark and the loader.</summary>
    public static void Build()
    {
        LoaderScene.UiCamera("UICamera", null, -100f, LoaderScene.BackgroundColor).GameObject.Tag = "MainCamera";
        new GameObject(SceneName).AddComponent<IntersceneLoader>();
    }
}
