/*
 * Builds the garage widgets through GarageWidgets and DeliveryScreen under one root object, then
 * checks their texts, positions, bar widths and active flags. xUnit makes a new instance of the
 * class for each test, so the rig and the root are not shared between tests. Group and Stats
 * return widgets that are ready for values, while Shown and Width turn a widget's state into
 * something short to compare. Taps go through the rig, and tests that depend on time advance its
 * Host by seconds or frames. The Receiver sits on the root as the owner and records which action a
 * tap reached.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>The car screens' shared widgets: price buttons, stat bars, the delivery countdown and the delivery window.</summary>
public sealed class GarageWidgetTests : IDisposable
{
    readonly UiRig rig = new();
    readonly GameObject root = new("Root");

    public GarageWidgetTests() => MenuArt.Register();

    public void Dispose() => rig.Dispose();

    /// <summary>Counts the buy actions the widgets forward by name.</summary>
    public sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Keeps call order and repeats, so a test can prove both which action ran and that it ran
        /// just once.
        /// </summary>
        public readonly List<string> calls = new();
        public void BuyWithCashAction() => calls.Add("cash");
        public void BuyWithPremiumAction() => calls.Add("premium");
        public void BuyWithVersusAction() => calls.Add("versus");
        public void SkipDeliveryAction() => calls.Add("skip");
    }

    /// <summary>
    /// Init runs here, before any SetPrice. The 240 passed in matches the distance between the two
    /// places the price test expects, x -120 and x 120.
    /// </summary>
    PriceButtonGroup Group(out Receiver receiver)
    {
        receiver = root.AddComponent<Receiver>();
        var group = GarageWidgets.PriceGroup(root.Transform, "Prices", Vector3.Zero, receiver, 240f, 10);
        group.Init();
        return group;
    }

    /// <summary>
    /// Packs currency, text, rounded x and a missing icon into one string, such as "Cash:Free@-120
    /// no icon". A button that is null or inactive gives "-", so an empty place can be compared the
    /// same way.
    /// </summary>
    static string Shown(PriceButton? b) =>
        b == null || !b.GameObject.ActiveSelf ? "-" : $"{b.currency}:{b.display!.Text}@{b.Transform.LocalPosition.X:0}{(b.sprite!.GameObject.ActiveSelf ? "" : " no icon")}";

    /// <summary>
    /// A price of nothing is shown as Free on the cash button, and so is a price in versus alone
    /// (0, 0, 9). With premium alone, that button takes the first place at -120 instead of staying
    /// at 120.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "Cash:Free@-120 no icon", "-", false)]
    [InlineData(100000, 50, 0, "Cash:100 000@-120", "Premium:50@120", true)]
    [InlineData(500, 20, 7, "Cash:500@-120", "Premium:20@120", true)]
    [InlineData(0, 0, 9, "Cash:Free@-120 no icon", "-", false)]
    [InlineData(0, 35, 0, "Premium:35@-120", "-", false)]
    public void A_price_shows_at_most_two_buttons_in_currency_order_with_the_or_between(int cash, int premium, int versus,
        string first, string second, bool or)
    {
        var group = Group(out _);
        group.SetPrice(new Price(cash, premium, versus));
        // The filter keeps the array's order, so index 0 is the first visible button.
        // ElementAtOrDefault gives null past the end, which Shown turns into "-".
        var shown = new[] { group.cashButton, group.premiumButton, group.versusButton }.Where(b => b!.GameObject.ActiveSelf).ToList();
        Assert.Equal(first, Shown(shown.ElementAtOrDefault(0)));
        Assert.Equal(second, Shown(shown.ElementAtOrDefault(1)));
        Assert.Equal(or, group.orGameobject!.ActiveSelf);
        // The versus mode is off in this edition: its button never shows.
        Assert.False(group.versusButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The cases stand on the digit limits: six digits leave the icon alone, seven move it by 10
    /// and eight by 20.
    /// </summary>
    [Theory]
    [InlineData(999999, 0f)]
    [InlineData(1000000, -10f)]
    [InlineData(10000000, -20f)]
    public void A_long_amount_moves_the_icon_left(int cash, float shift)
    {
        var group = Group(out _);
        var button = group.cashButton!;
        // Read before SetPrice, because the shift is measured from the position the icon was built
        // with.
        float icon = button.sprite!.Transform.LocalPosition.X;
        group.SetPrice(new Price(cash, 0, 0));
        Assert.Equal(icon + shift, button.sprite.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_free_button_that_gets_a_price_shows_its_icon_again_and_its_text_where_it_was()
    {
        var group = Group(out _);
        var button = group.cashButton!;
        // Free centres the text at x 0 and hides the icon. The same button is then priced again,
        // which would fail if either change were left behind.
        float text = button.display!.Transform.LocalPosition.X;
        group.SetPrice(default);
        Assert.Equal((0f, false), (button.display.Transform.LocalPosition.X, button.sprite!.GameObject.ActiveSelf));
        group.SetPrice(new Price(250, 0, 0));
        Assert.Equal((text, true, "250"), (button.display.Transform.LocalPosition.X, button.sprite.GameObject.ActiveSelf, button.display.Text));
    }

    [Fact]
    public void A_tap_on_a_price_button_calls_the_owners_buy_action_of_its_currency()
    {
        var group = Group(out var receiver);
        group.SetPrice(new Price(100, 5, 0));
        // Premium is tapped first although cash stands first on screen, so the recorded order
        // shows that each tap reached its own button.
        rig.Tap(group.premiumButton!.Transform.Position);
        rig.Tap(group.cashButton!.Transform.Position);
        Assert.Equal(["premium", "cash"], receiver.calls);
    }

    [Fact]
    public void The_special_price_writes_the_struck_and_the_discounted_price_the_bonus_with_its_cash_icon_and_the_plain_discount()
    {
        var special = GarageWidgets.SpecialPrice(root.Transform, "Special", Vector3.Zero, 10);
        special.Set(45000, 30000, 37500, 33);
        rig.Host.RunFrames(2);
        Assert.Equal(("45 000", "30 000", "33"), (special.inactivePriceDisplay!.Text, special.activePriceDisplay!.Text, special.discountDisplay!.Text));
        // The icon token is replaced in the template before the amount is formatted in, and the
        // expected text is built in that same order.
        Assert.Equal(StringManager.Format(StringManager.Get("dealer_promo_bonus").Replace("[cabl]", "<sprite=2>"), ["37 500"]),
            special.bonusDisplay!.tmPro!.Text);
    }

    /// <summary>
    /// The bounds are set before any values, since a bar's width is its value's place between them.
    /// </summary>
    StatDisplayGroup Stats(bool changeable, int tier = 1)
    {
        var group = GarageWidgets.StatGroup(root.Transform, "Stats", Vector3.Zero, changeable, 10);
        group.SetBoundsForTier(tier);
        return group;
    }

    /// <summary>
    /// Gives the bar's share of full width: 1 is a full bar, and values below 0 or above 1 are
    /// possible.
    /// </summary>
    static float Width(Transform? bar) => bar!.LocalScale.X / GarageWidgets.StatBarWidth;

    /// <summary>
    /// Tier 1 power runs from 220 to 390. So 305 gives 85 / 170 = 0.5, 450 gives 230 / 170 =
    /// 1.3529, and 200 gives -20 / 170 = -0.1176.
    /// </summary>
    [Theory]
    [InlineData(305, 0.5f)]
    [InlineData(390, 1f)]
    [InlineData(450, 1.3529f)]
    [InlineData(200, -0.1176f)]
    public void A_plain_bar_shows_its_value_between_the_tiers_bounds_without_clamping(int power, float progress)
    {
        var group = Stats(changeable: false);
        group.Set(power, 2250, 2250, 0, 2, 40);
        Assert.Equal(progress, Width(group.power!.bar!.mainBar), 3);
        Assert.Equal(power.ToString(System.Globalization.CultureInfo.InvariantCulture), group.power.valueDisplay!.Text);
        group.Set(305, 2250, 2250, 0, 2, 40);
        // A plain bar writes thousands without a gap, unlike the changeable bar, which writes "3
        // 000".
        Assert.Equal("2250", group.weight!.valueDisplay!.Text);
    }

    [Fact]
    public void A_tier_outside_the_table_keeps_the_bounds_of_the_tier_before()
    {
        var group = Stats(changeable: false, tier: 2);
        // 6 and 0 lie just beyond either end of the table. Both leave tier 2's bounds in place,
        // and tier 5 afterwards is still accepted.
        group.SetBoundsForTier(6);
        group.SetBoundsForTier(0);
        Assert.Equal((280, 515), (group.power!.minValue, group.power.maxValue));
        group.SetBoundsForTier(5);
        Assert.Equal((11000, 93230), (group.grip!.minValue, group.grip.maxValue));
    }

    [Fact]
    public void A_change_preview_adds_a_gain_after_the_main_segment_and_cuts_an_improving_loss_out_of_it()
    {
        var group = Stats(changeable: true);
        // The first six numbers are the current values and the last six their changes, in the same
        // order: power +20, weight -100, grip 0, gearbox +40.
        group.Set(305, 3000, 6000, 300, 2, 40, 20, -100, 0, 40, 0, 0);
        var power = (ChangeableStatDisplay)group.power!;
        var bar = power.bar!;
        // The main segment stays at 85 / 170 and the gain of 20 / 170 goes into the second
        // segment.
        Assert.Equal((0.5f, 20f / 170f, 0f), (Width(bar.mainBar), Width(bar.secondaryBar), Width(bar.tertiaryBar)), new Close());
        Assert.Equal(("305", "20", true), (power.valueDisplay!.Text, power.changeDisplay!.Text, power.changeGroup!.ActiveSelf));
        Assert.Same(MenuSprites.Instance.arrowUp, power.changeArrowRenderer!.Sprite);
        Assert.Equal(power.improvementColor, power.labelDisplay!.Color);

        // Lighter is better: the loss of weight is an improvement, cut out of the main segment.
        var weight = (ChangeableStatDisplay)group.weight!;
        // Weight runs from 2250 to 4000, so p is about 0.429. The main segment shrinks to 0.371
        // and the second fills the 0.057 cut out, so both together still end at the current value.
        float p = (3000f - 2250f) / 1750f;
        Assert.Equal((p - 100f / 1750f, 100f / 1750f, 0f), (Width(weight.bar!.mainBar), Width(weight.bar.secondaryBar), Width(weight.bar.tertiaryBar)), new Close());
        // The change is written without its sign; the arrow and the colour carry the direction.
        Assert.Equal(("3 000", "100"), (weight.valueDisplay!.Text, weight.changeDisplay!.Text));
        Assert.Same(MenuSprites.Instance.arrowUp, weight.changeArrowRenderer!.Sprite);
        Assert.Equal(weight.improvementColor, weight.changeDisplay.Color);

        // A longer shift is a regression: red, arrow down, in the third segment.
        var gearbox = (ChangeableStatDisplay)group.gearbox!;
        // Here the main segment keeps its full 300 / 550, and the added 40 / 550 goes into the
        // third segment while the second stays empty.
        Assert.Equal((300f / 550f, 0f, 40f / 550f), (Width(gearbox.bar!.mainBar), Width(gearbox.bar.secondaryBar), Width(gearbox.bar.tertiaryBar)), new Close());
        Assert.Same(MenuSprites.Instance.arrowDown, gearbox.changeArrowRenderer!.Sprite);
        Assert.Equal(gearbox.regressionColor, gearbox.labelDisplay!.Color);

        // No change: no change holder, a white label and the main segment alone.
        var grip = (ChangeableStatDisplay)group.grip!;
        Assert.Equal((false, Color.White, 0f), (grip.changeGroup!.ActiveSelf, grip.labelDisplay!.Color, Width(grip.bar!.secondaryBar)));
        Assert.Equal("6 000", grip.valueDisplay!.Text);
    }

    /// <summary>
    /// Compares the three widths with a tolerance, as they come from float divisions that need not
    /// match to the last bit.
    /// </summary>
    sealed class Close : IEqualityComparer<(float, float, float)>
    {
        static bool Near(float a, float b) => Math.Abs(a - b) < 1e-4f;
        public bool Equals((float, float, float) a, (float, float, float) b) => Near(a.Item1, b.Item1) && Near(a.Item2, b.Item2) && Near(a.Item3, b.Item3);
        /// <summary>
        /// Values that count as equal must share a hash, and nearly equal floats would not, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }

    [Fact]
    public void The_countdown_ticks_each_second_stays_at_zero_and_stops_when_hidden()
    {
        var receiver = root.AddComponent<Receiver>();
        var countdown = GarageWidgets.DeliveryGroup(root.Transform, "Delivery", Vector3.Zero, receiver, 10);
        countdown.SetDelivery(4, 3);
        var seen = new List<string> { countdown.timeDisplay!.Text };
        // Five seconds are run on a countdown of three, so the last two readings show that it does
        // not go below zero.
        for (int i = 0; i < 5; i++)
        {
            rig.Host.RunSeconds(1f);
            seen.Add(countdown.timeDisplay.Text);
        }
        Assert.Equal(["0:03", "0:02", "0:01", "0:00", "0:00", "0:00"], seen);
        Assert.Equal("4", countdown.button!.display!.Text);

        countdown.SetDelivery(4, 3661);
        // 3661 seconds is one hour, one minute and one second. From there the hours appear and are
        // padded, whereas short times read like "0:03".
        Assert.Equal("01:01:01", countdown.timeDisplay.Text);
        countdown.SetActive(false);
        rig.Host.RunSeconds(2f);
        Assert.Equal(3661, countdown.secondsToGo);

        // Its skip button only asks the owner.
        countdown.SetActive(true);
        rig.Tap(countdown.button.Transform.Position);
        Assert.Equal(["skip"], receiver.calls);
    }

    [Fact]
    public void The_delivery_window_shows_the_time_closes_itself_when_it_is_up_and_a_new_confirmation_replaces_the_old()
    {
        DeliveryWindow window = DeliveryScreen.Build(root.Transform);
        window.Init();
        Assert.Same(window, DeliveryWindow.instance);
        window.SetDeliveryConfirmation(90, 3, null);
        window.Show();
        Assert.Contains("1:30", window.descriptionDisplay!.display!.tmPro!.Text);
        Assert.Equal(("3", true), (window.skipPriceDisplay!.Text, window.IsActive()));
        Assert.Same(window, EscapeButtonHandler.Top);
        // 89 seconds is one short of the 90 set, and the next 1.2 take it just past the end.
        rig.Host.RunSeconds(89f);
        Assert.True(window.IsActive());
        rig.Host.RunSeconds(1.2f);
        Assert.False(window.IsActive());
        Assert.DoesNotContain(window, EscapeButtonHandler.backStack);

        // Closed early, the timed close is gone; a second confirmation replaces texts, price, action and timer.
        window.SetDeliveryConfirmation(30, 1, null);
        window.Show();
        rig.Escape();
        Assert.False(window.IsActive());
        // A timed Hide left waiting would close a later showing of the window too early.
        Assert.False(window.IsInvoking(nameof(DeliveryWindow.Hide)));
        // The two actions add different amounts, so the count would tell which one had run. Zero
        // at the end means that closing by time runs neither.
        int skips = 0;
        window.SetDeliveryConfirmation(3661, 2, () => skips++);
        window.SetDeliveryConfirmation(10, 1, () => skips += 10);
        window.Show();
        Assert.Contains("0:10", window.descriptionDisplay.display.tmPro.Text);
        rig.Host.RunSeconds(10.2f);
        Assert.False(window.IsActive());
        Assert.Equal(0, skips);

        // A delivery of no time closes the window on the next pass of the timed calls.
        window.SetDeliveryConfirmation(0, 1, null);
        window.Show();
        Assert.Contains("0:00", window.descriptionDisplay.display.tmPro.Text);
        rig.Host.RunFrames(2);
        Assert.False(window.IsActive());
    }

    [Fact]
    public void The_windows_skip_pays_once_runs_the_sellers_skip_and_without_enough_premium_offers_the_shop()
    {
        // Skipping spends premium, so game data, a save and loaded player data are set up before
        // the window is built.
        GameData.instance = GameRun.SmallBalance();
        SaveManager.Create();
        PlayerData.Load();
        DeliveryWindow window = DeliveryScreen.Build(root.Transform);
        window.Init();
        int skips = 0;
        window.SetDeliveryConfirmation(120, 4, () => skips++);
        window.Show();
        int premium = PlayerData.PremiumCurrency;
        // The second call comes when the window has already closed, and must neither charge
        // another 4 nor run the action again.
        window.SkipAction();
        window.SkipAction();
        Assert.Equal((premium - 4, 1, false), (PlayerData.PremiumCurrency, skips, window.IsActive()));

        // The price is beyond the balance: nothing is charged and the action does not run, yet the
        // window closes and a popup takes its place.
        window.SetDeliveryConfirmation(120, 999, () => skips++);
        window.Show();
        window.SkipAction();
        Assert.Equal((premium - 4, 1, false), (PlayerData.PremiumCurrency, skips, window.IsActive()));
        var popup = PopupManager.stack.Peek()!;
        Assert.Equal("popup_not_enough_gold_label", popup.labelDisplay!.id);
    }
}
