namespace Dragstrip.Game.Art;

/// <summary>The body styles the car models are drawn in.</summary>
public enum CarBodyStyle
{
    Hatch,
    Coupe,
    Sedan,
    Muscle,
    Wedge,
    Pickup,
    Estate,
    Roadster,
}

/// <summary>
/// The proportions of one car model, in metres: chosen from its model id, so every car of the balance
/// data keeps its own shape. Profile arrays run from the tail (0) to the nose (1).
/// </summary>
public sealed record CarShape
{
    public required CarBodyStyle Style { get; init; }
    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float WheelBase { get; init; }
    public required float WheelRadius { get; init; }
    public required float Clearance { get; init; }
    /// <summary>Stations along the body (0 tail .. 1 nose) with the shoulder height and the half-width share.</summary>
    public required float[] Stations { get; init; }
    public required float[] Shoulder { get; init; }
    public required float[] WidthShare { get; init; }
    /// <summary>Cabin: base of the rear window, start and end of the roof, base of the windscreen (0..1 along the body).</summary>
    public required float RearGlass { get; init; }
    public required float RoofStart { get; init; }
    public required float RoofEnd { get; init; }
    public required float Windscreen { get; init; }
    public required float RoofHeight { get; init; }
    /// <summary>Seed of the small variations (grille, lights) between cars of one style.</summary>
    public int Variant { get; init; }

    public float HalfWidth => Width / 2;
    public float FrontAxleZ => WheelBase / 2 + (Length - WheelBase) * 0.02f;
    public float RearAxleZ => -WheelBase / 2 + (Length - WheelBase) * 0.02f;
    public float TrackX => HalfWidth - 0.13f;

    /// <summary>Z of a station share along the body.</summary>
    public float Z(float share) => -Length / 2 + share * Length;

    /// <summary>Shoulder height at a share along the body, interpolated between stations.</summary>
    public float ShoulderAt(float share) => Interp(Shoulder, share);
    public float HalfWidthAt(float share) => Interp(WidthShare, share) * HalfWidth;

    // A smooth curve through the stations (cubic, its slopes kept to the side of both neighbours), so the
    // shoulder and the plan carry no kink that smooth shading would show.
    float Interp(float[] values, float share)
    {
        if (share <= Stations[0]) return values[0];
        if (share >= Stations[^1]) return values[^1];
        int i = 0;
        while (i + 2 < Stations.Length && share > Stations[i + 1]) i++;
        float h = Stations[i + 1] - Stations[i];
        float t = (share - Stations[i]) / h;
        float Slope(int k)
        {
            if (k <= 0 || k >= Stations.Length - 1) return 0;
            float before = (values[k] - values[k - 1]) / (Stations[k] - Stations[k - 1]);
            float after = (values[k + 1] - values[k]) / (Stations[k + 1] - Stations[k]);
            return before * after <= 0 ? 0 : (before + after) / 2;
        }
        float m0 = Slope(i) * h, m1 = Slope(i + 1) * h;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * values[i] + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * values[i + 1] + (t3 - t2) * m1;
    }

    /// <summary>The number at the end of a model id ("Car_12" gives 12), or a hash of the id.</summary>
    public static int ModelNumber(string modelId)
    {
        int end = modelId.Length;
        int start = end;
        while (start > 0 && char.IsAsciiDigit(modelId[start - 1])) start--;
        if (start < end && int.TryParse(modelId.AsSpan(start, end - start), out int n)) return n;
        int h = 17;
        foreach (char c in modelId) h = h * 31 + c;
        return Math.Abs(h % 1000) + 100;
    }

    // Styles of the 35 catalogue models in order, a row per tier: no two cars of a tier share a body, the
    // first tiers lean to everyday shapes and the last to wedges, muscle and open cars.
    static readonly CarBodyStyle[] catalogue =
    [
        CarBodyStyle.Hatch, CarBodyStyle.Sedan, CarBodyStyle.Estate, CarBodyStyle.Coupe, CarBodyStyle.Pickup, CarBodyStyle.Roadster, CarBodyStyle.Muscle,
        CarBodyStyle.Sedan, CarBodyStyle.Hatch, CarBodyStyle.Coupe, CarBodyStyle.Muscle, CarBodyStyle.Pickup, CarBodyStyle.Estate, CarBodyStyle.Wedge,
        CarBodyStyle.Coupe, CarBodyStyle.Muscle, CarBodyStyle.Sedan, CarBodyStyle.Wedge, CarBodyStyle.Hatch, CarBodyStyle.Roadster, CarBodyStyle.Estate,
        CarBodyStyle.Wedge, CarBodyStyle.Muscle, CarBodyStyle.Coupe, CarBodyStyle.Pickup, CarBodyStyle.Roadster, CarBodyStyle.Sedan, CarBodyStyle.Hatch,
        CarBodyStyle.Wedge, CarBodyStyle.Coupe, CarBodyStyle.Muscle, CarBodyStyle.Roadster, CarBodyStyle.Sedan, CarBodyStyle.Estate, CarBodyStyle.Pickup,
    ];

    public static CarShape ForModel(string modelId)
    {
        int n = ModelNumber(modelId);
        var style = n >= 1 && n <= catalogue.Length ? catalogue[n - 1] : (CarBodyStyle)(n % 8);
        int tier = Math.Clamp((n - 1) / 7 + 1, 1, 5);
        float Vary(int salt, float spread) => 1 + (RaceTextures.Hash01((uint)n, (uint)salt, 41) - 0.5f) * 2 * spread;
        var s = Base(style);
        // Higher tiers sit lower and wider on bigger wheels.
        float lower = 1 - (tier - 1) * 0.03f;
        return s with
        {
            Length = s.Length * Vary(1, 0.05f) * (1 + (tier - 1) * 0.012f),
            Width = s.Width * Vary(2, 0.03f) * (1 + (tier - 1) * 0.018f),
            WheelBase = s.WheelBase * Vary(3, 0.04f) * (1 + (tier - 1) * 0.012f),
            WheelRadius = s.WheelRadius * Vary(4, 0.04f) * (1 + (tier - 1) * 0.03f),
            Clearance = s.Clearance * (1 - (tier - 1) * 0.06f),
            Shoulder = s.Shoulder.Select(v => v * Vary(5, 0.03f) * lower).ToArray(),
            RoofHeight = s.RoofHeight * Vary(6, 0.03f) * lower,
            Variant = n,
        };
    }

    static CarShape Base(CarBodyStyle style) => style switch
    {
        CarBodyStyle.Hatch => new CarShape
        {
            Style = style, Length = 3.95f, Width = 1.74f, WheelBase = 2.5f, WheelRadius = 0.31f, Clearance = 0.2f,
            Stations = [0, 0.05f, 0.3f, 0.62f, 0.82f, 0.95f, 1], Shoulder = [0.86f, 0.92f, 0.94f, 0.9f, 0.84f, 0.74f, 0.56f],
            WidthShare = [0.9f, 0.97f, 1, 1, 0.98f, 0.93f, 0.82f],
            RearGlass = 0.04f, RoofStart = 0.1f, RoofEnd = 0.55f, Windscreen = 0.74f, RoofHeight = 1.45f,
        },
        CarBodyStyle.Coupe => new CarShape
        {
            Style = style, Length = 4.35f, Width = 1.8f, WheelBase = 2.6f, WheelRadius = 0.33f, Clearance = 0.17f,
            Stations = [0, 0.04f, 0.22f, 0.5f, 0.78f, 0.94f, 1], Shoulder = [0.78f, 0.84f, 0.86f, 0.82f, 0.74f, 0.64f, 0.5f],
            WidthShare = [0.88f, 0.96f, 1, 0.98f, 0.97f, 0.92f, 0.8f],
            RearGlass = 0.17f, RoofStart = 0.33f, RoofEnd = 0.56f, Windscreen = 0.7f, RoofHeight = 1.3f,
        },
        CarBodyStyle.Sedan => new CarShape
        {
            Style = style, Length = 4.7f, Width = 1.8f, WheelBase = 2.8f, WheelRadius = 0.32f, Clearance = 0.19f,
            Stations = [0, 0.04f, 0.2f, 0.5f, 0.78f, 0.95f, 1], Shoulder = [0.86f, 0.93f, 0.95f, 0.9f, 0.82f, 0.72f, 0.56f],
            WidthShare = [0.88f, 0.96f, 1, 1, 0.98f, 0.93f, 0.82f],
            RearGlass = 0.2f, RoofStart = 0.3f, RoofEnd = 0.58f, Windscreen = 0.7f, RoofHeight = 1.43f,
        },
        CarBodyStyle.Muscle => new CarShape
        {
            Style = style, Length = 4.8f, Width = 1.92f, WheelBase = 2.78f, WheelRadius = 0.35f, Clearance = 0.16f,
            Stations = [0, 0.03f, 0.2f, 0.5f, 0.8f, 0.97f, 1], Shoulder = [0.84f, 0.9f, 0.9f, 0.86f, 0.84f, 0.8f, 0.66f],
            WidthShare = [0.92f, 0.98f, 1, 0.97f, 0.98f, 0.95f, 0.9f],
            RearGlass = 0.1f, RoofStart = 0.35f, RoofEnd = 0.55f, Windscreen = 0.65f, RoofHeight = 1.32f,
        },
        CarBodyStyle.Wedge => new CarShape
        {
            Style = style, Length = 4.55f, Width = 2.0f, WheelBase = 2.68f, WheelRadius = 0.34f, Clearance = 0.12f,
            Stations = [0, 0.04f, 0.2f, 0.45f, 0.7f, 0.9f, 1], Shoulder = [0.86f, 0.9f, 0.88f, 0.8f, 0.64f, 0.48f, 0.36f],
            WidthShare = [0.9f, 0.97f, 1, 0.96f, 0.95f, 0.9f, 0.78f],
            RearGlass = 0.25f, RoofStart = 0.4f, RoofEnd = 0.52f, Windscreen = 0.74f, RoofHeight = 1.14f,
        },
        CarBodyStyle.Estate => new CarShape
        {
            Style = style, Length = 4.75f, Width = 1.82f, WheelBase = 2.82f, WheelRadius = 0.32f, Clearance = 0.19f,
            Stations = [0, 0.03f, 0.2f, 0.5f, 0.78f, 0.95f, 1], Shoulder = [0.88f, 0.94f, 0.95f, 0.91f, 0.83f, 0.73f, 0.57f],
            WidthShare = [0.92f, 0.97f, 1, 1, 0.98f, 0.93f, 0.82f],
            RearGlass = 0.03f, RoofStart = 0.09f, RoofEnd = 0.6f, Windscreen = 0.72f, RoofHeight = 1.46f,
        },
        CarBodyStyle.Roadster => new CarShape
        {
            Style = style, Length = 4.05f, Width = 1.76f, WheelBase = 2.4f, WheelRadius = 0.32f, Clearance = 0.15f,
            Stations = [0, 0.04f, 0.2f, 0.42f, 0.7f, 0.93f, 1], Shoulder = [0.76f, 0.82f, 0.84f, 0.8f, 0.74f, 0.62f, 0.48f],
            WidthShare = [0.88f, 0.96f, 1, 0.96f, 0.98f, 0.92f, 0.78f],
            RearGlass = 0.3f, RoofStart = 0.42f, RoofEnd = 0.56f, Windscreen = 0.66f, RoofHeight = 1.1f,
        },
        _ => new CarShape
        {
            Style = style, Length = 5.1f, Width = 1.9f, WheelBase = 3.1f, WheelRadius = 0.38f, Clearance = 0.3f,
            Stations = [0, 0.03f, 0.4f, 0.5f, 0.8f, 0.96f, 1], Shoulder = [1.08f, 1.1f, 1.1f, 1.1f, 1.04f, 0.96f, 0.8f],
            WidthShare = [0.95f, 0.98f, 1, 1, 0.99f, 0.96f, 0.9f],
            RearGlass = 0.44f, RoofStart = 0.46f, RoofEnd = 0.6f, Windscreen = 0.7f, RoofHeight = 1.78f,
        },
    };
}
