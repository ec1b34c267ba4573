/*
 * Opens the versus pane in a booted menu without a usable back end and checks what the player sees
 * and is paid. Open switches to the pane and lets it settle, and TopPopup reads the popup on top
 * of the stack. The tests then press buttons through their action methods and run frames until the
 * screen has reacted. State that the pane acts on when it opens, such as owned cars or a pending
 * streak, is set before Open.
 */
using Dragstrip.Game.Versus;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Versus;

/// <summary>The versus screen in the booted menu: offline, with the server out of reach, the cards and the streak's cash.</summary>
public class VersusScreenTests
{
    private static VersusPane Open(MenuRig rig, int tier = 1)
    {
        // The second of frames lets the change of panes finish before the current one is read.
        MenuRig.Menu.ShowVersus(tier);
        rig.Host.RunSeconds(1f);
        Assert.Equal(PaneType.Versus, MenuRig.Menu.GetCurrentPaneType());
        return (VersusPane)MenuRig.Menu.versusPane!;
    }

    private static Popup TopPopup()
    {
        Assert.True(PopupManager.stack.Count > 0, "no popup is up");
        return PopupManager.stack.Peek()!;
    }

    [Fact]
    public void Offline_the_screen_says_so_asks_nothing_for_a_versus_car_and_its_ok_leaves()
    {
        using var rig = new MenuRig(null);
        // One car is owned and none is set for the tier. The pane must take it as the versus car
        // by itself instead of asking.
        CarManager.Instance.BuyCar("1", true, 0, true);
        VersusPane pane = Open(rig);
        Assert.Equal("1", VersusManager.Instance.GetCarId(1));
        Assert.True(pane.noNetOverlay!.ActiveSelf);
        Assert.Empty(VersusManager.Instance.foundReplays);
        Popup popup = TopPopup();
        Assert.Equal("please_try_again_later_vs", popup.bodyDisplay!.id);

        popup.ButtonAction(0);
        rig.Host.RunSeconds(1f);
        Assert.NotEqual(PaneType.Versus, MenuRig.Menu.GetCurrentPaneType());
    }

    [Fact]
    public void With_the_server_out_of_reach_the_sign_in_ends_with_the_no_network_popup_whose_ok_leaves()
    {
        using var rig = new MenuRig(null);
        // Nothing listens on this port: every request is refused.
        Assert.True(PlayFabPluginSettings.TrySetServerAddress("http://127.0.0.1:9/", out _));
        // The refusing address is in place before the manager starts and the sign-in is tried.
        PlayFabManager.Instance.Init();
        CarManager.Instance.BuyCar("1", true, 0, true);
        VersusPane pane = Open(rig);
        Assert.True(pane.fbWindow!.ActiveSelf);
        Assert.False(pane.CanHide());

        pane.LoginFBAction();
        // Frames last 0.05 seconds here, so dividing by that turns the time-out into a frame
        // limit. The five extra seconds allow 100 more frames.
        Assert.True(rig.Host.RunUntil(() => PopupManager.stack.Count > 0, (int)((VersusPane.LoginTimeoutSeconds + 5f) / 0.05f)));
        rig.Host.RunFrames(2);
        Assert.False(pane.loadingWindow!.ActiveSelf);
        Assert.Equal("please_try_again_later_vs", TopPopup().bodyDisplay!.id);
        Assert.False(PlayFabAuthentication.LoggedIn);
        TopPopup().ButtonAction(0);
        rig.Host.RunSeconds(1f);
        Assert.NotEqual(PaneType.Versus, MenuRig.Menu.GetCurrentPaneType());
    }

    [Fact]
    public void A_used_card_stays_in_the_row_with_its_button_off_and_a_pending_streak_is_paid_once()
    {
        using var rig = new MenuRig(null);
        CarManager.Instance.BuyCar("1", true, 0, true);
        VersusManager m = VersusManager.Instance;
        m.streaks = [new VersusStreakData { tier = 1, rewards = [100, 200, 300] }];
        m.GetOrCreateProgress(1).streakStep = 2;
        // Step 2 is pending in a row of 100, 200 and 300, so opening the pane pays 300 and moves
        // the step to 3. The later refresh finds nothing pending and must leave the cash alone.
        m.GetOrCreateProgress(1).streakToRedeem = 2;
        int cash = PlayerData.Cash;
        VersusPane pane = Open(rig);
        Assert.Equal(cash + 300, PlayerData.Cash);
        Assert.Equal(3, m.GetStreakStep(1));
        Assert.False(m.HasPendingStreak(1));
        pane.Refresh();
        Assert.Equal(cash + 300, PlayerData.Cash);

        m.GetDummyReplays(1, null);
        // Only the second card is marked as used. It must keep its place, so the number of visible
        // cards still equals the number of replays found.
        m.MarkReplayUsed(m.foundReplays[1]);
        pane.Refresh();
        Assert.Equal(m.foundReplays.Count, pane.replayItems.Count(i => i.GameObject.ActiveSelf));
        Assert.False(pane.replayItems[1].IsEnabled);
        Assert.True(pane.replayItems[0].IsEnabled);
        // A dummy card opens no bet: there is no replay to race.
        pane.replayItems[1].PressedAction();
        Assert.False(pane.betChooseGroup!.IsActive());
    }
}
