namespace Dragstrip.Game.Shell;

/// <summary>
/// A scripted walk through the menu, for measuring its frames (<c>--menu-walk</c>): from the first frame the menu takes
/// input it names the driver, declines the guide's tutorial and buys the dealer's first car (what a fresh save asks
/// first), then opens from the main screen, one after another, the map with a race's info, the dealer, the
/// upgrades, the garage, the customisation, the profile and the options, going back to the main screen after each.
/// Every step waits until the screen before has settled (shown, taking input, no popup over it). The host's loop
/// calls <see cref="Advance"/> once per frame.
/// </summary>
public sealed class MenuWalk
{
    // Frames a screen stays up before the next step: long enough for its opening move to play.
    const int SettleFrames = 20;
    // A step that has not happened in this many frames never will: the walk stops and says which one it was.
    const int StepTimeoutFrames = 60 * 60;

    readonly List<(string Name, Func<bool> Ready, Action Act)> steps = new();
    int next, settled, waited;

    public MenuWalk()
    {
        Add("name the driver", () => MenuUp && Menu.initialNameWindow is { } w && w.GameObject.ActiveSelf, () => Menu.initialNameWindow!.ConfirmAction(),
            skip: () => TutorialManager.Instance.Step > TutorialStep.ChooseName);
        Add("decline the tutorial", () => MenuUp && Guide is { } p && p.bodyDisplay?.id == GreetingId, () => Guide!.ButtonAction(1),
            skip: () => TutorialManager.Instance.Step > TutorialStep.SoloRace);
        Add("buy the first car", () => On(PaneType.CarShop), () => (Menu.dealerPane as DealerPane)?.BuyWithCashConfirmed(),
            skip: () => CarManager.Instance.GetPlayerCarCount() > 0);
        Add("back to the main screen", () => MenuUp && !PopupManager.HasActivePopups() && Settled(), () => Menu.GoBackTo(PaneType.Main),
            skip: () => Menu.GetCurrentPaneType() == PaneType.Main);
        Visit("map", PaneType.Map, m => m.PlayAction(), then: ("race info", SelectRace));
        Visit("dealer", PaneType.CarShop, m => m.DealerAction());
        Visit("upgrades", PaneType.Upgrades, m => m.UpgradesAction());
        Visit("garage", PaneType.Garage, m => m.GarageAction());
        Visit("customisation", PaneType.Customize, m => m.CustomizeAction());
        Visit("profile", PaneType.Profile, m => m.ProfileAction());
        Visit("options", PaneType.Options, m => m.OptionsAction());
        steps.Add(("end on the main screen", () => On(PaneType.Main), Application.Quit));
    }

    const string GreetingId = "tutorial_agent_youre_new";

    /// <summary>Every step has been taken.</summary>
    public bool Done => next >= steps.Count;

    /// <summary>The step the walk waited for in vain, once it has given up; null while it goes on or when done.</summary>
    public string? StoppedAt { get; private set; }

    /// <summary>Steps taken so far.</summary>
    public int StepsTaken => next;

    static MenuControl Menu => MenuControl.instance!;

    static bool MenuUp => MenuControl.instance != null && SceneManager.ActiveSceneName == Loader.MenuSceneName
        && !Loader.instance.IsAlive() && MenuControl.InputEnabled;

    // Once a run the dealer tells of its promotions: the walk says no thanks and goes on.
    static Popup? DealerNews
    {
        get
        {
            PopupManager.PruneStack();
            var top = PopupManager.stack.Peek();
            return top.IsAlive() && !top!.willClose && top.bodyDisplay?.id == DealerPane.NormalPromotionBodyId ? top : null;
        }
    }

    static Popup? Guide => TutorialPaneScripts.Instance.activePopup is { } p && p.IsAlive() && p.GameObject.IsAlive() && !p.willClose ? p : null;

    bool Settled() => ++settled >= SettleFrames;

    bool On(PaneType pane) => MenuUp && Menu.GetCurrentPaneType() == pane && !PopupManager.HasActivePopups() && Settled();

    // A step that does not apply to this save (a name already given, a car already owned) is passed over.
    void Add(string name, Func<bool> ready, Action act, Func<bool>? skip = null)
    {
        bool Skipped() => skip != null && skip();
        void Take()
        {
            if (!Skipped()) act();
        }
        steps.Add((name, () => (MenuUp && Skipped()) || ready(), Take));
    }

    void Visit(string name, PaneType pane, Action<MainPane> open, (string Name, Action Act)? then = null)
    {
        steps.Add((name, () => On(PaneType.Main), () => open(Menu.mainPane!)));
        if (then is { } extra) steps.Add((extra.Name, () => On(pane), extra.Act));
        steps.Add(($"back from {name}", () => On(pane), () => Menu.GoBackTo(PaneType.Main)));
    }

    // The first race of the open page that has an item, selected as a first tap selects it: the info bar shows it.
    static void SelectRace()
    {
        if (Menu.mapPane is not MapPane map) return;
        foreach (var page in map.tiers)
            foreach (var kind in (MapItem.Type[])[MapItem.Type.RaceZone, MapItem.Type.RaceInfluence, MapItem.Type.RaceBoss])
                if (page.GetRaceItem(kind) is { } item && item.GameObject.ActiveInHierarchy)
                {
                    map.PlayerSelectedRace(item);
                    return;
                }
    }

    /// <summary>Takes the next step once the menu is ready for it.</summary>
    public void Advance()
    {
        if (Done || StoppedAt != null) return;
        if (DealerNews is { } news)
        {
            news.ButtonAction(0);
            return;
        }
        var (name, ready, act) = steps[next];
        if (!ready())
        {
            if (++waited <= StepTimeoutFrames) return;
            StoppedAt = name;
            Log.Warning($"Menu walk: stopped waiting to {name} (on {(MenuControl.instance != null ? Menu.GetCurrentPaneType() : "no menu")}, input {(MenuControl.InputEnabled ? "on" : "off")}, {(PopupManager.HasActivePopups() ? "a popup open" : "no popup")})");
            Application.Quit();
            return;
        }
        Log.Info($"Menu walk: {name}");
        act();
        next++;
        settled = waited = 0;
    }
}
