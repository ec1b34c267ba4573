using System.Numerics;
using Dragstrip.Engine.Hosts;
using Dragstrip.Engine.Scenes;
using Dragstrip.Engine.Timing;
using Dragstrip.Game.Career;
using Dragstrip.Game.Cars;
using Dragstrip.Game.Core;
using Dragstrip.Game.Garage;
using Dragstrip.Game.Racing;
using Dragstrip.Game.Shell;

namespace Dragstrip.Tests;

/// <summary>
/// The tutorial's pointers in the booted menu of a new player: each one shown sits beside the button it
/// points at (not on the top bar, a locked rank or a fuel box), none is left on a screen it does not
/// belong to, and the dealer's hints go once the first car is bought.
/// </summary>
public sealed class TutorialPointerTests : IDisposable
{
    readonly TempDir dir = new();
    readonly HeadlessHost host;

    public TutorialPointerTests()
    {
        host = GameProcessState.NewHost(dir.Path, frameTime: 1f / 30f);
        GameProcessState.Boot(host, withTutorial: true);
        Settle();
        Menu.initialNameWindow!.ConfirmAction();
        Settle();
        // The greeting goes unanswered: its buttons start the solo race or skip the tutorial.
        Scripts.activePopup!.Close();
        host.RunSeconds(0.5f);
    }

    public void Dispose()
    {
        host.Dispose();
        Time.TimeScale = 1f;
        ProcessState.Reset();
        dir.Dispose();
    }

    static MenuControl Menu => MenuControl.instance!;

    static TutorialManager Tutorial => TutorialManager.Instance;

    static TutorialPaneScripts Scripts => TutorialPaneScripts.Instance;

    static DealerPane Dealer => (DealerPane)Menu.dealerPane!;

    static MenuTutorialItems Items => MenuTutorialItems.instance!;

    void Settle() => Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == Loader.MenuSceneName && MenuControl.instance != null
        && MenuControl.InputEnabled && !Loader.instance.IsAlive(), 900), "the menu did not settle");

    /// <summary>Closes the guide's popup on top, if one is up, by its first button (each here only explains).</summary>
    void CloseGuide()
    {
        if (Scripts.activePopup is { willClose: false } popup && popup.IsAlive()) popup.ButtonAction(0);
        host.RunSeconds(0.5f);
        Settle();
    }

    void Show(PaneType pane)
    {
        Menu.ShowPane(pane, true);
        host.RunSeconds(1f);
        CloseGuide();
    }

    /// <summary>The tutorial at the dealer, as the guide sends a new player there.</summary>
    void AtDealer()
    {
        Tutorial.DebugSetStep(TutorialStep.BuyCar);
        Scripts.MovePlayerToDealer();
        host.RunSeconds(1f);
        Settle();
        Assert.Equal(PaneType.CarShop, Menu.GetCurrentPaneType());
    }

    void BuyShownCar()
    {
        Dealer.BuyWithCashAction();
        host.RunSeconds(0.5f);
        Popup confirm = PopupManager.stack.Peek()!;
        confirm.ButtonAction(confirm.GetComponentsInChildren<PopupButton>().Length - 1);
        host.RunSeconds(1f);
        // The first car comes at once; its delivery notice, if any, is closed.
        while (PopupManager.HasActivePopups() && PopupManager.stack.Peek() is { willClose: false } p)
        {
            p.ButtonAction(0);
            host.RunSeconds(0.5f);
        }
        Settle();
    }

    // ---- where a pointer is ----

    /// <summary>Every pointer of the menu: the tutorial's own and each screen's.</summary>
    static IEnumerable<GameObject> AllPointers() =>
        GameObject.FindObjectsOfType<Transform>(true).Select(t => t.GameObject)
            .Where(g => (g.Name.StartsWith("Pointer", StringComparison.Ordinal) || g.Name.StartsWith("Tutorial", StringComparison.Ordinal))
                && g.Transform.Find("Arrow") != null);

    /// <summary>The pointers on screen lie on the screen shown: none is left on the top bar or another screen.</summary>
    static void AssertNoneLeftBehind()
    {
        Transform shown = Menu.paneStack.Peek()!.Transform;
        var strays = AllPointers().Where(p => p.ActiveInHierarchy && !p.Transform.IsChildOf(shown)).Select(p => p.Name).ToList();
        Assert.True(strays.Count == 0, "pointers left on screen outside " + Menu.GetCurrentPaneType() + ": " + string.Join(", ", strays));
    }

    static (Vector2 Min, Vector2 Max) Box(GameObject button)
    {
        var box = button.GetComponentInChildren<BoxCollider>() ?? throw new InvalidOperationException(button.Name + " has no touch box");
        Vector3 c = box.Transform.TransformPoint(box.Center), s = Vector3.Abs(box.Size * box.Transform.LossyScale) / 2f;
        return (new Vector2(c.X - s.X, c.Y - s.Y), new Vector2(c.X + s.X, c.Y + s.Y));
    }

    /// <summary>The pointer is on, its arrow's tip at the button's edge, and the arrow lies across from the
    /// button (beside it within its height, or above or below it within its width), covering nothing else.</summary>
    static void AssertPointsAt(GameObject? pointer, GameObject button)
    {
        Assert.NotNull(pointer);
        Assert.True(pointer.ActiveInHierarchy, pointer.Name + " is not showing");
        Transform arrow = pointer.Transform.Find("Arrow")!;
        // The arrow's way: its picture points along its local x.
        Vector3 way3 = Vector3.TransformNormal(Vector3.UnitX, arrow.LocalToWorldMatrix);
        Vector2 way = Vector2.Normalize(new Vector2(way3.X, way3.Y));
        Vector2 rest = new(pointer.Transform.Position.X, pointer.Transform.Position.Y);
        Vector2 tip = rest + way * 22f;
        var (min, max) = Box(button);
        Vector2 nearest = Vector2.Clamp(tip, min, max);
        Assert.True(Vector2.Distance(tip, nearest) < 24f, $"{pointer.Name}'s tip at {tip} is {Vector2.Distance(tip, nearest):F0} from {button.Name} ({min}..{max})");
        bool sideways = MathF.Abs(way.X) > 0.5f;
        float across = sideways ? rest.Y : rest.X, from = sideways ? min.Y : min.X, to = sideways ? max.Y : max.X;
        Assert.True(across >= from && across <= to, $"{pointer.Name} at {rest} does not lie across from {button.Name} ({min}..{max})");
        // The arrow as it bobs, back from its tip by up to 12.
        Vector2 a0 = Vector2.Min(rest - new Vector2(22f), rest - way * 12f - new Vector2(22f)), a1 = Vector2.Max(rest + new Vector2(22f), rest - way * 12f + new Vector2(22f));
        var covered = OtherButtons(button).Where(b => a0.X < b.Max.X && a1.X > b.Min.X && a0.Y < b.Max.Y && a1.Y > b.Min.Y).Select(b => b.Name).ToList();
        Assert.True(covered.Count == 0, $"{pointer.Name} at {rest} covers {string.Join(", ", covered)}");
    }

    /// <summary>The touch boxes on screen other than <paramref name="button"/>'s: the shown screen's and the top bar's,
    /// without the areas behind whole screens (drags, skips).</summary>
    static IEnumerable<(string Name, Vector2 Min, Vector2 Max)> OtherButtons(GameObject button) =>
        new[] { Menu.paneStack.Peek()!.GameObject, Menu.oldBar!.GameObject }
            .SelectMany(root => root.GetComponentsInChildren<BoxCollider>())
            .Where(b => b.GameObject.ActiveInHierarchy && !b.Transform.IsChildOf(button.Transform))
            .Select(b => (b.GameObject.Name, Box: Box(b.GameObject)))
            .Where(b => b.Box.Max.X - b.Box.Min.X < 400f && b.Box.Max.Y - b.Box.Min.Y < 300f)
            .Select(b => (b.Name, b.Box.Min, b.Box.Max));

    [Fact]
    public void The_dealers_hints_point_at_the_car_switch_and_go_with_the_first_car_also_over_another_tiers_cars()
    {
        AtDealer();
        MenuButton next = Dealer.carCycler!.nextArrow!.GetComponentInParent<MenuButton>()!;
        AssertPointsAt(Dealer.dealerCarSwitch, next.GameObject);
        AssertNoneLeftBehind();

        // Bought without switching three times: the switch hint was still up.
        BuyShownCar();
        Assert.Equal(TutorialStep.ZoneRace, Tutorial.Step);
        Assert.All(new[] { Dealer.dealerCarSwitch, Dealer.dealerColorSwitch, Dealer.dealerBuy }, h => Assert.False(h!.ActiveSelf, h.Name + " is still up"));

        AssertPointsAt(Items.dealerGoBack, Menu.oldBar!.backButton!);

        Dealer.SetForSpecificTier(2);
        Show(PaneType.CarShop);
        Assert.All(new[] { Dealer.dealerCarSwitch, Dealer.dealerColorSwitch, Dealer.dealerBuy }, h => Assert.False(h!.ActiveInHierarchy, h.Name + " is up over tier 2"));
    }

    [Fact]
    public void After_the_first_car_no_pointer_is_left_on_the_map_upgrade_or_mechanic_screens_and_the_race_pointers_sit_beside_race()
    {
        AtDealer();
        BuyShownCar();
        Menu.GoBackTo(PaneType.Main);
        host.RunSeconds(1f);
        Settle();
        AssertNoneLeftBehind();

        Show(PaneType.Map);
        Assert.Equal(TutorialStep.ZoneRaceExplained, Tutorial.Step);
        var bar = ((MapPane)Menu.mapPane!).raceInfoBar!;
        AssertPointsAt(Items.goRace, bar.raceButton!.GameObject);
        AssertNoneLeftBehind();
        // As the street race starts the pointer shows its fuel cost: above the fuel box (52 high), pointing down at it.
        Items.SetForRaceWillStart();
        Vector3 fuel = bar.fuelCostDisplay!.Transform.Parent!.Position, costs = Items.raceCosts!.Transform.Position;
        Assert.True(Items.raceCosts.ActiveInHierarchy && !Items.goRace!.ActiveSelf);
        Assert.Equal(fuel.X, costs.X, 1);
        Assert.InRange(costs.Y - fuel.Y, 26f + 22f, 90f);
        Items.Refresh();

        foreach (PaneType pane in new[] { PaneType.Upgrades, PaneType.Mechanic })
        {
            Show(pane);
            AssertNoneLeftBehind();
            Menu.GoBackTo(PaneType.Main);
            host.RunSeconds(1f);
            Settle();
        }

        Tutorial.DebugSetStep(TutorialStep.DailyRace);
        Show(PaneType.Map);
        Show(PaneType.Daily);
        AssertPointsAt(Items.dailyRace, ((DailyPane)Menu.dailyPane!).raceButton!.GameObject);
        AssertNoneLeftBehind();
    }
}
