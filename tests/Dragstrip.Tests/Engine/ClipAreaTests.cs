/*
 * Builds small scenes of clip areas, sprites and box colliders and checks both effects of an area.
 * For drawing, a frame is run and the clip rectangle recorded for each renderer is read from it;
 * for picking, rays are cast straight at the colliders. An area is centred on its object's
 * position.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>A clip area limits what its object's subtree draws and which of its colliders a ray can hit.</summary>
public class ClipAreaTests
{
    static GameObject Area(string name, Vector3 pos, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        // Set after parenting, so the position counts from the parent: inner at (80, 20) below
        // outer at (100, 0) has its centre at (180, 20).
        go.Transform.LocalPosition = pos;
        go.AddComponent<ClipArea>().Size = size;
        return go;
    }

    static BoxCollider Box(Transform parent, Vector3 pos)
    {
        var go = new GameObject("box");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(40, 40, 10);
        return c;
    }

    [Fact]
    public void Renderers_below_nested_areas_get_the_overlap_of_both_and_others_none()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1024, ScreenHeight = 768 });
        var outer = Area("outer", new Vector3(100, 0, 0), new Vector2(200, 100));
        var inner = Area("inner", new Vector3(80, 20, 0), new Vector2(100, 100), outer.Transform);
        var clipped = new GameObject("item").AddComponent<SpriteRenderer>();
        clipped.Transform.SetParent(inner.Transform, false);
        var free = new GameObject("free").AddComponent<SpriteRenderer>();
        host.RunFrame();

        // A Rect is x, y, width, height: the overlap runs over x 130..200 and y -30..50, hence 70
        // by 80.
        var frame = host.NullRenderer.LastFrame!;
        // Outer spans x 0..200, y -50..50; inner x 130..230, y -30..70.
        Assert.Equal(new Rect(130, -30, 70, 80), frame.ClipOf(clipped));
        Assert.Null(frame.ClipOf(free));

        inner.GetComponent<ClipArea>()!.Enabled = false;
        host.RunFrame();
        Assert.Equal(new Rect(0, -50, 200, 100), host.NullRenderer.LastFrame!.ClipOf(clipped));
    }

    [Fact]
    public void A_ray_through_the_hidden_part_of_a_clipped_collider_reaches_what_lies_behind()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1024, ScreenHeight = 768 });
        var view = Area("view", Vector3.Zero, new Vector2(100, 100));
        // The item straddles the view's right edge at x = 50.
        var item = Box(view.Transform, new Vector3(40, 0, -20));
        var behind = Box(new GameObject("back").Transform, new Vector3(40, 0, 0));
        // Both boxes are 40 wide around x = 40 and so cover 20..60. The rays at 55 and 45 pass
        // through both, and only the view's edge at 50 tells them apart.
        Ray Down(float x) => new(new Vector3(x, 0, -100), Vector3.UnitZ);

        Assert.True(Physics.Raycast(Down(55), out var outside));
        Assert.Same(behind, outside.Collider);
        // Inside the view the item is nearer, so it takes the hit.
        Assert.True(Physics.Raycast(Down(45), out var inside));
        Assert.Same(item, inside.Collider);
    }
}
