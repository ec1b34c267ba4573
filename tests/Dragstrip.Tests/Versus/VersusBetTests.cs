/*
 * Plays bet negotiations on the versus screen, with BetRig setting up the rival's range, the
 * player's coins and an opened bet window. The rival moves first and turns then alternate, so a
 * test calls RivalMoves before its first Bid and again after each bid it wants answered. Results
 * are read from the window, from the pane's bettingFinished and from the shared popup stack.
 */
using Dragstrip.Game.Versus;

namespace Dragstrip.Tests.Versus;

/// <summary>The bet before a versus race: the rival's moves, a bet that cannot be paid, and how a negotiation ends.</summary>
public class VersusBetTests
{
    /// <summary>The versus screen over tier 1 with a versus car and a dummy card picked, the rival's range as given.</summary>
    private sealed class BetRig : IDisposable
    {
        public readonly VersusRig Rig = new(online: false);
        public readonly VersusPane Pane;
        public VersusBetWindow Window => Pane.betChooseGroup!;

        public BetRig(IntRange aiRange, IntRange allowed, int maxChanges, int coins = 1000)
        {
            Rig.GiveVersusCar(1);
            VersusManager m = Rig.Manager;
            int rating = m.GetCarParams(1)!.Rating;
            // The same range is given for close ratings, a better player and a better opponent, so
            // the rival bets within aiRange whichever case applies.
            m.betConditions = [new VersusBetData
            {
                ratingRange = new IntRange(0, 10000), betRange = new IntRange(0, 1000), buttonDelta = 10, maxBetChangeCount = maxChanges, allowedChange = allowed,
                ratingsCloseLimit = 100000, ratingsCloseBetRange = aiRange, playerBetterBetRange = aiRange, opponentBetterBetRange = aiRange,
            }];
            // Spends whatever balance there is first, so the player ends up with exactly the given
            // coins.
            PlayerData.TrySpendingCurrency(CurrencyType.Versus, PlayerData.VersusCurrency);
            PlayerData.AddCurrency(CurrencyType.Versus, coins);
            Pane = VersusScreen.Build(new GameObject("Menu").Transform);
            // The rig itself is offline, so the pane is told otherwise before it is initialised.
            Pane.onlineOverride = true;
            Pane.Init();
            m.GetDummyReplays(1, null);
            Pane.Refresh();
            // Choosing a replay is what swaps the main view for the bet window, so the dummy
            // replays must be loaded and listed by now.
            Pane.ReplayChosen(Pane.replays[0]);
            Assert.True(Window.IsActive());
            Assert.False(Pane.mainGroup!.ActiveSelf);
        }

        /// <summary>Runs until the rival has moved (it waits 1 to 7 s).</summary>
        public void RivalMoves()
        {
            Assert.False(Window.isPlayerBetting);
            // Also stops when the negotiation ends, so the caller must check which of the two
            // happened. The limit is eight seconds at 60 frames a second, just over the longest
            // wait.
            Assert.True(Rig.Host.RunUntil(() => Window.isPlayerBetting || !Window.IsNegotiating, 60 * 8));
        }

        public void Bid(int bet)
        {
            // Accepting a value equal to the rival's last proposal closes the deal; any other
            // value goes to the rival as a counter-bid.
            Window.betValue = bet;
            Window.AcceptBetAction();
        }

        public string? TopPopupBody() => PopupManager.stack.Count == 0 ? null : PopupManager.stack.Peek()!.bodyDisplay?.id;

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_rival_opens_below_its_maximum_and_accepting_its_bet_races_exactly_that_bet()
    {
        using var bet = new BetRig(new IntRange(100, 200), new IntRange(0, 0), 3);
        bet.RivalMoves();
        int opened = bet.Window.lastProposedBetValue;
        // The top of the range is left out of the opening bet, hence 199.
        Assert.InRange(opened, 100, 199);
        Assert.Equal(opened, bet.Window.betValue);
        Assert.Equal(VersusBetWindow.RaceTextId, bet.Window.acceptBetButtonLabel!.id);

        bet.Window.AcceptBetAction();
        Assert.True(bet.Pane.bettingFinished);
        Assert.False(bet.Window.IsNegotiating);
        // An agreed bet must also stop the turn timer, or it could still run out afterwards.
        Assert.False(bet.Window.IsInvoking(nameof(VersusBetWindow.TickDown)));
    }

    // rival's range, its allowed raise, the player's bid -> what the rival puts on the table (null: it accepts)
    [Theory]
    [InlineData(100, 200, 50, 50, 150, null)]
    [InlineData(100, 200, 50, 50, 500, 200)]
    [InlineData(100, 200, 0, 0, 60, 100)]
    public void The_rival_accepts_a_bid_in_its_range_and_otherwise_counters_with_the_nearest_bet_it_takes(int min, int max, int raiseMin, int raiseMax, int bid, int? countered)
    {
        using var bet = new BetRig(new IntRange(min, max), new IntRange(raiseMin, raiseMax), 5);
        bet.RivalMoves();
        // 150 lies within 100 to 200 and is taken; 500 is answered with the top, 200, and 60 with
        // the bottom, 100.
        bet.Bid(bid);
        bet.RivalMoves();
        if (countered == null)
        {
            Assert.True(bet.Pane.bettingFinished);
            return;
        }
        Assert.False(bet.Pane.bettingFinished);
        Assert.Equal(countered, bet.Window.lastProposedBetValue);
        Assert.Equal(countered, bet.Window.betValue);
        Assert.True(bet.Window.isPlayerBetting);
    }

    [Fact]
    public void A_bid_above_the_rivals_range_raises_its_limit_by_a_growing_amount()
    {
        using var bet = new BetRig(new IntRange(100, 200), new IntRange(100, 300), 5);
        bet.RivalMoves();
        bet.Bid(900);
        bet.RivalMoves();
        // The raise is random, so it is read back from the window, where it has become the least
        // the next raise can be. With 150 the limit is 350 and the counter is 350; even the
        // largest raise, 300, stays short of 900. The base range keeps its 200.
        int r = bet.Window.allowedBetChange.min;
        Assert.InRange(r, 100, 300);
        Assert.Equal(200 + r, bet.Window.aiBetRange.max);
        Assert.Equal(Math.Min(900, 200 + r), bet.Window.lastProposedBetValue);
        Assert.Equal(new IntRange(100, 200).max, bet.Window.baseAiBetRange.max);
    }

    [Fact]
    public void A_rival_out_of_turns_leaves_with_its_popup_and_the_screen_searches_again()
    {
        // With one change allowed, a bid of 500 outside the rival's range leaves it no turn to
        // counter, so it goes.
        using var bet = new BetRig(new IntRange(100, 200), new IntRange(50, 50), 1);
        bet.RivalMoves();
        bet.Bid(500);
        Assert.True(bet.Rig.Host.RunUntil(() => !bet.Window.IsNegotiating, 60 * 8));
        Assert.Equal(VersusBetWindow.OpponentLeftBodyId, bet.TopPopupBody());
        Assert.False(bet.Window.IsActive());
        Assert.True(bet.Pane.mainGroup!.ActiveSelf);
        Assert.False(bet.Pane.bettingFinished);
    }

    [Fact]
    public void A_bet_the_player_cannot_pay_is_neither_offered_nor_accepted_nor_raced()
    {
        // 120 coins lie inside the rival's range, so it would take both 110 and 150, but only 110
        // can be paid.
        using var bet = new BetRig(new IntRange(100, 200), new IntRange(0, 0), 5, coins: 120);
        bet.RivalMoves();
        bet.Window.betValue = 150;
        bet.Window.Refresh();
        Assert.False(bet.Window.acceptBetButton!.GetComponent<BoxCollider>()!.Enabled);
        // Calls the action past the disabled button; it still being the player's turn shows that
        // the action checks the balance itself.
        bet.Window.AcceptBetAction();
        Assert.True(bet.Window.isPlayerBetting);

        // Bid what can be paid, then raise it while the rival thinks: it will not take the unpaid bet.
        bet.Bid(110);
        bet.Window.betValue = 150;
        bet.RivalMoves();
        Assert.False(bet.Pane.bettingFinished);
        // The unpaid 150 comes back as the bet on the table instead of being agreed.
        Assert.Equal(150, bet.Window.lastProposedBetValue);
        Assert.False(bet.Window.acceptBetButton.GetComponent<BoxCollider>()!.Enabled);

        // However the bet is agreed, one the player cannot pay is never launched.
        bet.Pane.bettingFinished = false;
        bet.Pane.BettingFinished(150);
        Assert.False(bet.Pane.bettingFinished);
        Assert.Equal(120, PlayerData.VersusCurrency);
    }

    /// <summary>
    /// These names are matched by the switch below, where "connection lost" is the default case.
    /// </summary>
    public static TheoryData<string> Endings => new() { "time out", "back key", "resume", "connection lost" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_negotiation_that_ends_leaves_nothing_pending_and_shows_the_main_view(string ending)
    {
        using var bet = new BetRig(new IntRange(100, 200), new IntRange(0, 0), 5);
        bet.RivalMoves();
        switch (ending)
        {
            case "time out":
                bet.Rig.Host.RunSeconds(VersusBetWindow.SecondsPerTurn + 1);
                break;
            case "back key":
                // During a negotiation the pane refuses to hide at once; PrepareToHide is what
                // ends the betting.
                Assert.False(bet.Pane.CanHide());
                bet.Pane.PrepareToHide();
                break;
            case "resume":
                bet.Pane.AppWillResume();
                break;
            default:
                bet.Pane.InternetStateChanged(false);
                break;
        }
        Assert.False(bet.Window.IsNegotiating);
        Assert.False(bet.Window.IsActive());
        Assert.True(bet.Pane.mainGroup!.ActiveSelf);
        // Resuming the app counts as running out of time and shows the same popup; the back key
        // and a lost connection end without one.
        bool timedOut = ending is "time out" or "resume";
        Assert.Equal(timedOut ? VersusBetWindow.TimeoutBodyId : null, bet.TopPopupBody());
        // Two of the endings leave their popup up, so the later check compares with this count,
        // not with zero.
        int popups = PopupManager.stack.Count;
        // Nothing more comes later: no turn timer and no rival move are left.
        bet.Rig.Host.RunSeconds(40f);
        Assert.Equal(popups, PopupManager.stack.Count);
        Assert.False(bet.Pane.bettingFinished);
    }
}
