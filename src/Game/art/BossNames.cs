namespace Dragstrip.Game.Art;

/// <summary>The bosses' names as their name plates spell them (the plates are pictures, in capitals).</summary>
public static class BossNames
{
    [KeptAcrossResets("a constant table")]
    static readonly Dictionary<string, string> names = new(StringComparer.Ordinal)
    {
        ["boss_1_1"] = "HARBOR JAX", ["boss_1_2"] = "CRANE ODILE", ["boss_1_3"] = "RUST VEY", ["boss_1_docks"] = "DOCKMASTER BRANN",
        ["boss_2_1"] = "LOWLINE RIA", ["boss_2_2"] = "STATIC MAKO", ["boss_2_3"] = "GRIDLOCK FENN", ["boss_2_brooklyn"] = "BOULEVARD KADE",
        ["boss_3_1"] = "ARCHWAY LUNE", ["boss_3_2"] = "CABLE DORR", ["boss_3_3"] = "TOLLGATE SY", ["boss_3_bridgezone"] = "SPANNER QUELL",
        ["boss_4_1"] = "LANTERN HU", ["boss_4_2"] = "JADE TAMSIN", ["boss_4_3"] = "PAPER OX", ["boss_4_chinatown"] = "RED GATE MEI",
        ["boss_5_1"] = "NEON CASSIUS", ["boss_5_2"] = "HIGH ROLLER VALE", ["boss_5_3"] = "LAST CALL OONA", ["boss_5_vegas"] = "JACKPOT ROURKE",
    };

    /// <summary>The plate text of a boss id; an unknown id shows the id itself, readable.</summary>
    public static string NameOf(string id) =>
        names.TryGetValue(id, out var n) ? n : id.Replace('_', ' ').ToUpperInvariant();
}
