using Menu.PlayerInfo;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Four of a car's stats (power, weight, grip, shift time) as bars on the scale of the car's tier,
/// and its rating. The nitro values are passed along but not shown.
/// </summary>
public class StatDisplayGroup : Behaviour
{
    /// <summary>The bar bounds of one tier.</summary>
    public readonly struct StatDisplayBounds
    {
        public readonly int powerMin, powerMax, weightMin, weightMax, gripMin, gripMax, gearboxMin, gearboxMax;

        public StatDisplayBounds(int powerMin, int powerMax, int weightMin, int weightMax, int gripMin, int gripMax, int gearboxMin, int gearboxMax)
        {
            this.powerMin = powerMin;
            this.powerMax = powerMax;
            this.weightMin = weightMin;
            this.weightMax = weightMax;
            this.gripMin = gripMin;
            this.gripMax = gripMax;
            this.gearboxMin = gearboxMin;
            this.gearboxMax = gearboxMax;
        }
    }

    public StatDisplay? power;
    public StatDisplay? weight;
    public StatDisplay? grip;
    public StatDisplay? gearbox;
    public RatingDisplay? ratingDisplay;

    /// <summary>Tiers 1 to 5.</summary>
    public StatDisplayBounds[] bounds =
    [
        new(220, 390, 2250, 4000, 2250, 13000, 0, 550),
        new(280, 515, 2250, 3500, 2800, 13000, 0, 690),
        new(435, 740, 2100, 3600, 3800, 16000, 150, 690),
        new(590, 920, 2300, 4000, 6900, 27000, 100, 690),
        new(950, 2050, 2300, 4000, 11000, 93230, 0, 700),
    ];

    /// <summary>A tier outside the table leaves the bars on the bounds they had.</summary>
    public void SetBoundsForTier(int tier)
    {
        if (tier - 1 < 0 || tier - 1 >= bounds.Length) return;
        var b = bounds[tier - 1];
        power?.SetBounds(b.powerMin, b.powerMax);
        weight?.SetBounds(b.weightMin, b.weightMax);
        grip?.SetBounds(b.gripMin, b.gripMax);
        gearbox?.SetBounds(b.gearboxMin, b.gearboxMax);
    }

    public void Set(int power, int weight, int grip, int gearbox, int nitroTime, int nitroPower)
    {
        this.power?.Set(power);
        this.weight?.Set(weight);
        this.grip?.Set(grip);
        this.gearbox?.Set(gearbox);
    }

    public void Set(int power, int weight, int grip, int gearbox, int nitroTime, int nitroPower,
        int powerChange, int weightChange, int gripChange, int gearboxChange, int nitroTimeChange, int nitroPowerChange)
    {
        this.power?.Set(power, powerChange);
        this.weight?.Set(weight, weightChange);
        this.grip?.Set(grip, gripChange);
        this.gearbox?.Set(gearbox, gearboxChange);
    }

    /// <summary>The plain stats of a stat block.</summary>
    public void Set(StatGroup stats) => Set(stats.power, stats.weight, stats.grip, stats.gearbox, stats.nitroTime, stats.nitroPower);

    /// <summary>The stats of a stat block with the change another block would make.</summary>
    public void Set(StatGroup stats, StatGroup change) =>
        Set(stats.power, stats.weight, stats.grip, stats.gearbox, stats.nitroTime, stats.nitroPower,
            change.power, change.weight, change.grip, change.gearbox, change.nitroTime, change.nitroPower);

    public void SetRating(int rating) => ratingDisplay?.Set(rating);

    public void SetRating(int oldRating, int newRating) => ratingDisplay?.Set(oldRating, newRating);

    public void SetRatingAnimated(int ratingFrom, int ratingTo) => ratingDisplay?.SetAnimated(ratingFrom, ratingTo);

    public void SetRatingAnimated(int ratingFrom, int ratingTo, int ratingNew) => ratingDisplay?.SetAnimated(ratingFrom, ratingTo, ratingNew);

    public void SetActive(bool active) => GameObject.SetActive(active);
}
