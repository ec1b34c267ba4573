/*
 * Checks in a booted menu that levels are paid once each and that the profile shows and keeps the
 * player's data. The level tests bring the experience to a chosen point with EarnLevels, let the
 * menu award what is pending, and compare level and premium currency with the values noted before.
 * Level and reward are booked as the popup appears, so collecting only closes it or brings up the
 * next one. Restarting the rig stands for the game being killed and opened again, and shows what
 * had been saved by then.
 */
namespace Dragstrip.Tests;

/// <summary>The level-up popup and the profile screen in the booted menu.</summary>
public sealed class LevelUpAndProfileTests : IDisposable
{
    readonly MenuRig rig = new("first-car");

    public void Dispose() => rig.Dispose();

    static MenuControl Menu => MenuControl.instance!;

    static PopupLevel Popup => Menu.levelPopup!;

    /// <summary>
    /// Indexed by the level being left: going from level to level + 1 pays levels[level].reward.
    /// </summary>
    static int Reward(int level) => GameData.instance!.levels[level].reward;

    /// <summary>Enough experience for the next <paramref name="count"/> levels.</summary>
    static void EarnLevels(int count)
    {
        // Adds up what the next levels cost and takes off the experience already held, which lands
        // exactly on the last threshold. With costs of 100 and 150 and 30 held, 220 are added.
        int xp = 0;
        for (int i = 0; i < count; i++) xp += GameData.instance!.levels[PlayerData.Level + i].xpToNextLevel;
        PlayerData.AddExp(xp - PlayerData.Xp);
    }

    [Fact]
    public void Pending_levels_follow_one_another_each_paid_with_its_level_and_the_back_key_collects_as_the_button_does()
    {
        int level = PlayerData.Level, premium = PlayerData.PremiumCurrency;
        long earned = ProfileData.TotalPremium;
        EarnLevels(2);
        // With a reward of zero the sums below would hold even if nothing were paid.
        Assert.True(Reward(level) > 0 && Reward(level + 1) > 0);

        Menu.AwardPendingLevels();
        Assert.True(Popup.IsShowing);
        // Only the first of the two levels is booked so far, and its reward is already in the
        // account before anything is collected.
        Assert.Equal((level + 1, premium + Reward(level)), (PlayerData.Level, PlayerData.PremiumCurrency));
        Assert.Equal((level + 1).ToString(), Popup.newLevelDisplay!.Text);
        Assert.Equal("+" + Reward(level), Popup.rewardDisplay!.Text);

        // The back key takes the reward and the next level follows at once.
        rig.Host.PressKey(Key.Escape);
        rig.Host.RunFrame();
        Assert.True(Popup.IsShowing);
        Assert.Equal((level + 2, premium + Reward(level) + Reward(level + 1)), (PlayerData.Level, PlayerData.PremiumCurrency));
        Assert.Equal(earned + Reward(level) + Reward(level + 1), ProfileData.TotalPremium);

        rig.Host.RunSeconds(1f);
        Popup.CollectRewardAction();
        rig.Host.RunFrame();
        Assert.False(Popup.IsShowing);
        Assert.False(PlayerData.IsLevelPending());
        // The same sum as before the button: collecting the second level does not pay it again.
        Assert.Equal(premium + Reward(level) + Reward(level + 1), PlayerData.PremiumCurrency);
        // The menu's own back key is the player's again.
        Assert.DoesNotContain(Popup, EscapeButtonHandler.backStack);
    }

    [Fact]
    public void A_level_shown_but_never_collected_keeps_its_reward_after_the_game_is_killed()
    {
        int level = PlayerData.Level, premium = PlayerData.PremiumCurrency;
        EarnLevels(1);
        Menu.AwardPendingLevels();
        Assert.True(Popup.IsShowing);
        // Leaves the game some frames to save in before it is cut off with the popup still open.
        rig.Host.RunSeconds(3f);

        rig.Restart();
        Assert.Equal((level + 1, premium + Reward(level)), (PlayerData.Level, PlayerData.PremiumCurrency));
        Assert.False(PlayerData.IsLevelPending());
        Assert.False(Popup.IsShowing);
    }

    [Fact]
    public void A_won_race_that_levels_up_shows_the_level_popup_when_the_results_end()
    {
        int level = PlayerData.Level;
        EarnLevels(1);
        // One point short of the level, so that nothing is pending yet and only the race's own
        // experience can bring it.
        PlayerData.AddExp(-1);
        RaceData street = RaceManager.Instance.GetTierData(1).zoneRaceGroup.GetCurrentRace();
        Race.SetNew(street, CarManager.Instance.CurrentPlayerCar!.GetParams());
        Race race = Race.current!;
        Assert.True(race.GetTotalReward().Xp > 0);
        // The player's 12 seconds beat the opponent's 13, which makes this a won race when the
        // menu loads.
        race.playerResult = new Race.Result { timeMillis = 12000, finishSpeed = 101f };
        race.opponentResult = new Race.Result { timeMillis = 13000, finishSpeed = 99f };
        SceneManager.LoadScene(Loader.MenuSceneName);
        rig.Host.RunSeconds(6.5f);
        // The results are still on at 6.5 seconds and the level has not moved; it comes within the
        // next second, together with its popup.
        Assert.False(Popup.IsShowing);
        Assert.Equal(level, PlayerData.Level);
        rig.Host.RunSeconds(1f);
        Assert.True(Popup.IsShowing);
        Assert.Equal(level + 1, PlayerData.Level);
    }

    static ProfilePane Profile => (ProfilePane)Menu.profilePane!;

    [Fact]
    public void The_profile_shows_the_statistics_the_best_times_and_a_row_per_car_and_keeps_a_changed_name()
    {
        // A quarter mile in 9876 milliseconds in a tier 2 race. It shows as 09.876 in the overall
        // time and in tierItems[1], the row of tier 2, while the half mile and the tier 1 row stay
        // without a time.
        ProfileData.RaceCompleted(RaceDistance.Quarter, 9876, 2, CarManager.Instance.CurrentPlayerCarId!);
        ((MainPane)Menu.mainPane!).ProfileAction();
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(PaneType.Profile, Menu.GetCurrentPaneType());
        ProfilePane pane = Profile;
        Assert.Equal("09.876", pane.quarterTimeDisplay!.Text);
        Assert.Equal(ProfilePane.NoTimeString, pane.halfTimeDisplay!.Text);
        Assert.Equal(ProfilePane.NoTimeString, pane.tierItems[0].quarterTimeDisplay!.Text);
        Assert.Equal("09.876", pane.tierItems[1].quarterTimeDisplay!.Text);
        Assert.Equal(CarManager.Instance.GetPlayerCarCount().ToString(), pane.carsOwnedDisplay!.Text);
        Assert.Equal(CarManager.Instance.GetPlayerCarCount(), pane.carItems.Count);
        Assert.Equal(StringManager.Get("profile_best_car", ["09.876"]), pane.carItems[0].bestTimeDisplay!.Text);

        // A blanked name is no name: leaving keeps the one the player had; a typed one is kept.
        string name = PlayerData.Name;
        // The name is read from the field when the pane is left, so writing the text here changes
        // nothing until GoBack.
        pane.playerNameField!.text = "  ";
        Menu.GoBack();
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(name, PlayerData.Name);
        ((MainPane)Menu.mainPane!).ProfileAction();
        rig.Host.RunSeconds(0.5f);
        pane.playerNameField!.text = "Vex";
        // This time the pane is left by the back key, which has to keep the name just as GoBack
        // does.
        rig.Host.PressKey(Key.Escape);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(PaneType.Main, Menu.GetCurrentPaneType());
        Assert.Equal("Vex", PlayerData.Name);
        rig.Host.RunSeconds(3f);
        rig.Restart();
        Assert.Equal("Vex", PlayerData.Name);
    }

    [Fact]
    public void The_car_rows_alternate_their_two_looks_starting_with_the_even_one()
    {
        CarManager cars = CarManager.Instance;
        // The two cars are put straight into the player's list. With the one already owned they
        // make three rows, enough to see the even look come round again.
        foreach (CarData car in cars.GetCars(c => c.tier == 1, true).Take(2))
            cars.playerCars[car.id!] = new PlayerCar { carId = car.id!, owned = true };
        Profile.Refresh();
        Assert.Equal(3, Profile.carItems.Count);
        // Rows are copies of a template, and the copy's name carries "(Clone)", which is cut off
        // to compare the template names.
        Assert.Equal(["ProfileCarItemEven", "ProfileCarItemOdd", "ProfileCarItemEven"], Profile.carItems.Select(r => r.GameObject.Name.Replace("(Clone)", "")));
    }
}
