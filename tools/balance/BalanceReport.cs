using System.Globalization;
using Dragstrip.Game.Career;
using Dragstrip.Game.Cars;
using Dragstrip.Game.Data;

namespace Dragstrip.Tools;

/// <summary>
/// Per career tier: the simulated quarter- and half-mile times of the tier's cars stock and fully
/// upgraded, every race's target time and opponent, and three verdicts that tell a designer
/// whether the tier can be won with its own cars and is harder than the one before:
/// the tier's best car fully upgraded meets every target time (lowered under the cap of a
/// rating-capped race, the required car on a ladder that names one, the race's own car on the
/// daily chain); no stock car beats the last boss; and the stock times beat those of the tier below.
/// Times come from the game's own offline simulator, so they are what the game itself predicts.
/// </summary>
public static class BalanceReport
{
    public sealed record CarTimes(CarData Car, int QuarterStock, int QuarterMax, int HalfStock, int HalfMax);

    public sealed record RaceLine(string Group, RaceData Race, int PlayerTime, string PlayerCar)
    {
        public bool Met => PlayerTime <= Race.targetTime;
    }

    /// <summary>Writes the report; true when every tier passes.</summary>
    public static bool Print(GameData data, TextWriter output)
    {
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
        output.WriteLine("Simulated times in ms, driven by the rules. player: the tier's best dealer car fully upgraded;");
        output.WriteLine("lowered under the cap on capped races (@levels), the required car on car ladders, the chased car on the daily chain.");
        output.WriteLine();
        var simulator = new GameSimulator();
        var verdicts = new List<(int tier, bool pass, List<string> faults)>();
        List<CarTimes>? below = null;
        foreach (RaceTier tier in data.raceTiers)
        {
            int t = tier.Tier;
            var cars = (data.cars ?? []).Where(c => c.tier == t).Select(c => Times(simulator, c)).ToList();
            var own = cars.Where(c => c.Car.buyable).ToList();
            CarTimes best = own.OrderBy(c => c.QuarterMax).ThenBy(c => c.HalfMax).First();

            output.WriteLine($"== Tier {t} ==");
            output.WriteLine("car  name                     rating    quarter stock/max      half stock/max");
            foreach (var c in cars)
            {
                string mark = c.Car.buyable ? (c == best ? " best" : "") : " boss car";
                output.WriteLine(Inv($"{c.Car.id,-4} {DisplayName(c.Car),-24} {c.Car.ratingBase,4}-{c.Car.ratingMax,-4} {c.QuarterStock,8} {c.QuarterMax,8}   {c.HalfStock,8} {c.HalfMax,8}{mark}"));
            }

            var lines = Races(tier).Select(r => Line(simulator, r.group, r.race, best)).ToList();
            output.WriteLine("race                 dist    target  opponent                          player     ms");
            foreach (var line in lines)
            {
                RaceData r = line.Race;
                Opponent o = RaceOpponent(r)!;
                string pool = r is ZoneRaceData { opponents.Length: > 1 } z ? Inv($" +{z.opponents.Length - 1}") : "";
                string opponent = Inv($"{o.carParams!.id} @{o.carParams.upgradeLevels.ToShortString()} {o.baseEngineMultPercent}% {Name(o)}{pool}");
                output.WriteLine(Inv($"{line.Group,-20} {(r.distance == RaceDistance.Quarter ? "1/4" : "1/2"),-5} {r.targetTime,8}  {opponent,-33} {line.PlayerCar,-6} {line.PlayerTime,6} {(line.Met ? "ok" : "MISSED")}"));
            }

            var faults = new List<string>();
            foreach (var line in lines.Where(l => !l.Met))
                faults.Add(Inv($"{line.Group}: {line.PlayerCar} runs {line.PlayerTime} ms against a target of {line.Race.targetTime} ms"));

            RaceData lastBoss = tier.bossRaceGroup.races[^1];
            foreach (var c in own)
            {
                int stock = lastBoss.distance == RaceDistance.Quarter ? c.QuarterStock : c.HalfStock;
                if (stock <= lastBoss.targetTime)
                    faults.Add(Inv($"stock car {c.Car.id} runs {stock} ms and beats the last boss ({lastBoss.targetTime} ms)"));
            }

            if (below != null)
            {
                int fastest = own.Min(c => c.QuarterStock), slowest = own.Max(c => c.QuarterStock);
                int fastestBelow = below.Min(c => c.QuarterStock), slowestBelow = below.Max(c => c.QuarterStock);
                if (fastest >= fastestBelow) faults.Add(Inv($"fastest stock quarter {fastest} ms does not beat the tier below ({fastestBelow} ms)"));
                if (slowest >= slowestBelow) faults.Add(Inv($"slowest stock quarter {slowest} ms does not beat the tier below ({slowestBelow} ms)"));
            }
            verdicts.Add((t, faults.Count == 0, faults));
            below = own;
            output.WriteLine();
        }

        foreach (var (tier, pass, faults) in verdicts)
        {
            output.WriteLine($"tier {tier}: {(pass ? "PASS" : "FAIL")}");
            foreach (string fault in faults) output.WriteLine("  " + fault);
        }
        return verdicts.All(v => v.pass);
    }

    /// <summary>The name of each car as the cars sheet gives it, for the car tables; the text id where it gives none.</summary>
    public static IReadOnlyDictionary<string, string> carNames = new Dictionary<string, string>();

    private static string DisplayName(CarData car) =>
        car.id != null && carNames.TryGetValue(car.id, out string? name) && name.Length > 0 ? name : car.displayName ?? "";

    // A street race's opponent is drawn from its pool; the first of the pool stands for it.
    private static Opponent? RaceOpponent(RaceData race) =>
        race is ZoneRaceData zone && zone.opponents.Length > 0 ? zone.opponents[0] : race.opponent;

    private static string Name(Opponent o) => string.IsNullOrEmpty(o.name) ? "(random name)" : o.name;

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

    private static RaceLine Line(GameSimulator simulator, string group, RaceData race, CarTimes best)
    {
        CarParams player;
        switch (race)
        {
            case DailyRaceData:
                // The daily chain hands the player a copy of the car being chased.
                player = race.opponent!.carParams!.Clone();
                player.powerMultPercent = 100;
                player.baseEngineMultPercent = 100;
                break;
            case LimitedRaceData limited when !string.IsNullOrEmpty(limited.requiredCarId):
                player = Params(limited.requiredCarId!, UpgradeVals.GetMax());
                break;
            case ModifiedRaceData capped:
                player = Params(best.Car.id!, UpgradeVals.GetMax());
                CarManager.LowerUnderRating(player, capped.maxRating, CarManager.AutoUpgradeOrder);
                break;
            default:
                player = Params(best.Car.id!, UpgradeVals.GetMax());
                break;
        }
        simulator.Setup(player, race.distance, -1);
        int time = simulator.SimulateCompletionTime(100, null);
        string label = player.id + (SameLevels(player.upgradeLevels, UpgradeVals.GetMax()) ? "" : "@" + player.upgradeLevels.ToShortString());
        return new RaceLine(group, race, time, label);
    }

    private static bool SameLevels(UpgradeVals a, UpgradeVals b) => a.ToShortString() == b.ToShortString();

    private static CarParams Params(string id, UpgradeVals levels)
    {
        var p = new CarParams { id = id };
        p.SetUpgrades(levels);
        return p;
    }

    public static CarTimes Times(GameSimulator simulator, CarData car) => new(
        car,
        Time(simulator, car, default, RaceDistance.Quarter),
        Time(simulator, car, UpgradeVals.GetMax(), RaceDistance.Quarter),
        Time(simulator, car, default, RaceDistance.Half),
        Time(simulator, car, UpgradeVals.GetMax(), RaceDistance.Half));

    private static int Time(GameSimulator simulator, CarData car, UpgradeVals levels, RaceDistance distance)
    {
        simulator.Setup(Params(car.id!, levels), distance, -1);
        return simulator.SimulateCompletionTime(100, null);
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
