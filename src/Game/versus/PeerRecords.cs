using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Game.Versus;

/// <summary>
/// What another player's record from the back end must be before the game races or shows it: a replay the
/// game could have recorded (version 1, a car of the catalogue at levels 0 to 5, input frames increasing and
/// within any race's length, a short name) whose name is shown as plain text. Anything else is skipped with
/// one log line.
/// </summary>
public static class PeerRecords
{
    public const int RecordedVersion = 1;

    /// <summary>The last input frame any race can have: two minutes of racing at 64 ticks a second, and a little more.</summary>
    public const int MaxFrame = 64 * 123;

    public const int MaxNameLength = 40;

    /// <summary>The replay in the text, or none with the reason it was refused.</summary>
    public static SimCarReplay? ReadReplay(string? game, out string refusal)
    {
        refusal = "";
        if (string.IsNullOrEmpty(game) || game.Length > PlayFabManager.MaxReplayChars)
        {
            refusal = "the replay is empty or longer than " + PlayFabManager.MaxReplayChars + " characters";
            return null;
        }
        SimCarReplay? replay = SimCarReplay.FromJson(game);
        if (replay == null) refusal = "the replay cannot be read";
        else if (replay.version != RecordedVersion) refusal = "a replay of version " + replay.version;
        else if (!replay.IsUsable()) refusal = "the car is not in the catalogue or its levels are not 0 to 5";
        else if (replay.inputs is not { Length: > 0 } inputs) refusal = "the replay holds no inputs";
        else if (!Increasing(inputs)) refusal = "the input frames do not increase or lie beyond any race";
        else if (!IsUsableName(replay.playerName ?? "")) refusal = "the name is too long or holds control characters";
        if (refusal.Length > 0) return null;
        replay!.playerName = PlainText(replay.playerName ?? "");
        return replay;
    }

    private static bool Increasing(CarInputFrame[] inputs)
    {
        for (int i = 0; i < inputs.Length; i++)
        {
            if (inputs[i] == null || inputs[i].frame < 0 || inputs[i].frame > MaxFrame) return false;
            if (i > 0 && inputs[i].frame <= inputs[i - 1].frame) return false;
        }
        return true;
    }

    /// <summary>Whether a peer's name may be shown: short and without control characters.</summary>
    public static bool IsUsableName(string? name) => name != null && name.Length <= MaxNameLength && !name.Any(char.IsControl);

    /// <summary>A name as plain text: the brackets that open the labels' markup become round ones.</summary>
    public static string PlainText(string name) =>
        name.Replace('[', '(').Replace(']', ')').Replace('<', '(').Replace('>', ')');

    /// <summary>The opponents whose replays pass; each one that does not is left out with a log line.</summary>
    public static List<PlayerGameData> Opponents(List<PlayerGameData> found)
    {
        var usable = new List<PlayerGameData>(found.Count);
        foreach (PlayerGameData candidate in found)
        {
            if (string.IsNullOrEmpty(candidate.playerData.playfabId) || candidate.playerData.playfabId.Length > 64)
            {
                Log.Warning("An opponent without a usable account id was skipped");
                continue;
            }
            if (ReadReplay(candidate.game, out string refusal) is not { } replay)
            {
                Log.Warning("An opponent's replay was skipped: " + refusal);
                continue;
            }
            PlayerGameData kept = candidate;
            kept.game = replay.ToJson(false);
            if (kept.playerData.facebookInfo is { } fb) fb.FullName = PlainText((fb.FullName ?? "")[..Math.Min(MaxNameLength, (fb.FullName ?? "").Length)]);
            usable.Add(kept);
        }
        return usable;
    }
}
