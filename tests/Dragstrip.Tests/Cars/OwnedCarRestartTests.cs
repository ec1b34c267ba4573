/*
 * Follows owned cars through separate runs of the game that share one temporary data folder. Each
 * Run boots a game and its CarManager at a chosen device clock, and disposing the Booted it
 * returns closes that game, so the next block sees only what was saved. Time passes in two ways:
 * RunSeconds advances an open game, while a later clock given to Run stands for time spent closed.
 * Purchases start deliveries, RefreshPendingDeliveries lists them, and a timed pass fits each
 * upgrade once it has arrived. The blocks of a test therefore depend on their order, and a
 * PlayerCar belongs to the run that loaded it.
 */
namespace Dragstrip.Tests;

/// <summary>Owned cars, their deliveries and the current car over several runs of the game on one data folder.</summary>
public class OwnedCarRestartTests
{
    private static readonly DateTime Start = CarFixtures.Start;

    [Fact]
    public void ABoughtUpgradedSkippedAndFittedCarSurvivesRestartsWithEveryField()
    {
        using var dir = new TempDir();
        string savedCar1, savedCar2;

        using (var booted = Run(dir, Start))
        {
            var (run, cars) = booted;
            // setAsUsedIfSkipped has no effect on a purchase that is delivered: the car is owned
            // at once, but there is no current car until the test selects it below.
            cars.BuyCar("1", skipDelivery: false, colorId: 2, setAsUsedIfSkipped: true);
            PlayerCar car = cars.GetPlayerCar("1")!;
            Assert.True(car.IsBeingDelivered);
            Assert.Null(cars.CurrentPlayerCar);
            car.SkipDelivery();
            Assert.False(car.IsBeingDelivered);
            cars.CurrentPlayerCarId = "1";

            car.SetOwnedUpgradeStage(UpgradeType.Engine, 1, false);
            car.SetOwnedUpgradeStage(UpgradeType.Engine, 2, false);
            // The flag of GetMaxOwnedStage decides whether a stage still on its way counts: 2 with
            // true, 1 with false.
            Assert.Equal((1, 2, 3), (car.GetUsedUpgradeStage(UpgradeType.Engine), car.GetMaxOwnedStage(UpgradeType.Engine, true), 2 + 1));
            // The highest available stage is one above the highest delivered: stage 1 has arrived,
            // so 2.
            Assert.Equal(2, car.GetMaxAvailableUpgradeStage(UpgradeType.Engine));
            Assert.Equal(1, car.GetMaxOwnedStage(UpgradeType.Engine, false));
            // Stage 1 needed no wait, while stage 2 takes about 120 s. The range allows for one
            // second lost in the count.
            Assert.InRange(car.UpgradeDeliverySeconds(UpgradeType.Engine, 2), 119, 120);

            car.SetOwnedUpgradeStage(UpgradeType.Turbo, 1, false);
            car.SetOwnedUpgradeStage(UpgradeType.Turbo, 2, false);
            // Skipping only ends the delivery; the next call is what fits the stage.
            // RefreshPendingDeliveries further down then lists what is still under way, here the
            // engine, for the timed pass.
            car.SkipUpgradeDelivery(UpgradeType.Turbo);
            car.SetUsedUpgradeStageToOwned(UpgradeType.Turbo);
            car.SetOwnedUpgradeStage(UpgradeType.Tires, 3, forceNoDelivery: true);
            cars.RefreshPendingDeliveries();

            string decal = car.Data.decals[1].decalId!;
            car.UnlockDecal(decal);
            car.SetCurrentDecal(decal);
            car.SetDecalColorId(3);
            car.UnlockPartGroup("street");
            car.SetCurrentPartGroup("street");
            Assert.True(car.TrySettingBestTime(RaceDistance.Quarter, 12345));
            // A slower time is refused, so the save below still holds 12345.
            Assert.False(car.TrySettingBestTime(RaceDistance.Quarter, 13000));

            // The engine's delivery ends during the run and the timed pass fits it.
            run.RunSeconds(119);
            Assert.Equal(1, car.GetUsedUpgradeStage(UpgradeType.Engine));
            // Reaches 122 s for a delivery of 120 s. The margin matters because fitting comes
            // slightly after the delivery ends.
            run.RunSeconds(3);
            Assert.Equal(2, car.GetUsedUpgradeStage(UpgradeType.Engine));

            // Still under way when the game closes: the third engine level and the second car.
            car.SetOwnedUpgradeStage(UpgradeType.Engine, 3, false);
            cars.BuyCar("2", skipDelivery: false, colorId: 0, setAsUsedIfSkipped: false);
            savedCar1 = car.GetSaveString();
            savedCar2 = cars.GetPlayerCar("2")!.GetSaveString();
            // The fourth field is the paint colour. Each upgrade entry reads type, owned stage,
            // fitted stage and delivery date, so the engine's 3.2 with a date means stage 3 is on
            // its way while 2 is fitted, and a date of 0 means nothing is coming. No plate text
            // was set, and no field is written for it.
            Assert.Equal($"1;1;0;2;0,3.2.{car.upgradeStatuses[UpgradeType.Engine].deliveryDate.Ticks},1,2.2.0,2,0.0.0,3,0.0.0,4,0.0.0,5,3.3.0,6,0.0.0;0;{decal};{decal};3;street;street;12345:0", savedCar1);
        }

        // Right after: every field as it was, deliveries still running.
        using (var booted = Run(dir, Start.AddSeconds(130)))
        {
            // The first run used up 122 s, so a clock at 130 s lies just after it.
            var cars = booted.Cars;
            // The save lists the owned ids joined by a dot, apart from each car's own save string.
            Assert.Equal("1.2", SaveManager.Instance.GetString(CarManager.PrefsKey));
            Assert.Equal("1", cars.CurrentPlayerCarId);
            Assert.Equal(savedCar1, cars.CurrentPlayerCar!.GetSaveString());
            Assert.Equal(savedCar2, cars.GetPlayerCar("2")!.GetSaveString());
            Assert.Equal("1", cars.firstBoughtCar);
            Assert.True(cars.GetPlayerCar("2")!.IsBeingDelivered);
            // A car counts as new only after its delivery has ended.
            Assert.False(cars.AnyNewCars());
        }

        // An hour later both deliveries ended while the game was closed: the level is fitted at load, the car is new.
        using (var booted = Run(dir, Start.AddHours(1)))
        {
            var cars = booted.Cars;
            PlayerCar car = cars.CurrentPlayerCar!;
            // No RunSeconds comes before this, so the fitting happened while loading.
            Assert.Equal(3, car.GetUsedUpgradeStage(UpgradeType.Engine));
            Assert.False(car.HasAnyNewUpgrades());
            Assert.True(cars.AnyNewCars());
            // Loading raises the flag for a car that arrived while the game was closed, and
            // reporting clears it, so one arrival is not reported twice.
            Assert.True(cars.GetPlayerCar("2")!.reportToAnalytics);
            cars.ReportCarDeliveriesToAnalytics();
            Assert.False(cars.GetPlayerCar("2")!.reportToAnalytics);
            // Fitting also cleared the date: the engine entry went from 3.2 with a date to 3.3.0.
            Assert.StartsWith("1;1;0;2;0,3.3.0,", car.GetSaveString());
        }
    }

    [Fact]
    public void ADeliveryBoughtInAnEarlierRunIsFittedWhenItArrivesDuringTheNextOne()
    {
        using var dir = new TempDir();
        using (var booted = Run(dir, Start))
        {
            var cars = booted.Cars;
            cars.BuyCar("1", skipDelivery: true, colorId: 0, setAsUsedIfSkipped: true);
            // RefreshPendingDeliveries is not called in this run or the next, so the list checked
            // below has to come from the start of the game.
            cars.CurrentPlayerCar!.SetOwnedUpgradeStage(UpgradeType.Engine, 1, false);
            cars.CurrentPlayerCar.SetOwnedUpgradeStage(UpgradeType.Engine, 2, false);
        }

        // Half way through the delivery the game starts again; nothing but the start schedules the fitting.
        using (var booted = Run(dir, Start.AddSeconds(60)))
        {
            var (run, cars) = booted;
            PlayerCar car = cars.CurrentPlayerCar!;
            Assert.Equal(1, car.GetUsedUpgradeStage(UpgradeType.Engine));
            Assert.Single(cars.pendingDeliveries);
            // 60 s passed before this run, so 58 more make 118, just short of 120. The 4 s after
            // that make 122.
            run.RunSeconds(58);
            Assert.Equal(1, car.GetUsedUpgradeStage(UpgradeType.Engine));
            run.RunSeconds(4);
            Assert.Equal(2, car.GetUsedUpgradeStage(UpgradeType.Engine));
            Assert.Empty(cars.pendingDeliveries);
        }
    }

    [Fact]
    public void APaidSkipTakesEffectAfterTheDeviceClockWasSetBack()
    {
        using var dir = new TempDir();
        using (var booted = Run(dir, Start))
        {
            var cars = booted.Cars;
            cars.BuyCar("1", skipDelivery: true, colorId: 0, setAsUsedIfSkipped: true);
            cars.BuyCar("2", skipDelivery: false, colorId: 0, setAsUsedIfSkipped: false);
            PlayerCar car = cars.CurrentPlayerCar!;
            car.SetOwnedUpgradeStage(UpgradeType.Nitro, 1, false);
            car.SetOwnedUpgradeStage(UpgradeType.Nitro, 2, false);
            booted.Game.RunSeconds(1);
        }

        // The device clock now reads a day earlier; the clock that set the dates has not gone back.
        using (var booted = Run(dir, Start.AddDays(-1)))
        {
            var cars = booted.Cars;
            PlayerCar car = cars.CurrentPlayerCar!;
            PlayerCar second = cars.GetPlayerCar("2")!;
            // Counted from the clock that has not gone back. Measured against the device clock, a
            // day behind, about 86,400 s more would remain.
            Assert.InRange(car.UpgradeDeliverySeconds(UpgradeType.Nitro, 2), 100, 120);
            Assert.InRange(second.DeliverySeconds, second.Data.deliveryTime - 20, second.Data.deliveryTime);

            // The skip has to work although the device clock reads a day before the delivery
            // dates. Afterwards stage 2 counts as delivered, which makes 3 the next available
            // stage.
            car.SkipUpgradeDelivery(UpgradeType.Nitro);
            car.SetUsedUpgradeStageToOwned(UpgradeType.Nitro);
            second.SkipDelivery();

            Assert.False(car.IsUpgradeBeingDelivered(UpgradeType.Nitro, 2));
            Assert.Equal(3, car.GetMaxAvailableUpgradeStage(UpgradeType.Nitro));
            Assert.Equal(2, car.GetUsedUpgradeStage(UpgradeType.Nitro));
            Assert.False(second.IsBeingDelivered);
            // Rebuilding the list must not bring a skipped delivery back.
            cars.RefreshPendingDeliveries();
            Assert.Empty(cars.pendingDeliveries);
        }

        // Still on the clock that was set back, now reading only what was saved: the skips have to
        // hold after loading too.
        using (var booted = Run(dir, Start.AddDays(-1).AddSeconds(10)))
        {
            var cars = booted.Cars;
            Assert.False(cars.GetPlayerCar("2")!.IsBeingDelivered);
            Assert.Equal(2, cars.CurrentPlayerCar!.GetUsedUpgradeStage(UpgradeType.Nitro));
        }
    }

    [Fact]
    public void LevelsLoweredForARatingCappedRaceAreRestoredWhenTheRaceWasInterrupted()
    {
        using var dir = new TempDir();
        using (var booted = Run(dir, Start))
        {
            var cars = booted.Cars;
            cars.BuyCar("R", skipDelivery: true, colorId: 0, setAsUsedIfSkipped: true);
            cars.CurrentPlayerCar!.SetAllUpgrades(5);
            // Must come before the adjustment, which lowers the fitted levels to meet the cap. The
            // record is saved, so it outlives a run that ends in the middle of a race.
            cars.RecordPreRaceUpgrades();
            cars.AutoAdjustCurrentPlayerCar(300);
            Assert.True(cars.CurrentPlayerCar.GetRating() <= 300);
            // The game stops during the race: nothing restores the levels in this run.
        }

        using (var booted = Run(dir, Start.AddMinutes(5)))
        {
            var cars = booted.Cars;
            PlayerCar car = cars.CurrentPlayerCar!;
            Assert.Equal("5555555", car.GetUsedUpgrades().ToShortString());
            // The record is cleared in memory and in the save once used; if it stayed, a later
            // start could put old levels over newer ones.
            Assert.Null(cars.preRacePlayerUpgrades);
            Assert.True(string.IsNullOrEmpty(SaveManager.Instance.GetString(CarManager.PreRaceUpgradesPrefsKey)));
        }

        // With the record gone, only the levels saved with the car can give this result, so the
        // restore itself was saved.
        using (var booted = Run(dir, Start.AddMinutes(10)))
            Assert.Equal("5555555", booted.Cars.CurrentPlayerCar!.GetUsedUpgrades().ToShortString());
    }

    [Fact]
    public void TheFittingPassFitsEachDeliveryOnTimeAndWaitsWhileFittingIsSuppressed()
    {
        using var dir = new TempDir();
        using var booted = Run(dir, Start);
        var (run, cars) = booted;
        cars.BuyCar("1", skipDelivery: true, colorId: 0, setAsUsedIfSkipped: true);
        PlayerCar car = cars.CurrentPlayerCar!;
        car.SetOwnedUpgradeStage(UpgradeType.Engine, 1, false);
        car.SetOwnedUpgradeStage(UpgradeType.Engine, 2, false);
        car.SetOwnedUpgradeStage(UpgradeType.Turbo, 1, false);
        cars.RefreshPendingDeliveries();
        run.RunSeconds(60);
        // Bought 60 s after the engine stage, so the two deliveries end at different times and the
        // pass has to handle them one by one.
        car.SetOwnedUpgradeStage(UpgradeType.Turbo, 2, false);
        cars.RefreshPendingDeliveries();
        Assert.Equal(2, cars.pendingDeliveries.Count);

        run.RunSeconds(59);
        Assert.Equal(1, car.GetUsedUpgradeStage(UpgradeType.Engine));
        run.RunSeconds(3);
        Assert.Equal(2, car.GetUsedUpgradeStage(UpgradeType.Engine));
        Assert.Single(cars.pendingDeliveries);

        // The quick-upgrade window holds fitting back; the pass retries every 10 s.
        cars.suppressAutomaticFitting = true;
        run.RunSeconds(70);
        // 59 + 3 + 70 = 132 s have passed since the turbo stage was bought, yet it stays unfitted
        // and pending while suppressed.
        Assert.Equal(1, car.GetUsedUpgradeStage(UpgradeType.Turbo));
        cars.suppressAutomaticFitting = false;
        // Just over one retry interval, so a retry falls inside it wherever the pass stood when
        // suppression ended.
        run.RunSeconds(10.5f);
        Assert.Equal(2, car.GetUsedUpgradeStage(UpgradeType.Turbo));
        Assert.Empty(cars.pendingDeliveries);
    }

    [Fact]
    public void A_delivery_that_has_ended_but_is_not_fitted_yet_is_fitted_when_the_list_is_rebuilt_meanwhile()
    {
        using var dir = new TempDir();
        using var booted = Run(dir, Start);
        var (run, cars) = booted;
        cars.BuyCar("1", skipDelivery: true, colorId: 0, setAsUsedIfSkipped: true);
        PlayerCar car = cars.CurrentPlayerCar!;
        car.SetOwnedUpgradeStage(UpgradeType.Engine, 1, false);
        car.SetOwnedUpgradeStage(UpgradeType.Engine, 2, false);
        cars.RefreshPendingDeliveries();
        int seconds = car.UpgradeDeliverySeconds(UpgradeType.Engine, 2);

        // Ended, with the fitting call still a moment away, when another purchase rebuilds the list.
        run.RunSeconds(seconds + 0.5f);
        Assert.False(car.IsUpgradeBeingDelivered(UpgradeType.Engine, 2));
        Assert.Equal(1, car.GetUsedUpgradeStage(UpgradeType.Engine));
        car.SetOwnedUpgradeStage(UpgradeType.Turbo, 1, false);
        // The rebuild has to keep the engine delivery although it is no longer under way. A list
        // of running deliveries alone would drop it and leave the engine at stage 1.
        cars.RefreshPendingDeliveries();

        run.RunSeconds(2);
        Assert.Equal(2, car.GetUsedUpgradeStage(UpgradeType.Engine));
        Assert.Empty(cars.pendingDeliveries);
    }

    /// <summary>
    /// Spaces are trimmed before and after the cut. The padded text keeps its 7 letters, where
    /// cutting first would lose one, and "QUARTER MILE" cut to 8 characters ends in a space that is
    /// dropped. Text of white space alone becomes null. The punctuation row holds the characters
    /// that separate fields in the save.
    /// </summary>
    [Theory]
    [InlineData("DRAG 1", "DRAG 1")]
    [InlineData("a;b,c.%", "a;b,c.%")]
    [InlineData("  Ünïcødé  ", "Ünïcødé")]
    [InlineData("QUARTER MILE", "QUARTER")]
    [InlineData("車庫のナンバー", "車庫のナンバー")]
    [InlineData("\t\n", null)]
    public void A_plate_text_is_kept_in_the_cars_save_whatever_it_holds_and_cut_to_8_characters(string typed, string? kept)
    {
        using var dir = new TempDir();
        string saved;
        using (var booted = Run(dir, Start))
        {
            var cars = booted.Cars;
            cars.BuyCar("1", skipDelivery: true, colorId: 0, setAsUsedIfSkipped: true);
            var car = cars.CurrentPlayerCar!;
            car.SetCustomPlateText(typed);
            Assert.Equal(kept, car.customPlateText);
            saved = car.GetSaveString();
        }
        using (var booted = Run(dir, Start.AddMinutes(1)))
        {
            var car = booted.Cars.CurrentPlayerCar!;
            Assert.Equal(kept, car.customPlateText);
            Assert.Equal(saved, car.GetSaveString());
            // The other fields read as before: the text sits after them.
            Assert.Equal(0, car.currentColorId);
        }
    }

    [Fact]
    public void A_car_saved_before_plates_were_kept_has_the_stock_plate_and_a_damaged_plate_field_costs_nothing_else()
    {
        // Ends after the twelfth field, where the plate text would follow as the thirteenth. It
        // also lists a single upgrade, and the car still loads.
        var old = new PlayerCar("1;1;1;2;0,0.0.0;0;1;;0;;;", "1");
        Assert.Null(old.customPlateText);
        Assert.Equal(2, old.currentColorId);
        Assert.Equal("1;1;1;2;", old.GetSaveString()[..8]);
        // An escape cut short reads as it stands, still no longer than a plate takes.
        var damaged = new PlayerCar("1;1;1;2;0,0.0.0;0;1;;0;;;;%E0%A4%A7%C3", "1");
        Assert.Equal(2, damaged.currentColorId);
        // The raw field has 12 characters, so the length limit has to hold on loading as well as
        // in SetCustomPlateText.
        Assert.InRange(damaged.customPlateText!.Length, 1, PlayerCar.PlateTextMaxLength);
    }

    /// <summary>
    /// The caller disposes the result, and does so before opening another run on the same folder.
    /// </summary>
    private static Booted Run(TempDir dir, DateTime clock)
    {
        var (run, cars) = CarFixtures.Boot(dir.Path, clock);
        return new Booted(run, cars);
    }

    /// <summary>
    /// Ties the manager to the game it was booted with, so one using statement closes the run.
    /// </summary>
    private sealed record Booted(GameRun Game, CarManager Cars) : IDisposable
    {
        public void Dispose() => Game.Dispose();

        /// <summary>
        /// Lets a test unpack game and manager while the using variable still holds the record that
        /// closes the run.
        /// </summary>
        public void Deconstruct(out GameRun game, out CarManager cars)
        {
            game = Game;
            cars = Cars;
        }
    }
}
