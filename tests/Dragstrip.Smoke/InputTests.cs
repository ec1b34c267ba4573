using System.Diagnostics;
using Dragstrip.Engine.Raylib;

namespace Dragstrip.Smoke;

/// <summary>Real X input into the window (xdotool): the mouse as touch 0, Escape as the back key.</summary>
public sealed class InputTests : IDisposable
{
    const int W = 400, H = 300;
    readonly VirtualDisplay display = new();

    public void Dispose() => display.Dispose();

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
        string xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("xdotool is not installed: run ./test.sh (it installs it) or apt-get install xdotool");
        display.ExportToThisProcess();
        Probe.Touches.Clear();
        Probe.BackPresses = 0;
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = W, ScreenHeight = H }, "dragstrip-input-check");
        SceneManager.Register("Input", () => new GameObject("Probe").AddComponent<Probe>());
        host.LoadFirstScene("Input");

        // The button is held over several frames, as a person's click is; Escape comes after it.
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display.Name;
        foreach (string a in ("search --sync --name dragstrip-input-check windowfocus --sync %1 mousemove --window %1 100 50 " +
                              "sleep 0.2 mousedown 1 sleep 0.2 mouseup 1 sleep 0.2 key Escape").Split(' '))
            psi.ArgumentList.Add(a);
        Process? clicker = null;
        host.Run(150, n => { if (n == 5) clicker = Process.Start(psi); });
        Assert.NotNull(clicker);
        if (!clicker!.WaitForExit(10_000))
        {
            clicker.Kill();
            Assert.Fail("xdotool did not finish");
        }
        string errors = clicker.StandardError.ReadToEnd();
        Assert.True(clicker.ExitCode == 0, "xdotool failed: " + errors);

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
