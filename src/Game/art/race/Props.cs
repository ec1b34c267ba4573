/*
 * Fills two mesh builders with the scenery beside the race road: solids go to props, and surfaces
 * that shine by themselves go to lights. Each public method dresses one scene, looping over side
 * -1 and 1 and multiplying x by it so that one set of measures serves both sides. Rows of blocks
 * advance a z0 cursor by the length just built plus a gap. Random choices come from the one
 * SeededRandom passed in, in code order, so an added or removed draw changes what follows it. Jet
 * alone moves the builder's Placement, and sets it back to identity.
 */
using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>The props of each scene kind, placed along both sides of the road into the shared prop mesh
/// (lit) and glow mesh (unlit: lamps, lit windows, neon).</summary>
static class Props
{
    /// <summary>
    /// The dressed stretch is 1310 m long with its middle at z = 495, where the full-length rails
    /// and wires are centred. Loops test only where a piece starts, so the last block of a row can
    /// reach past ToZ.
    /// </summary>
    const float FromZ = -160f, ToZ = 1150f;

    /// <summary>
    /// Relies on an integer range that stops short of its upper bound, and on Accents holding at
    /// least one colour.
    /// </summary>
    static Color Pick(SceneryTheme t, SeededRandom r) => t.Accents[r.Range(0, t.Accents.Length)];

    /// <summary>
    /// With a draw between 0 and 1 the factor runs from 1 - spread to 1 + spread, so 0.85 to 1.15
    /// by default. Alpha is set to 1 after the scaling, which keeps the shade opaque.
    /// </summary>
    static Color Shade(Color c, SeededRandom r, float spread = 0.15f) => (c * (1 - spread + r.Value() * spread * 2)).WithAlpha(1);

    /// <summary>A block with windows on the face towards the road (side -1: left of the road).</summary>
    static void Building(MeshBuilder props, MeshBuilder lights, SceneryTheme t, SeededRandom r, float side, float nearX, float z,
        float length, float depth, float height, Color wall, float litShare, float floorHeight = 3.2f, bool shopFront = false)
    {
        // nearX is the distance of the front wall from the road's middle, and the depth extends
        // away from the road: side -1, nearX 16 and depth 20 give a centre at -26 and a block from
        // -16 to -36.
        float cx = side * (nearX + depth / 2);
        props.Box(new Vector3(cx, height / 2, z + length / 2), new Vector3(depth, height, length), wall, top: wall * 0.8f);
        // Panes sit 3 cm in front of the wall, towards the road on either side, because in the
        // wall's own plane the two surfaces would flicker through each other.
        float face = side * nearX - side * 0.03f;
        // Towers get fewer, larger panes: their windows are many and mostly far away.
        bool tower = height > 40f;
        if (tower) floorHeight *= 1.6f;
        // One metre is kept back from the height before whole floors are counted: a 10 m wall with
        // 3.2 m floors gives 9 / 3.2, so 2 floors. Max keeps one floor and one column for very
        // small blocks, which also keeps the division by cols below valid.
        int floors = Math.Max(1, (int)((height - 1f) / floorHeight));
        int cols = Math.Max(1, (int)(length / (tower ? 5.5f : 3.2f)));
        var dark = t.Night ? new Color(0.06f, 0.07f, 0.1f) : Color.Lerp(t.SkyHorizon, new Color(0.15f, 0.2f, 0.28f), 0.65f);
        // A shop front takes the place of the ground-floor windows, so a block with a single floor
        // and a shop front gets no panes at all.
        for (int f = shopFront ? 1 : 0; f < floors; f++)
            for (int c = 0; c < cols; c++)
            {
                // Each pane fills the middle 60 % of its column, leaving a fifth of the column as
                // wall on either side.
                float z0 = z + length * (c + 0.2f) / cols, z1 = z + length * (c + 0.8f) / cols;
                float y0 = 1.2f + f * floorHeight, y1 = y0 + floorHeight * 0.55f;
                // Guards low walls, where the minimum of one floor may not fit: a 3 m wall with
                // 3.2 m floors would have a pane top at 2.96, above the limit of 2.5. The pane is
                // dropped before any draw is made for it.
                if (y1 > height - 0.5f) continue;
                // A lit pane uses two more draws for its tint and brightness while a dark one uses
                // none, so a change of litShare alters everything generated after this building
                // too.
                bool lit = r.Value() < litShare;
                var q = lit ? lights : props;
                var col = lit ? Color.Lerp(t.Glow, Color.White, r.Value() * 0.4f) * (0.6f + r.Value() * 0.4f) : dark;
                q.Quad(new Vector3(face, y0, z0), new Vector3(face, y0, z1), new Vector3(face, y1, z1), new Vector3(face, y1, z0), col.WithAlpha(1));
            }
        if (shopFront)
        {
            var sign = Pick(t, r);
            // Glass and sign share one builder: at night both go to the glow mesh, by day both are
            // lit like the wall.
            var q = t.Night ? lights : props;
            q.Quad(new Vector3(face, 0.3f, z + 0.5f), new Vector3(face, 0.3f, z + length - 0.5f), new Vector3(face, 2.8f, z + length - 0.5f),
                new Vector3(face, 2.8f, z + 0.5f), t.Night ? (t.Glow * 0.55f).WithAlpha(1) : dark);
            // The sign lies 5 cm in front of the glass plane and spans 3.0 to 3.7 m, between the
            // glass top at 2.8 and the first window row, which starts at 4.4 with 3.2 m floors.
            q.Quad(new Vector3(face - side * 0.05f, 3.0f, z + 1f), new Vector3(face - side * 0.05f, 3.0f, z + length - 1f),
                new Vector3(face - side * 0.05f, 3.7f, z + length - 1f), new Vector3(face - side * 0.05f, 3.7f, z + 1f), sign);
        }
    }

    /// <summary>
    /// Lines both sides with a fence and a random run of warehouses, container stacks and chimneys
    /// with tanks, then sets two cranes over the road. The cranes come after the side loop because
    /// each spans both sides.
    /// </summary>
    public static void FactoryYard(SceneryTheme t, MeshBuilder props, MeshBuilder lights, SeededRandom r)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float s = side;
            // Chain-link fence: posts and two rails behind the barrier.
            for (float z = FromZ; z < ToZ; z += 5f)
                props.Box(new Vector3(s * 13f, 1.2f, z), new Vector3(0.08f, 2.4f, 0.08f), new Color(0.4f, 0.42f, 0.44f));
            // Each rail is a single box over the whole stretch, with no joints to line up with the
            // posts.
            props.Box(new Vector3(s * 13f, 2.35f, (FromZ + ToZ) / 2), new Vector3(0.05f, 0.05f, ToZ - FromZ), new Color(0.45f, 0.47f, 0.5f));
            props.Box(new Vector3(s * 13f, 1.2f, (FromZ + ToZ) / 2), new Vector3(0.04f, 0.04f, ToZ - FromZ), new Color(0.45f, 0.47f, 0.5f));
            float z0 = FromZ;
            while (z0 < ToZ)
            {
                // One draw picks the kind: 45 % warehouses, 30 % containers, 25 % chimney and
                // tanks. Every branch must move z0 forward, or the loop would not end.
                float kind = r.Value();
                if (kind < 0.45f)
                {
                    // Warehouse with a sawtooth roof and roller doors.
                    float len = r.Range(30f, 60f), depth = r.Range(20f, 34f), h = r.Range(8f, 13f);
                    float near = r.Range(20f, 30f);
                    var wall = Shade(r.Value() < 0.5f ? new Color(0.62f, 0.6f, 0.56f) : Pick(t, r) * 0.8f, r);
                    props.Box(new Vector3(s * (near + depth / 2), h / 2, z0 + len / 2), new Vector3(depth, h, len), wall, top: new Color(0.4f, 0.4f, 0.42f));
                    // Each 8 m tooth climbs 3 m over its first 6 m and drops back over the last 2
                    // m, the steep side in a glass colour. Only whole teeth are built: a 30 m hall
                    // gets three, and its last 6 m stay flat.
                    for (float zz = z0; zz + 8 <= z0 + len; zz += 8)
                    {
                        var a = new Vector3(s * near, h, zz);
                        var roof = new Color(0.5f, 0.52f, 0.55f);
                        props.Quad(a, a + new Vector3(s * depth, 0, 0), a + new Vector3(s * depth, 3f, 6f), a + new Vector3(0, 3f, 6f), roof);
                        props.Quad(a + new Vector3(0, 3f, 6f), a + new Vector3(s * depth, 3f, 6f), a + new Vector3(s * depth, 0, 8f), a + new Vector3(0, 0, 8f), new Color(0.55f, 0.7f, 0.8f));
                    }
                    float face = s * near - s * 0.03f;
                    // Doors are 5 m wide and 12 m apart, and one is added only if it ends more
                    // than a metre before the wall does: a 30 m hall gets doors at 4 and 16 m.
                    for (float zz = z0 + 4; zz + 6 < z0 + len; zz += 12)
                    {
                        props.Quad(new Vector3(face, 0, zz), new Vector3(face, 0, zz + 5), new Vector3(face, 5.5f, zz + 5), new Vector3(face, 5.5f, zz), new Color(0.3f, 0.32f, 0.34f));
                        props.Quad(new Vector3(face, 5.8f, zz - 0.3f), new Vector3(face, 5.8f, zz + 5.3f), new Vector3(face, 6.3f, zz + 5.3f), new Vector3(face, 6.3f, zz - 0.3f), new Color(0.9f, 0.7f, 0.15f));
                    }
                    // The cladding strips lie 1 cm nearer the road than the doors, so they run
                    // across them unbroken. An 8 m wall gets strips at 1.5, 3.7 and 5.9 m.
                    for (float yy = 1.5f; yy < h; yy += 2.2f)
                        props.Quad(new Vector3(face - s * 0.01f, yy, z0), new Vector3(face - s * 0.01f, yy, z0 + len), new Vector3(face - s * 0.01f, yy + 0.12f, z0 + len), new Vector3(face - s * 0.01f, yy + 0.12f, z0), wall * 0.8f);
                    z0 += len + r.Range(4f, 12f);
                }
                else if (kind < 0.75f)
                {
                    // Stacked shipping containers.
                    int stacks = r.Range(2, 5);
                    for (int i = 0; i < stacks; i++)
                    {
                        int high = r.Range(1, 4);
                        for (int k = 0; k < high; k++)
                        {
                            var c = Shade(Pick(t, r), r);
                            // The 2.6 m pitch leaves 15 cm between neighbouring stacks and 5 cm
                            // between layers. The lowest container's underside is at 0.025 m,
                            // below MeshBuilder.GroundLevel, so Box omits that face; the ones
                            // above keep theirs.
                            var center = new Vector3(s * (17f + i * 2.6f), 1.3f + k * 2.6f, z0 + 6.1f);
                            props.Box(center, new Vector3(2.45f, 2.55f, 12.2f), c);
                            // Ribs stand only on the side towards the road: the container's half
                            // width is 1.225 m, so an offset of 1.23 leaves each rib half sunk in
                            // the wall.
                            for (float zz = -5.6f; zz < 5.8f; zz += 0.8f)
                                props.Box(center + new Vector3(-s * 1.23f, 0, zz), new Vector3(0.03f, 2.3f, 0.12f), c * 0.8f);
                        }
                    }
                    z0 += 14f + r.Range(2f, 8f);
                }
                else
                {
                    // Chimney with bands and a pair of storage tanks.
                    float h = r.Range(25f, 45f);
                    var p = new Vector3(s * r.Range(26f, 40f), 0, z0 + 8f);
                    props.Cylinder(p + new Vector3(0, h / 2, 0), 1.6f, h, 10, new Color(0.62f, 0.42f, 0.34f), new Color(0.15f, 0.15f, 0.15f), vertical: true);
                    // The bands are open tubes 5 cm wider in radius than the shaft, so they cover
                    // it without sharing its surface. Their centres lie 2 m and 5 m below the top.
                    for (int band = 0; band < 2; band++)
                        props.Cylinder(p + new Vector3(0, h - 2f - band * 3f, 0), 1.65f, 1.2f, 10, band == 0 ? t.KerbA : Color.White, Color.White, vertical: true, caps: false);
                    for (int k = 0; k < 2; k++)
                    {
                        // The second tank stands 6.5 m further out and 7 m further along than the
                        // first, which leaves room between two tanks of 2.8 m radius.
                        var tank = new Vector3(s * (17f + k * 6.5f), 0, z0 + 2f + k * 7f);
                        props.Cylinder(tank + new Vector3(0, 4f, 0), 2.8f, 8f, 12, new Color(0.82f, 0.82f, 0.8f), new Color(0.7f, 0.7f, 0.7f), vertical: true);
                        props.Cylinder(tank + new Vector3(0, 6.5f, 0), 2.85f, 0.4f, 12, Pick(t, r), Color.White, vertical: true, caps: false);
                    }
                    z0 += 20f;
                }
            }
        }
        // A gantry crane straddling the road half way.
        var steel = new Color(0.85f, 0.62f, 0.12f);
        foreach (float z in new[] { 260f, 640f })
        {
            props.Box(new Vector3(-14f, 10f, z), new Vector3(0.8f, 20f, 0.8f), steel);
            props.Box(new Vector3(14f, 10f, z), new Vector3(0.8f, 20f, 0.8f), steel);
            props.Box(new Vector3(-14f, 10f, z + 8f), new Vector3(0.8f, 20f, 0.8f), steel);
            props.Box(new Vector3(14f, 10f, z + 8f), new Vector3(0.8f, 20f, 0.8f), steel);
            // The beams' undersides are at 19.9 m, 10 cm below the leg tops, so no gap opens
            // between them. At 29 m they also reach just past the outer faces of the legs.
            props.Box(new Vector3(0, 20.5f, z), new Vector3(29f, 1.2f, 1.2f), steel);
            props.Box(new Vector3(0, 20.5f, z + 8f), new Vector3(29f, 1.2f, 1.2f), steel);
            // The trolley hangs with its top at 20 m, inside the beams, and its 9 m length spans
            // both of them.
            props.Box(new Vector3(4f, 19.2f, z + 4f), new Vector3(3f, 1.6f, 9f), new Color(0.3f, 0.3f, 0.32f));
        }
    }

    /// <summary>
    /// Builds a pavement and a front row of shops with random signs and roof pieces, then a skyline
    /// row 48 m out. That row continues 300 m past ToZ, and its steps of at least 25 m keep its 22
    /// m long blocks apart.
    /// </summary>
    public static void NightStreet(SceneryTheme t, MeshBuilder props, MeshBuilder lights, SeededRandom r)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float s = side;
            // Pavement.
            props.Flat(s * 12f, FromZ, s * 16f, ToZ, 0.15f, new Color(0.3f, 0.3f, 0.32f));
            float z0 = FromZ;
            while (z0 < ToZ)
            {
                // Heights run to 48 m, so fronts above 40 m count as towers in Building and get
                // its wider panes.
                float len = r.Range(14f, 30f), h = r.Range(10f, 48f), depth = r.Range(14f, 24f);
                var wall = Shade(r.Value() < 0.5f ? new Color(0.3f, 0.26f, 0.24f) : new Color(0.24f, 0.25f, 0.3f), r, 0.3f);
                Building(props, lights, t, r, s, 16f, z0, len, depth, h, wall, 0.35f, shopFront: true);
                // Neon sign hanging off some fronts.
                if (r.Value() < 0.35f)
                {
                    var c = Pick(t, r);
                    float y = r.Range(5f, 9f);
                    // The sign stands across the building's front, in a plane of constant z, so it
                    // faces along the road rather than across it. It hangs 0.8 m clear of the wall
                    // and reaches over the pavement.
                    lights.Quad(new Vector3(s * 15.2f, y, z0 + len / 2 - 0.1f), new Vector3(s * 13.2f, y, z0 + len / 2 - 0.1f),
                        new Vector3(s * 13.2f, y + 4f, z0 + len / 2 - 0.1f), new Vector3(s * 15.2f, y + 4f, z0 + len / 2 - 0.1f), c);
                }
                // Roof-top water tank or billboard.
                if (r.Value() < 0.3f)
                    props.Cylinder(new Vector3(s * (16f + depth / 2), h + 2.2f, z0 + len / 2), 1.6f, 3.2f, 8, new Color(0.35f, 0.25f, 0.18f), new Color(0.25f, 0.2f, 0.15f), vertical: true);
                else if (r.Value() < 0.2f)
                {
                    // The billboard gets its own draw only when the water tank's draw has failed,
                    // so its share is 20 % of the remaining 70 %, or 14 % of the buildings.
                    var c = Pick(t, r) * 0.8f;
                    lights.Quad(new Vector3(s * 16.5f, h + 1f, z0 + 1f), new Vector3(s * 16.5f, h + 1f, z0 + len - 1f),
                        new Vector3(s * 16.5f, h + 6f, z0 + len - 1f), new Vector3(s * 16.5f, h + 6f, z0 + 1f), c.WithAlpha(1));
                }
                z0 += len + r.Range(0.5f, 3f);
            }
            // A second, taller row behind for the skyline.
            for (float z = FromZ; z < ToZ + 300; z += r.Range(25f, 45f))
                Building(props, lights, t, r, s, 48f, z, 22f, 20f, r.Range(40f, 110f), new Color(0.16f, 0.17f, 0.22f), 0.25f, 4f);
        }
    }

    /// <summary>
    /// Scatters cacti, rocks and mesas on both sides, runs a telegraph line along each, then adds
    /// five billboards and one diner. The scattered pieces are placed independently and are not
    /// tested for overlap.
    /// </summary>
    public static void DesertHighway(SceneryTheme t, MeshBuilder props, MeshBuilder lights, SeededRandom r)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float s = side;
            // Cacti and rocks in the sand.
            for (int i = 0; i < 70; i++)
            {
                var p = new Vector3(s * r.Range(14f, 90f), 0, r.Range(FromZ, ToZ + 200));
                if (r.Value() < 0.55f)
                {
                    float h = r.Range(2f, 5f);
                    var green = Shade(new Color(0.28f, 0.45f, 0.24f), r);
                    // Each arm is a horizontal box starting inside the trunk and an upright box
                    // overlapping its outer end, at heights scaled by h so that they stay joined
                    // on any cactus. The offsets are not multiplied by s, so the higher arm points
                    // to +x on both sides of the road.
                    props.Box(p + new Vector3(0, h / 2, 0), new Vector3(0.5f, h, 0.5f), green);
                    props.Box(p + new Vector3(0.6f, h * 0.55f, 0), new Vector3(0.9f, 0.35f, 0.35f), green);
                    props.Box(p + new Vector3(1f, h * 0.7f, 0), new Vector3(0.35f, h * 0.35f, 0.35f), green);
                    props.Box(p + new Vector3(-0.5f, h * 0.45f, 0), new Vector3(0.7f, 0.3f, 0.3f), green);
                    props.Box(p + new Vector3(-0.75f, h * 0.58f, 0), new Vector3(0.3f, h * 0.3f, 0.3f), green);
                }
                else
                {
                    float sz = r.Range(0.8f, 3.5f);
                    // The centre height is half the box height, so the rock rests on the ground:
                    // size 2 gives a block 2.8 wide, 1.4 high and 2 deep. Sides and top pick their
                    // accents separately and may differ.
                    props.Box(p + new Vector3(0, sz * 0.35f, 0), new Vector3(sz * 1.4f, sz * 0.7f, sz), Shade(Pick(t, r), r), top: Shade(Pick(t, r) * 1.1f, r));
                }
            }
            // Mesas on the horizon: stepped blocks.
            for (int i = 0; i < 9; i++)
            {
                // Even the widest mesa keeps off the road: the nearest centre is 160 m out and
                // half of the largest width is 80 m.
                var p = new Vector3(s * r.Range(160f, 420f), 0, r.Range(-200f, 1400f));
                float w = r.Range(60f, 160f), h = r.Range(30f, 80f), d = r.Range(40f, 90f);
                var rock = Shade(new Color(0.72f, 0.4f, 0.26f), r);
                // The lower step takes 60 % of the height and the upper, narrower one the rest,
                // meeting without a gap: for h = 50 they run from 0 to 30 and from 30 to 50.
                props.Box(p + new Vector3(0, h * 0.3f, 0), new Vector3(w, h * 0.6f, d), rock, top: rock * 1.1f);
                props.Box(p + new Vector3(0, h * 0.8f, 0), new Vector3(w * 0.7f, h * 0.4f, d * 0.75f), rock * 0.92f, top: rock * 1.15f);
            }
            // Telegraph poles with cross arms.
            for (float z = FromZ; z < ToZ; z += 35f)
            {
                var p = new Vector3(s * 20f, 0, z);
                props.Box(p + new Vector3(0, 4.5f, 0), new Vector3(0.25f, 9f, 0.25f), new Color(0.4f, 0.3f, 0.2f));
                props.Box(p + new Vector3(0, 8.3f, 0), new Vector3(2.2f, 0.15f, 0.15f), new Color(0.4f, 0.3f, 0.2f));
            }
            // The wires run 0.8 m to either side of the poles at x = 20 and just above the cross
            // arms, each as one straight box through all the poles.
            props.Box(new Vector3(s * 20.8f, 8.45f, (FromZ + ToZ) / 2), new Vector3(0.02f, 0.02f, ToZ - FromZ), new Color(0.1f, 0.1f, 0.1f));
            props.Box(new Vector3(s * 19.2f, 8.45f, (FromZ + ToZ) / 2), new Vector3(0.02f, 0.02f, ToZ - FromZ), new Color(0.1f, 0.1f, 0.1f));
        }
        // Billboards and a roadside diner.
        for (int i = 0; i < 5; i++)
        {
            // Boards alternate, starting on the left, at z = 120, 310, 500, 690 and 880. Positions
            // and colours use no random draws.
            float s = (i & 1) == 0 ? -1 : 1;
            var p = new Vector3(s * 26f, 0, 120f + i * 190f);
            props.Box(p + new Vector3(0, 4f, -3f), new Vector3(0.3f, 8f, 0.3f), new Color(0.4f, 0.4f, 0.42f));
            props.Box(p + new Vector3(0, 4f, 3f), new Vector3(0.3f, 8f, 0.3f), new Color(0.4f, 0.4f, 0.42f));
            props.Box(p + new Vector3(0, 8.5f, 0), new Vector3(0.3f, 4f, 10f), Color.White);
            // The panel's front is 0.15 m from its centre, so these 2 cm plates at 0.17 float 1 cm
            // clear of it on the side towards the road.
            props.Box(p + new Vector3(-s * 0.17f, 8.5f, -2f), new Vector3(0.02f, 3.2f, 5f), t.Accents[i % t.Accents.Length]);
            props.Box(p + new Vector3(-s * 0.17f, 9.3f, 2.6f), new Vector3(0.02f, 1.2f, 3.6f), new Color(0.15f, 0.3f, 0.6f));
        }
        // At 5 m high the diner has one floor, which the shop front replaces, so Building adds
        // only the glass and the sign.
        Building(props, lights, t, r, 1, 22f, 330f, 24f, 14f, 5f, new Color(0.9f, 0.86f, 0.78f), 0.2f, shopFront: true);
    }

    /// <summary>
    /// Builds roofed shop houses with lanterns under their eaves and a taller row behind them, then
    /// strings and gates across the road. What crosses the road is added after the side loop so
    /// that it is built once.
    /// </summary>
    public static void LanternQuarter(SceneryTheme t, MeshBuilder props, MeshBuilder lights, SeededRandom r)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float s = side;
            props.Flat(s * 12f, FromZ, s * 15f, ToZ, 0.15f, new Color(0.35f, 0.3f, 0.28f));
            float z0 = FromZ;
            while (z0 < ToZ)
            {
                float len = r.Range(9f, 16f), h = r.Range(7f, 13f), depth = 12f;
                var wall = Shade(r.Value() < 0.5f ? new Color(0.72f, 0.62f, 0.5f) : new Color(0.55f, 0.3f, 0.25f), r, 0.2f);
                Building(props, lights, t, r, s, 15f, z0, len, depth, h, wall, 0.45f, 3f, shopFront: true);
                // Upturned roof: two sloping planes over a wide eave.
                var roof = Shade(r.Value() < 0.6f ? new Color(0.15f, 0.4f, 0.32f) : new Color(0.55f, 0.12f, 0.1f), r);
                // Eave, ridge and rear edge in x: on the right 13.8, 21 and 28.2, so the roof
                // overhangs the 12 m deep house by 1.2 m at front and back.
                float x0 = s * 13.8f, x1 = s * (15f + depth + 1.2f), xm = s * (15f + depth / 2);
                props.Quad(new Vector3(x0, h + 0.4f, z0 - 0.6f), new Vector3(xm, h + 3.2f, z0 - 0.6f), new Vector3(xm, h + 3.2f, z0 + len + 0.6f), new Vector3(x0, h + 0.4f, z0 + len + 0.6f), roof);
                props.Quad(new Vector3(xm, h + 3.2f, z0 - 0.6f), new Vector3(x1, h + 0.4f, z0 - 0.6f), new Vector3(x1, h + 0.4f, z0 + len + 0.6f), new Vector3(xm, h + 3.2f, z0 + len + 0.6f), roof * 0.85f);
                // The ridge beam covers the seam where the two slopes meet at h + 3.2 and extends
                // 20 cm past the roof at each end.
                props.Box(new Vector3(xm, h + 3.3f, z0 + len / 2), new Vector3(0.4f, 0.3f, len + 1.6f), roof * 0.7f);
                // Lanterns under the eave.
                for (float zz = z0 + 1.5f; zz < z0 + len - 1; zz += 3.5f)
                    Lantern(lights, props, new Vector3(s * 14.2f, h - 1.2f, zz), t.Glow);
                z0 += len + r.Range(0.2f, 1.5f);
            }
            // Steps of at least 30 m leave 5 m or more between these 25 m long blocks. The row
            // runs past ToZ so that the skyline outlasts the houses.
            for (float z = FromZ; z < ToZ + 300; z += r.Range(30f, 50f))
                Building(props, lights, t, r, s, 42f, z, 25f, 20f, r.Range(25f, 60f), new Color(0.25f, 0.22f, 0.26f), 0.3f, 3.5f);
        }
        // Strings of lanterns across the road, and gates.
        for (float z = 20f; z < RaceTrack.RoadEndZ; z += 28f)
        {
            // The cord is a straight box, and the sag comes from the lanterns alone: their height
            // follows a parabola from 8.1 m at x = 12 or -12 down to 7.5 m at x = 0, with 144
            // being 12 squared.
            props.Box(new Vector3(0, 8.6f, z), new Vector3(28f, 0.03f, 0.03f), new Color(0.1f, 0.1f, 0.1f));
            for (float x = -12f; x <= 12f; x += 2.4f)
                Lantern(lights, props, new Vector3(x, 8.1f - 0.6f * (1 - (x * x) / 144f), z), t.Glow);
        }
        foreach (float z in new[] { 150f, 500f, 900f })
        {
            var red = new Color(0.7f, 0.1f, 0.08f);
            props.Box(new Vector3(-11.5f, 5f, z), new Vector3(0.8f, 10f, 0.8f), red);
            props.Box(new Vector3(11.5f, 5f, z), new Vector3(0.8f, 10f, 0.8f), red);
            props.Box(new Vector3(0, 10.3f, z), new Vector3(26f, 0.8f, 1.2f), new Color(0.15f, 0.4f, 0.32f));
            props.Box(new Vector3(0, 11.2f, z), new Vector3(28f, 0.5f, 1.8f), new Color(0.12f, 0.3f, 0.25f));
            props.Box(new Vector3(0, 9.3f, z), new Vector3(24f, 0.5f, 0.6f), red);
            props.Box(new Vector3(0, 9.8f, z - 0.35f), new Vector3(5f, 1.4f, 0.1f), new Color(0.9f, 0.72f, 0.2f));
        }
    }

    /// <summary>
    /// Takes lights before props, the reverse of the scene methods. Both are MeshBuilders, so
    /// swapped arguments would still compile and put the body in the lit mesh. The lid's underside
    /// meets the body's top, 0.3 above p.
    /// </summary>
    static void Lantern(MeshBuilder lights, MeshBuilder props, Vector3 p, Color glow)
    {
        lights.Box(p, new Vector3(0.45f, 0.6f, 0.45f), (glow * 0.95f).WithAlpha(1));
        props.Box(p + new Vector3(0, 0.34f, 0), new Vector3(0.3f, 0.08f, 0.3f), new Color(0.15f, 0.1f, 0.05f));
    }

    /// <summary>
    /// Builds a pavement with palms and a row of tall towers, each outlined in one neon colour with
    /// a striped sign in two further picks.
    /// </summary>
    public static void NeonStrip(SceneryTheme t, MeshBuilder props, MeshBuilder lights, SeededRandom r)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float s = side;
            props.Flat(s * 12f, FromZ, s * 18f, ToZ, 0.15f, new Color(0.28f, 0.26f, 0.3f));
            // Palms along the pavement.
            for (float z = FromZ; z < ToZ; z += 22f)
            {
                var p = new Vector3(s * 14f, 0, z + 11f);
                props.Cylinder(p + new Vector3(0, 4.5f, 0), 0.22f, 9f, 6, new Color(0.45f, 0.35f, 0.25f), new Color(0.3f, 0.25f, 0.2f), vertical: true);
                for (int f = 0; f < 6; f++)
                {
                    float a = f * MathF.Tau / 6;
                    var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    var tip = p + new Vector3(0, 8.2f, 0) + dir * 3.2f;
                    // A level vector half a metre long, at right angles to the frond. The frond is
                    // 0.3 m wide at the trunk and 1 m at the tip, and droops from 9 m to 8.2 m.
                    var side2 = Vector3.Cross(dir, Vector3.UnitY) * 0.5f;
                    props.Quad(p + new Vector3(0, 9f, 0) - side2 * 0.3f, p + new Vector3(0, 9f, 0) + side2 * 0.3f, tip + side2, tip - side2, new Color(0.18f, 0.42f, 0.2f));
                }
            }
            float z0 = FromZ;
            while (z0 < ToZ)
            {
                float len = r.Range(30f, 60f), h = r.Range(35f, 120f), depth = r.Range(25f, 40f);
                var wall = Shade(new Color(0.22f, 0.2f, 0.28f), r, 0.3f);
                Building(props, lights, t, r, s, 20f, z0, len, depth, h, wall, 0.5f, 3.5f, shopFront: true);
                // Neon bands climbing the tower's corners and crowning it.
                var neon = Pick(t, r);
                // Neon lies 6 cm off the wall, in front of the panes at 3 cm. The corner bands and
                // the crown share this plane and one colour, so their overlap does not show.
                float face = s * 20f - s * 0.06f;
                lights.Quad(new Vector3(face, 4f, z0 + 0.3f), new Vector3(face, 4f, z0 + 1.1f), new Vector3(face, h - 1, z0 + 1.1f), new Vector3(face, h - 1, z0 + 0.3f), neon);
                lights.Quad(new Vector3(face, 4f, z0 + len - 1.1f), new Vector3(face, 4f, z0 + len - 0.3f), new Vector3(face, h - 1, z0 + len - 0.3f), new Vector3(face, h - 1, z0 + len - 1.1f), neon);
                lights.Quad(new Vector3(face, h - 3f, z0), new Vector3(face, h - 3f, z0 + len), new Vector3(face, h - 1.5f, z0 + len), new Vector3(face, h - 1.5f, z0), neon);
                // A big sign on a frame above the entrance, in stripes of two colours.
                var a = Pick(t, r);
                var b = Pick(t, r);
                for (int k = 0; k < 5; k++)
                {
                    // Five stripes 0.9 m high, 1.2 m apart, cover the middle half of the front
                    // from 6 to 11.7 m. The two colours are drawn independently and can be the
                    // same.
                    var c = (k & 1) == 0 ? a : b;
                    lights.Quad(new Vector3(face - s * 0.5f, 6f + k * 1.2f, z0 + len * 0.25f), new Vector3(face - s * 0.5f, 6f + k * 1.2f, z0 + len * 0.75f),
                        new Vector3(face - s * 0.5f, 6.9f + k * 1.2f, z0 + len * 0.75f), new Vector3(face - s * 0.5f, 6.9f + k * 1.2f, z0 + len * 0.25f), c);
                }
                z0 += len + r.Range(4f, 10f);
            }
        }
    }

    /// <summary>
    /// Lays a deck on both sides of the track with hull plates falling to y = -18, then adds the
    /// parked equipment, the island and a distant ship. Flat layers are stacked by height, deck at
    /// 0.01, paint at 0.02 and edge lights at 0.03, because equal heights would flicker.
    /// </summary>
    public static void CarrierDeck(SceneryTheme t, MeshBuilder props, MeshBuilder lights, SeededRandom r)
    {
        var deck = t.Asphalt * 0.6f;
        deck = deck.WithAlpha(1);
        var hull = new Color(0.36f, 0.38f, 0.42f);
        const float halfWidth = 38f;
        for (int side = -1; side <= 1; side += 2)
        {
            float s = side;
            props.Flat(s * (RaceTrack.BarrierX + 3f), FromZ, s * halfWidth, ToZ, 0.01f, deck);
            // Hull side down to the sea.
            props.Quad(new Vector3(s * halfWidth, 0.01f, FromZ), new Vector3(s * halfWidth, 0.01f, ToZ), new Vector3(s * (halfWidth - 4f), -18f, ToZ), new Vector3(s * (halfWidth - 4f), -18f, FromZ), hull);
            // Deck-edge lights and painted safety lines.
            for (float z = FromZ; z < ToZ; z += 12f)
                lights.Flat(s * (halfWidth - 0.8f), z, s * (halfWidth - 0.5f), z + 0.6f, 0.03f, new Color(1f, 0.85f, 0.3f));
            props.Flat(s * (halfWidth - 2.2f), FromZ, s * (halfWidth - 2f), ToZ, 0.02f, Color.White);
            // Parked aircraft on the left, deck tractors on the right.
            if (side < 0)
                for (float z = -40f; z < ToZ - 60; z += 42f)
                    Jet(props, new Vector3(-24f, 0, z + r.Range(-4f, 4f)), r.Range(-30f, 30f));
            else
                for (float z = 60f; z < ToZ; z += 95f)
                {
                    props.Box(new Vector3(16f, 0.7f, z), new Vector3(2.2f, 1.2f, 3.6f), new Color(0.9f, 0.8f, 0.2f));
                    props.Box(new Vector3(16f, 1.5f, z - 0.5f), new Vector3(1.8f, 0.6f, 1.2f), new Color(0.2f, 0.22f, 0.25f));
                }
        }
        // Bow and stern ends so the deck does not stop in mid air.
        props.Quad(new Vector3(-halfWidth, 0.01f, ToZ), new Vector3(halfWidth, 0.01f, ToZ), new Vector3(halfWidth - 6f, -18f, ToZ + 20f), new Vector3(-halfWidth + 6f, -18f, ToZ + 20f), hull);
        // This strip overlaps the deck by 1 cm and runs half a metre past ToZ, covering the joint
        // with the sloping plate.
        props.Flat(-halfWidth, ToZ - 0.01f, halfWidth, ToZ + 0.5f, 0.02f, deck);
        // The island: the ship's tower on the right.
        var island = new Vector3(30f, 0, 420f);
        // Pieces are stacked from the deck up: the base ends at 18 m, the bridge spans 18 to 24 m
        // and the mast starts on its roof.
        props.Box(island + new Vector3(0, 9f, 0), new Vector3(10f, 18f, 40f), hull, top: hull * 0.9f);
        props.Box(island + new Vector3(0, 21f, -4f), new Vector3(8f, 6f, 22f), hull * 1.05f);
        for (float z = -14f; z < 7f; z += 2.2f)
            props.Quad(new Vector3(island.X - 4.03f, 20f, island.Z + z), new Vector3(island.X - 4.03f, 20f, island.Z + z + 1.6f),
                new Vector3(island.X - 4.03f, 22.5f, island.Z + z + 1.6f), new Vector3(island.X - 4.03f, 22.5f, island.Z + z), new Color(0.1f, 0.16f, 0.22f));
        props.Box(island + new Vector3(0, 30f, -2f), new Vector3(0.6f, 12f, 0.6f), hull * 0.8f);
        props.Box(island + new Vector3(0, 33f, -2f), new Vector3(5f, 0.3f, 0.3f), hull * 0.8f);
        props.Box(island + new Vector3(0, 28f, -2f), new Vector3(3f, 1.5f, 3f), hull * 0.7f);
        // Big painted number on the deck by the island and a landing centre line.
        for (float z = 30f; z < ToZ; z += 9f)
            props.Flat(-RaceTrack.BarrierX - 6.2f, z, -RaceTrack.BarrierX - 5.8f, z + 5f, 0.02f, Color.White);
        // A plain white rectangle, 6 by 9 m. Its top at 0.06 m lies above the painted dashes, and
        // its underside at 0.04 m counts as on the ground, so Box leaves it out.
        props.Box(new Vector3(-RaceTrack.BarrierX - 3f, 0.05f, 720f), new Vector3(6f, 0.02f, 9f), Color.White);
        // A ship keeping station far out.
        props.Box(new Vector3(-420f, -12f, 900f), new Vector3(30f, 12f, 160f), hull * 0.8f);
        props.Box(new Vector3(-420f, -2f, 880f), new Vector3(14f, 10f, 30f), hull * 0.85f);
    }

    static void Jet(MeshBuilder props, Vector3 p, float yaw)
    {
        var grey = new Color(0.56f, 0.6f, 0.64f);
        // The rotation comes first, so the jet turns about its own centre before it is moved; the
        // other order would swing it around the scene's origin. The coordinates below are local,
        // with the nose towards +z.
        props.Placement = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p);
        props.Box(new Vector3(0, 1.9f, 0), new Vector3(1.6f, 1.4f, 15f), grey);
        props.Box(new Vector3(0, 2.3f, 4.5f), new Vector3(0.9f, 0.7f, 2.6f), new Color(0.25f, 0.3f, 0.35f));
        // Folded swept wings and tail fins as flat plates.
        props.Quad(new Vector3(0.8f, 1.9f, 1.5f), new Vector3(4.5f, 1.9f, -2.5f), new Vector3(4.5f, 1.9f, -4.5f), new Vector3(0.8f, 1.9f, -3.5f), grey * 0.95f);
        props.Quad(new Vector3(-0.8f, 1.9f, 1.5f), new Vector3(-4.5f, 1.9f, -2.5f), new Vector3(-4.5f, 1.9f, -4.5f), new Vector3(-0.8f, 1.9f, -3.5f), grey * 0.95f);
        props.Quad(new Vector3(0.5f, 2.5f, -5f), new Vector3(1.4f, 5f, -7f), new Vector3(1.4f, 5f, -7.8f), new Vector3(0.5f, 2.5f, -7.4f), grey * 0.9f);
        props.Quad(new Vector3(-0.5f, 2.5f, -5f), new Vector3(-1.4f, 5f, -7f), new Vector3(-1.4f, 5f, -7.8f), new Vector3(-0.5f, 2.5f, -7.4f), grey * 0.9f);
        // The wheels' undersides are at local y = 0. Turning about Y keeps heights, so with p.Y at
        // 0 Box still finds them on the ground and omits those faces.
        props.Box(new Vector3(0, 0.45f, 4f), new Vector3(0.25f, 0.9f, 0.25f), new Color(0.2f, 0.2f, 0.2f));
        props.Box(new Vector3(1.2f, 0.45f, -2f), new Vector3(0.3f, 0.9f, 0.4f), new Color(0.2f, 0.2f, 0.2f));
        props.Box(new Vector3(-1.2f, 0.45f, -2f), new Vector3(0.3f, 0.9f, 0.4f), new Color(0.2f, 0.2f, 0.2f));
        // Without this reset every prop added later would be turned and moved along with this jet.
        // The result is identity whatever Placement was before the call.
        props.Placement = Matrix4x4.Identity;
    }
}
