namespace Dragstrip.Game.Shell;

/// <summary>The store's own windows on gallery pages: the starter-pack offer with its countdown running.</summary>
public static class GalleryStore
{
    public const string StarterPackPage = "StarterPack";
    public const string ShownPack = "starterpack_7";
    /// <summary>Two days less a second, as a fresh offer shows a moment after it opened.</summary>
    public const int ShownSeconds = 2 * 24 * 3600 - 1;

    /// <summary>The managers without saves, and the offer of a starter pack.</summary>
    public static void BuildStarterPack(Transform parent)
    {
        Global.Init();
        SaveManager.Instance.SuppressSaves = true;
        PromotionManager.Instance.MarkStarterPackStarted(ShownPack, ShownSeconds);
        var window = StarterPackScreen.Build(parent);
        window.ShowForCurrent();
    }
}
