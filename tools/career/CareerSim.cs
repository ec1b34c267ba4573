using System.Globalization;
using Dragstrip.Engine.Hosts;
using Dragstrip.Game.Career;
using Dragstrip.Game.Cars;
using Dragstrip.Game.Core;
using Dragstrip.Game.Data;
using Dragstrip.Game.Racing;
using Dragstrip.Game.Shell;

namespace Dragstrip.Tools;

/// <summary>
/// Plays the whole career headless: the game's own managers (career, daily chain, achievements,
/// wallet, cars) over a fresh data folder, and the race simulation for every race. The scripted
/// player drives every race perfectly (perfect launch, every shift perfect, nitro at once), races the
/// next boss or rival it can beat and otherwise the best-paying street race it can win, books each
/// race as the menu does, saves in each newly opened tier for the cheapest car that can beat its
/// bosses once fully upgraded, upgrades its weakest part with the money earned, and, stuck with a car
/// fully upgraded, moves on to the cheapest car of the tier that can beat the race it is stuck on.
/// Daily races are left out: they come once a day and lend the player their own car.
/// </summary>
public static class CareerSim
{
    /// <summary>Races a tier may take before the player is taken to be stuck.</summary>
    public const int MaxRacesPerTier = 3000;

    public sealed class TierLine
    {
        public int Tier;
        public int Races;
        public int OwnTierRaces;
        public int Wins;
        public int Losses;
        public long CashEarned;
        public long CarCash;
        public long UpgradeCash;
        public bool Cleared;
        public string Cars = "";
    }

    /// <summary>One run over <paramref name="data"/>; the game's process state is left as a new process starts it.</summary>
    public static List<TierLine> Play(GameData data, TextWriter? log = null)
    {
        string folder = Directory.CreateTempSubdirectory("dragstrip-career-sim-").FullName;
        Func<DateTime> clock = DeviceClock.source;
        GameData? previous = GameData.instance;
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = folder });
            ProcessState.Reset();
            RandomSource.Current = new SeededRandom(21);
            var start = new DateTime(2030, 3, 4, 10, 0, 0, DateTimeKind.Local);
            DeviceClock.source = () => start;
            GameData.instance = data;
            Global.Init();
            Global.LateInit();
            // The scripted player plays the career itself, with tier 1 open as after the tutorial.
            TutorialManager.Instance.SkipTutorial();
            return new Player(log).PlayCareer();
        }
        finally
        {
            ProcessState.Reset();
            DeviceClock.source = clock;
            GameData.instance = previous;
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class Player
    {
        private readonly CarManager cars = CarManager.Instance;
        private readonly RaceManager career = RaceManager.Instance;
        private readonly SimRace simRace = new();
        private readonly TextWriter? log;

        public Player(TextWriter? log) => this.log = log;

        public List<TierLine> PlayCareer()
        {
            var lines = new List<TierLine>();
            for (int t = 1; t <= 5 && career.UnlockedTier == t; t++)
            {
                var line = new TierLine { Tier = t };
                lines.Add(line);
                var owned = new List<string>();
                while (career.UnlockedTier == t && line.Races < MaxRacesPerTier)
                {
                    Shop(t, line, owned);
                    PlayCar current = Current;
                    if (current.Car == null) break;
                    RaceData race = ChooseRace(t, current.Params);
                    bool won = RaceAndBook(race, current.Params, line);
                    log?.WriteLine(Inv($"t{t} #{line.Races + 1} {race.Variant} tier {race.Tier} {Label(race)} car {current.Params.id}@{current.Params.upgradeLevels.ToShortString()} {(won ? "won" : "lost")} cash {PlayerData.Cash}"));
                    line.Races++;
                    if (race.Tier == t) line.OwnTierRaces++;
                    if (won) line.Wins++;
                    else line.Losses++;
                }
                line.Cleared = career.UnlockedTier > t;
                line.Cars = string.Join(" ", owned);
                if (!line.Cleared) break;
            }
            return lines;
        }

        private static string Label(RaceData race) => race switch
        {
            ZoneRaceData z => z.rank.ToString(),
            ProgressableRaceData p => "rung " + (p.step + 1),
            _ => "",
        };

        private readonly record struct PlayCar(PlayerCar? Car, CarParams Params);

        private PlayCar Current
        {
            get
            {
                PlayerCar? car = cars.CurrentPlayerCar;
                return new PlayCar(car, car?.GetParams() ?? new CarParams());
            }
        }

        // ---- shopping ----

        private void Shop(int tier, TierLine line, List<string> owned)
        {
            PlayerCar? car = cars.CurrentPlayerCar;
            if (car == null || car.Data.tier < tier)
            {
                // The very first car is the one the starting money buys; in a new tier the player saves
                // for the car that, fully upgraded, can beat the tier's bosses, and buys nothing else meanwhile.
                CarData? first = car == null ? BuyableCars(tier).FirstOrDefault() : CarForBosses(tier);
                if (first != null && TryBuyCar(first, line)) owned.Add(first.id!);
                return;
            }
            if (car.IsUpgradedToMax() && !CanBeatNext(tier, car.GetParams()))
            {
                CarData? next = CarForBosses(tier) is { } c && !cars.IsCarOwned(c.id) ? c : StrongerCar(tier);
                if (next == null || !TryBuyCar(next, line)) return;
                owned.Add(next.id!);
                car = cars.CurrentPlayerCar!;
            }
            while (TryBuyUpgrade(car, line))
            {
            }
        }

        /// <summary>The cheapest car of the tier that beats every boss race fully upgraded; the strongest when none does.</summary>
        private CarData? CarForBosses(int tier)
        {
            CarData[] buyable = BuyableCars(tier);
            RaceTier t = career.GetTierData(tier);
            return buyable.FirstOrDefault(c => t.bossRaceGroup.races.All(r => Beats(r, MaxParams(c)))) ?? buyable.LastOrDefault();
        }

        /// <summary>The cheapest car not owned yet that, fully upgraded, beats the race the player is stuck on.</summary>
        private CarData? StrongerCar(int tier)
        {
            RaceTier t = career.GetTierData(tier);
            RaceData? stuck = t.bossRaceGroup.CanRace() ? t.bossRaceGroup.GetCurrentRace() : t.influenceRaceGroup.CanRace() ? t.influenceRaceGroup.GetCurrentRace() : null;
            CarData[] candidates = [.. BuyableCars(tier).Where(c => !cars.IsCarOwned(c.id))];
            return candidates.FirstOrDefault(c => stuck == null || Beats(stuck, MaxParams(c))) ?? candidates.LastOrDefault();
        }

        private static CarParams MaxParams(CarData car)
        {
            var p = new CarParams { id = car.id };
            p.SetUpgrades(UpgradeVals.GetMax());
            return p;
        }

        private CarData[] BuyableCars(int tier) => [.. cars.GetCarsByTier(tier.ToString(CultureInfo.InvariantCulture), false).OrderBy(c => c.price.Cash)];

        private bool TryBuyCar(CarData car, TierLine line)
        {
            int price = car.price.Cash;
            if (!PlayerData.TrySpendingCurrency(CurrencyType.Cash, price)) return false;
            cars.BuyCar(car.id!, true, car.colorIds.Length > 0 ? car.colorIds[0] : 0, true);
            AchievementManager.Instance.CarCashSpent(price);
            ProfileData.AddCarCashSpent(price);
            PlayerData.AddExp(car.xpForBuying);
            line.CarCash += price;
            return true;
        }

        /// <summary>The next level of the part that is furthest behind, in the game's order of upgrading, when the money is there.</summary>
        private bool TryBuyUpgrade(PlayerCar car, TierLine line)
        {
            UpgradeType? pick = null;
            int lowest = 5;
            foreach (UpgradeType kind in CarManager.AutoUpgradeOrder)
            {
                int level = car.GetMaxOwnedStage(kind, true);
                if (level < lowest)
                {
                    lowest = level;
                    pick = kind;
                }
            }
            if (pick is not { } chosen) return false;
            Upgrade upgrade = car.Data.GetUpgrade(chosen, lowest + 1);
            int price = upgrade.price.Cash;
            if (!PlayerData.TrySpendingCurrency(CurrencyType.Cash, price)) return false;
            // The career is counted in races, not hours: a delivery is taken as waited for.
            car.SetOwnedUpgradeStage(chosen, lowest + 1, true);
            AchievementManager.Instance.UpgradeCashSpent(price);
            ProfileData.AddUpgradeCashSpent(price);
            PlayerData.AddExp(upgrade.xp);
            line.UpgradeCash += price;
            return true;
        }

        // ---- choosing a race ----

        private bool CanBeatNext(int tier, CarParams player)
        {
            RaceTier t = career.GetTierData(tier);
            return (t.bossRaceGroup.CanRace() && Beats(t.bossRaceGroup.GetCurrentRace(), player))
                   || (t.influenceRaceGroup.CanRace() && Beats(t.influenceRaceGroup.GetCurrentRace(), player));
        }

        private static bool Beats(RaceData race, CarParams player) =>
            race.IsCarValid(player) && player.GetSimTime(race.distance, false) < race.targetTime;

        private RaceData ChooseRace(int tier, CarParams player)
        {
            RaceTier t = career.GetTierData(tier);
            if (t.bossRaceGroup.CanRace() && Beats(t.bossRaceGroup.GetCurrentRace(), player)) return t.bossRaceGroup.GetCurrentRace();
            if (t.influenceRaceGroup.CanRace() && Beats(t.influenceRaceGroup.GetCurrentRace(), player)) return t.influenceRaceGroup.GetCurrentRace();
            var street = new List<ZoneRaceData>();
            for (int k = tier; k >= 1; k--)
                foreach (ZoneRaceData race in career.GetTierData(k).zoneRaceGroup.races)
                    if (race.IsCarValid(player)) street.Add(race);
            ZoneRaceData? best = street.Where(r => Beats(r, player)).OrderByDescending(r => r.winReward.Cash).FirstOrDefault();
            // Nothing to win: the race it comes closest in.
            return best ?? street.OrderBy(r => player.GetSimTime(r.distance, false) - r.targetTime).First();
        }

        // ---- racing ----

        /// <summary>The race on the simulation with both cars on the driving rules, booked as the menu books it.</summary>
        private bool RaceAndBook(RaceData raceData, CarParams player, TierLine line)
        {
            PlayerData.RefillFuel();
            PlayerData.TrySpendingFuel(raceData.fuelCost, false);
            ProfileData.FuelUsed(raceData.fuelCost);
            Race.SetNew(raceData, player);
            Race race = Race.current!;
            Run(race);
            int cashBefore = PlayerData.Cash;
            MenuControl.BookRace(race, out _);
            line.CashEarned += PlayerData.Cash - cashBefore;
            while (PlayerData.AwardLevel() != null)
            {
            }
            Race.current = null;
            return race.HasPlayerWon();
        }

        private void Run(Race race)
        {
            bool duel = race.opponent?.carParams != null;
            simRace.cars = [];
            simRace.SetupCar(0, race.playerCarParams.GetEngineParams());
            if (duel) simRace.SetupCar(1, race.opponent!.GetCarParams().GetEngineParams());
            simRace.SetTargetDistanceInCentimeters(race.raceData.distance == RaceDistance.Half ? GameUtils.HalfMileInCentimeters : GameUtils.QuarterMileInCentimeters);
            simRace.ResetRace();
            simRace.phase = SimRace.Phase.NotStarted;
            foreach (Car car in simRace.cars)
            {
                car.logInputFrames = false;
                car.SetupForAI(null);
            }
            simRace.StartRace();
            var limit = (FInt)(RaceControl.MaxRunAheadSeconds + 3);
            while (!simRace.IsRaceFinished() && simRace.totalTime < limit) simRace.Tick();

            race.playerResult = Result(0);
            if (!duel) return;
            race.opponentResult = Result(1);
            if (race.playerResult.timeMillis == race.opponentResult.timeMillis)
            {
                // The tie rule of the race scene: the faster car at the line wins, equal speeds at random.
                FInt p = simRace.GetFinishSpeedFInt(0), o = simRace.GetFinishSpeedFInt(1);
                bool playerAhead = p > o || (p == o && RandomSource.Range(0, 2) == 1);
                if (playerAhead) race.opponentResult.timeMillis++;
                else race.playerResult.timeMillis++;
            }
        }

        private Race.Result Result(int index)
        {
            Car car = simRace.cars[index];
            bool finished = simRace.IsRacerFinished(index);
            return new Race.Result
            {
                timeMillis = finished ? simRace.GetFinishTime(index) : int.MaxValue / 2,
                finishSpeed = finished ? simRace.GetFinishSpeed(index) : 0,
                perfectShifts = car.GetPerfectShiftCount(),
                perfectStart = car.HadPerfectStart(),
                earlyShifts = car.GetEarlyShiftCount(),
                lateShifts = car.GetLateShiftCount(),
            };
        }
    }

    // ---- the report ----

    /// <summary>Writes the per-tier table and the three verdicts; true when all hold.</summary>
    public static bool Print(IReadOnlyList<TierLine> lines, TextWriter output)
    {
        output.WriteLine("The career played by a scripted player on the game's own managers and the race simulation:");
        output.WriteLine("a perfect launch, every shift perfect and the nitro at once; the next boss or rival it can beat, else");
        output.WriteLine("the best-paying street race it can win; in each new tier it saves for the cheapest car that beats the");
        output.WriteLine("bosses fully upgraded, then upgrades the weakest part, and when stuck fully upgraded buys the cheapest");
        output.WriteLine("car that beats the race it is stuck on. Daily races are left out. Money in cash.");
        output.WriteLine();
        output.WriteLine("tier  races  own tier   wins  losses      earned    on cars  on upgrades  cars bought   cleared");
        foreach (TierLine l in lines)
        {
            output.WriteLine(Inv($"{l.Tier,4}  {l.Races,5}  {l.OwnTierRaces,8}  {l.Wins,5}  {l.Losses,6}  {l.CashEarned,10}  {l.CarCash,9}  {l.UpgradeCash,11}  {l.Cars,-12}  {(l.Cleared ? "after " + l.Races : "NOT CLEARED")}"));
        }
        output.WriteLine();

        bool allCleared = lines.Count == 5 && lines.All(l => l.Cleared);
        var longer = new List<string>();
        var grind = new List<string>();
        for (int i = 1; i < lines.Count; i++)
        {
            TierLine a = lines[i - 1], b = lines[i];
            if (b.Races <= a.Races) longer.Add(Inv($"tier {b.Tier} takes {b.Races} races, tier {a.Tier} {a.Races}"));
            if (b.Races > 2 * a.Races) grind.Add(Inv($"tier {b.Tier} takes {b.Races} races, more than twice tier {a.Tier}'s {a.Races}"));
        }
        output.WriteLine($"every tier cleared: {(allCleared ? "PASS" : "FAIL")}");
        output.WriteLine($"each tier takes more races than the one before: {(longer.Count == 0 ? "PASS" : "FAIL")}");
        foreach (string s in longer) output.WriteLine("  " + s);
        output.WriteLine($"no tier takes more than twice the races of the one before: {(grind.Count == 0 ? "PASS" : "FAIL")}");
        foreach (string s in grind) output.WriteLine("  " + s);
        return allCleared && longer.Count == 0 && grind.Count == 0;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
