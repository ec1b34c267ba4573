using System.Numerics;
using Dragstrip.Engine.Raylib;

namespace Dragstrip.Smoke;

/// <summary>Real X input into the window: the mouse as touch 0, Escape as the back key.</summary>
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

    /// <summary>Notes every touch and back-key press it sees.</summary>
    public sealed class Probe : Behaviour
    {
        public static readonly List<Touch> Touches = new();
        public static int BackPresses;

        protected override void Update()
        {
            Touches.AddRange(Input.Touches);
            if (Input.BackPressed) BackPresses++;
        }
    }

    [Fact]
    public void AClickIsATouchAtItsPixelAndEscapeIsTheBackKeyThatDoesNotClose()
    {
        display.ExportToThisProcess();
        Probe.Touches.Clear();
        Probe.BackPresses = 0;
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = W, ScreenHeight = H }, Title);
        SceneManager.Register("Input", () => new GameObject("Probe").AddComponent<Probe>());
        host.LoadFirstScene("Input");

        // The button is held over several frames, as a person's click is; Escape comes after it.
        host.Run(5);
        input.Click(new Vector2(100, 50)).Tap(Key.Escape);
        // Frames one at a time, since a quit would hide whether Escape asked for one.
        for (int n = 0; n < WindowInput.PatienceFrames && !input.Idle; n++) host.Run(1);
        input.AssertDone();

        Assert.False(host.QuitRequested, "Escape must not close the game");
        var began = Assert.Single(Probe.Touches, t => t.Phase == TouchPhase.Began);
        Assert.Single(Probe.Touches, t => t.Phase == TouchPhase.Ended);
        Assert.Equal(0, began.FingerId);
        // Window pixel (100, 50) from the top-left is (100, H - 50) from the bottom-left.
        Assert.Equal(100, began.Position.X, 1);
        Assert.Equal(H - 50, began.Position.Y, 1);
        Assert.Equal(1, Probe.BackPresses);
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
