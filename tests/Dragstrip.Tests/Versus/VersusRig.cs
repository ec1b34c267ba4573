using System.Text.Json.Nodes;
using Dragstrip.Game.Versus;
using Dragstrip.Tests.Backend;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Versus;

/// <summary>
/// The game's services over the shipped balance data (as the boot leaves them, past the tutorial) beside a fake
/// back end; the versus manager is created on first use.
/// </summary>
internal sealed class VersusRig : IDisposable
{
    public readonly BackendRig Backend;

    /// <summary>The answer to the opponent search, or null for the back end's default.</summary>
    public JsonArray? Opponents;

    public VersusRig(bool online = true)
    {
        Backend = new BackendRig(online);
        RandomSource.Current = new SeededRandom(11);
        DeviceClock.source = () => new DateTime(2027, 3, 14, 15, 0, 0) + TimeSpan.FromSeconds(Time.RealtimeAsDouble);
        GameBoot.RegisterScenes();
        Global.Init();
        Global.LateInit();
        TutorialManager.Instance.SkipTutorial();
        Backend.Answer = r => r.Function == "GetPlayers" && Opponents != null
            ? BackendRig.Script(new JsonObject { ["ResultType"] = 0, ["Value"] = Opponents.DeepClone() })
            : Backend.DefaultAnswer(r);
    }

    public VersusManager Manager => VersusManager.Instance;

    public HeadlessHost Host => Backend.Host;

    /// <summary>Buys a car of the tier (the first car for tier 1) and makes it the tier's versus car.</summary>
    public PlayerCar GiveVersusCar(int tier)
    {
        string id = tier == 1 ? "1" : CarManager.Instance.GetCarsByTier(tier.ToString(System.Globalization.CultureInfo.InvariantCulture), false)[0].id!;
        CarManager.Instance.BuyCar(id, true, 0, true);
        Manager.SetCarId(tier, id);
        return CarManager.Instance.GetPlayerCar(id)!;
    }

    /// <summary>A replay the game recorded, from the balance data's built-in ones, as version 1.</summary>
    public static SimCarReplay Recorded(int i = 0)
    {
        var all = GameData.instance!.versusReplayGroups!.SelectMany(g => g.replays ?? []).Select(v => v.replay!).Where(r => r.inputs is { Length: > 1 }).ToList();
        SimCarReplay copy = SimCarReplay.FromJson(all[i % all.Count].ToJson(false))!;
        copy.version = 1;
        return copy;
    }

    public static JsonObject Opponent(string id, string? game, string? fullName = null) => new()
    {
        ["playerData"] = new JsonObject
        {
            ["playfabId"] = id,
            ["facebookInfo"] = fullName == null ? null : new JsonObject { ["FacebookId"] = "fb-" + id, ["FullName"] = fullName },
        },
        ["power"] = 1,
        ["game"] = game,
    };

    /// <summary>Runs frames (and the back end's answers) until the search is over.</summary>
    public void FinishSearch(bool deliverAnswers = true)
    {
        for (int i = 0; i < 2000 && Manager.searchingForReplays; i++)
        {
            if (deliverAnswers) Backend.Pump();
            Host.RunFrame();
        }
        Assert.False(Manager.searchingForReplays);
    }

    public void Dispose() => Backend.Dispose();
}
