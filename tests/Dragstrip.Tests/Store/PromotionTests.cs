/*
 * Drives PromotionManager both directly and through taps in the menu, and compares its live state
 * with the bar-separated text it saves. Direct tests set its fields, call a draw or Apply, and
 * read the result; the day and restart tests save first, restart the rig, and fetch the manager
 * again. The last tests leave the main screen through the options and come back, since the return
 * is when a waiting boss-car offer or free refill appears. Cars, tiers and the player's money are
 * shared game state that several tests change on purpose.
 */
using System.Globalization;

namespace Dragstrip.Tests;

/// <summary>
/// The dealer's promotions and the offers that follow the career, in the booted game: what "Promos" keeps
/// across restarts and days, a clock set back, the tier promotions' draw and discounts, the special car's
/// bonus, and the boss-car offer after a tier's bosses are beaten.
/// </summary>
public sealed class PromotionTests : IDisposable
{
    readonly MenuRig rig = new("mid-tier2");

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up on each use. A variable filled before a restart still points to the earlier
    /// manager, so the tests assign p again afterwards.
    /// </summary>
    static PromotionManager Promotions => PromotionManager.Instance;

    /// <summary>
    /// Reads one field from the stored text, not from the live manager, so a change shows here only
    /// once it has been saved.
    /// </summary>
    static string Field(string key) => Helper.ParseStringToDictionary(SaveManager.Instance.GetString(PromotionManager.PrefsKey), '|')[key];

    [Fact]
    public void Every_saved_field_survives_a_restart_on_the_same_day_and_the_run_s_own_flags_start_over()
    {
        var p = Promotions;
        p.pendingBossCarTier = 3;
        p.MarkFreeFuelUsed();
        p.MarkStarterPackStarted("starterpack_8", 5000);
        p.ShownPromoCar();
        p.NotifiedAboutNormalPromotions = true;
        p.Save();
        string saved = p.SaveText();
        Assert.Contains("|boss|3|", saved);

        rig.Restart();
        p = Promotions;
        // On the same day nothing is drawn again, so the whole text has to match.
        Assert.Equal(saved, p.SaveText());
        Assert.Equal(3, p.PendingBossCarTier);
        Assert.True(p.FreeFuelRefillUsed);
        Assert.Equal("starterpack_8", p.currentStarterPackId);
        // The pack was started with 5000 s left. The range allows up to ten seconds to pass during
        // the restart.
        Assert.InRange(p.SecondsUntilCurrentPackEnd, 4990, 5000);
        Assert.False(p.IsViewingSpecialPromo || p.NotifiedAboutNormalPromotions);
    }

    [Fact]
    public void A_new_day_draws_every_tier_s_promotion_again_and_keeps_the_special_list_the_boss_offer_the_pack_and_the_refill()
    {
        var p = Promotions;
        p.pendingBossCarTier = 2;
        p.MarkFreeFuelUsed();
        // Two days, so the pack is still running after the clock moves on by one.
        p.MarkStarterPackStarted("starterpack_8", 2 * 24 * 3600);
        p.Save();
        var drawn = Enumerable.Range(1, 5).ToDictionary(t => t, t => p.usedNormalPromotions[t].Count);
        string special = Field("special");
        string packs = Field("starterpacks");
        string date = Field("date");

        rig.Restart(TimeSpan.FromDays(1));
        p = Promotions;
        // Each tier drew once more (or, its candidates all drawn, started its round again).
        foreach (var (tier, count) in drawn)
            Assert.Contains(p.usedNormalPromotions[tier].Count, new[] { count + 1, 1 });
        Assert.NotEqual(date, Field("date"));
        Assert.True(p.SecondsUntilDayEnd > 0);
        Assert.Equal(special, Field("special"));
        Assert.Equal(packs, Field("starterpacks"));
        Assert.Equal("2", Field("boss"));
        Assert.Equal("1", Field("freefuel"));
    }

    [Fact]
    public void Offers_saved_under_a_clock_that_was_later_set_back_end_rather_than_run_for_ever()
    {
        var p = Promotions;
        long future = DateTimeStore.Now.AddDays(30).Ticks;
        string ticks = future.ToString(CultureInfo.InvariantCulture);
        // A saved text written by hand. Tiers in main are parted by semicolons, so car 1 is used
        // in tier 1 and car 7 in tier 2. The same moment, 30 days ahead, stands in both the date
        // and the starter pack.
        p.Apply("version|1|main|1;7;;;|date|" + ticks + "|special|" + string.Join('.', p.specialPromotions)
            + "|boss||freefuel|0|starterpacks|-1.starterpack_8..." + ticks + ".1");

        // The tier promotions are drawn anew from today, and the pack's time is over: its last chance is next.
        Assert.InRange(p.SecondsUntilDayEnd, 1, PromotionManager.NormalPromotionSeconds);
        Assert.Equal("starterpack_8", p.currentStarterPackId);
        Assert.True(p.SecondsUntilCurrentPackEnd <= 0);
        Assert.NotEqual(ticks, Field("date"));
    }

    [Fact]
    public void Unreadable_parts_of_a_saved_text_are_left_as_they_were()
    {
        var p = Promotions;
        string before = p.SaveText();
        // Here boss and starterpacks hold words where numbers are expected, and freefuel has no
        // value at all. The x is accepted, because car ids are text, and special is not mentioned,
        // so its list must stay.
        p.Apply("version|1|main|x|boss|two|starterpacks|soon|freefuel");
        Assert.Null(p.PendingBossCarTier);
        Assert.Equal(-1, p.starterPackPromptCounter);
        Assert.Equal("x", p.usedNormalPromotions[1][0]);
        Assert.Equal(before.Split("|special|")[1].Split('|')[0], string.Join('.', p.specialPromotions));
    }

    /// <summary>
    /// The discount follows player tier minus car tier: 0 gives 0.15, 1 gives 0.25, 2 gives 0.33, 3
    /// gives 0.5 and 4 gives 0.75. A player behind the car's tier, as with 4 and 2, still gets
    /// 0.15.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0.15f)]
    [InlineData(1, 2, 0.25f)]
    [InlineData(1, 3, 0.33f)]
    [InlineData(1, 4, 0.5f)]
    [InlineData(1, 5, 0.75f)]
    [InlineData(4, 2, 0.15f)]
    [InlineData(2, 6, 0.75f)]
    public void The_tier_discount_grows_with_the_tiers_the_player_is_ahead(int carTier, int playerTier, float expected) =>
        Assert.Equal(expected, Promotions.GetNormalPromoDiscount(carTier, playerTier));

    [Fact]
    public void A_tier_s_promotion_goes_through_every_candidate_before_any_comes_again_and_a_tier_without_one_has_none()
    {
        var p = Promotions;
        string[] candidates = [.. CarManager.Instance.GetCars(c => c.tier == 3 && c.price.Cash > 0, true).Select(c => c.id!)];
        Assert.True(candidates.Length > 2);
        // Emptied so that the round starts here, whatever the boot had already drawn.
        p.usedNormalPromotions[3].Clear();
        for (int i = 0; i < candidates.Length; i++) p.ChooseNormalPromotions(3);
        // Sorted on both sides because the draw order is not fixed. Equal lists mean each
        // candidate came exactly once.
        Assert.Equal(candidates.Order(), p.usedNormalPromotions[3].Order());
        p.ChooseNormalPromotions(3);
        // With all candidates used, the next draw clears the list and begins a new round with one
        // car.
        Assert.Single(p.usedNormalPromotions[3]);

        // Owning every car of the tier leaves the draw without candidates.
        foreach (var car in CarManager.Instance.GetCars(c => c.tier == 4, true)) CarManager.Instance.BuyCar(car.id!, true, 0, false);
        p.ChooseNormalPromotions(4);
        Assert.Null(p.GetNormalPromoCar(4));
    }

    [Fact]
    public void The_dealer_advertises_the_tier_above_the_player_s_else_the_nearest_lower_one_never_the_player_s_own()
    {
        var p = Promotions;
        RaceManager.Instance.UnlockedTier = 2;
        Assert.Equal(p.GetNormalPromoCar(3), p.GetBestNormalPromoCar());
        // An empty list means the tier has no promotion. With tier 3 gone, the choice skips the
        // player's own tier 2 and falls to tier 1.
        p.usedNormalPromotions[3].Clear();
        Assert.Equal(p.GetNormalPromoCar(1), p.GetBestNormalPromoCar());
        RaceManager.Instance.UnlockedTier = 1;
        p.usedNormalPromotions[2].Clear();
        // Tier 2 is empty and nothing lies below tier 1, so the result is null even though tier 1
        // has a promotion of its own.
        Assert.Null(p.GetBestNormalPromoCar());
        RaceManager.Instance.UnlockedTier = 6;
        Assert.Equal(p.GetNormalPromoCar(5), p.GetBestNormalPromoCar());
    }

    [Fact]
    public void The_special_car_bought_while_shown_pays_the_tier_s_bonus_once_and_bought_elsewhere_pays_nothing_but_leaves_the_list()
    {
        // Two gold-only cars above the player's tier, dearer than the player's gold (the catalogue sells every car for cash).
        CarData[] cars = [CarManager.Instance.GetCar("20")!, CarManager.Instance.GetCar("26")!];
        // The car objects belong to the running game's catalogue, so their prices are kept here
        // and put back in the finally block even when an assertion fails.
        Price[] prices = [.. cars.Select(c => c.price)];
        try
        {
            foreach (var car in cars) car.price = new Price(0, PlayerData.PremiumCurrency + 500, 0);
            var p = Promotions;
            p.ChooseSpecialPromotions();
            Assert.Equal(["20", "26"], p.specialPromotions);
            Assert.Equal("20", p.GetCurrentSpecialPromoCar());
            int cash = PlayerData.Cash;
            p.ShownPromoCar();
            CarManager.Instance.BuyCar("20", true, 0, false);
            p.CarBought(cars[0]);
            // The cash rises by the bonus alone, so the purchase itself took none.
            Assert.Equal(cash + p.GetCurrentSpecialPromoBonus(), PlayerData.Cash);
            Assert.Equal(["26"], p.specialPromotions);

            // With the flag lowered, the next purchase counts as made elsewhere.
            p.IsViewingSpecialPromo = false;
            cash = PlayerData.Cash;
            CarManager.Instance.BuyCar("26", true, 0, false);
            p.CarBought(cars[1]);
            Assert.Equal(cash, PlayerData.Cash);
            Assert.DoesNotContain("26", p.specialPromotions);
        }
        finally
        {
            for (int i = 0; i < cars.Length; i++) cars[i].price = prices[i];
        }
    }

    /// <summary>
    /// Unlocking a tier means the one below it was finished, so the offer is for the unlocked tier
    /// minus one.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(6, 5)]
    public void Finishing_a_tier_offers_the_boss_car_of_the_tier_whose_bosses_were_beaten(int unlocked, int offered)
    {
        RaceManager.Instance.UnlockTier(unlocked);
        Assert.Equal(offered, Promotions.PendingBossCarTier);
        Assert.Equal(2, Promotions.starterPackPromptCounter);
        Assert.NotNull(GameData.instance!.shopData.GetBossCar(offered));
    }

    [Fact]
    public void After_a_tier_is_finished_the_boss_car_offer_opens_on_the_way_back_to_the_main_screen_and_then_never_again()
    {
        RaceManager.Instance.UnlockTier(3);
        // The offer is looked for on returning to the main screen, so the test has to leave it
        // first.
        rig.TapButton("OptionsButton");
        rig.Settle();
        Assert.Equal(PaneType.Options, MenuRig.Menu.GetCurrentPaneType());
        rig.Back();
        rig.Settle();
        Assert.Equal(PaneType.BossCar, MenuRig.Menu.GetCurrentPaneType());
        var pane = (BossCarPane)MenuRig.Menu.bossCarPane!;
        Assert.Equal(GameData.instance!.shopData.GetBossCar(2)!.id, pane.iapId);

        // Leaving the offer asks for confirmation, and only the yes lets the main screen come
        // back.
        rig.Back();
        rig.Answer("popup_yes");
        rig.Settle();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
        Assert.Null(Promotions.PendingBossCarTier);
        // The cleared offer has to be saved too, otherwise the restart would open it again.
        rig.Restart();
        Assert.Equal(PaneType.Main, MenuRig.Menu.GetCurrentPaneType());
    }

    [Fact]
    public void An_empty_tank_after_the_tutorial_is_refilled_for_free_once()
    {
        PlayerData.Fuel = 0;
        rig.TapButton("OptionsButton");
        rig.Settle();
        rig.Back();
        rig.Settle();
        Assert.Equal(PopupManager.FreeRefillBodyId, MenuRig.TopPopup!.bodyDisplay!.id);
        // The refill counts as used as soon as its popup is shown, before the player confirms it.
        Assert.True(Promotions.FreeFuelRefillUsed);
        rig.Answer("popup_ok");
        Assert.Equal(PlayerData.MaxFuel, PlayerData.Fuel);

        PlayerData.Fuel = 0;
        rig.TapButton("OptionsButton");
        rig.Settle();
        rig.Back();
        rig.Settle();
        // Another popup, or none, may be on top the second time, so only the free refill's text is
        // ruled out.
        Assert.NotEqual(PopupManager.FreeRefillBodyId, MenuRig.TopPopup?.bodyDisplay?.id);
        Assert.Equal(0, PlayerData.Fuel);
    }
}
