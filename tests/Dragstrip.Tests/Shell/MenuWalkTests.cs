namespace Dragstrip.Tests;

/// <summary>The scripted menu walk that frame measurements run, played headless on a fresh save: it gets past the
/// name, the tutorial's greeting and the first purchase, opens every screen on its way and ends on the main screen.</summary>
public sealed class MenuWalkTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("dragstrip-menu-walk-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_fresh_save_walks_through_every_screen_and_back()
    {
        using var host = GameProcessState.NewHost(folder);
        host.LoadFirstScene(Global.LoaderSceneName);
        var walk = new MenuWalk();
        var seen = new HashSet<PaneType>();
        for (int i = 0; i < 60 * 120 && !host.QuitRequested; i++)
        {
            walk.Advance();
            host.RunFrame();
            if (MenuControl.instance != null) seen.Add(MenuControl.instance.GetCurrentPaneType());
        }
        Assert.True(walk.Done, $"the walk stopped waiting to {walk.StoppedAt}");
        Assert.Null(walk.StoppedAt);
        Assert.Equal(PaneType.Main, MenuControl.instance!.GetCurrentPaneType());
        Assert.Superset(new HashSet<PaneType> { PaneType.Map, PaneType.CarShop, PaneType.Upgrades, PaneType.Garage, PaneType.Customize, PaneType.Profile, PaneType.Options }, seen);
        Assert.Equal(1, CarManager.Instance.GetPlayerCarCount());
        Assert.NotNull((MenuControl.instance.mapPane as MapPane)!.lastSelectedRaceItem);
    }
}
