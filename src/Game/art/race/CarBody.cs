using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// The painted shell of a car model and its glasshouse: a lower body lofted through rounded
/// cross-sections with the wheel arches cut out of its flanks (dark wells behind them), and a cabin
/// whose roof, rails and pillars are paint and whose windscreen, side and rear windows are glass.
/// Surfaces are shaded smooth within a panel and keep hard edges at real creases.
/// </summary>
public static class CarBody
{
    /// <summary>Panels meeting at more than this keep a hard edge.</summary>
    public const float CreaseDegrees = 38f;

    static readonly Color WellColour = new(0.025f, 0.025f, 0.028f);

    /// <summary>The radius of the wheel arch cut round a wheel.</summary>
    public static float ArchRadius(CarShape s) => s.WheelRadius * 1.1f + 0.015f;

    /// <summary>The x of the wheel wells' inner walls: just inboard of the tyres.</summary>
    public static float WellInnerX(CarShape s) => s.TrackX - TyreWidth(s) / 2 - 0.04f;

    public static float TyreWidth(CarShape s) => 0.24f + (s.Style is CarBodyStyle.Muscle or CarBodyStyle.Wedge ? 0.04f : 0);

    // Where a share along the body lies against each axle: the height of the arch there, or the clearance outside it.
    static float ArchBottom(CarShape s, float z, out float archTop)
    {
        float ra = ArchRadius(s);
        float bottom = s.Clearance;
        archTop = 0;
        foreach (float axle in new[] { s.FrontAxleZ, s.RearAxleZ })
        {
            float dz = z - axle;
            if (MathF.Abs(dz) >= ra) continue;
            float y = s.WheelRadius + MathF.Sqrt(ra * ra - dz * dz);
            bottom = MathF.Max(bottom, y);
            archTop = MathF.Max(archTop, y);
        }
        return bottom;
    }

    // Plan-view and edge rounding at the two ends: the corners of the nose and tail turn in.
    static float EndWidth(float t)
    {
        float nose = Math.Clamp((t - 0.9f) / 0.1f, 0, 1), tail = Math.Clamp((0.07f - t) / 0.07f, 0, 1);
        return 1 - 0.1f * nose * nose * nose - 0.06f * tail * tail * tail;
    }

    static float EndDrop(float t)
    {
        float nose = Math.Clamp((t - 0.975f) / 0.025f, 0, 1), tail = Math.Clamp((0.02f - t) / 0.02f, 0, 1);
        return 0.05f * nose * nose + 0.035f * tail * tail;
    }

    static float Smoothstep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // The flank's width share at a height share between the sill and the shoulder: tucked under at the
    // sill, widest a third of the way up, leaning in toward the shoulder.
    static float FlankX(float h) => 0.94f + 0.06f * Smoothstep(0, 0.32f, h) - 0.03f * Smoothstep(0.55f, 1f, h);

    // Heights of the flank's rows, as shares from the floor to the shoulder roll. The rows keep their
    // heights along the whole body, so a panel's faces line up over the arches instead of bunching
    // into the narrow band above each one; rows under an arch's edge fold onto it.
    static readonly float[] FlankSteps = [0, 0.2f, 0.42f, 0.6f, 0.72f, 0.83f, 0.92f, 1];
    static readonly float[] FarFlankSteps = [0, 0.42f, 0.72f, 0.9f, 1];

    /// <summary>The height of the deck (bonnet, boot) at one station and half-width share from the centre line.</summary>
    public static float DeckHeight(CarShape s, float t, float xShare)
    {
        float top = s.ShoulderAt(t) - EndDrop(t);
        float crown = 0.03f * (1 - xShare * xShare);
        // A muscle car's bonnet carries a raised centre; a wedge's a shallow valley between its wings.
        float hood = Smoothstep(s.Windscreen + 0.02f, s.Windscreen + 0.07f, t) * (1 - Smoothstep(0.9f, 0.96f, t));
        if (s.Style == CarBodyStyle.Muscle) crown += 0.05f * hood * (1 - Smoothstep(0.22f, 0.34f, xShare));
        if (s.Style == CarBodyStyle.Wedge) crown -= 0.025f * hood * (1 - Smoothstep(0.3f, 0.7f, xShare));
        return top + crown;
    }

    // The top of the flank at a share along the body: the wings rise over the arches where the deck lies
    // low (wedges, low noses).
    static float SideHeight(CarShape s, float t)
    {
        float top = s.ShoulderAt(t) - EndDrop(t);
        ArchBottom(s, s.Z(t), out float archTop);
        return MathF.Max(top, archTop > 0 ? archTop + 0.07f : 0);
    }

    // The flank's half-width at a share along the body and a height, as the section there draws it.
    static float FlankHalfWidth(CarShape s, float t, float y)
    {
        float roll = SideHeight(s, t) - 0.06f;
        return s.HalfWidthAt(t) * EndWidth(t) * FlankX((y - s.Clearance) / MathF.Max(0.05f, roll - s.Clearance));
    }

    /// <summary>Whether the body wears flared lips round its wheel arches.</summary>
    public static bool HasArchLips(CarShape s) => s.Style is CarBodyStyle.Muscle or CarBodyStyle.Wedge or CarBodyStyle.Pickup;

    /// <summary>How far an arch lip stands out of the flank at its crown.</summary>
    public static float ArchLipFlare(CarShape s) => s.Style == CarBodyStyle.Pickup ? 0.035f : 0.05f;

    // A flared lip round each arch in the body's paint: it rises out of the panel a hand's width above the
    // opening, stands out over the tyre and rolls under into the well, fading into the flank at both ends.
    static void ArchLips(CarShape s, MeshBuilder b, Color colour, CarDetail detail)
    {
        int steps = detail == CarDetail.Far ? 6 : 16;
        float ra = ArchRadius(s), y0 = s.WheelRadius, flare = ArchLipFlare(s), vTop = s.Shoulder.Max();
        // (radial distance from the opening's edge, share of the flare standing out)
        (float R, float O)[] profile = detail == CarDetail.Far
            ? [(0.085f, 0), (0.012f, 1f), (-0.016f, -0.5f)]
            : [(0.085f, 0), (0.04f, 0.7f), (0.012f, 1f), (-0.004f, 0.85f), (-0.016f, -0.5f)];
        foreach (float axle in new[] { s.FrontAxleZ, s.RearAxleZ })
            foreach (int side in new[] { -1, 1 })
            {
                Vector3 P(int step, int k)
                {
                    float a = -MathF.PI / 2 + MathF.PI * step / steps;
                    float fade = Smoothstep(0, 0.3f, 1 - MathF.Abs(a) / (MathF.PI / 2));
                    float r = ra + profile[k].R;
                    float y = y0 + MathF.Cos(a) * r, z = axle + MathF.Sin(a) * r;
                    float t = Math.Clamp((z + s.Length / 2) / s.Length, 0, 1);
                    return new Vector3(side * (FlankHalfWidth(s, t, y) + 0.004f + profile[k].O * flare * fade), y, z);
                }
                for (int i = 0; i < steps; i++)
                    for (int k = 0; k + 1 < profile.Length; k++)
                    {
                        Vector3 p0 = P(i, k), p1 = P(i, k + 1), p2 = P(i + 1, k + 1), p3 = P(i + 1, k);
                        // Wound to face away from the lip's inside: behind the panel, just above the opening.
                        var centre = (p0 + p1 + p2 + p3) / 4;
                        float a = -MathF.PI / 2 + MathF.PI * (i + 0.5f) / steps;
                        var inside = new Vector3(side * (FlankHalfWidth(s, Math.Clamp((centre.Z + s.Length / 2) / s.Length, 0, 1), centre.Y) - 0.05f),
                            y0 + MathF.Cos(a) * (ra + 0.03f), axle + MathF.Sin(a) * (ra + 0.03f));
                        var n = Vector3.Cross(p1 - p0, p2 - p0);
                        // UVs as the loft lays them (along the body, up the side), so decals run on over the lip
                        // and its corners weld.
                        Vector2 Uv(Vector3 p) => new(Math.Clamp((p.Z + s.Length / 2) / s.Length, 0, 1), Math.Clamp((p.Y - s.Clearance) / (vTop - s.Clearance), 0, 1));
                        if (Vector3.Dot(n, centre - inside) >= 0) b.Quad(p0, p1, p2, p3, colour, Uv(p0), Uv(p1), Uv(p2), Uv(p3));
                        else b.Quad(p0, p3, p2, p1, colour, Uv(p0), Uv(p3), Uv(p2), Uv(p1));
                    }
            }
    }

    /// <summary>The lower body's cross-section at share <paramref name="t"/>: from the right sill over the deck to the left sill.</summary>
    static Vector3[] Section(CarShape s, float t, CarDetail detail)
    {
        float z = s.Z(t);
        float hw = s.HalfWidthAt(t) * EndWidth(t);
        float top = s.ShoulderAt(t) - EndDrop(t);
        float bottom = ArchBottom(s, z, out _);
        float side = SideHeight(s, t);
        float roll = side - 0.06f;
        float floor = s.Clearance;
        var right = new List<Vector3>();
        foreach (float f in detail == CarDetail.Far ? FarFlankSteps : FlankSteps)
        {
            float y = MathF.Max(bottom, floor + (roll - floor) * f);
            right.Add(new Vector3(hw * FlankX((y - floor) / MathF.Max(0.05f, roll - floor)), y, z));
        }
        float lean = FlankX(1);
        right.Add(new Vector3(hw * (lean - 0.012f), side - 0.026f, z));
        right.Add(new Vector3(hw * (lean - 0.045f), side - 0.006f, z));
        right.Add(new Vector3(hw * 0.86f, top + (side - top) * 0.35f + 0.004f, z));
        foreach (float x in new[] { 0.62f, 0.32f })
            right.Add(new Vector3(hw * x, DeckHeight(s, t, x), z));
        var ring = new Vector3[right.Count * 2 + 1];
        for (int i = 0; i < right.Count; i++)
        {
            ring[i] = right[i];
            ring[^(i + 1)] = right[i] with { X = -right[i].X };
        }
        ring[right.Count] = new Vector3(0, DeckHeight(s, t, 0), z);
        return ring;
    }

    // Shares along the body: closer together at the ends, and round each arch by even steps of its angle.
    static List<float> Stations(CarShape s, CarDetail detail)
    {
        var shares = new SortedSet<float>();
        bool far = detail == CarDetail.Far;
        int n = far ? 10 : 24, archSteps = far ? 4 : 7;
        for (int i = 0; i <= n; i++) shares.Add(0.5f - 0.5f * MathF.Cos(MathF.PI * i / n));
        float ra = ArchRadius(s);
        foreach (float axle in new[] { s.FrontAxleZ, s.RearAxleZ })
        {
            foreach (float edge in new[] { -1.001f, -0.999f, 0.999f, 1.001f })
                shares.Add((axle + edge * ra + s.Length / 2) / s.Length);
            for (int k = 1; k < archSteps; k++)
                shares.Add((axle - ra * MathF.Cos(MathF.PI * k / archSteps) + s.Length / 2) / s.Length);
        }
        // Stations too close to a neighbour add faces no one sees.
        var list = new List<float>();
        foreach (float sh in shares)
            if (sh >= 0 && sh <= 1 && (list.Count == 0 || sh - list[^1] > 0.0001f)) list.Add(sh);
        if (list[^1] < 1) list.Add(1);
        return list;
    }

    /// <summary>Adds the lower body to <paramref name="paint"/> and the wheel wells to <paramref name="trim"/>.</summary>
    public static void BuildLower(CarShape s, MeshBuilder paint, MeshBuilder trim, Color colour, CarDetail detail = CarDetail.Full)
    {
        int start = paint.VertexCount;
        var shares = Stations(s, detail);
        var rings = shares.Select(t => Section(s, t, detail)).ToList();
        paint.Loft(rings, colour, shares, s.Clearance, s.Shoulder.Max());
        EndCap(paint, rings[0], s.Clearance, -1, colour);
        EndCap(paint, rings[^1], s.Clearance, 1, colour);
        // The floor: between the sills, narrowed to the wells' inner walls where the wheels stand.
        float inner = WellInnerX(s);
        var under = new List<Vector3[]>();
        foreach (float t in shares)
        {
            float z = s.Z(t);
            float sill = rings[shares.IndexOf(t)][0].X;
            float x = ArchBottom(s, z, out _) > s.Clearance + 1e-4f ? MathF.Min(inner, sill) : sill;
            under.Add([new Vector3(-x, s.Clearance, z), new Vector3(x, s.Clearance, z)]);
        }
        paint.Loft(under, new Color(0.25f, 0.25f, 0.26f));
        paint.Smooth(start, CreaseDegrees);
        if (HasArchLips(s))
        {
            int lips = paint.VertexCount;
            ArchLips(s, paint, colour, detail);
            paint.Smooth(lips, 60f);
        }

        float ra = ArchRadius(s);
        foreach (float axle in new[] { s.FrontAxleZ, s.RearAxleZ })
            foreach (int sideSign in new[] { -1, 1 })
                Well(s, trim, axle, ra, sideSign, inner, detail == CarDetail.Far ? 6 : 14);
    }

    // Closes an end of the loft: the ring's outline and the floor line under it, fanned from its middle
    // and wound to face out along the body.
    static void EndCap(MeshBuilder b, Vector3[] ring, float floor, int outward, Color colour)
    {
        var centre = Vector3.Zero;
        foreach (var p in ring) centre += p;
        centre /= ring.Length;
        centre.Y = (centre.Y + floor) / 2;
        for (int i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var c = ring[(i + 1) % ring.Length];
            var n = Vector3.Cross(c - a, centre - a);
            if (n.Z * outward > 0) b.Triangle(a, c, centre, colour);
            else b.Triangle(a, centre, c, colour);
        }
    }

    // The dark wheel well: a liner curving over the tyre from the flank to the inner wall, and that wall.
    static void Well(CarShape s, MeshBuilder b, float axle, float ra, int side, float inner, int steps)
    {
        float y0 = s.WheelRadius;
        // From the floor behind the wheel, over it, to the floor in front.
        float low = MathF.Asin(Math.Clamp((s.Clearance - y0) / ra, -1, 1));
        float from = -MathF.PI / 2 - (MathF.PI / 2 + low) + 0.001f, to = MathF.PI / 2 + (MathF.PI / 2 + low) - 0.001f;
        Vector3 Arch(float a, float r, float x) => new(x, y0 + MathF.Cos(a) * r, axle + MathF.Sin(a) * r);
        float outer = s.HalfWidthAt((axle + s.Length / 2) / s.Length) * 0.985f;
        for (int i = 0; i < steps; i++)
        {
            float a0 = from + (to - from) * i / steps, a1 = from + (to - from) * (i + 1) / steps;
            b.Quad(Arch(a0, ra * 0.995f, side * inner), Arch(a1, ra * 0.995f, side * inner), Arch(a1, ra * 0.995f, side * outer), Arch(a0, ra * 0.995f, side * outer), WellColour);
            b.Quad(Arch(a0, ra, side * inner), Arch(a1, ra, side * inner), new(side * inner, s.Clearance, Arch(a1, ra, 0).Z), new(side * inner, s.Clearance, Arch(a0, ra, 0).Z), WellColour);
        }
    }

    /// <summary>
    /// Adds the cabin: its painted roof, rails and pillars to <paramref name="paint"/> and its windows to
    /// <paramref name="glass"/>. A roadster has only its windscreen in a painted frame.
    /// </summary>
    public static void BuildCabin(CarShape s, MeshBuilder paint, MeshBuilder glass, Color colour, CarDetail detail = CarDetail.Full)
    {
        int paintStart = paint.VertexCount, glassStart = glass.VertexCount;
        bool open = s.Style == CarBodyStyle.Roadster;
        float t0 = s.RearGlass, t1 = s.Windscreen;
        var shares = new List<float>();
        int n = detail == CarDetail.Far ? 6 : 16;
        for (int i = 0; i <= n; i++) shares.Add(t0 + (t1 - t0) * i / n);
        float mid = (s.RoofStart + s.RoofEnd) / 2;
        // The far cabin's few sections keep a narrow strip round the middle for the B-pillar.
        float[] extras = detail == CarDetail.Far ? [s.RoofStart, s.RoofEnd, mid - 0.02f, mid + 0.02f] : [s.RoofStart, s.RoofEnd, mid];
        foreach (float extra in extras)
            if (!shares.Any(x => MathF.Abs(x - extra) < 0.004f)) shares.Add(extra);
        shares.Sort();
        float bPillar = s.Style is CarBodyStyle.Sedan or CarBodyStyle.Estate ? (s.RoofStart + s.RoofEnd) / 2 : -1;
        var rings = shares.Select(t => CabinSection(s, t)).ToList();
        int cols = rings[0].Length;
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            float tm = (shares[r] + shares[r + 1]) / 2;
            bool roof = tm > s.RoofStart && tm < s.RoofEnd;
            bool rear = tm <= s.RoofStart;
            bool pillarB = bPillar > 0 && MathF.Abs(tm - bPillar) < 0.025f;
            for (int c = 0; c + 1 < cols; c++)
            {
                int fromEdge = Math.Min(c, cols - 2 - c);
                // Columns from the belt: 0-1 side window, 2 the rail and pillars, 3+ the roof or the screens.
                bool side = fromEdge <= 1, rail = fromEdge == 2;
                bool painted = open ? rail : rail || (roof && !side) || (side && (pillarB || (rear && s.Style != CarBodyStyle.Estate && tm < s.RoofStart - 0.04f)));
                if (open && !(tm > s.RoofEnd)) continue;
                var target = painted ? paint : glass;
                var a = rings[r][c];
                var b = rings[r][c + 1];
                var d = rings[r + 1][c];
                var e = rings[r + 1][c + 1];
                target.Quad(a, b, e, d, painted ? colour : Color.White);
            }
        }
        paint.Smooth(paintStart, CreaseDegrees);
        glass.Smooth(glassStart, CreaseDegrees);
    }

    // The cabin's cross-section: belt, side window, rail, roof, mirrored; its height follows the roof line.
    static Vector3[] CabinSection(CarShape s, float t)
    {
        float z = s.Z(t);
        float belt = s.ShoulderAt(t) - 0.005f;
        float hwBelt = s.HalfWidthAt(t) * 0.86f;
        float hwRoof = s.HalfWidthAt(t) * 0.7f;
        float roofY = RoofLine(s, t);
        float rise = Math.Clamp((roofY - belt) / MathF.Max(0.01f, s.RoofHeight - belt), 0, 1);
        float Y(float f) => belt + (roofY - belt) * f;
        float X(float f, float w) => hwBelt + (w - hwBelt) * f;
        float crown = 0.035f * rise;
        Vector3[] right =
        [
            new(hwBelt, belt, z),
            new(X(0.5f, hwRoof * 1.07f), Y(0.5f), z),
            new(X(0.9f, hwRoof * 1.02f), Y(0.9f), z),
            new(hwRoof * 0.95f, roofY + crown * 0.1f, z),
            new(hwRoof * 0.6f, roofY + crown * 0.65f, z),
        ];
        var ring = new Vector3[right.Length * 2 + 1];
        for (int i = 0; i < right.Length; i++)
        {
            ring[i] = right[i];
            ring[^(i + 1)] = right[i] with { X = -right[i].X };
        }
        ring[right.Length] = new Vector3(0, roofY + crown, z);
        return ring;
    }

    /// <summary>The height of the roof line at a share along the body: rounded where it meets the screens.</summary>
    public static float RoofLine(CarShape s, float t)
    {
        float belt = s.ShoulderAt(t);
        if (t <= s.RearGlass || t >= s.Windscreen) return belt;
        if (t >= s.RoofStart && t <= s.RoofEnd) return s.RoofHeight;
        bool front = t > s.RoofEnd;
        float u = front ? (s.Windscreen - t) / (s.Windscreen - s.RoofEnd) : (t - s.RearGlass) / (s.RoofStart - s.RearGlass);
        // Screens curve into the roof: steep at the belt for an estate's tailgate, gentle on a fastback.
        float shape = s.Style == CarBodyStyle.Estate && !front ? MathF.Pow(u, 0.35f) : MathF.Sin(u * MathF.PI / 2);
        float beltEnd = s.ShoulderAt(front ? s.Windscreen : s.RearGlass);
        return beltEnd + (s.RoofHeight - beltEnd) * shape;
    }
}
