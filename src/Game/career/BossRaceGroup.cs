/*
 * Tracks a tier's boss progress with one counter, CurrentTotalStep, which is also the index of the
 * next race to run. The current boss, the race on offer, the completion figures and the save text
 * are all derived from it. Setup fills the boss pictures from the races, so races must be loaded
 * first; Advance then moves the counter on by one race.
 */
using System.Globalization;
using System.Xml.Serialization;

namespace Dragstrip.Game.Career;

/// <summary>The four bosses of a tier: nine races, those of the first boss first.</summary>
public class BossRaceGroup : RaceGroup<BossRaceData>
{
    /// <summary>Boss races won in this tier.</summary>
    [XmlIgnore]
    public int CurrentTotalStep { get; set; }

    [XmlIgnore]
    public int[] bossStepCounts = [2, 2, 2, 3];
    /// <summary>
    /// Running sums of bossStepCounts; change both together, since BossForStep uses these as
    /// boundaries.
    /// </summary>
    [XmlIgnore]
    public int[] bossStepTotals = [2, 4, 6, 9];
    public string?[] bossPicIds = new string?[4];

    public BossRaceGroup()
    {
        mapPosition = new Position2D(0, 0);
    }

    public override string DefaultNameId => "map_label_boss";

    public override string DefaultDescriptionId => "map_desc_boss";

    public int MaxStep => races.Length;

    public int CurrentBoss => BossForStep(CurrentTotalStep);

    /// <summary>
    /// Boss of the race just won: at counter 2 this gives 0 while CurrentBoss is already 1.
    /// </summary>
    public int LastBoss => BossForStep(Math.Max(CurrentTotalStep - 1, 0));

    public BossCompletion GetCurrentBossCompletion() => CompletionForStep(CurrentTotalStep);

    // Meaningful once at least one race is won.
    public BossCompletion GetLastBossCompletion() => CompletionForStep(CurrentTotalStep - 1);

    /// <summary>
    /// Once all are won the counter equals races.Length, so the last race is returned instead of
    /// indexing past the end.
    /// </summary>
    public override BossRaceData GetCurrentRace() => IsCompleted() ? races[^1] : races[CurrentTotalStep];

    public bool Advance()
    {
        if (CurrentTotalStep >= races.Length) return false;
        CurrentTotalStep++;
        return true;
    }

    public bool IsCompleted() => CurrentTotalStep >= races.Length;

    public override bool CanRace() => races.Length > 1 && isUnlocked && !IsCompleted();

    public override void Setup(int tier)
    {
        base.Setup(tier);
        for (int i = 0; i < bossPicIds.Length && i < bossStepTotals.Length; i++)
        {
            // A boss's picture comes from his final race, index 1, 3, 5 or 8.
            int last = bossStepTotals[i] - 1;
            if (last < races.Length) bossPicIds[i] = races[last].picIdOverride;
        }
    }

    public override string? MapPicId
    {
        get
        {
            string? pic = GetCurrentRace().picIdOverride;
            return string.IsNullOrEmpty(pic) ? mapPicId : pic;
        }
    }

    public string? MainBossMapPicId
    {
        get
        {
            string? pic = races[^1].picIdOverride;
            return string.IsNullOrEmpty(pic) ? MapPicId : pic;
        }
    }

    public override string GetSaveString() => CurrentTotalStep.ToString(CultureInfo.InvariantCulture);

    public override void LoadFromString(string savedString) =>
        CurrentTotalStep = int.Parse(savedString, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public void SetDebugAlmostWon() => CurrentTotalStep = races.Length - 1;

    private int BossForStep(int step)
    {
        int boss = 0;
        for (int b = 1; b <= 3; b++)
        {
            // The highest boundary reached wins: step 5 passes 2 and 4 but not 6, giving boss 2.
            if (step >= bossStepTotals[b - 1]) boss = b;
        }
        return boss;
    }

    private BossCompletion CompletionForStep(int step)
    {
        int boss = BossForStep(step);
        // Step 5 becomes 5 - 4 = 1 of 2; a finished tier, step 9, gives 3 of 3.
        int current = boss == 0 ? step : step - bossStepTotals[boss - 1];
        // The last flag follows the live counter, not the step passed in.
        return new BossCompletion(current, bossStepCounts[boss], CurrentTotalStep >= races.Length - 1);
    }
}
