namespace Dragstrip.Game.Versus;

// The versus race itself: its descriptor from the chosen replay and the bet, and the bet limits.
public sealed partial class VersusManager
{
    public VersusRaceRewardData? GetRaceRewardData(int tier) => raceRewards.FirstOrDefault(r => r != null && r.tier == tier);

    /// <summary>The bet row of the tier's versus car; none without a car.</summary>
    public VersusBetData? GetBetData(int tier)
    {
        if (GetCarParams(tier) is not { } car) return null;
        int rating = car.Rating;
        return betConditions.FirstOrDefault(b => b?.ratingRange != null && b.ratingRange.ContainsValue(rating, true));
    }

    /// <summary>
    /// The race against <paramref name="versusReplay"/>: the opponent is the replay's car driven by its
    /// recorded inputs, tick for tick, and the target is the replay's own finish time.
    /// </summary>
    public VersusRaceData GenerateRaceData(int tier, VersusReplay versusReplay, int betValue)
    {
        SimCarReplay r = versusReplay.replay!;
        r.RefreshInputTimes(GameUtils.SimRaceTimestep);
        var race = new VersusRaceData
        {
            distance = r.raceDistance,
            opponent = new Opponent
            {
                carParams = CarParams.FromDescriptor(r.carDescriptor!),
                rating = r.rating,
                name = r.playerName,
                replayInputFrames = r.inputs,
                useReplay = true,
            },
            targetTime = r.time,
            Tier = tier,
            defaultNameId = VersusRaceData.DefaultNameId,
            defaultDescId = "",
        };
        int cash = 0;
        if (GetStreakData(tier)?.rewards is { } rewards)
        {
            int step = GetStreakStep(tier);
            if (step >= 0 && step < rewards.Length) cash = rewards[step];
        }
        if (GetRaceRewardData(tier) is { } row)
        {
            race.idealStartCashBonus = row.versusForIdealStart;
            race.idealShiftCashBonus = row.versusForIdealShift;
            race.winReward = Reward.WithCurrency(CurrencyType.Versus, row.versusForWin);
            race.loseReward = Reward.WithCurrency(CurrencyType.Versus, row.versusForLoss);
        }
        race.streakReward = Reward.WithCash(cash);
        race.betValue = betValue;
        race.replay = versusReplay;
        return race;
    }

    /// <summary>A racer's avatar over the whole picture, 128 pixels to the unit's width; none without a picture.</summary>
    public static Sprite? GetRacerAvatarSprite(Texture2D? tex) =>
        tex == null ? null : new Sprite(tex, new Rect(0, 0, tex.Width, tex.Height), new System.Numerics.Vector2(0.5f, 0.5f), tex.Width / 128f);
}
