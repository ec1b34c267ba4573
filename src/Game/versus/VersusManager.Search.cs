using System.Collections;

namespace Dragstrip.Game.Versus;

// The opponent cards: the back end's replays topped up with built-in ones, or dummy cards when no
// search can run.
public sealed partial class VersusManager
{
    /// <summary>Dummy cards shown at most when no search can run.</summary>
    public const int MaxDummyReplays = 4;

    /// <summary>Finish time of a dummy card, in ms.</summary>
    public const int DummyReplayTime = 20000;

    public VersusSearchData? GetSearchData(int rating) =>
        searchConditions.FirstOrDefault(s => s?.ratingRange != null && s.ratingRange.ContainsValue(rating, true));

    public void SearchForReplays(int tier, Action? completionCallback) => StartCoroutine(SearchForReplaysCoro(tier, completionCallback));

    /// <summary>
    /// Asks the back end for opponents of the tier's versus car and waits for them (the requester gives up
    /// after its time-out); a failed search shows built-in replays only.
    /// </summary>
    public IEnumerator SearchForReplaysCoro(int tier, Action? completionCallback)
    {
        searchingForReplays = true;
        int rating = GetCarParams(tier)?.Rating ?? 0;
        VersusSearchData? row = GetSearchData(rating);
        VersusReplayResult result = replayRequester!.SearchForReplays(rating, row);
        while (!result.IsFinished) yield return null;
        List<VersusReplay> list;
        if (result.HasError)
        {
            Log.Info(GetTag() + "the search failed (" + result.error + "); built-in replays only");
            list = GetReplaysFromContent(rating, MinReplayCount);
        }
        else
        {
            int n = row!.contentDrawCount;
            if (n + result.replays.Count <= MinReplayCount - 1) n = MinReplayCount - result.replays.Count;
            list = [.. result.replays, .. GetReplaysFromContent(rating, n)];
        }
        ReplaysReceived(list);
        completionCallback?.Invoke();
    }

    public List<VersusReplay> GetReplaysFromContent(int rating, int count)
    {
        VersusReplayGroup? group = fallbackReplayGroups.FirstOrDefault(g => g?.ratingRange != null && g.ratingRange.ContainsValue(rating, true));
        if (group == null) return [];
        return DrawReplaysFromPool([.. (group.replays ?? []).Where(r => r?.replay != null)], group.ratingRange!, count);
    }

    /// <summary>Up to <paramref name="targetCount"/> different entries of the pool whose rating is in range, drawn at random.</summary>
    public static List<VersusReplay> DrawReplaysFromPool(List<VersusReplay> pool, IntRange ratingRange, int targetCount)
    {
        List<VersusReplay> candidates = [.. pool.Where(r => r.replay != null && ratingRange.ContainsValue(r.replay.rating, true))];
        var drawn = new List<VersusReplay>();
        for (int i = 0; i < targetCount && candidates.Count > 0; i++) drawn.Add(candidates.PopRandom()!);
        return drawn;
    }

    public static List<VersusReplay> DrawReplaysFromPool(List<VersusReplay> pool, int rating, IntRange ratingOffsets, int targetCount) =>
        DrawReplaysFromPool(pool, new IntRange(rating - ratingOffsets.min, rating + ratingOffsets.max), targetCount);

    /// <summary>Up to four cards of the tier's catalogue cars under made-up names, to show what versus offers.</summary>
    public void GetDummyReplays(int tier, Action? completionCallback)
    {
        List<CarData> cars = [.. CarManager.Instance.GetCarsByTier(tier.ToString(System.Globalization.CultureInfo.InvariantCulture), false)];
        int colors = Math.Max(1, GameData.instance?.carColors.Length ?? 1);
        var list = new List<VersusReplay>();
        for (int i = 0; i < MaxDummyReplays && cars.Count > 0; i++)
        {
            CarData car = cars.PopRandom()!;
            var replay = new SimCarReplay
            {
                version = PeerRecords.RecordedVersion,
                playerName = (GameData.instance?.opponentNames ?? new OpponentNames()).GetRandom(),
                rating = car.ratingBase,
                carDescriptor = new CarDescriptor { id = car.id, decalId = CarDescriptor.PlainDecalId, colorId = RandomSource.Range(0, colors) },
                inputs = [],
                raceDistance = RaceDistance.Quarter,
                time = DummyReplayTime,
            };
            list.Add(new VersusReplay { replay = replay, playfabId = "", facebookId = "" });
        }
        ReplaysReceived(list);
        completionCallback?.Invoke();
    }

    /// <summary>Developer aid: cards drawn from the balance data's mock replays as a search would draw them.</summary>
    public void GetDebugReplays(int tier, Action? completionCallback)
    {
        searchingForReplays = true;
        int rating = GetCarParams(tier)?.Rating ?? 0;
        if (GetSearchData(rating) is { } row)
        {
            List<VersusReplay> pool = [.. debugReplays.Where(r => r?.replay != null)];
            List<VersusReplay> first = DrawReplaysFromPool(pool, rating, row.firstDrawRange ?? new IntRange(), row.firstDrawCount);
            pool.RemoveAll(first.Contains);
            List<VersusReplay> second = DrawReplaysFromPool(pool, rating, row.secondDrawRange ?? new IntRange(), row.secondDrawCount);
            ReplaysReceived([.. first, .. second, .. GetReplaysFromContent(rating, row.contentDrawCount)]);
        }
        else
        {
            searchingForReplays = false;
        }
        completionCallback?.Invoke();
    }
}
