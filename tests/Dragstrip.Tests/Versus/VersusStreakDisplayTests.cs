/*
 * Checks the layout and animation of the streak panel's reward cards in a headless host.
 * RefreshRewards lays out a row for a step at once, RefreshForTier does it from the versus
 * manager's state, and AnimateForNext plays a payout over the following frames. While a payout
 * slides on, its running sequence is held in display.seq, which is null again once it ends or a
 * new layout replaces it. Time passes only when a test runs the host, so each stage of the
 * animation can be looked at.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>
/// The streak panel's row of reward cards: which are paid, locked and current for a step, where the row stands
/// so the current card stays in view, and the payout's animation.
/// </summary>
public sealed class VersusStreakDisplayTests : IDisposable
{
    readonly HeadlessHost host;
    readonly VersusStreakDisplay display;

    public VersusStreakDisplayTests()
    {
        // Process-wide state is cleared before the host is built and again after it is disposed,
        // so no test sees what another left behind.
        ProcessState.Reset();
        host = new HeadlessHost(new HostOptions { ScreenWidth = 1024, ScreenHeight = 768 });
        display = VersusScreens.BuildStreakDisplay(new GameObject("Screen").Transform, Vector3.Zero);
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    static VersusStreakData Row(int n) => new() { tier = 1, rewards = Enumerable.Range(1, n).Select(i => i * 100).ToArray() };

    /// <summary>
    /// Gives the distance of the row from its starting place in card widths, so the expected values
    /// do not depend on pixels. Negative means moved to the left.
    /// </summary>
    float HolderOffset => (display.rewardItemsParent!.LocalPosition.X - display.rewardItemStartX) / display.rewardItemWidth;

    /// <summary>
    /// The current card is the step, held at the last card when the row is full. The expected
    /// offsets are 2 minus the card for cards 0 and 1, and after that the number of rewards minus 4
    /// minus the card: 7 rewards at step 7 give card 6 and 7 - 4 - 6 = -3.
    /// </summary>
    [Theory]
    // rewards, step: the current card, the row's offset in cards, the cards paid and locked.
    [InlineData(7, 0, 0, 2f, "", "123456")]
    [InlineData(7, 1, 1, 1f, "0", "23456")]
    [InlineData(7, 3, 3, 0f, "012", "456")]
    [InlineData(7, 7, 6, -3f, "0123456", "")]
    [InlineData(5, 2, 2, -1f, "01", "34")]
    [InlineData(1, 0, 0, 2f, "", "")]
    [InlineData(6, 4, 4, -2f, "0123", "5")]
    public void A_step_checks_the_cards_paid_locks_those_ahead_enlarges_the_current_one_and_keeps_it_in_view(
        int rewards, int step, int current, float offset, string paid, string locked)
    {
        display.RefreshRewards(step, Row(rewards));

        Assert.Equal(rewards, display.rewardItems.Count);
        for (int i = 0; i < rewards; i++)
        {
            VersusRewardItem card = display.rewardItems[i];
            Assert.True(card.GameObject.ActiveSelf);
            // Each digit in the strings is the index of one card, which works for rows of up to
            // ten. The current card is in neither string, unless the row is full and it is paid as
            // well.
            Assert.Equal(paid.Contains((char)('0' + i)), card.checkmark!.GameObject.ActiveSelf);
            Assert.Equal(locked.Contains((char)('0' + i)), card.padlock!.GameObject.ActiveSelf);
            Assert.Equal(i == current ? 1.4f : 1f, card.Transform.LocalScale.X);
            Assert.Equal(i * display.rewardItemWidth, card.Transform.LocalPosition.X);
            Assert.Equal(((i + 1) * 100).ToString(System.Globalization.CultureInfo.InvariantCulture), card.rewardDisplay!.Text);
        }
        Assert.Equal(offset, HolderOffset);
    }

    [Fact]
    public void Cards_are_kept_for_a_shorter_row_and_a_tier_without_a_streak_row_shows_none()
    {
        display.RefreshRewards(3, Row(7));
        // Seven cards exist after the first call. The shorter row switches the last three off and
        // keeps them for later use.
        display.RefreshRewards(1, Row(4));
        Assert.Equal(7, display.rewardItems.Count);
        Assert.Equal([true, true, true, true, false, false, false], display.rewardItems.Select(c => c.GameObject.ActiveSelf));

        display.RefreshRewards(2, null);
        Assert.All(display.rewardItems, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(0f, HolderOffset);
    }

    [Fact]
    public void Paying_the_last_step_fades_its_check_mark_in_without_a_slide()
    {
        display.RefreshRewards(4, Row(5));
        float x = display.rewardItemsParent!.LocalPosition.X;
        VersusRewardItem last = display.rewardItems[4];

        // Step 4 is the last index in a row of five, so there is no next card to slide to and no
        // sequence is started.
        display.AnimateForNext(1, 4, 4);
        Assert.True(last.checkmark!.GameObject.ActiveSelf);
        // The check mark is switched on at once but fully transparent, and becomes visible only as
        // frames run.
        Assert.Equal(0f, last.checkmark.Color.A);
        Assert.Null(display.seq);
        host.RunSeconds(2f);
        Assert.Equal(1f, last.checkmark.Color.A, 3);
        Assert.Equal(x, display.rewardItemsParent.LocalPosition.X);
        Assert.Equal(1.4f, last.Transform.LocalScale.X);
    }

    [Fact]
    public void A_new_layout_stops_a_running_payout()
    {
        display.RefreshRewards(1, Row(5));
        display.AnimateForNext(1, 1, 4);
        Assert.NotNull(display.seq);
        // After 0.7 seconds the payout is still under way, so the new layout has to stop it in the
        // middle.
        host.RunSeconds(0.7f);
        display.RefreshRewards(2, Row(5));
        Assert.Null(display.seq);
        // The place is noted right after the new layout. If a leftover animation were still
        // running, the next two seconds would move the row away from it.
        float x = display.rewardItemsParent!.LocalPosition.X;
        host.RunSeconds(2f);
        Assert.Equal(x, display.rewardItemsParent.LocalPosition.X);
        Assert.Equal(1.4f, display.rewardItems[2].Transform.LocalScale.X);
        Assert.Equal(-1f, HolderOffset);
        Assert.True(display.rewardItems[3].padlock!.GameObject.ActiveSelf);
        // The payout fades padlocks and check marks, so a new layout has to set them back to full
        // opacity as well as switch them on.
        Assert.Equal(1f, display.rewardItems[3].padlock!.Color.A);
        Assert.Equal(1f, display.rewardItems[1].checkmark!.Color.A);
    }
    [Fact]
    public void The_panel_shows_the_tiers_step_bar_and_time_left_and_a_payout_slides_on_then_draws_the_next_step()
    {
        GameData.LoadFromXML();
        // The clock stands still until frames run, so the time left reads as set.
        DeviceClock.FollowFrames(new DateTime(2026, 3, 11, 12, 0, 0));
        VersusManager manager = VersusManager.Instance;
        Assert.Equal(5, manager.GetStreakMax(1));
        manager.DebugSetStreak(1, 1);
        // 3725 seconds are 1 hour, 2 minutes and 5 seconds, shown as 01:02:05.
        manager.DailyStreakRemainingSeconds = 3725;
        display.RefreshForTier(1);
        Assert.Equal("1/5", display.streakDisplay!.Text);
        // Step 1 of 5 fills the bar to a fifth of its initial width.
        Assert.Equal(0.2f, display.streakProgressBar!.mainBar!.LocalScale.X / display.streakProgressBar.initialSize.X, 3);
        Assert.Equal(StringManager.Get(VersusStreakDisplay.EndsInTextId) + " 01:02:05", display.streakTimeDisplay!.Text);
        Assert.Equal(1f, HolderOffset);

        // The screen pays step 1 (the manager then stands on step 2) and plays the payout.
        manager.DebugSetStreak(1, 2);
        display.AnimateForNext(1, 1, 4);
        VersusRewardItem paid = display.rewardItems[1], next = display.rewardItems[2];
        // After about a second the slide is over: the row has moved by one card, from 1 to 0, and
        // the paid card has shrunk from 1.4 to normal size with its check mark fully visible.
        host.RunSeconds(1.02f);
        Assert.Equal(0f, HolderOffset, 2);
        Assert.Equal(1f, paid.Transform.LocalScale.X, 2);
        Assert.Equal(1f, paid.checkmark!.Color.A, 2);
        // At 1.32 seconds in all, the next card's padlock is partly faded, so this stage follows
        // the slide.
        host.RunSeconds(0.3f);
        Assert.InRange(next.padlock!.Color.A, 0.1f, 0.9f);
        // By 2.02 seconds the sequence has ended and the row is drawn anew for the manager's step
        // 2. That is why the manager was moved on first, and why the offset goes from the slide's
        // 0 to 5 - 4 - 2 = -1.
        host.RunSeconds(0.7f);
        Assert.Null(display.seq);
        Assert.False(next.padlock.GameObject.ActiveSelf);
        Assert.Equal("2/5", display.streakDisplay.Text);
        Assert.Equal(1.4f, next.Transform.LocalScale.X, 3);
        Assert.Equal(-1f, HolderOffset);
    }
}
