/*
 * Checks which replays of other players PeerRecords accepts as opponents. Each case spoils one
 * property of a replay from the balance data, wraps it as a player's record and passes it through
 * ReadReplay and Opponents. Refused replays must vanish from the list, while a name with markup is
 * kept but rewritten.
 */
using Dragstrip.Game.Versus;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Backend;

public class PeerRecordsTests
{
    /// <summary>
    /// Needs at least two inputs, because the "frames" case copies the first input's frame onto the
    /// second.
    /// </summary>
    private static SimCarReplay Recorded() =>
        GameData.instance!.versusReplayGroups!.SelectMany(g => g.replays ?? []).Select(v => v.replay!).First(r => r.inputs is { Length: > 1 });

    [Theory]
    [InlineData("car", false)]
    [InlineData("level", false)]
    [InlineData("version", false)]
    [InlineData("frames", false)]
    [InlineData("far frame", false)]
    [InlineData("long name", false)]
    [InlineData("markup name", true)]
    [InlineData("as recorded", true)]
    public void An_opponents_replay_is_kept_only_when_the_game_could_have_recorded_it(string change, bool kept)
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        // The balance file's replays were made by a tool; a race records version 1.
        SimCarReplay replay = SimCarReplay.FromJson(Recorded().ToJson(false))!;
        replay.version = 1;
        switch (change)
        {
            case "car": replay.carDescriptor!.id = "999"; break;
            case "level": replay.carDescriptor!.upgrades[UpgradeType.Engine] = 6; break;
            case "version": replay.version = 2; break;
            case "frames": replay.inputs![1].frame = replay.inputs[0].frame; break;
            case "far frame": replay.inputs![^1].frame = PeerRecords.MaxFrame + 1; break;
            case "long name": replay.playerName = new string('n', PeerRecords.MaxNameLength + 1); break;
            case "markup name": replay.playerName = "[gold]Ace<b>"; break;
        }
        // The second record holds an unspoiled replay but an empty player id, and must be dropped
        // in all cases. The expected count is therefore 1 or 0, not 2.
        var found = new List<PlayerGameData>
        {
            new() { playerData = new PlayerData2 { playfabId = "P1" }, power = replay.rating, game = replay.ToJson(false) },
            new() { playerData = new PlayerData2 { playfabId = "" }, power = 1, game = Recorded().ToJson(false) },
        };
        // The reason is read only to explain a failure when a replay that should be kept is
        // refused.
        PeerRecords.ReadReplay(found[0].game, out string why);
        Assert.True(!kept || why.Length == 0, why);
        List<PlayerGameData> usable = PeerRecords.Opponents(found);
        Assert.Equal(kept ? 1 : 0, usable.Count);
        if (kept && change == "markup name") Assert.Equal("(gold)Ace(b)", SimCarReplay.FromJson(usable[0].game!)!.playerName);
    }
}
