/*
 * Fills the icon row of one race and spaces its groups along x. The one-argument SetInfo works out
 * the difficulty through DifficultyFor and hands over to the two-argument one, which a caller with
 * a known difficulty can use directly. That one runs Init, writes pictures and texts, switches the
 * reward groups on or off, and only then calls DistributeGroups, which reads those on and off
 * states to choose between four places and three.
 */
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// The icon row of a race: its distance, the difficulty for the current car, and the win reward in
/// cash and premium currency, spread along x by how many groups show.
/// </summary>
public class RaceInfoDisplayGroup : Behaviour
{
    public const float DesignAspect = 1.3333334f;

    public SpriteRenderer? distancePic;
    public SpriteRenderer? difficultyPic;
    public StringLabel? difficultyDisplay;
    public TextMesh? cashRewardDisplay;
    public TextMesh? premiumRewardDisplay;
    public GameObject? distanceGroup, difficultyGroup, cashRewardGroup, premiumRewardGroup;
    public float withPremiumStartX = -117.8083f;
    public float withPremiumEndX = 115.037f;
    public float withoutPremiumStartX = -117.8083f;
    public float withoutPremiumEndX = 115.037f;
    public bool initialized;

    /// <summary>The difficulty shown last.</summary>
    public RaceDifficulty shownDifficulty;

    public void Init()
    {
        // The ends are scaled in place, so a second pass would widen the row again; the flag makes
        // the repeated calls from SetInfo harmless.
        if (initialized) return;
        // The factor lies halfway between 1 and the ratio of the screen's aspect to 4:3. At 4:3 it
        // is 1; at 16:9 the ratio is about 1.333 and the factor about 1.167, which moves an end at
        // 115.037 to about 134.2.
        float factor = (Device.ScreenAspectRaw / DesignAspect + 1f) * 0.5f;
        withPremiumStartX *= factor;
        withPremiumEndX *= factor;
        initialized = true;
    }

    /// <summary>The race with the difficulty for the current car: easy without a car, challenging for a
    /// daily race (the player drives the rival's own car), else the verdict on the car's time over the
    /// race's distance.</summary>
    public void SetInfo(RaceData race) => SetInfo(race, DifficultyFor(race));

    /// <summary>
    /// The car check comes first, so even a daily race is easy while there is no current car.
    /// </summary>
    public static RaceDifficulty DifficultyFor(RaceData race)
    {
        CarManager cars = CarManager.Instance;
        if (!cars.PlayerHasAnyCars() || cars.CurrentPlayerCar is not { } car) return RaceDifficulty.Easy;
        if (race.Variant == RaceVariant.Daily) return RaceDifficulty.Challenging;
        return ZoneChances.Difficulty(race, car);
    }

    public void SetInfo(RaceData race, RaceDifficulty relativeDifficulty)
    {
        Init();
        shownDifficulty = relativeDifficulty;
        if (distancePic != null) distancePic.Sprite = MenuSprites.GetDistanceSprite(race.distance);
        if (difficultyPic != null) difficultyPic.Sprite = MenuSprites.GetDifficultySprite(relativeDifficulty);
        difficultyDisplay?.RefreshWithId(GetDifficultyId(relativeDifficulty));
        MapTexts.Set(cashRewardDisplay, race.winReward.Cash.ToString("n0", FormatHelper.numberFormatter));
        MapTexts.Set(premiumRewardDisplay, race.winReward.PremiumCurrency.ToString("n0", FormatHelper.numberFormatter));
        // A reward of zero hides its group. Both switches must come before DistributeGroups, which
        // looks at ActiveSelf.
        cashRewardGroup?.SetActive(race.winReward.Cash > 0);
        premiumRewardGroup?.SetActive(race.winReward.PremiumCurrency > 0);
        DistributeGroups(race.winReward.PremiumCurrency > 0);
    }

    /// <summary>
    /// Easy has no arm of its own: it takes the default, as does a value outside the named ones.
    /// </summary>
    public static string GetDifficultyId(RaceDifficulty difficulty) => difficulty switch
    {
        RaceDifficulty.Challenging => "difficulty_medium",
        RaceDifficulty.Difficult => "difficulty_hard",
        RaceDifficulty.Impossible => "difficulty_impossible",
        _ => "difficulty_easy",
    };

    /// <summary>
    /// With both rewards showing, four groups stand at the ends and the thirds: from -117.8 to
    /// 115.0 that gives -117.8, -40.2, 37.4 and 115.0. Otherwise three places are used, with the
    /// difficulty in the middle at about -1.4.
    /// </summary>
    public void DistributeGroups(bool hasPremiumReward)
    {
        bool both = cashRewardGroup != null && cashRewardGroup.ActiveSelf && premiumRewardGroup != null && premiumRewardGroup.ActiveSelf;
        if (both)
        {
            float s = withPremiumStartX, e = withPremiumEndX;
            SetX(distanceGroup, s);
            SetX(difficultyGroup, s + (e - s) / 3f);
            SetX(cashRewardGroup, s + 2f * (e - s) / 3f);
            SetX(premiumRewardGroup, e);
        }
        else
        {
            float s = withoutPremiumStartX, e = withoutPremiumEndX;
            SetX(distanceGroup, s);
            SetX(difficultyGroup, s + (e - s) / 2f);
            // At most one reward group is active in this branch, so both can take the same end
            // place without overlapping.
            SetX(cashRewardGroup, e);
            SetX(premiumRewardGroup, e);
        }
    }

    static void SetX(GameObject? group, float x)
    {
        if (group == null) return;
        var p = group.Transform.LocalPosition;
        group.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
