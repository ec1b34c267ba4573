/*
 * Drives the pause window by Escape, direct action calls and scripted touches, checking which
 * group it shows and what PlayerData is charged. RestartAction leads to the confirmation when the
 * fuel suffices and to the fuel group when it does not; from there a refill or a larger tank leads
 * back to that confirmation. ConfirmRestartAction then spends the fuel and reloads the race
 * through RaceLoader. Quitting, or confirming the shop, forfeits Race.current instead.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>The pause window's groups, the fuel a restart needs and the way out through quit.</summary>
public class RacePauseWindowTests
{
    /// <summary>
    /// Takes a running race past its intro, pauses it with Escape and returns the window on its
    /// main group. Each step is asserted, so broken pausing fails here and not in a later check. It
    /// can be called again on the same run once the race has resumed.
    /// </summary>
    private static RacePauseWindow Paused(RaceSceneRun run)
    {
        Assert.True(run.PastIntro());
        run.Host.PressKey(Key.Escape);
        run.Host.RunFrame();
        Assert.True(run.Control.isPaused);
        RacePauseWindow window = run.UI.pauseWindow!;
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Same(window.mainGroup, window.ShownGroup);
        return window;
    }

    /// <summary>
    /// One press undoes one step: from an inner group it returns to the group before, and from the
    /// main group it resumes the race.
    /// </summary>
    private static void Back(RaceSceneRun run)
    {
        run.Host.PressKey(Key.Escape);
        run.Host.RunFrame();
    }

    /// <summary>
    /// The number is added to the restart's cost. With a cost of 1, the first case leaves 1 unit,
    /// just enough to confirm, and the second leaves 0, which brings up the fuel offers.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Restart_asks_for_confirmation_with_enough_fuel_and_offers_fuel_without_it(int fuelAboveCost, bool confirms)
    {
        using var run = new RaceSceneRun();
        RacePauseWindow window = Paused(run);
        int cost = Race.current!.raceData.fuelCost;
        Assert.True(cost > 0);
        // The tank is emptied first so that the amount added next is the exact balance.
        PlayerData.TrySpendingFuel(PlayerData.Fuel, false);
        PlayerData.AddFuel(cost + fuelAboveCost);
        window.RestartAction();
        Assert.Same(confirms ? window.confirmRestartGroup : window.fuelGroup, window.ShownGroup);
        // Short of fuel, the fuel offers include the free fuel for an advertisement.
        if (!confirms) Assert.True(window.freeFuelbutton.ActiveSelf);

        // The back key steps back a group and the race stays paused.
        Back(run);
        Assert.Same(window.mainGroup, window.ShownGroup);
        Assert.True(run.Control.isPaused);
        Back(run);
        Assert.False(run.Control.isPaused);
        Assert.False(window.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_refill_without_premium_currency_asks_about_the_shop_and_with_it_leads_to_the_restart_confirmation()
    {
        using var run = new RaceSceneRun();
        RacePauseWindow window = Paused(run);
        PlayerData.TrySpendingFuel(PlayerData.Fuel, false);
        // With no premium currency left the refill cannot be paid, which is what sends
        // RefillAction to the shop question.
        PlayerData.TrySpendingCurrency(CurrencyType.Premium, PlayerData.PremiumCurrency);
        window.RestartAction();
        window.RefillAction();
        Assert.Same(window.confirmShopGroup, window.ShownGroup);
        Assert.Equal(0, PlayerData.Fuel);
        Back(run);
        Assert.Same(window.fuelGroup, window.ShownGroup);
        Assert.True(run.Control.isPaused);

        int cost = GameData.instance!.mechanic.fullRefillCost;
        // Exactly the price is added to an empty balance, so a paid refill must bring it back to
        // 0.
        PlayerData.AddCurrency(CurrencyType.Premium, cost);
        window.RefillAction();
        Assert.Equal(0, PlayerData.PremiumCurrency);
        Assert.Equal(PlayerData.MaxFuel, PlayerData.Fuel);
        Assert.Same(window.confirmRestartGroup, window.ShownGroup);
        // The refill only leads to the confirmation; the race has not been restarted or moved on
        // by it.
        Assert.Equal(RaceControl.State.NotStarted, run.Control.state);
    }

    [Fact]
    public void A_double_click_on_restart_without_fuel_shows_the_refill_without_paying_it_and_a_click_of_its_own_pays()
    {
        using var run = new RaceSceneRun();
        RacePauseWindow window = Paused(run);
        PlayerData.TrySpendingFuel(PlayerData.Fuel, false);
        int cost = GameData.instance!.mechanic.fullRefillCost;
        PlayerData.AddCurrency(CurrencyType.Premium, cost);
        int premium = PlayerData.PremiumCurrency;
        // One screen point serves all three touches, because the refill button appears where
        // Restart was.
        Vector3 at = run.UI.uiCamera!.WorldToScreenPoint(window.restartButton.Transform.Position);
        run.Host.ScriptTouch(run.Host.NextFrame, at.X, at.Y);
        run.Host.RunFrames(3);
        Assert.Same(window.fuelGroup, window.ShownGroup);
        // The refill for gold opened where Restart was.
        Assert.True(window.buttons.Single(b => b.gameObject.Name == "Refill").Contains(run.UI.ToUi(new Vector2(at.X, at.Y))));
        // This touch falls inside the guard time after the group changed, so it must neither pay
        // nor leave the fuel group.
        run.Host.ScriptTouch(run.Host.NextFrame, at.X, at.Y);
        run.Host.RunFrames(3);
        Assert.Equal((premium, 0), (PlayerData.PremiumCurrency, PlayerData.Fuel));
        Assert.Same(window.fuelGroup, window.ShownGroup);

        // Once the guard time has passed, a touch at the same point counts as a click of its own
        // and pays.
        run.Host.RunSeconds(STouchSCamController.GuardSeconds);
        run.Host.ScriptTouch(run.Host.NextFrame, at.X, at.Y);
        run.Host.RunFrames(3);
        Assert.Equal((premium - cost, PlayerData.MaxFuel), (PlayerData.PremiumCurrency, PlayerData.Fuel));
    }

    [Fact]
    public void Confirming_the_shop_forfeits_the_race_for_the_shop()
    {
        using var run = new RaceSceneRun();
        RacePauseWindow window = Paused(run);
        window.ConfirmShopAction();
        // The shop is reached by giving up the race: it is marked as forfeited and as left for the
        // shop, and the pause ends.
        Assert.True(Race.current!.forfeited);
        Assert.True(Race.current.quitToShop);
        Assert.False(run.Control.isPaused);
    }

    [Fact]
    public void Quit_from_the_pause_window_returns_to_the_menu_with_every_engine_silent()
    {
        using var run = new RaceSceneRun(scene: null);
        // Sound is switched on before the scene loads so that there is an engine to silence. The
        // check for a playing engine below keeps the later silence checks from passing on a race
        // that was quiet anyway.
        Options.SoundEnabled = true;
        SceneManager.LoadScene("Game_Factory");
        HeadlessHost host = run.Host;
        RaceControl control = GameObject.FindObjectOfType<RaceControl>()!;
        Assert.True(host.RunUntil(() => EngineObject.IsAlive(control) && control.introFinished, 60 * 10));
        host.ScriptKey(host.NextFrame, Key.Up, 30);
        // Up is scripted for 30 frames and only 20 are run, so the throttle is still down when the
        // engine is checked.
        host.RunFrames(20);
        Assert.Contains(EngineSound.All, v => v.IsPlaying);
        host.PressKey(Key.Escape);
        host.RunFrame();
        Assert.True(control.isPaused);

        control.ui!.pauseWindow!.QuitAction();
        Assert.True(Race.current!.forfeited);
        // No frame has run since QuitAction, so the call itself must stop the engines.
        Assert.All(EngineSound.All, v => Assert.True(v.IsStopped));
        RaceFinishedOverlay overlay = control.finishedOverlay!;
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 400));
        Assert.True(overlay.hasQuit);
        // Quitting shows the same text as a lost race; hasQuit is what tells the two apart.
        Assert.Equal("results_loser", overlay.resultPic!.id);
        Assert.All(EngineSound.All, v => Assert.True(v.IsStopped));
    }

    [Fact]
    public void A_confirmed_restart_spends_the_fuel_and_reloads_the_race_through_the_loader()
    {
        using var run = new RaceSceneRun();
        RacePauseWindow window = Paused(run);
        int fuel = PlayerData.Fuel;
        window.RestartAction();
        window.ConfirmRestartAction();
        // The fuel is taken by the confirmation itself, before the loader has moved to another
        // scene.
        Assert.Equal(fuel - Race.current!.raceData.fuelCost, PlayerData.Fuel);
        Assert.NotNull(RaceLoader.Current);
        // Game_Factory is already the active scene here, so waiting for it alone would succeed at
        // once. Seeing the interscene first proves that the race was really reloaded.
        Assert.True(run.Host.RunUntil(() => SceneManager.ActiveSceneName == IntersceneLoader.SceneName, 10));
        Assert.True(run.Host.RunUntil(() => SceneManager.ActiveSceneName == "Game_Factory", 100));
    }

    [Fact]
    public void The_larger_tank_is_offered_only_while_the_store_takes_payments_and_a_paid_tank_leads_to_the_restart()
    {
        using var run = new RaceSceneRun();
        // A platform without a payment side: the desktop's publisher plugin is taken away.
        StoreManager.Payments = null;
        RacePauseWindow window = Paused(run);
        PlayerData.TrySpendingFuel(PlayerData.Fuel, false);
        window.RestartAction();
        Assert.Same(window.fuelGroup, window.ShownGroup);
        Assert.False(window.extendButton.ActiveSelf);
        // Two steps back, from the fuel group to the main group and then out to the race, so that
        // Paused can open the window afresh with payments attached.
        Back(run);
        Back(run);

        var payments = TestPayments.Attach();
        window = Paused(run);
        window.RestartAction();
        Assert.True(window.extendButton.ActiveSelf);
        window.ExtendAction();
        // ExtendAction only places an order. The larger tank arrives when CompletePayment grants
        // that order, and it comes full: the empty tank goes to 15 of 15, enough for the restart.
        StoreOrder order = Assert.Single(payments.requests).order;
        Assert.Equal(GrantResult.Granted, StoreManager.Instance.CompletePayment(order.id, null));
        Assert.Equal((15, 15), (PlayerData.Fuel, PlayerData.MaxFuel));
        Assert.Same(window.confirmRestartGroup, window.ShownGroup);
    }
}
