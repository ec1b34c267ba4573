/*
 * Builds the add-on parts of a kit as one mesh under a new root object, placed in the car's own
 * coordinates and sized from its CarShape so that they meet the body. Build returns early for
 * "stock" and "street"; any other name falls through to the track kit. Only the track kit adds a
 * CarModelPartGroup, which carries the anchors for the nitro flames at its own exhausts. Boxes and
 * pipes gather in one MeshBuilder, and AddTo turns them into the drawn part at the end.
 */
using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// The body kits of a car: "stock" adds nothing, "street" a front lip, skirts and a ducktail, "track"
/// a splitter, a tall wing, a diffuser and side exhausts that carry their own nitro flames.
/// </summary>
public static class CarKits
{
    public static readonly string[] Names = ["stock", "street", "track"];

    static readonly Color Carbon = new(0.09f, 0.09f, 0.1f);

    public static GameObject Build(CarShape s, string kit)
    {
        var root = new GameObject("Kit_" + kit);
        // Stock still returns an object, an empty one, so a caller gets a root for every kit name.
        if (kit == "stock") return root;
        var b = new MeshBuilder();
        // The accent depends on the shape's variant alone, and is used just for the end plates of
        // the track wing.
        var accent = RaceTextures.Hash01((uint)s.Variant, 5, 3) < 0.5f ? new Color(0.85f, 0.1f, 0.08f) : new Color(0.95f, 0.75f, 0.1f);
        float zf = s.Z(1f), zr = s.Z(0f);
        float hwF = s.HalfWidthAt(1f);
        if (kit == "street")
        {
            b.Box(new Vector3(0, s.Clearance - 0.02f, zf - 0.05f), new Vector3(hwF * 1.9f, 0.05f, 0.16f), Carbon);
            foreach (int side in new[] { -1, 1 })
                b.Box(new Vector3(side * (s.HalfWidthAt(0.5f) * 0.97f), s.Clearance - 0.01f, 0), new Vector3(0.08f, 0.07f, s.WheelBase * 0.75f), Carbon);
            float y = s.ShoulderAt(0.02f);
            b.Box(new Vector3(0, y + 0.05f, zr + 0.12f), new Vector3(s.HalfWidthAt(0.02f) * 1.75f, 0.04f, 0.22f), Carbon);
            b.AddTo(root.Transform, "Kit", new Material("Lit", "KitStreet"));
            return root;
        }
        // Track: splitter, wing on struts, diffuser fins and side exits.
        b.Box(new Vector3(0, s.Clearance - 0.03f, zf + 0.02f), new Vector3(hwF * 2.1f, 0.03f, 0.3f), Carbon);
        // The wing takes the higher of two heights: with a tail shoulder at 0.8 and a roof at 1.4
        // that is 1.148 from the roof, not 1.12.
        float wingY = Math.Max(s.ShoulderAt(0.05f) + 0.32f, s.RoofHeight * 0.82f);
        float wz = zr + 0.22f;
        float ww = s.HalfWidthAt(0.05f) * 1.95f;
        b.Box(new Vector3(0, wingY, wz), new Vector3(ww, 0.035f, 0.3f), Carbon);
        foreach (int side in new[] { -1, 1 })
        {
            // Centred halfway between shoulder and wing and as tall as the gap, so the strut
            // touches both whatever the shape.
            b.Box(new Vector3(side * ww * 0.3f, (wingY + s.ShoulderAt(0.05f)) / 2, wz + 0.05f), new Vector3(0.03f, wingY - s.ShoulderAt(0.05f), 0.08f), Carbon);
            b.Box(new Vector3(side * ww / 2, wingY + 0.02f, wz), new Vector3(0.02f, 0.16f, 0.38f), accent);
            b.Box(new Vector3(side * (s.HalfWidthAt(0.5f) * 0.98f), s.Clearance - 0.02f, 0), new Vector3(0.1f, 0.08f, s.WheelBase * 0.8f), Carbon);
        }
        // The diffuser: a plate along the floor under the tail and fins standing in the rear valance, not below it.
        b.Box(new Vector3(0, s.Clearance - 0.008f, zr + 0.16f), new Vector3(s.HalfWidthAt(0.03f) * 1.5f, 0.016f, 0.34f), Carbon, bottom: true);
        for (int i = -2; i <= 2; i++)
            b.Box(new Vector3(i * 0.22f, s.Clearance + 0.03f, zr + 0.12f), new Vector3(0.02f, 0.08f, 0.26f), Carbon, bottom: true);
        var group = root.AddComponent<CarModelPartGroup>();
        var slots = new List<GameObject>();
        foreach (int side in new[] { -1, 1 })
        {
            var pipe = new Vector3(side * 0.16f, s.Clearance + 0.05f, zr + 0.02f);
            // The turn points the cylinder's X axis along the car and must come before the
            // translation, or the pipe would swing round the car's origin. Placement is reset
            // afterwards so that it does not move later shapes.
            b.Placement = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(pipe);
            b.Cylinder(Vector3.Zero, 0.055f, 0.14f, 8, new Color(0.3f, 0.25f, 0.35f), new Color(0.02f, 0.02f, 0.02f));
            b.Placement = Matrix4x4.Identity;
            var slot = new GameObject("KitNitroSlot");
            slot.Transform.SetParent(root.Transform, false);
            slot.Transform.LocalPosition = pipe + new Vector3(0, 0, -0.08f);
            slots.Add(slot);
        }
        group.nitroEffectSlots = slots.ToArray();
        b.AddTo(root.Transform, "Kit", new Material("Lit", "KitTrack"));
        return root;
    }
}
