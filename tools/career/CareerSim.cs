using System.Globalization;

namespace Dragstrip.Tools;

/// <summary>
/// Plays the whole career headless: the game's own managers (career, achievements, wallet, fuel and its
/// timer, cars and their deliveries) over a fresh data folder, and the race simulation for every race,
/// the player's car driven as a person of the chosen skill drives it. The player judges each race by its
/// car's simulated time and how much slower than that it has been driving lately; it races the next boss
/// or ladder rung it expects to win, else the street race that pays best for its chances, buys cars and
/// upgrades by its strategy, and buys the mechanic's boosts only when nothing else is left. Paced, time
/// passes as in the game: every race takes its own time, 3 s of revving and 30 s of menus, fuel comes back
/// on its timer and with each level, and what is bought arrives when its delivery ends; a player out of fuel
/// waits. Daily races are left out: they come once a day and lend the player their own car.
/// </summary>
public static class CareerSim
{
    /// <summary>Races a tier may take before the player is taken to be stuck.</summary>
    public const int MaxRacesPerTier = 3000;
    /// <summary>Races in a row with no rung or boss won and nothing bought after which the player is stuck.</summary>
    public const int StuckAfterRaces = 80;
    /// <summary>Seconds of menus around each race, and of revving before it.</summary>
    public const int MenuSeconds = 30, RevvingSeconds = 3;
    private const string MemoryFolder = "/dev/shm";

    public sealed class TierLine
    {
        public int Tier;
        public int Races;
        public int Wins;
        public int Losses;
        public int LongestRun;
        public string LongestRunRace = "";
        public double PlaySeconds;
        public double WaitSeconds;
        public long CashEarned;
        public long CarCash;
        public long UpgradeCash;
        public int BoostPacks;
        public int BoostPremium;
        public int BossRacesWon;
        public bool Cleared;
        public string Stuck = "";
        public string Cars = "";
    }

    /// <summary>One run over <paramref name="data"/>; the game's process state is left as a new process starts it.</summary>
    public static List<TierLine> Play(GameData data, CareerOptions options, TextWriter? log = null)
    {
        // Every booked race flushes the save to disk; a folder in memory, where the machine has one, keeps that quick.
        string folder = Directory.Exists(MemoryFolder) ? Directory.CreateDirectory(Path.Combine(MemoryFolder, "dragstrip-career-sim-" + Guid.NewGuid().ToString("N"))).FullName
            : Directory.CreateTempSubdirectory("dragstrip-career-sim-").FullName;
        Func<DateTime> clock = DeviceClock.source;
        GameData? previous = GameData.instance;
        try
        {
            // Paced, a frame is a second of the game's time, and the device clock runs with it.
            using var host = new HeadlessHost(new HostOptions { DataDir = folder }, 1f);
            ProcessState.Reset();
            RandomSource.Current = new SeededRandom(options.Seed);
            var start = new DateTime(2030, 3, 4, 10, 0, 0, DateTimeKind.Local);
            DeviceClock.source = () => start + TimeSpan.FromSeconds(Time.RealtimeAsDouble);
            GameData.instance = data;
            Global.Init();
            Global.LateInit();
            // The scripted player plays the career itself, with tier 1 open as after the tutorial.
            TutorialManager.Instance.SkipTutorial();
            return new Player(host, options, log).PlayCareer();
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
        private readonly HeadlessHost host;
        private readonly CareerOptions options;
        private readonly TextWriter? log;
        private readonly CarManager cars = CarManager.Instance;
        private readonly RaceManager career = RaceManager.Instance;
        private readonly SkilledDriver driver;
        private readonly SimRace simRace = new();
        private readonly Dictionary<(string, string, bool, RaceDistance), int> perfectTimes = [];
        // Losses at a race with one set of levels: the player tries a rung it expects to win, but not for ever.
        private readonly Dictionary<(RaceData, string), int> losses = [];
        // How much slower than the simulated time the player has been driving, in ms: the hands lose their time at
        // the launch and the shifts, which a quarter and a half mile have alike, not as a share of the race.
        private readonly Queue<double> recentLoss = new();
        private double lossMean, lossSpread;
        private string? awaitedCar;
        private TierLine line = new();

        public Player(HeadlessHost host, CareerOptions options, TextWriter? log)
        {
            this.host = host;
            this.options = options;
            this.log = log;
            driver = new SkilledDriver(options.Skill, new SeededRandom(options.Seed * 7919 + 17));
        }

        public List<TierLine> PlayCareer()
        {
            var lines = new List<TierLine>();
            for (int t = 1; t <= 5 && career.UnlockedTier == t; t++)
            {
                line = new TierLine { Tier = t };
                lines.Add(line);
                var owned = new List<string>();
                int sinceProgress = 0, run = 0;
                RaceData? last = null;
                while (career.UnlockedTier == t && line.Races < MaxRacesPerTier)
                {
                    bool bought = Shop(t, owned);
                    Choice? choice = Choose(t);
                    if (choice == null)
                    {
                        line.Stuck = "no race its car may enter";
                        break;
                    }
                    if (sinceProgress >= StuckAfterRaces)
                    {
                        line.Stuck = StuckText(t);
                        break;
                    }
                    WaitForFuel(choice.Race.fuelCost);
                    bool won = RaceAndBook(choice);
                    run = choice.Race == last ? run + 1 : 1;
                    last = choice.Race;
                    if (run > line.LongestRun) (line.LongestRun, line.LongestRunRace) = (run, Label(choice.Race));
                    if (won && choice.Race.Variant == RaceVariant.Boss && choice.Race.Tier == t) line.BossRacesWon++;
                    sinceProgress = bought || (won && choice.Progress) ? 0 : sinceProgress + 1;
                }
                line.Cleared = career.UnlockedTier > t;
                if (!line.Cleared && line.Stuck.Length == 0) line.Stuck = StuckText(t);
                line.Cars = string.Join(" ", owned);
                if (!line.Cleared) break;
            }
            return lines;
        }

        private string StuckText(int tier)
        {
            RaceTier t = career.GetTierData(tier);
            RaceData? race = t.bossRaceGroup.CanRace() ? t.bossRaceGroup.GetCurrentRace() : t.influenceRaceGroup.CanRace() ? t.influenceRaceGroup.GetCurrentRace() : null;
            if (race == null || cars.CurrentPlayerCar is not { } car) return "nothing left to race";
            int time = Estimate(car.GetParams(), race);
            return Inv($"{Label(race)}: {car.carId}@{car.GetUsedUpgrades().ToShortString()} expects {time} ms against {race.targetTime} ms");
        }

        private string Label(RaceData race) => race switch
        {
            ZoneRaceData z => Inv($"street {race.Tier}/{z.rank}"),
            BossRaceData => Inv($"boss race {race.Tier}/{Array.IndexOf(career.GetTierData(race.Tier).bossRaceGroup.races, race) + 1}"),
            ProgressableRaceData p => Inv($"{race.Variant.ToString().ToLowerInvariant()} {race.Tier}/{p.step + 1}"),
            _ => race.Variant.ToString().ToLowerInvariant(),
        };

        // ---- what the player expects ----

        private int PerfectTime(CarParams p, RaceDistance distance)
        {
            var key = (p.id!, p.upgradeLevels.ToShortString(), p.isBoosted, distance);
            if (!perfectTimes.TryGetValue(key, out int time))
            {
                CarParams copy = p.Clone();
                copy.simdPlayerTime = null;
                perfectTimes[key] = time = copy.GetSimTime(distance, true);
            }
            return time;
        }

        /// <summary>The time the player expects of itself: the simulated one, slowed as its driving has been lately.</summary>
        private int Estimate(CarParams p, RaceData race) => (int)(PerfectTime(p, race.distance) + lossMean);

        /// <summary>The chance of winning as the player sees it, from the expected margin and how much its driving varies.</summary>
        private double WinChance(CarParams p, RaceData race)
        {
            int perfect = PerfectTime(p, race.distance);
            double margin = race.targetTime - (perfect + lossMean);
            double spread = Math.Max(lossSpread, 16);
            return 1 / (1 + Math.Exp(-1.7 * margin / spread));
        }

        private void Learn(int perfect, int actual)
        {
            recentLoss.Enqueue(actual - perfect);
            if (recentLoss.Count > 40) recentLoss.Dequeue();
            lossMean = recentLoss.Average();
            lossSpread = Math.Sqrt(recentLoss.Sum(x => (x - lossMean) * (x - lossMean)) / recentLoss.Count);
        }

        // ---- shopping ----

        /// <summary>Buys what the strategy wants now; true when anything was bought.</summary>
        private bool Shop(int tier, List<string> owned)
        {
            PlayerCar? car = cars.CurrentPlayerCar;
            if (car == null)
            {
                // The starting money buys the first car, which the dealer hands over at once.
                CarData? first = BuyableCars(1).FirstOrDefault();
                if (first != null && TryBuyCar(first, owned)) return true;
                return false;
            }
            if (awaitedCar != null)
            {
                // The garage: a car that has arrived is driven from now on.
                if (cars.GetPlayerCar(awaitedCar) is { IsBeingDelivered: false }) cars.CurrentPlayerCarId = awaitedCar;
                else return false;
                awaitedCar = null;
                car = cars.CurrentPlayerCar!;
            }

            CarData? wanted = WantedCar(tier, car);
            if (wanted != null && !cars.IsCarOwned(wanted.id))
            {
                // Saving for it: nothing else is bought meanwhile.
                return TryBuyCar(wanted, owned);
            }
            bool bought = false;
            while (TryBuyUpgrade(car, tier)) bought = true;
            if (!bought && IsStuckFullyUpgraded(tier, car)) bought = TryBuyBoosts();
            return bought;
        }

        /// <summary>The car the strategy wants to race the tier in; null to keep the present one.</summary>
        private CarData? WantedCar(int tier, PlayerCar car)
        {
            CarData[] buyable = BuyableCars(tier);
            if (buyable.Length == 0) return null;
            bool newTier = car.Data.tier < tier;
            if (options.Strategy == CareerStrategy.Cheapest)
            {
                if (newTier) return buyable[0];
                if (!IsStuckFullyUpgraded(tier, car)) return null;
                return StrongerCar(tier, car);
            }
            if (newTier) return CarForBosses(tier);
            return IsStuckFullyUpgraded(tier, car) ? StrongerCar(tier, car) : null;
        }

        /// <summary>Fully upgraded, delivered and fitted, and the next boss or rival still out of reach.</summary>
        private bool IsStuckFullyUpgraded(int tier, PlayerCar car)
        {
            if (car.Data.tier < tier || !car.IsUpgradedToMax() || !SameLevels(car.GetUsedUpgrades(), UpgradeVals.GetMax())) return false;
            return NextGate(tier) is { } race && WinChance(car.GetParams(), race) < 0.5;
        }

        private RaceData? NextGate(int tier)
        {
            RaceTier t = career.GetTierData(tier);
            if (t.bossRaceGroup.CanRace()) return t.bossRaceGroup.GetCurrentRace();
            if (t.influenceRaceGroup.CanRace()) return t.influenceRaceGroup.GetCurrentRace();
            return null;
        }

        /// <summary>The cheapest car of the tier that, fully upgraded, expects to beat every boss race; the dearest when none does.</summary>
        private CarData? CarForBosses(int tier)
        {
            CarData[] buyable = BuyableCars(tier);
            RaceTier t = career.GetTierData(tier);
            return buyable.FirstOrDefault(c => t.bossRaceGroup.races.All(r => WinChance(MaxParams(c), r) >= 0.5)) ?? buyable.LastOrDefault();
        }

        /// <summary>The cheapest car not owned yet that, fully upgraded, expects to beat the race the player is stuck on.</summary>
        private CarData? StrongerCar(int tier, PlayerCar car)
        {
            RaceData? stuck = NextGate(tier);
            CarData[] candidates = [.. BuyableCars(tier).Where(c => !cars.IsCarOwned(c.id) && c.price.Cash > car.Data.price.Cash)];
            return candidates.FirstOrDefault(c => stuck == null || WinChance(MaxParams(c), stuck) >= 0.5) ?? candidates.LastOrDefault();
        }

        private static CarParams MaxParams(CarData car)
        {
            var p = new CarParams { id = car.id };
            p.SetUpgrades(UpgradeVals.GetMax());
            return p;
        }

        private CarData[] BuyableCars(int tier) => [.. cars.GetCarsByTier(tier.ToString(CultureInfo.InvariantCulture), false).OrderBy(c => c.price.Cash)];

        /// <summary>The dealer's purchase for cash: the first car is handed over at once, later ones are delivered.</summary>
        private bool TryBuyCar(CarData car, List<string> owned)
        {
            int price = car.price.Cash;
            if (!PlayerData.TrySpendingCurrency(CurrencyType.Cash, price)) return false;
            bool first = cars.GetPlayerCarCount() == 0;
            cars.BuyCar(car.id!, first || !options.Paced, car.colorIds.Length > 0 ? car.colorIds[0] : 0, true);
            if (!first && options.Paced) awaitedCar = car.id;
            PlayerData.AddExp(car.xpForBuying);
            AchievementManager.Instance.CarCashSpent(price);
            ProfileData.AddCarCashSpent(price);
            AwardLevels();
            line.CarCash += price;
            owned.Add(car.id!);
            log?.WriteLine(Inv($"t{line.Tier} bought car {car.id} for {price}"));
            return true;
        }

        /// <summary>The next level of the part the strategy picks, paid for as the upgrade screen pays, when the money is there.</summary>
        private bool TryBuyUpgrade(PlayerCar car, int tier)
        {
            UpgradeType? pick = options.Strategy == CareerStrategy.Even ? FurthestBehind(car) : BestValue(car, tier);
            if (pick is not { } kind) return false;
            int level = car.GetMaxOwnedStage(kind, true) + 1;
            Upgrade upgrade = car.Data.GetUpgrade(kind, level);
            int price = upgrade.price.Cash;
            if (!PlayerData.TrySpendingCurrency(CurrencyType.Cash, price)) return false;
            car.SetOwnedUpgradeStage(kind, level, !options.Paced);
            cars.RefreshPendingDeliveries();
            PlayerData.AddExp(upgrade.xp);
            AchievementManager.Instance.UpgradeCashSpent(price);
            ProfileData.AddUpgradeCashSpent(price);
            AwardLevels();
            line.UpgradeCash += price;
            return true;
        }

        /// <summary>The kind furthest behind that can be bought now, in the game's order of upgrading.</summary>
        private static UpgradeType? FurthestBehind(PlayerCar car)
        {
            UpgradeType? pick = null;
            int lowest = 5;
            foreach (UpgradeType kind in CarManager.AutoUpgradeOrder)
            {
                int level = car.GetMaxOwnedStage(kind, true);
                if (level < lowest && car.CheckUpgradePurchase(kind, level + 1) == UpgradePurchaseCheck.Allowed)
                {
                    lowest = level;
                    pick = kind;
                }
            }
            return pick;
        }

        /// <summary>The kind whose next level takes the most time off the next gate's distance per cash, among those that can be bought now.</summary>
        private UpgradeType? BestValue(PlayerCar car, int tier)
        {
            RaceDistance distance = NextGate(tier)?.distance ?? RaceDistance.Quarter;
            var levels = new UpgradeVals();
            foreach (UpgradeType kind in CarManager.AutoUpgradeOrder) levels[kind] = car.GetMaxOwnedStage(kind, true);
            int now = PerfectTime(Params(car.carId!, levels), distance);
            UpgradeType? pick = null;
            double best = double.MinValue;
            foreach (UpgradeType kind in CarManager.AutoUpgradeOrder)
            {
                int level = levels[kind] + 1;
                if (car.CheckUpgradePurchase(kind, level) != UpgradePurchaseCheck.Allowed) continue;
                UpgradeVals next = levels;
                next[kind] = level;
                double value = (now - PerfectTime(Params(car.carId!, next), distance) + 1) / (double)Math.Max(1, car.Data.GetUpgrade(kind, level).price.Cash);
                if (value > best) (best, pick) = (value, kind);
            }
            return pick;
        }

        private static CarParams Params(string id, UpgradeVals levels)
        {
            var p = new CarParams { id = id };
            p.SetUpgrades(levels);
            return p;
        }

        /// <summary>The mechanic's largest boost pack the premium currency pays for, when no boosted race is left.</summary>
        private bool TryBuyBoosts()
        {
            if (PlayerData.MechanicRaces > 0) return false;
            MechanicHelpData[] boosts = GameData.instance?.mechanic.boosts ?? [];
            MechanicHelpData? pack = boosts.Where(b => b.premiumCost <= PlayerData.PremiumCurrency).OrderByDescending(b => b.raceCount).FirstOrDefault();
            if (pack == null || !PlayerData.TrySpendingCurrency(CurrencyType.Premium, pack.premiumCost)) return false;
            PlayerData.SetMechanicRaces(pack.raceCount);
            line.BoostPacks++;
            line.BoostPremium += pack.premiumCost;
            log?.WriteLine(Inv($"t{line.Tier} bought {pack.raceCount} boosted races for {pack.premiumCost}"));
            return true;
        }

        private static void AwardLevels()
        {
            while (PlayerData.AwardLevel() != null)
            {
            }
        }

        // ---- choosing a race ----

        private sealed record Choice(RaceData Race, PlayerCar Car, bool Progress);

        private Choice? Choose(int tier)
        {
            PlayerCar? current = cars.CurrentPlayerCar;
            if (current == null) return null;
            foreach (RaceData race in ProgressRaces(tier))
            {
                if (BestCarFor(race) is not { } car) continue;
                CarParams p = RaceParams(car, race);
                if (WinChance(p, race) < 0.5 || losses.GetValueOrDefault((race, Key(p))) >= 2) continue;
                return new Choice(race, car, true);
            }
            // A street race: the one that pays best for its chances.
            CarParams mine = current.GetParams();
            ZoneRaceData? best = null;
            double bestValue = double.MinValue;
            for (int k = Math.Min(career.UnlockedTier, 5); k >= 1; k--)
            {
                foreach (ZoneRaceData race in career.GetTierData(k).zoneRaceGroup.races)
                {
                    if (!race.IsCarValid(mine)) continue;
                    double chance = WinChance(mine, race);
                    double value = chance * race.winReward.Cash + (1 - chance) * race.loseReward.Cash;
                    if (value > bestValue) (best, bestValue) = (race, value);
                }
            }
            return best == null ? null : new Choice(best, current, false);
        }

        /// <summary>The rungs and bosses the map offers now, the tier's bosses and rivals first.</summary>
        private IEnumerable<RaceData> ProgressRaces(int tier)
        {
            RaceTier own = career.GetTierData(tier);
            if (own.bossRaceGroup.CanRace()) yield return own.bossRaceGroup.GetCurrentRace();
            if (own.influenceRaceGroup.CanRace()) yield return own.influenceRaceGroup.GetCurrentRace();
            for (int k = 1; k <= Math.Min(career.UnlockedTier, 5); k++)
            {
                RaceTier t = career.GetTierData(k);
                if (career.IsLimitedUnlocked() && t.limitedRaceGroup.CanRace()) yield return t.limitedRaceGroup.GetCurrentRace();
                if (career.IsModifiedUnlocked() && t.bossRaceGroup.IsCompleted() && t.modifiedGroup.CanRace()) yield return t.modifiedGroup.GetCurrentRace();
            }
        }

        /// <summary>The owned car, arrived, that may enter the race (a capped one lowered under its cap) and does best in it.</summary>
        private PlayerCar? BestCarFor(RaceData race)
        {
            PlayerCar? best = null;
            int bestTime = int.MaxValue;
            foreach (PlayerCar car in cars.GetPlayerCars())
            {
                if (car.IsBeingDelivered) continue;
                CarParams p = RaceParams(car, race);
                if (!race.IsCarValid(p)) continue;
                int time = PerfectTime(p, race.distance);
                if (time < bestTime) (best, bestTime) = (car, time);
            }
            return best;
        }

        /// <summary>The car as it would enter the race: under a rating cap lowered as the menu lowers it.</summary>
        private static CarParams RaceParams(PlayerCar car, RaceData race)
        {
            CarParams p = car.GetParams();
            if (race is ModifiedRaceData capped && p.Rating > capped.maxRating) CarManager.LowerUnderRating(p, capped.maxRating, CarManager.AutoUpgradeOrder);
            return p;
        }

        private static string Key(CarParams p) => p.id + "@" + p.upgradeLevels.ToShortString() + (p.isBoosted ? "+" : "");

        private static bool SameLevels(UpgradeVals a, UpgradeVals b) => a.ToShortString() == b.ToShortString();

        // ---- time ----

        /// <summary>Paced, a player short of fuel waits for the timer; otherwise the tank is filled before every race.</summary>
        private void WaitForFuel(int cost)
        {
            if (!options.Paced)
            {
                PlayerData.RefillFuel();
                return;
            }
            if (PlayerData.CanSpendFuel(cost)) return;
            double from = Time.RealtimeAsDouble;
            host.RunUntil(() => PlayerData.CanSpendFuel(cost), 24 * 3600);
            line.WaitSeconds += Time.RealtimeAsDouble - from;
        }

        private void PassTime(double seconds)
        {
            line.PlaySeconds += seconds;
            if (options.Paced) host.RunFrames((int)Math.Round(seconds));
        }

        // ---- racing ----

        /// <summary>The race as the menu launches it and books it, run on the simulation with the player's car driven by the skill.</summary>
        private bool RaceAndBook(Choice choice)
        {
            RaceData raceData = choice.Race;
            string? driven = cars.CurrentPlayerCarId;
            cars.CurrentPlayerCarId = choice.Car.carId;
            if (raceData is ModifiedRaceData capped && choice.Car.GetRating() > capped.maxRating)
            {
                cars.RecordPreRaceUpgrades();
                cars.AutoAdjustCurrentPlayerCar(capped.maxRating);
            }
            CarParams player = cars.CurrentPlayerCar!.GetParams();
            PlayerData.TrySpendingFuel(raceData.fuelCost, false);
            ProfileData.FuelUsed(raceData.fuelCost);
            Race.SetNew(raceData, player);
            if (PlayerData.MechanicRaces > 0)
            {
                PlayerData.SpendMechanicRace();
                ProfileData.AddPowerBoost();
            }
            Race race = Race.current!;
            Run(race);
            int cashBefore = PlayerData.Cash;
            MenuControl.BookRace(race, out _);
            line.CashEarned += PlayerData.Cash - cashBefore;
            if (cars.preRacePlayerUpgrades != null) cars.RestorePreRaceUpgrades();
            cars.CurrentPlayerCarId = driven;
            AwardLevels();
            Race.current = null;

            bool won = race.HasPlayerWon();
            int time = race.playerResult!.timeMillis;
            Learn(PerfectTime(player, raceData.distance), time);
            if (!won && choice.Progress) losses[(raceData, Key(player))] = losses.GetValueOrDefault((raceData, Key(player))) + 1;
            line.Races++;
            if (won) line.Wins++;
            else line.Losses++;
            log?.WriteLine(Inv($"t{line.Tier} #{line.Races} {Label(raceData)} car {player.id}@{player.upgradeLevels.ToShortString()}{(player.isBoosted ? " boosted" : "")} {time} ms vs {race.opponentResult?.timeMillis} {(won ? "won" : "lost")} cash {PlayerData.Cash} fuel {PlayerData.Fuel} level {PlayerData.Level}"));
            PassTime(time / 1000.0 + RevvingSeconds + MenuSeconds);
            return won;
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
            driver.Drive(simRace, (FInt)(RaceControl.MaxRunAheadSeconds + 3));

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

    /// <summary>The targets a run of these options is held to: a name and whether it holds.</summary>
    public static List<(string target, bool pass)> Targets(IReadOnlyList<TierLine> lines, CareerOptions options)
    {
        bool all = lines.Count == 5 && lines.All(l => l.Cleared);
        var targets = new List<(string, bool)>();
        double play = lines.Sum(l => l.PlaySeconds), wait = lines.Sum(l => l.WaitSeconds);
        int boosts = lines.Sum(l => l.BoostPacks), longest = lines.Count == 0 ? 0 : lines.Max(l => l.LongestRun);
        switch (options.Skill)
        {
            case CareerSkill.Perfect:
                targets.Add(("clears the whole career", all));
                break;
            case CareerSkill.Good:
                targets.Add((Inv($"clears the whole career without boosts ({boosts} packs bought)"), all && boosts == 0));
                targets.Add((Inv($"the longest run of one identical race is at most 6 ({longest})"), longest <= 6));
                targets.Add((Inv($"a full career is 8 to 15 hours of play ({play / 3600:0.0} h)"), all && play >= 8 * 3600 && play <= 15 * 3600));
                if (options.Paced) targets.Add((Inv($"waits are at most 40% of the elapsed time ({Share(wait, play + wait):0}%)"), wait <= 0.4 * (play + wait)));
                break;
            case CareerSkill.Early:
                targets.Add(("clears tier 1 with the mechanic's boosts", lines.Count > 0 && lines[0].Cleared));
                break;
            case CareerSkill.Casual:
                int won = lines.Count > 0 ? lines[0].BossRacesWon : 0;
                targets.Add((Inv($"clears the first three boss races of tier 1 ({won} won)"), won >= 3));
                break;
        }
        return targets;
    }

    private static double Share(double part, double whole) => whole <= 0 ? 0 : 100 * part / whole;

    /// <summary>Writes the per-tier table and the run's targets; true when all hold.</summary>
    public static bool Print(IReadOnlyList<TierLine> lines, CareerOptions options, TextWriter output)
    {
        output.WriteLine(Inv($"The career played by a scripted player on the game's own managers and the race simulation: skill {CareerOptions.Name(options.Skill)}, strategy {CareerOptions.Name(options.Strategy)}, {(options.Paced ? "paced as the game is" : "fuel refilled before every race and deliveries at once")}, seed {options.Seed}."));
        output.WriteLine(Describe(options.Skill));
        output.WriteLine("Play: each race's time, 3 s of revving and 30 s of menus. Waits: out of fuel. Money in cash; boosts in packs (premium).");
        output.WriteLine("Daily races are left out.");
        output.WriteLine();
        output.WriteLine("tier  races   wins  losses  run  play min  wait min      earned    on cars  on upgrades  boosts  cars bought   cleared");
        foreach (TierLine l in lines)
        {
            output.WriteLine(Inv($"{l.Tier,4}  {l.Races,5}  {l.Wins,5}  {l.Losses,6}  {l.LongestRun,3}  {l.PlaySeconds / 60,8:0}  {l.WaitSeconds / 60,8:0}  {l.CashEarned,10}  {l.CarCash,9}  {l.UpgradeCash,11}  {l.BoostPacks,2} ({l.BoostPremium,3})  {l.Cars,-12}  {(l.Cleared ? "after " + l.Races : "NOT CLEARED")}"));
        }
        double play = lines.Sum(l => l.PlaySeconds), wait = lines.Sum(l => l.WaitSeconds);
        output.WriteLine(Inv($"total {lines.Sum(l => l.Races)} races, {play / 3600:0.0} h of play, {wait / 3600:0.0} h of waits ({Share(wait, play + wait):0}% of the elapsed time)"));
        foreach (TierLine l in lines.Where(l => l.LongestRun > 1)) output.WriteLine(Inv($"  tier {l.Tier}: longest run {l.LongestRun} of {l.LongestRunRace}"));
        foreach (TierLine l in lines.Where(l => l.Stuck.Length > 0)) output.WriteLine(Inv($"  tier {l.Tier} stuck: {l.Stuck}"));
        output.WriteLine();
        var targets = Targets(lines, options);
        foreach (var (target, pass) in targets) output.WriteLine($"{target}: {(pass ? "PASS" : "FAIL")}");
        return targets.All(t => t.pass);
    }

    private static string Describe(CareerSkill skill) => skill switch
    {
        CareerSkill.Perfect => "The driving rules: a perfect launch, every shift late in the perfect window, the nitro at once.",
        CareerSkill.Good => "A person's timing: the throttle held through the countdown and let go up to 60 ms early, each shift within 60 ms of the middle of the perfect window, the nitro at once.",
        CareerSkill.Early => "The good launch, every shift made in the early window, the nitro at once.",
        _ => "The throttle brought up 150 to 450 ms before the start, each shift within 150 ms of the middle of the perfect window, the nitro at once.",
    };

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
