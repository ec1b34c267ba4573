using Dragstrip.Game.Data;
using Dragstrip.Game.Versus;

namespace Dragstrip.Server.Replays;

/// <summary>
/// The game's balance file as the service needs it: the car catalogue that replays are checked
/// against, and the versus boards (one weekly statistic per tier).
/// </summary>
public sealed class Balance
{
    public GameData Data { get; }
    private readonly Dictionary<int, string> statistics = [];

    private Balance(GameData data)
    {
        Data = data;
        foreach (VersusLeaderboardData board in data.versusLeaderboards ?? [])
            if (board?.id is { Length: > 0 } id) statistics.TryAdd(board.tier, id);
    }

    /// <summary>The file next to the service's executable, where the build puts the game's content.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "XML", "Stats", "gamedata.xml");

    /// <summary>
    /// Reads the file and makes it the catalogue the game's car code looks cars up in. The service
    /// starts no engine, so the balance data is the only state of the game it holds, and it is read once.
    /// </summary>
    public static Balance Load(string path)
    {
        GameData data = GameDataXml.LoadFile(path);
        GameData.instance = data;
        return new Balance(data);
    }

    public bool IsTier(int tier) => statistics.ContainsKey(tier);

    /// <summary>The weekly statistic of a tier, as the legacy endpoint and the archives name it.</summary>
    public string? StatisticOf(int tier) => statistics.GetValueOrDefault(tier);

    public int? TierOf(string statistic)
    {
        foreach (var (tier, name) in statistics)
            if (name == statistic) return tier;
        return null;
    }
}
