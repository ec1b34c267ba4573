/*
 * Simulates the cars and races of each career tier, prints them as tables and judges the result.
 * Print installs the data as the global instance and calls PrintTiers, which times the tier's
 * cars, picks the best dealer car, and has Races and Line pair every race with a player car and
 * its times. The checks feed two records: faults, listed per tier, and named targets, which hold
 * over the whole game. Both are printed after the last tier, and the report passes only when no
 * fault was found and every target held.
 */
using System.Globalization;

namespace Dragstrip.Tools;

/// <summary>
/// Per career tier: the tier's cars stock and fully upgraded with what each is worth against the bosses,
/// every race's target and opponent with the margin the tier's best car fully upgraded has at each skill,
/// the rating caps against the tier's cars, the races against the player's own car, and the verdicts that
/// tell a designer whether the tier plays as it should. Times come from the game's own simulator (a
/// perfect driver) and from the scripted player's hands (the other skills), so they are what the game
/// itself predicts.
/// </summary>
public static class BalanceReport
{
    /// <summary>
    /// The order must match the numeric values of CareerSkill, because Margin indexes the times by
    /// the enum's value and other code reads Times[0] as the perfect run.
    /// </summary>
    private static readonly CareerSkill[] Skills = [CareerSkill.Perfect, CareerSkill.Good, CareerSkill.Early, CareerSkill.Casual];

    /// <summary>
    /// Completion times in ms over the quarter and half mile; stock means default upgrade levels,
    /// max means every upgrade at its highest.
    /// </summary>
    public sealed record CarTimes(CarData Car, int QuarterStock, int QuarterMax, int HalfStock, int HalfMax);

    /// <summary>A race of the tier with the car the player would race it in.</summary>
    private sealed record RaceLine(string Group, RaceData Race, CarParams Player, int[] Times)
    {
        /// <summary>
        /// With a target of 12000 ms and a run of 11850 the margin is 150; 0 is a tie, which the
        /// verdicts treat as a fault.
        /// </summary>
        public int Margin(CareerSkill skill) => Race.targetTime - Times[(int)skill];

        /// <summary>
        /// A fully upgraded car shows as its bare id; any other levels are added after an @, which
        /// is how a car lowered for a capped race can be told apart.
        /// </summary>
        public string PlayerLabel => Player.id + (Player.upgradeLevels.ToShortString() == UpgradeVals.GetMax().ToShortString() ? "" : "@" + Player.upgradeLevels.ToShortString());
    }

    /// <summary>Writes the report; true when every verdict passes.</summary>
    public static bool Print(GameData data, TextWriter output)
    {
        // The data being reported replaces the global instance only while the report runs; the
        // finally puts the earlier one back even when a simulation throws.
        GameData? previous = GameData.instance;
        GameData.instance = data;
        try
        {
            return PrintTiers(data, output);
        }
        finally
        {
            GameData.instance = previous;
        }
    }

    private static bool PrintTiers(GameData data, TextWriter output)
    {
        output.WriteLine("Simulated times in ms. perfect: the driving rules; good, early, casual: the mean of the scripted player's hands");
        output.WriteLine(Inv($"over {SkillTimes.Runs} runs (career-sim --skill). player: the tier's best dealer car fully upgraded; lowered under the cap on"));
        output.WriteLine("capped races (@levels), the required car on car ladders, the chased car on the daily chain. A margin is the target");
        output.WriteLine("time less the player's: above 0 the player wins.");
        output.WriteLine();
        var times = new SkillTimes();
        var simulator = new GameSimulator();
        var verdicts = new List<(int tier, List<string> faults)>();
        var targets = new Dictionary<string, bool>();
        // A target holds only if every call for it passed: true, false, true leaves it false.
        // Passing results must be recorded too, since a target that is never named is not printed
        // at all.
        void Target(string name, bool pass) => targets[name] = targets.GetValueOrDefault(name, true) && pass;
        int pairsMet = 0, pairsAll = 0;
        // The dealer cars of the tier handled just before; null in the first round, which skips
        // the comparison between tiers.
        List<CarTimes>? below = null;
        foreach (RaceTier tier in data.raceTiers)
        {
            int t = tier.Tier;
            // All of the tier's cars, boss cars included, go into the table, while the checks
            // below use only the buyable ones in own.
            var cars = (data.cars ?? []).Where(c => c.tier == t).Select(c => Times(simulator, c)).ToList();
            var own = cars.Where(c => c.Car.buyable).OrderBy(c => c.Car.price.Cash).ToList();
            // The quickest fully upgraded quarter mile decides, and the half mile breaks a tie.
            // First throws when the tier has no dealer car, so each tier needs at least one.
            CarTimes best = own.OrderBy(c => c.QuarterMax).ThenBy(c => c.HalfMax).First();
            var faults = new List<string>();

            output.WriteLine($"== Tier {t} ==");
            output.WriteLine("car  name                     rating     price    quarter stock/max      half stock/max   bosses beaten fully upgraded");
            BossRaceGroup bosses = tier.bossRaceGroup;
            foreach (var c in cars)
            {
                string mark = c.Car.buyable ? (c == best ? " best" : "") : " boss car";
                string value = c.Car.buyable ? BossesBeaten(bosses, Max(c.Car.id!), times) + " of 4" : "";
                output.WriteLine(Inv($"{c.Car.id,-4} {DisplayName(c.Car),-24} {c.Car.ratingBase,4}-{c.Car.ratingMax,-4} {c.Car.price.Cash,8} {c.QuarterStock,8} {c.QuarterMax,8}   {c.HalfStock,8} {c.HalfMax,8}   {value,-12}{mark}"));
            }

            // Kept as a list because the checks below go through the lines many times, and a lazy
            // query would run Line again on each pass.
            var lines = Races(tier).Select(r => Line(times, r.group, r.race, best)).ToList();
            output.WriteLine("race                 dist    target  opponent                         rating  player      perfect    good   early  casual");
            foreach (var line in lines)
            {
                RaceData r = line.Race;
                Opponent o = RaceOpponent(r)!;
                // Only the first opponent of a street pool is printed, so a pool of five adds +4.
                string pool = r is ZoneRaceData { opponents.Length: > 1 } z ? Inv($" +{z.opponents.Length - 1}") : "";
                string opponent = Inv($"{o.carParams!.id} @{o.carParams.upgradeLevels.ToShortString()} {o.baseEngineMultPercent}% {Name(o)}{pool}");
                output.WriteLine(Inv($"{line.Group,-20} {(r.distance == RaceDistance.Quarter ? "1/4" : "1/2"),-5} {r.targetTime,8}  {opponent,-32} {o.rating,6}  {line.PlayerLabel,-10} {line.Margin(CareerSkill.Perfect),7} {line.Margin(CareerSkill.Good),7} {line.Margin(CareerSkill.Early),7} {line.Margin(CareerSkill.Casual),7}"));
            }

            // The verdicts on the races.
            foreach (var line in lines.Where(l => l.Margin(CareerSkill.Perfect) < 0))
                faults.Add(Inv($"{line.Group}: {line.PlayerLabel} runs {line.Times[0]} ms against a target of {line.Race.targetTime} ms"));
            // Reported apart from a loss, though it fails the same target: the margin must be
            // above 0.
            foreach (var line in lines.Where(l => l.Margin(CareerSkill.Perfect) == 0))
                faults.Add(Inv($"{line.Group}: {line.PlayerLabel} ties the target of {line.Race.targetTime} ms"));
            Target("every race of a tier is won by its best car fully upgraded, none by a tie", !lines.Any(l => l.Margin(CareerSkill.Perfect) <= 0));

            RaceData lastBoss = bosses.races[^1];
            foreach (var c in own)
            {
                // The stock time is taken over the boss race's own distance. Equalling the target
                // already counts as beating it, so a stock car must be slower by at least 1 ms.
                int stock = lastBoss.distance == RaceDistance.Quarter ? c.QuarterStock : c.HalfStock;
                if (stock <= lastBoss.targetTime) faults.Add(Inv($"stock car {c.Car.id} runs {stock} ms and beats the last boss ({lastBoss.targetTime} ms)"));
            }
            if (below != null)
            {
                // Lower is faster, and both ends of the range must improve. If the tier below runs
                // 15000 to 16000 ms and this one 14200 to 16100, the fastest car passes and the
                // slowest gives a fault.
                int fastest = own.Min(c => c.QuarterStock), slowest = own.Max(c => c.QuarterStock);
                int fastestBelow = below.Min(c => c.QuarterStock), slowestBelow = below.Max(c => c.QuarterStock);
                if (fastest >= fastestBelow) faults.Add(Inv($"fastest stock quarter {fastest} ms does not beat the tier below ({fastestBelow} ms)"));
                if (slowest >= slowestBelow) faults.Add(Inv($"slowest stock quarter {slowest} ms does not beat the tier below ({slowestBelow} ms)"));
            }

            // What each car is worth: at least half the bosses fully upgraded, and no cheaper car as good.
            foreach (var c in own)
            {
                // The count stops at the first boss the car cannot beat, so 2 means the first two
                // in order, not any two.
                int beaten = BossesBeaten(bosses, Max(c.Car.id!), times);
                if (beaten < 2) faults.Add(Inv($"car {c.Car.id} fully upgraded beats {beaten} of the 4 bosses"));
                Target("every dealer car beats at least half of its tier's bosses fully upgraded", beaten >= 2);
            }
            // A car is dominated when a cheaper one is at least as fast both stock and fully
            // upgraded; equal times count, equal prices do not, and half-mile times are ignored. A
            // car appears once for each cheaper car that dominates it.
            var dominated = new List<string>();
            foreach (var c in own)
                foreach (var cheaper in own.Where(o => o.Car.price.Cash < c.Car.price.Cash && o.QuarterStock <= c.QuarterStock && o.QuarterMax <= c.QuarterMax))
                    dominated.Add(Inv($"car {c.Car.id} ({c.Car.price.Cash}) by car {cheaper.Car.id} ({cheaper.Car.price.Cash})"));
            output.WriteLine("dominated cars (a cheaper one as fast stock and fully upgraded): " + (dominated.Count == 0 ? "none" : string.Join(", ", dominated)));
            foreach (string d in dominated) faults.Add("dominated: " + d);
            Target("no dealer car is dominated by a cheaper one of its tier", dominated.Count == 0);

            // Rating caps against the tier's cars.
            foreach (var (r, i) in tier.modifiedGroup.races.Select((r, i) => (r, i)))
            {
                // The stock rating is compared and the cap itself is allowed: under a cap of 300 a
                // car rated 300 gets in and one rated 301 does not.
                var admitted = own.Where(c => c.Car.ratingBase <= r.maxRating).Select(c => c.Car.id).ToList();
                output.WriteLine(Inv($"capped {i + 1} <={r.maxRating}: stock cars admitted {(admitted.Count == 0 ? "none" : string.Join(" ", admitted))}"));
                if (admitted.Count == 0) faults.Add(Inv($"capped {i + 1} (<={r.maxRating}) admits no stock car of the tier"));
                Target("every capped race admits a stock car of its tier", admitted.Count > 0);
            }

            // Races against the player's own car.
            foreach (var line in lines.Where(l => l.Race is LimitedRaceData or DailyRaceData))
            {
                // These lines are for the reader and add no fault; the margins of the same races
                // were already judged with the others above.
                Opponent o = RaceOpponent(line.Race)!;
                output.WriteLine(Inv($"mirror: {line.Group} {line.PlayerLabel} against the same car @{o.carParams!.upgradeLevels.ToShortString()} at {o.baseEngineMultPercent}%: margin {line.Margin(CareerSkill.Perfect)} perfect, {line.Margin(CareerSkill.Good)} good"));
            }

            // The last boss needs the best car fully upgraded and good shifts, and is not judged impossible.
            RaceLine last = lines.First(l => l.Race == lastBoss);
            // Difficulty is judged from the perfect run, while the conditions below look at the
            // good and early ones.
            RaceDifficulty verdict = RaceManager.CalcRelativeDifficultyByTime(data.difficultyThresholds, t, lastBoss.targetTime, last.Times[0]);
            // Other dealer cars, fully upgraded, that beat the target with good shifts; a tie does
            // not put a car on this list.
            var others = own.Where(c => c != best && times.Time(Max(c.Car.id!), lastBoss.distance, CareerSkill.Good) < lastBoss.targetTime).Select(c => c.Car.id).ToList();
            // All four conditions must hold. Margins of 40 good and -60 early pass if no other car
            // wins and the race is not judged impossible; an early margin of exactly 0 already
            // fails.
            bool needs = last.Margin(CareerSkill.Good) > 0 && last.Margin(CareerSkill.Early) < 0 && others.Count == 0 && verdict != RaceDifficulty.Impossible;
            output.WriteLine(Inv($"last boss: {best.Car.id} fully upgraded, margin {last.Margin(CareerSkill.Good)} good, {last.Margin(CareerSkill.Early)} early; other cars that beat it with good shifts: {(others.Count == 0 ? "none" : string.Join(" ", others))}; judged {verdict}"));
            if (!needs) faults.Add("the last boss does not need the best car fully upgraded with good shifts, or is judged impossible");
            Target("each tier's last boss needs its best car fully upgraded and good shifts, and is not judged impossible", needs);

            // The rating against the winner, and what the cards show.
            var opponents = Races(tier).Where(r => r.race is not DailyRaceData).SelectMany(r => RaceOpponents(r.race)).ToList();
            // Each dealer car meets every opponent twice, stock and fully upgraded, and street
            // pools count in full: 3 cars against 20 opponents make 120 pairs.
            int met = 0, all = 0;
            foreach (var c in own)
            {
                foreach (CarParams mine in new[] { Params(c.Car.id!, default), Max(c.Car.id!) })
                {
                    // Both sides are timed over a quarter mile, whatever distance the opponent's
                    // race has, so that all pairs compare alike.
                    int myTime = times.Time(mine, RaceDistance.Quarter, CareerSkill.Perfect);
                    foreach (Opponent o in opponents)
                    {
                        all++;
                        int theirs = OpponentTime(simulator, o);
                        if (Predicts(mine.Rating, myTime, o.rating, theirs)) met++;
                    }
                }
            }
            pairsMet += met;
            pairsAll += all;
            output.WriteLine(Inv($"the rating predicts the winner of a quarter mile in {met} of {all} pairs of a dealer car (stock or fully upgraded) and an opponent"));
            // A card is unfair when its rating differs from the one computed for its car, or when
            // the engine is more than 3 points from 100: 97 and 103 pass, 96 does not.
            var unfair = opponents.Where(o => o.rating != o.carParams!.Rating || Math.Abs(o.baseEngineMultPercent - 100) > 3).Distinct().ToList();
            foreach (Opponent o in unfair)
                faults.Add(Inv($"an opponent's card shows rating {o.rating} for car {o.carParams!.id} @{o.carParams.upgradeLevels.ToShortString()} rated {o.carParams.Rating} at {o.baseEngineMultPercent}%"));
            Target("every opponent's card shows the rating its car races at (its full engine, 97-103%)", unfair.Count == 0);

            verdicts.Add((t, faults));
            // Set only after this tier's checks, so the next round compares against it; raceTiers
            // must therefore be in ascending order.
            below = own;
            output.WriteLine();
        }

        foreach (var (tier, faults) in verdicts)
        {
            output.WriteLine($"tier {tier}: {(faults.Count == 0 ? "PASS" : "FAIL")}");
            foreach (string fault in faults) output.WriteLine("  " + fault);
        }
        // Judged once over all tiers, since the sums are complete only here. With 191 of 200 pairs
        // the share is 95.5% and passes; with no pairs at all 0 >= 0 passes too.
        bool predicts = pairsMet >= 0.95 * pairsAll;
        Target(Inv($"the rating predicts the winner in at least 95% of the pairs a player meets ({Share(pairsMet, pairsAll):0.0}%)"), predicts);
        output.WriteLine();
        foreach (var (name, pass) in targets) output.WriteLine($"{name}: {(pass ? "PASS" : "FAIL")}");
        // Both records are needed: a stock car beating the last boss is a fault without a target,
        // and the 95% share is a target that belongs to no tier.
        return verdicts.All(v => v.faults.Count == 0) && targets.Values.All(v => v);
    }

    /// <summary>
    /// No pairs count as 100%, in line with the check on the pairs, which also passes then.
    /// </summary>
    private static double Share(int part, int whole) => whole == 0 ? 100 : 100.0 * part / whole;

    /// <summary>
    /// Whether the higher rating finishes first: a pair of equal ratings counts when the times lie within a tick.
    /// </summary>
    public static bool Predicts(int ratingA, int timeA, int ratingB, int timeB) =>
        ratingA == ratingB ? Math.Abs(timeA - timeB) <= 16 : (ratingA > ratingB) == (timeA < timeB);

    /// <summary>How many of the bosses, in order, the car beats in every race (0 to 4), driven perfectly.</summary>
    private static int BossesBeaten(BossRaceGroup bosses, CarParams car, SkillTimes times)
    {
        int beaten = 0;
        for (int b = 0; b < bosses.bossStepTotals.Length; b++)
        {
            // The totals run on from boss to boss: with 2, 5 and 9 the second boss owns the races
            // at indexes 2, 3 and 4.
            int from = b == 0 ? 0 : bosses.bossStepTotals[b - 1];
            // Equalling a target is not enough, and the first race not won ends the whole count,
            // so a later boss the car could beat adds nothing.
            for (int i = from; i < bosses.bossStepTotals[b] && i < bosses.races.Length; i++)
                if (times.Time(car, bosses.races[i].distance, CareerSkill.Perfect) >= bosses.races[i].targetTime) return beaten;
            beaten++;
        }
        return beaten;
    }

    /// <summary>The opponent's quarter mile as the race runs it: its levels, its engine and its scaling toward its rating.</summary>
    private static int OpponentTime(GameSimulator simulator, Opponent o)
    {
        // Setup gets a clone, so the simulator does not work on the car object held in the balance
        // data.
        simulator.Setup(o.carParams!.Clone(), RaceDistance.Quarter, o.rating);
        return simulator.SimulateCompletionTime(o.baseEngineMultPercent, null);
    }

    /// <summary>The name of each car as the cars sheet gives it, for the car tables; the text id where it gives none.</summary>
    public static IReadOnlyDictionary<string, string> carNames = new Dictionary<string, string>();

    /// <summary>
    /// An unknown id or an empty name falls back to the text id, and a missing text id to an empty
    /// string, so the table always has something to print.
    /// </summary>
    private static string DisplayName(CarData car) =>
        car.id != null && carNames.TryGetValue(car.id, out string? name) && name.Length > 0 ? name : car.displayName ?? "";

    // A street race's opponent is drawn from its pool; the first of the pool stands for it.
    private static Opponent? RaceOpponent(RaceData race) =>
        race is ZoneRaceData zone && zone.opponents.Length > 0 ? zone.opponents[0] : race.opponent;

    /// <summary>
    /// Unlike RaceOpponent this gives the whole street pool; a race with no opponent gives an empty
    /// sequence.
    /// </summary>
    private static IEnumerable<Opponent> RaceOpponents(RaceData race) =>
        race is ZoneRaceData zone && zone.opponents.Length > 0 ? zone.opponents : race.opponent is { } o ? [o] : [];

    private static string Name(Opponent o) => string.IsNullOrEmpty(o.name) ? "(random name)" : o.name;

    /// <summary>
    /// Yields the tier's races with their row labels, in the order the table prints them. The boss
    /// races must be among them, since the last boss is later looked up in the resulting lines.
    /// </summary>
    private static IEnumerable<(string group, RaceData race)> Races(RaceTier tier)
    {
        foreach (var (r, i) in tier.influenceRaceGroup.races.Select((r, i) => (r, i))) yield return ($"rival {i + 1}", r);
        foreach (var r in tier.zoneRaceGroup.races) yield return ($"street {r.rank}", r);
        foreach (var (r, i) in tier.bossRaceGroup.races.Select((r, i) => (r, i))) yield return ($"boss race {i + 1}", r);
        // The daily chain is one for the game, held by the first tier.
        if (tier.Tier == 1)
            foreach (var r in tier.dailyRaceGroup.races) yield return ($"daily day {r.day}", r);
        foreach (var (r, i) in tier.modifiedGroup.races.Select((r, i) => (r, i))) yield return (Inv($"capped {i + 1} <={r.maxRating}"), r);
        foreach (var (r, i) in tier.limitedRaceGroup.races.Select((r, i) => (r, i))) yield return ($"car {r.requiredCarId} {i + 1}", r);
        foreach (var (r, i) in tier.masterRaceGroup.races.Select((r, i) => (r, i))) yield return ($"master {i + 1}", r);
    }

    /// <summary>
    /// Picks the car for the race by the race's type, then times it at each skill. A limited race
    /// that names no car falls through to the tier's best car, as do rival, street, boss and master
    /// races.
    /// </summary>
    private static RaceLine Line(SkillTimes times, string group, RaceData race, CarTimes best)
    {
        CarParams player;
        switch (race)
        {
            case DailyRaceData:
                // The daily chain hands the player a copy of the car being chased.
                player = race.opponent!.carParams!.Clone();
                // The copy keeps the chased car's upgrade levels, but its power and engine go back
                // to 100%, so the player does not inherit the opponent's scaling.
                player.powerMultPercent = 100;
                player.baseEngineMultPercent = 100;
                break;
            case LimitedRaceData limited when !string.IsNullOrEmpty(limited.requiredCarId):
                player = Max(limited.requiredCarId!);
                break;
            case ModifiedRaceData capped:
                player = Max(best.Car.id!);
                // Changes the levels of player itself, which is why the times and the label
                // afterwards show the lowered car.
                CarManager.LowerUnderRating(player, capped.maxRating, CarManager.AutoUpgradeOrder);
                break;
            default:
                player = Max(best.Car.id!);
                break;
        }
        return new RaceLine(group, race, player, [.. Skills.Select(s => times.Time(player, race.distance, s))]);
    }

    private static CarParams Max(string id) => Params(id, UpgradeVals.GetMax());

    /// <summary>
    /// Makes a new object on each call, so the capped case can lower its car without touching one
    /// used elsewhere.
    /// </summary>
    private static CarParams Params(string id, UpgradeVals levels)
    {
        var p = new CarParams { id = id };
        p.SetUpgrades(levels);
        return p;
    }

    /// <summary>
    /// Four simulator runs per car, with default levels standing for stock.
    /// </summary>
    public static CarTimes Times(GameSimulator simulator, CarData car) => new(
        car,
        Time(simulator, car, default, RaceDistance.Quarter),
        Time(simulator, car, UpgradeVals.GetMax(), RaceDistance.Quarter),
        Time(simulator, car, default, RaceDistance.Half),
        Time(simulator, car, UpgradeVals.GetMax(), RaceDistance.Half));

    private static int Time(GameSimulator simulator, CarData car, UpgradeVals levels, RaceDistance distance)
    {
        // A catalogue car runs with its engine at 100%, where OpponentTime passes the opponent's
        // own rating and engine percentage.
        simulator.Setup(Params(car.id!, levels), distance, -1);
        return simulator.SimulateCompletionTime(100, null);
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given; a plain
    /// interpolated string would use the machine's culture and could print 95,5 for 95.5.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
