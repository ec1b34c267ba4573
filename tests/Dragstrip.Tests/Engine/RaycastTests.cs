/*
 * Checks picking: turning screen points into rays, and finding box colliders along a ray or at a
 * world point. Box and UiCamera build the scene inside the live HeadlessHost, whose screen size
 * sets the scale between pixels and world units, so the host must be made first. The orthographic
 * tests use numbers that can be worked out by hand, while the perspective one goes from world to
 * screen and back.
 */
using System.Numerics;

namespace Dragstrip.Tests;

public class RaycastTests
{
    private static BoxCollider Box(string name, Vector3 pos, int layer = 0, float size = 2f)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, size, size);
        return c;
    }

    private static Camera UiCamera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        // This is half the height of a 768-pixel screen, so one world unit is one pixel and the
        // screen centre (512, 384) looks along x = 0, y = 0.
        cam.OrthographicSize = 384;
        cam.Transform.Position = new Vector3(0, 0, -500);
        return cam;
    }

    [Fact]
    public void Hits_come_nearest_first_within_the_distance_and_the_layer_mask()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1024, ScreenHeight = 768 });
        var cam = UiCamera();
        Box("pane", new Vector3(0, 0, -400), layer: 5);
        Box("popup", new Vector3(0, 0, -450), layer: 5);
        Box("far", new Vector3(0, 0, 0), layer: 5);
        Box("other layer", new Vector3(0, 0, -480), layer: 3);
        var hidden = Box("hidden", new Vector3(0, 0, -470), layer: 5);
        hidden.GameObject.SetActive(false);
        Box("off", new Vector3(0, 0, -460), layer: 5).Enabled = false;

        var ray = cam.ScreenPointToRay(new Vector2(512, 384));
        // The ray starts 0.3 in front of the camera, at z = -499.7. The near face of "popup" is at
        // -451, 48.7 away, and that of "pane" at -401, 98.7 away, so both fall within 100. "far"
        // is 498.7 away and drops out.
        var hits = Physics.RaycastAll(ray, 100, 1 << 5);
        Assert.Equal(["popup", "pane"], hits.Select(h => h.GameObject.Name));
        Assert.True(Physics.Raycast(ray, out var first, 100, 1 << 5));
        Assert.Equal("popup", first.GameObject.Name);
        Assert.Equal(49f - 0.3f, first.Distance, 3);
        // With no mask given, layer 3 counts as well, and its box is 18.7 away. The inactive and
        // the disabled box stay out of the result.
        Assert.True(Physics.Raycast(ray, out var any, 100));
        Assert.Equal("other layer", any.GameObject.Name);
        Assert.False(Physics.Raycast(ray, out _, 10, 1 << 5));
    }

    [Fact]
    public void Screen_points_map_to_world_positions_under_an_orthographic_camera()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1024, ScreenHeight = 768 });
        var cam = UiCamera();
        var button = Box("button", new Vector3(300, -200, -400), size: 40);
        button.Transform.Rotation = MathUtil.FromEuler(0, 0, 45);
        // The depth differs from the button's on purpose: under an orthographic camera it does not
        // move the screen point.
        var screen = cam.WorldToScreenPoint(new Vector3(300, -200, 0));
        Assert.Equal(512 + 300, screen.X, 3);
        Assert.Equal(384 - 200, screen.Y, 3);
        // Turned by 45 degrees, the square of 40 reaches 20 x 1.414 = 28.3 along the axes, so 25
        // to the right hits, though it would miss the unturned square. At (19, 19) it is the other
        // way round: the offsets add up to 38, beyond 28.3.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(812 + 25, 184)), out var hit, 1000));
        Assert.Same(button, hit.Collider);
        // Outside the turned square's corner cut.
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector2(812 + 19, 184 + 19)), out _, 1000));
        Assert.Equal([button], Physics.OverlapPoint(new Vector3(325, -200, -400)));
        Assert.Empty(Physics.OverlapPoint(new Vector3(319, -181, -400)));
    }

    [Fact]
    public void A_perspective_camera_casts_through_the_screen_point()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 800, ScreenHeight = 600 });
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 90;
        var box = Box("b", new Vector3(5, 0, 10));
        box.Transform.LocalScale = new Vector3(1, 1, 1);
        var p = cam.WorldToScreenPoint(new Vector3(5, 0, 10));
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(p.X, p.Y)), out var hit));
        Assert.Same(box, hit.Collider);
        // The screen centre looks straight ahead along x = 0, while the box spans x from 4 to 6.
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector2(400, 300)), out _));
    }
}
