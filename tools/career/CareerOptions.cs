using System.Globalization;

namespace Dragstrip.Tools;

/// <summary>Which cars the scripted player buys and which parts it upgrades.</summary>
public enum CareerStrategy
{
    /// <summary>In each tier the cheapest car that beats the tier's bosses fully upgraded; each time the
    /// part that takes the most time off per cash.</summary>
    Bosses,
    /// <summary>The cheapest car of the tier first, fully upgraded before the next one up is bought.</summary>
    Cheapest,
    /// <summary>The bosses' car, its parts upgraded in turn, the one furthest behind first.</summary>
    Even,
}

/// <summary>How career-sim plays: the skill, the strategy, whether time passes as in the game, and the seed.</summary>
public sealed record CareerOptions(CareerSkill Skill = CareerSkill.Perfect, CareerStrategy Strategy = CareerStrategy.Bosses, bool Paced = false, ulong Seed = CareerOptions.DefaultSeed)
{
    public const ulong DefaultSeed = 1;

    /// <summary>The options of the command line, or null with <paramref name="error"/> saying why.</summary>
    public static CareerOptions? Parse(string[] args, out string? error)
    {
        error = null;
        var options = new CareerOptions(Paced: args.Contains("--paced"));
        if (Value(args, "--skill") is { } skill)
        {
            if (!Enum.TryParse(skill, true, out CareerSkill s) || !Enum.IsDefined(s)) error = $"unknown skill \"{skill}\"; one of perfect, good, early, casual";
            else options = options with { Skill = s };
        }
        if (Value(args, "--strategy") is { } strategy)
        {
            if (!Enum.TryParse(strategy, true, out CareerStrategy s) || !Enum.IsDefined(s)) error = $"unknown strategy \"{strategy}\"; one of bosses, cheapest, even";
            else options = options with { Strategy = s };
        }
        if (Value(args, "--seed") is { } seed)
        {
            if (!ulong.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n)) error = $"the seed \"{seed}\" is not a whole number";
            else options = options with { Seed = n };
        }
        return error == null ? options : null;
    }

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Where --write keeps the report: one file per skill for the game's own pacing, the other options named after it.</summary>
    public string ReportFile
    {
        get
        {
            string name = "career-sim-" + Name(Skill);
            if (Strategy != CareerStrategy.Bosses) name += "-" + Name(Strategy);
            if (!Paced) name += "-unpaced";
            if (Seed != DefaultSeed) name += "-seed" + Seed.ToString(CultureInfo.InvariantCulture);
            return "content/XML/Stats/" + name + ".txt";
        }
    }

    public static string Name<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();
}
