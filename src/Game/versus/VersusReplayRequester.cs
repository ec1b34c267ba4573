using System.Collections;
using System.Text;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Game.Versus;

/// <summary>One opponent search against the back end: what came back and whether it is over.</summary>
public sealed class VersusReplayResult
{
    public const string NoConditionError = "No search condition";
    public const string TimedOutError = "timed out";
    public const string ReceiveError = "Error at receiving players";

    public VersusSearchData? searchCondition;
    public bool hasReceivedPlayers;
    /// <summary>Back-end ids of players whose replay was missing or not one the game could have recorded.</summary>
    public List<string> invalidReplayPlayerIds = [];
    public List<VersusReplay> replays = [];
    public string? error;
    public int receivedReplayCount;
    public int expectedReplayCount;

    public bool HasError => !string.IsNullOrEmpty(error);

    public bool IsFinished => HasError || (hasReceivedPlayers && receivedReplayCount == expectedReplayCount);

    /// <summary>The back end's answer; one after a time-out is ignored.</summary>
    public void SetPlayers(List<PlayerGameData>? players)
    {
        if (HasError) return;
        hasReceivedPlayers = true;
        if (players == null)
        {
            error = ReceiveError;
            return;
        }
        expectedReplayCount = players.Count;
        foreach (PlayerGameData player in players) AddReplay(player);
    }

    /// <summary>
    /// One opponent. Its replay is raced only when it is one the game could have recorded; any other goes to
    /// <see cref="invalidReplayPlayerIds"/>. A social name replaces the replay's, both as plain text.
    /// </summary>
    public void AddReplay(PlayerGameData player)
    {
        string id = player.playerData.playfabId ?? "";
        UserFacebookInfo? fb = player.playerData.facebookInfo;
        SimCarReplay? replay = PeerRecords.ReadReplay(player.game, out string refusal);
        if (replay == null || id.Length == 0)
        {
            invalidReplayPlayerIds.Add(id);
            if (replay == null) Log.Info("[VersusReplayRequester] an opponent's replay was refused: " + refusal);
        }
        else
        {
            if (fb != null && !string.IsNullOrEmpty(fb.FullName) && PeerRecords.IsUsableName(fb.FullName))
                replay.playerName = PeerRecords.PlainText(fb.FullName);
            replays.Add(new VersusReplay { replay = replay, playfabId = id, facebookId = fb?.FacebookId });
        }
        receivedReplayCount += 1;
    }

    public void ForceTimeout() => error = TimedOutError;

    public override string ToString()
    {
        var lines = new StringBuilder();
        foreach (VersusReplay r in replays)
            lines.Append(r.replay?.playerName).Append(" | ").Append(r.replay?.rating).Append(" | ").Append(r.replay?.time).Append('\n');
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[VersusReplayRequest: hasReceivedPlayers={0},\nplayerIds={1},\ninvalidReplayPlayerIds={2},\nreplays={3},\nreplayCount={6}/{5},\nerror={4}",
            hasReceivedPlayers, "[" + string.Join(", ", replays.Select(r => r.playfabId)) + "]",
            "[" + string.Join(", ", invalidReplayPlayerIds) + "]", lines, error, receivedReplayCount, expectedReplayCount);
    }
}

/// <summary>Runs the back-end side of the opponent search, waiting at most <see cref="TimeoutSeconds"/> for the answer.</summary>
public sealed class VersusReplayRequester : Behaviour
{
    public const float TimeoutSeconds = 5f;

    public VersusReplayResult SearchForReplays(int rating, VersusSearchData? searchCondition)
    {
        var result = new VersusReplayResult();
        if (searchCondition == null || PlayFabManager.Instance is not { } backend)
        {
            result.error = VersusReplayResult.NoConditionError;
            return result;
        }
        result.searchCondition = searchCondition;
        StartCoroutine(Request(backend, result));
        return result;
    }

    private IEnumerator Request(PlayFabManager backend, VersusReplayResult result)
    {
        VersusSearchData row = result.searchCondition!;
        backend.GetPlayers(row.firstDrawRange ?? new IntRange(), row.firstDrawCount, row.secondDrawRange ?? new IntRange(),
            row.secondDrawCount, result.SetPlayers);
        float timeout = TimeoutSeconds;
        while (true)
        {
            if (result.hasReceivedPlayers || result.HasError) yield break;
            if (timeout < 0f)
            {
                result.error = VersusReplayResult.TimedOutError;
                yield break;
            }
            timeout -= Time.DeltaTime;
            yield return null;
        }
    }
}
