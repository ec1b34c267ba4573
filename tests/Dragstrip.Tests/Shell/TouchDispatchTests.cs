/*
 * Feeds scripted touches to the two dispatchers and checks which receiver hears of them. The
 * multi-touch tests use Rig, which builds a host with an MTouchSCamController, while the
 * single-touch tests use the STouchSCamController inside UiRig. Touches are queued for coming
 * frames, so nothing is delivered until the host runs past them. Positions are given in world
 * units and turned into pixels by UiRig.Screen, which adds 512 to X; that is why a pad at −300
 * logs 212.
 */
using System.Numerics;

namespace Dragstrip.Tests;

public class TouchDispatchTests
{
    /// <summary>
    /// Writes each callback as text with its pixel X, so that one list comparison covers the kind,
    /// order and position of the calls.
    /// </summary>
    sealed class Finger : MultiTouchable
    {
        public readonly List<string> log = new();
        public override void OnTouchDown(Vector2 p) => log.Add($"down {p.X}");
        public override void OnTouchDrag(Vector2 p) => log.Add($"drag {p.X}");
        public override void OnTouchUp(Vector2 p) => log.Add($"up {p.X}");
    }

    static Finger Pad(string name, float x)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(100, 100, 10);
        return go.AddComponent<Finger>();
    }

    /// <summary>
    /// The caller owns the returned host and must dispose of it. One frame is run first, so the
    /// dispatcher is already going when a test asks for NextFrame.
    /// </summary>
    static (HeadlessHost host, MTouchSCamController dispatcher) Rig()
    {
        var host = new HeadlessHost(new HostOptions { ScreenWidth = 1024, ScreenHeight = 768 });
        var cam = UiRig.MakeCamera();
        var dispatcher = new GameObject("MTouch").AddComponent<MTouchSCamController>();
        dispatcher.cam = cam;
        dispatcher.distance = 2000;
        host.RunFrame();
        return (host, dispatcher);
    }

    /// <summary>
    /// Queues one touch for the given frame. Its delta is zero even for a move, so a receiver can
    /// learn of movement only from the position.
    /// </summary>
    static void Touch(HeadlessHost host, long frame, int finger, float worldX, TouchPhase phase) =>
        host.At(frame, f => f.ExtraTouches.Add(new Touch(finger, UiRig.Screen(new Vector3(worldX, 0, 0)), Vector2.Zero, phase)));

    [Fact]
    public void Each_finger_drives_only_the_receiver_it_began_on()
    {
        var (host, _) = Rig();
        using var _h = host;
        var throttle = Pad("Throttle", -300);
        var nitro = Pad("Nitro", 300);
        long f = host.NextFrame;
        Touch(host, f, 1, -300, TouchPhase.Began);
        Touch(host, f, 2, 300, TouchPhase.Began);
        // World −200 is outside the pad, which spans −350 to −250, yet the drag still goes to
        // Throttle because the finger began there.
        Touch(host, f + 1, 1, -200, TouchPhase.Moved);
        // A stationary finger produces no entry, which is why the Nitro log holds only a down and
        // an up.
        Touch(host, f + 1, 2, 300, TouchPhase.Stationary);
        Touch(host, f + 2, 1, 0, TouchPhase.Ended);
        Touch(host, f + 2, 2, 300, TouchPhase.Ended);
        host.RunFrames(4);
        Assert.Equal(["down 212", "drag 312", "up 512"], throttle.log);
        Assert.Equal(["down 812", "up 812"], nitro.log);
    }

    [Fact]
    public void Switching_the_dispatcher_off_ends_every_held_touch_at_the_origin()
    {
        var (host, dispatcher) = Rig();
        using var _h = host;
        var a = Pad("A", -300);
        var b = Pad("B", 300);
        long f = host.NextFrame;
        Touch(host, f, 1, -300, TouchPhase.Began);
        Touch(host, f, 2, 300, TouchPhase.Began);
        host.RunFrames(2);
        dispatcher.Toggle(false);
        // No Ended touch was scripted. The X of 0, instead of 212 or 812, shows that the release
        // came from Toggle with a zero position.
        Assert.Equal("up 0", a.log[^1]);
        Assert.Equal("up 0", b.log[^1]);
        Assert.Empty(dispatcher.touchedObjects);
        Assert.False(dispatcher.IsActive());
    }

    [Fact]
    public void A_multi_touch_button_calls_its_method_when_the_finger_lands()
    {
        var (host, _) = Rig();
        using var _h = host;
        var go = new GameObject("Shift");
        go.AddComponent<BoxCollider>().Size = new Vector3(100, 100, 10);
        var target = go.AddComponent<Counter>();
        var button = go.AddComponent<MultiTouchButton>();
        button.control = target;
        // The method is looked up by its name as a string; nameof keeps that string correct when
        // the method is renamed.
        button.methodToCall = nameof(Counter.PressedAction);
        Touch(host, host.NextFrame, 3, 0, TouchPhase.Began);
        host.RunFrames(3);
        // The touch only ever began, so the call cannot depend on a release.
        Assert.Equal(1, target.calls);
    }

    [Fact]
    public void The_single_touch_dispatcher_follows_the_first_touch_only()
    {
        using var rig = new UiRig();
        var go = new GameObject("Button");
        go.Transform.Position = new Vector3(300, 0, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(100, 100, 10);
        var target = go.AddComponent<Counter>();
        var button = go.AddComponent<Qor.Button>();
        button.control = target;
        button.methodToCall = nameof(Counter.PressedAction);
        var host = rig.Host;
        // A second finger on the button is ignored, and so is a touch that begins on empty space.
        Touch(host, host.NextFrame, 1, 300, TouchPhase.Began);
        host.RunFrames(3);
        rig.Tap(new Vector3(-300, 0, 0));
        Assert.Equal(0, target.calls);
        // The same button does answer a first touch, so the zero above is not caused by bad
        // wiring.
        rig.Tap(new Vector3(300, 0, 0));
        Assert.Equal(1, target.calls);
    }

    /// <summary>Counts its releases; one that opens something hides itself and shows that in its place.</summary>
    sealed class Released : Touchable
    {
        public int count;
        public GameObject? opens;

        /// <summary>
        /// Counts first, so a release is recorded even when there is nothing to open. The object
        /// then hides itself before showing the other, so the two never share the spot while both
        /// are active.
        /// </summary>
        public override void OnTouchUp()
        {
            count++;
            if (opens == null) return;
            GameObject.SetActive(false);
            opens.SetActive(true);
        }
    }

    /// <summary>
    /// Sets the active state before adding the receiver, so a spot that starts hidden never has an
    /// active receiver.
    /// </summary>
    static Released Spot(string name, float x, bool shown = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(100, 100, 10);
        go.SetActive(shown);
        return go.AddComponent<Released>();
    }

    [Fact]
    public void A_press_right_after_a_click_goes_nowhere_on_what_appeared_in_its_place_and_counts_once_the_moment_is_past()
    {
        using var rig = new UiRig();
        // "Buy" opens a window whose "Skip" sits where it was; "Next" stays.
        var skip = Spot("Skip", 0, shown: false);
        var buy = Spot("Buy", 0);
        buy.opens = skip.GameObject;
        var next = Spot("Next", 300);

        // A double click on Buy: the second click lands on Skip.
        rig.Tap(Vector3.Zero);
        rig.Tap(Vector3.Zero);
        // A tap runs four frames, so the second press comes a few frames after Skip appeared and
        // is dropped. It does not fall back to Buy either, whose count stays at 1.
        Assert.Equal((1, 0), (buy.count, skip.count));

        // The same button clicked twice in a row, and another one elsewhere, take each click.
        rig.Tap(new Vector3(300, 0, 0));
        rig.Tap(new Vector3(300, 0, 0));
        // Next was visible from the start, so quick presses on it both count: the guard depends on
        // how lately a target appeared, not on the time since the last click.
        Assert.Equal(2, next.count);

        // Once the moment is past, what appeared takes a click.
        rig.Host.RunSeconds(STouchSCamController.GuardSeconds);
        // The wait uses the dispatcher's own constant, so the test follows a change to the guard
        // time.
        rig.Tap(Vector3.Zero);
        Assert.Equal(1, skip.count);

        // A window that went and came back in the same place is new again.
        skip.GameObject.SetActive(false);
        // Skip is absent for a whole frame before it returns. The tap right after that leaves its
        // count at 1, and the one after the wait raises it to 2.
        rig.Host.RunFrame();
        skip.GameObject.SetActive(true);
        rig.Tap(Vector3.Zero);
        Assert.Equal(1, skip.count);
        rig.Host.RunSeconds(STouchSCamController.GuardSeconds);
        rig.Tap(Vector3.Zero);
        Assert.Equal(2, skip.count);
    }
}
