using Dragstrip.Platform.Social;

namespace Dragstrip.Tests;

[Trait("Statics", "none")]
public sealed class SocialEntriesTests
{
    /// <summary>
    /// The data field decodes to a verb and a gift around a bar, so SEND%7CFUEL is SEND|FUEL. Each
    /// refused row but the empty one breaks one thing: an unknown gift, no bar, a space in the id,
    /// path characters in the sender, a name of nothing but brackets, or a trailing part without an
    /// equals sign.
    /// </summary>
    [Theory]
    [InlineData("id=1000001&from=standin-friend-01&name=Mara%20Voss&data=SEND%7CFUEL", true)]
    [InlineData("id=1000001&from=standin-friend-01&name=Mara&data=ASK%7CPB", true)]
    [InlineData("id=1000001&from=standin-friend-01&name=Mara&data=SEND%7CGOLD", false)]
    [InlineData("id=1000001&from=standin-friend-01&name=Mara&data=SENDFUEL", false)]
    [InlineData("id=10%2000001&from=standin-friend-01&name=Mara&data=SEND%7CFUEL", false)]
    [InlineData("id=1000001&from=../../etc&name=Mara&data=SEND%7CFUEL", false)]
    [InlineData("id=1000001&from=standin-friend-01&name=%5B%5D&data=SEND%7CFUEL", false)]
    [InlineData("id=1000001&from=standin-friend-01&name=Mara&data=SEND%7CFUEL&broken", false)]
    [InlineData("", false)]
    public void A_served_entry_is_read_only_when_every_field_checks_out(string entry, bool valid) =>
        Assert.Equal(valid, SocialEntries.TryParseIncoming(entry, out _));

    [Fact]
    public void Long_or_hostile_texts_are_refused_quickly_and_names_lose_their_markup()
    {
        // The other fields are short and well formed, so the 600-character name alone has to cause
        // the refusal.
        Assert.False(SocialEntries.TryParseIncoming("id=1&from=a&name=" + new string('x', 600) + "&data=SEND%7CFUEL", out _));
        Assert.False(SocialEntries.IsValidId(new string('1', 65)));
        // CleanName has to drop the brackets and the control character. The letters and slash
        // inside the tags may stay, so they are taken out here before comparing.
        Assert.Equal("Mara", SocialEntries.CleanName("[b]Mara[/b]\u0007")?.Replace("b", "").Replace("/", ""));
        // A long name is cut to 40 characters, not refused.
        Assert.Equal(40, SocialEntries.CleanName(new string('n', 100))!.Length);
        // A long run of separators, which a back-tracking pattern would choke on, is read in one pass.
        Assert.Empty(SocialEntries.Recipients(string.Concat(Enumerable.Repeat("to%5B%5D=&", 150))));
    }

    [Fact]
    public void A_request_result_names_its_friends_in_order_without_repeats_or_bad_ids()
    {
        // The keys decode to to[0], to[1] and to[2]. Friend 5 appears twice and is kept at its
        // first place, and the request's own 9 is no friend.
        Assert.Equal(["5", "77"], SocialEntries.Recipients("request=9&to%5B0%5D=5&to%5B1%5D=77&to%5B2%5D=5"));
        // Plain brackets are read like encoded ones. The second id decodes to "a b" and is dropped
        // for its space, and the from field adds nobody.
        Assert.Equal(["5"], SocialEntries.Recipients("to[0]=5&to[1]=a%20b&from=6"));
        Assert.Empty(SocialEntries.Recipients("to[0]"));
        // Stored lists lose their empty parts.
        Assert.Equal(["12", "3124"], SocialEntries.SplitList("12||3124|"));
    }
}

/// <summary>The social layer in the booted game with the stand-in's made-up friends, driven as a player would.</summary>
public sealed class SocialFlowTests : IDisposable
{
    /// <summary>
    /// Stays null until Boot, as each test chooses its network settings first. Dispose therefore
    /// has to accept null.
    /// </summary>
    MenuRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// These are looked up on each use, so after a restart they give the current instance and not
    /// one held from the earlier run.
    /// </summary>
    static MenuControl Menu => MenuControl.instance!;
    static SocialMedia Social => SocialMedia.instance!;
    static SocialRewardsPane Screen => (SocialRewardsPane)Menu.socialRewardsPane!;

    void Boot(bool friends)
    {
        rig = new MenuRig("first-car", frameTime: 1f / 60f, beforeBoot: () =>
            SocialNetwork.StandIn = new SocialStandInSettings { Friends = friends });
    }

    void OpenScreen()
    {
        // The side panel's rewards entry.
        Menu.mainPane!.SocialRewardsAction();
        rig!.Host.RunSeconds(1.5f);
    }

    static void Tap(MenuRig rig, string name) => rig.Tap(GameObject.Find(name)!.Transform);

    [Fact]
    public void Offline_the_screen_says_so_and_goes_back_when_the_popup_closes()
    {
        Boot(friends: false);
        OpenScreen();
        Assert.Equal(PaneType.SocialRewards, Menu.GetCurrentPaneType());
        Assert.True(PopupManager.HasActivePopups());
        // One Back is enough: it closes the popup, and the screen behind it leaves too.
        rig!.Back();
        rig.Host.RunSeconds(1f);
        Assert.Equal(PaneType.Main, Menu.GetCurrentPaneType());
    }

    [Fact]
    public void Gifts_are_used_favours_returned_and_the_daily_task_paid_once_and_it_all_survives_a_restart()
    {
        Boot(friends: true);
        OpenScreen();
        Assert.Equal(PaneType.SocialRewards, Menu.GetCurrentPaneType());
        Tap(rig!, "LoginButton");
        rig!.Host.RunSeconds(1f);
        Assert.Equal((2, 1), (Social.prevFuelCnt, Social.prevPowerBoostCnt));
        Assert.Equal(3, Social.donorsCnt);

        // With an empty tank, the one unit from a used gift shows as exactly 1.
        PlayerData.Fuel = 0;
        Tap(rig, "UseFuelButton");
        Assert.Equal(1, PlayerData.Fuel);
        Assert.Equal(1, Social.prevFuelCnt);

        Tap(rig, "ReturnFavourButton");
        rig.Host.RunSeconds(0.5f);
        // The box is looked up before the tap, because returning the favour removes it from
        // playerBoxes.
        var mara = Screen.playerBoxes.Single(b => b.playerId == "standin-friend-01");
        rig.Tap(mara.sendFuelBtn!.Transform);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(1, Prefs.GetInt("RFFstandin-friend-01", 0));
        Assert.DoesNotContain("standin-friend-01", SocialEntries.SplitList(Prefs.GetString(SocialMedia.DonorsKey)));
        Assert.DoesNotContain(Screen.playerBoxes, b => b.playerId == "standin-friend-01");
        Tap(rig, "CloseButton");

        // Three friends served today complete the task; serving them again counts nothing.
        int cash = PlayerData.Cash;
        Tap(rig, "SendFuelButton");
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(1, Prefs.GetInt(SocialMedia.DailyStateKey, 0));
        // The payment is measured as a difference, so the second tap below can be shown to add
        // nothing to it.
        int paid = PlayerData.Cash - cash;
        Assert.Equal(Social.GetDailyCashAmount(), paid);
        Tap(rig, "SendFuelButton");
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(cash + paid, PlayerData.Cash);

        rig.Restart();
        OpenScreen();
        rig.Host.RunSeconds(1f);
        // The same gifts are not taken twice: one fuel gift is left, as before.
        Tap(rig, "LoginButton");
        rig.Host.RunSeconds(1f);
        Assert.Equal(1, Social.prevFuelCnt);
        Assert.Equal(cash + paid, PlayerData.Cash);
        Assert.Equal(1, Prefs.GetInt(SocialMedia.DailyStateKey, 0));
    }

    [Fact]
    public void Friends_keys_give_the_prize_car_once_and_the_share_pays_once()
    {
        Boot(friends: true);
        OpenScreen();
        Tap(rig!, "LoginButton");
        rig!.Host.RunSeconds(1f);
        Assert.False(CarManager.Instance.IsCarOwned(SocialMedia.PrizeCarId));

        Tap(rig, "AskKeysButton");
        rig.Host.RunSeconds(2f);
        Assert.Equal(5, SocialMedia.KeyCount());
        Menu.GoBack();
        // The prize check offers the car within its 5 s.
        Assert.True(rig.Host.RunUntil(() => PopupManager.HasActivePopups(), 60 * 7), "the prize was not offered");
        rig.Back();
        rig.Host.RunSeconds(1f);
        Assert.True(CarManager.Instance.IsCarOwned(SocialMedia.PrizeCarId));
        Assert.Equal(PaneType.Garage, Menu.GetCurrentPaneType());
        Assert.Equal(1, Prefs.GetInt(SocialMedia.FreeCarClaimedKey, 0));

        int cars = CarManager.Instance.playerCars.Count;
        // Both ways to the prize are called directly after it was claimed. The 6 s that follow
        // outlast one interval of the periodic check, so a repeated offer would show.
        Social.ClaimPrize();
        Social.CheckFreeCar();
        rig.Host.RunSeconds(6f);
        Assert.False(PopupManager.HasActivePopups());
        Assert.Equal(cars, CarManager.Instance.playerCars.Count);

        Menu.GoBack();
        rig.Host.RunSeconds(1f);
        OpenScreen();
        // Emptied so that the share's single unit of fuel can be counted.
        PlayerData.Fuel = 0;
        Tap(rig, "ShareButton");
        rig.Host.RunSeconds(1f);
        Assert.Equal(1, PlayerData.Fuel);
        // A second press within 12 hours posts nothing and pays nothing, also after a restart.
        PopupManager.ClearAll();
        SocialMedia.ShareSuccess("");
        rig.Restart();
        Assert.False(SocialMedia.CanShareForFuel());
        Assert.Equal(1, PlayerData.Fuel);
        Assert.True(CarManager.Instance.IsCarOwned(SocialMedia.PrizeCarId));
    }
}
