using System.Diagnostics;
using System.Numerics;
using System.Text;
using Dragstrip.Engine.Raylib;

namespace Dragstrip.Smoke;

/// <summary>Real X input into the window: the mouse as touch 0, Escape as the back key, the wheel, keys held, typing.</summary>
public sealed class InputTests : IDisposable
{
    const int W = 400, H = 300;
    const string Title = "dragstrip-input-check";
    readonly VirtualDisplay display = new();
    readonly WindowInput input;

    public InputTests() => input = new WindowInput(display.Name, Title);

    public void Dispose()
    {
        input.Dispose();
        display.Dispose();
    }

    /// <summary>Notes every touch, back-key press, wheel notch, typed character and held throttle key it sees,
    /// and makes each frame last at least <see cref="StallMs"/>, as frames do on a loaded machine.</summary>
    public sealed class Probe : Behaviour
    {
        public static readonly List<Touch> Touches = new();
        public static readonly List<int> Notches = new();
        public static readonly StringBuilder Typed = new();
        public static int BackPresses, UpFrames, StallMs;

        public static void Clear(int stallMs)
        {
            Touches.Clear();
            Notches.Clear();
            Typed.Clear();
            BackPresses = UpFrames = 0;
            StallMs = stallMs;
        }

        protected override void Update()
        {
            Touches.AddRange(Input.Touches);
            if (Input.BackPressed) BackPresses++;
            if (Input.ScrollDelta != 0) Notches.Add(Math.Sign(Input.ScrollDelta));
            Typed.Append(Input.InputString);
            if (Input.GetKey(Key.Up)) UpFrames++;
            for (var frame = Stopwatch.StartNew(); frame.ElapsedMilliseconds < StallMs;) Thread.SpinWait(1000);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void A_click_the_wheel_keys_and_typing_reach_the_game_one_action_a_frame_however_long_the_frames(int stallMs)
    {
        display.ExportToThisProcess();
        Probe.Clear(stallMs);
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = W, ScreenHeight = H }, Title);
        SceneManager.Register("Input", () => new GameObject("Probe").AddComponent<Probe>());
        host.LoadFirstScene("Input");

        host.Run(5);
        input.Click(new Vector2(100, 50)).Wheel(-2).Wheel(1).Tap(Key.Escape).KeyDown(Key.Up).Hold(3).KeyUp(Key.Up).Type("Zoë ليلى");
        // Frames one at a time, since a quit would hide whether Escape asked for one.
        for (int n = 0; n < WindowInput.PatienceFrames && !input.Idle; n++) host.Run(1);
        input.AssertDone();

        Assert.False(host.QuitRequested, "Escape must not close the game");
        // The button was held over several frames, as a person's click is: one touch from its press to its release.
        var began = Assert.Single(Probe.Touches, t => t.Phase == TouchPhase.Began);
        Assert.Single(Probe.Touches, t => t.Phase == TouchPhase.Ended);
        Assert.True(Probe.Touches.Count >= 2 + WindowInput.ClickFrames, "the click was not held over frames");
        Assert.Equal(0, began.FingerId);
        // Window pixel (100, 50) from the top-left is (100, H - 50) from the bottom-left.
        Assert.Equal(100, began.Position.X, 1);
        Assert.Equal(H - 50, began.Position.Y, 1);
        // Each notch in a frame of its own, none merged with the next.
        Assert.Equal([-1, -1, 1], Probe.Notches);
        Assert.Equal(1, Probe.BackPresses);
        Assert.InRange(Probe.UpFrames, 3, 6);
        Assert.Equal("Zoë ليلى", Probe.Typed.ToString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void A_click_pressed_and_let_go_between_two_frames_is_one_touch_from_its_press_to_its_release(int stallMs)
    {
        display.ExportToThisProcess();
        Probe.Clear(stallMs);
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = W, ScreenHeight = H }, Title);
        SceneManager.Register("Input", () => new GameObject("Probe").AddComponent<Probe>());
        host.LoadFirstScene("Input");

        host.Run(5);
        input.QuickClick(new Vector2(120, 60)).Hold(3);
        for (int n = 0; n < WindowInput.PatienceFrames && !input.Idle; n++) host.Run(1);
        input.AssertDone();

        // Began in one frame and ended in the next, where the button was let go.
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], Probe.Touches.Select(t => t.Phase));
        Assert.All(Probe.Touches, t => Assert.Equal(new Vector2(120, H - 60), t.Position));
    }

    [Fact]
    public void EveryEngineKeyIsReadFromItsOwnRaylibKey()
    {
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), KeyMap.All.Select(p => p.Key).Order());
        Assert.Equal(KeyMap.All.Length, KeyMap.All.Select(p => p.Raylib).Distinct().Count());
        // The ranges are mapped by offset; their ends show an off-by-one.
        foreach (var (key, raylib) in new[]
        {
            (Key.A, Raylib_cs.KeyboardKey.A), (Key.Z, Raylib_cs.KeyboardKey.Z), (Key.Digit0, Raylib_cs.KeyboardKey.Zero),
            (Key.Digit9, Raylib_cs.KeyboardKey.Nine), (Key.Keypad9, Raylib_cs.KeyboardKey.Kp9), (Key.F12, Raylib_cs.KeyboardKey.F12),
            (Key.Escape, Raylib_cs.KeyboardKey.Escape),
        })
            Assert.Equal(key, KeyMap.FromRaylib[raylib]);
    }
}
