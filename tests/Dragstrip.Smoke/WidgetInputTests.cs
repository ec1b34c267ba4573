using System.Diagnostics;
using System.Numerics;
using Dragstrip.Engine.Raylib;
using Dragstrip.Tools;

namespace Dragstrip.Smoke;

/// <summary>
/// The scrolling widgets and the name window in the real window, driven by real X input (xdotool):
/// drags with the button held, wheel clicks, a drag let go outside the window, typing in two scripts.
/// </summary>
public sealed class WidgetInputTests : IDisposable
{
    const string Title = "dragstrip-widget-check";
    const int W = 1280, H = 720;
    readonly VirtualDisplay display = new();
    readonly string dataDir = Directory.CreateTempSubdirectory("dragstrip-widgets-").FullName;
    readonly string xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException("xdotool is not installed: run ./test.sh (it installs it) or apt-get install xdotool");

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>One xdotool run at a time, started when the game is ready for it.</summary>
    sealed class Xdo(string tool, string display)
    {
        Process? running;
        public readonly List<string> Errors = new();

        public bool Busy => running is { HasExited: false };

        public void Run(string script)
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
            psi.Environment["DISPLAY"] = display;
            foreach (string a in ("search --sync --name " + Title + " windowfocus --sync %1 " + script).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                psi.ArgumentList.Add(a);
            running = Process.Start(psi);
        }

        public void Finish()
        {
            if (running == null) return;
            if (!running.WaitForExit(10_000)) running.Kill();
            if (running.ExitCode != 0) Errors.Add(running.StandardError.ReadToEnd());
        }
    }

    /// <summary>Steps run in order, each once the one before has finished and its xdotool run is done.</summary>
    sealed class Script
    {
        readonly List<Func<bool>> steps = new();
        int next;

        public void Then(Func<bool> step) => steps.Add(step);

        public void Then(Action act) => steps.Add(() => { act(); return true; });

        public bool Done => next >= steps.Count;

        public void Advance(Xdo xdo)
        {
            if (Done || xdo.Busy) return;
            if (steps[next]()) next++;
        }

        public string Where => Done ? "done" : "step " + next + " of " + steps.Count;
    }

    // Window pixel (from the top-left) of a world point seen by the UI camera.
    static string At(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return $"{(int)MathF.Round(p.X)} {(int)MathF.Round(H - p.Y)}";
    }

    static string At(Vector3 world, float dx) => At(world + new Vector3(dx, 0, 0));

    // A point of the screen outside the window, left of its left edge or, on a screen it fills across, above it.
    static string OutsideLeft()
    {
        var pos = Raylib_cs.Raylib.GetWindowPosition();
        if (pos.X >= 40) return $"{(int)pos.X - 30} {(int)pos.Y + 100}";
        Assert.True(pos.Y >= 40, "the window fills the screen: no place outside it to let go");
        return $"{(int)pos.X + 60} {(int)pos.Y - 30}";
    }

    /// <summary>A drag as a hand makes one: pressed, moved in steps, held still a moment, let go.</summary>
    static string Drag(Vector3 from, float distance) =>
        $"mousemove --window %1 {At(from)} sleep 0.2 mousedown 1 sleep 0.15 " +
        string.Concat(Enumerable.Range(1, 8).Select(i => $"mousemove --window %1 {At(from, distance * i / 8f)} sleep 0.04 ")) +
        "sleep 0.4 mouseup 1";

    DesktopHost Open(string scene)
    {
        // A player past the tutorial: the menu takes touches without the name window over it.
        if (!File.Exists(Path.Combine(dataDir, "prefs.json"))) SaveFixtures.Write("new-player", dataDir);
        display.ExportToThisProcess();
        var host = DesktopHost.Open(new HostOptions { ScreenWidth = W, ScreenHeight = H, DataDir = dataDir }, Title);
        Race.current = null;
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        host.LoadFirstScene(scene);
        return host;
    }

    void RunScript(DesktopHost host, Script script, Xdo xdo, int maxFrames)
    {
        host.Run(maxFrames, _ =>
        {
            script.Advance(xdo);
            if (script.Done) Application.Quit();
        });
        xdo.Finish();
        Assert.True(xdo.Errors.Count == 0, "xdotool failed: " + string.Join("; ", xdo.Errors));
        Assert.True(script.Done, "the script stopped at " + script.Where);
    }

    [Fact]
    public void Dragged_and_wheeled_lists_and_rollers_settle_where_their_snap_rules_say_and_a_drag_let_go_outside_ends()
    {
        using var host = Open(GalleryScene.SceneName + "/" + GalleryScrolling.ScrollListsPage);
        var xdo = new Xdo(xdotool, display.Name);
        var script = new Script();
        HorizontalScrollList? list = null;
        float heldCoord = 0f;
        int expected = -1, frames = 0;
        bool Settled(HorizontalScrollList l) => !l.isHeld && Math.Abs(l.currentCoord - l.GetElementCoord(l.currentElementIndex)) < 0.5f;

        // The car list: dragged 700 units to the left from the element right of the centre and let go, it
        // settles on the element nearest where it was let go.
        script.Then(() => (list = GameObject.Find("List")?.GetComponent<HorizontalScrollList>()) != null && ++frames > 10);
        script.Then(() => xdo.Run(Drag(list!.Transform.Parent!.Position + new Vector3(340f, 0, 0), -700f)));
        script.Then(() =>
        {
            if (list!.isHeld) heldCoord = list.currentCoord;
            return !list.isHeld && heldCoord < 0f;
        });
        script.Then(() =>
        {
            expected = Enumerable.Range(0, list!.Count).OrderBy(i => Math.Abs(heldCoord - list.GetElementCoord(i))).First();
            return true;
        });
        script.Then(() => Settled(list!));
        script.Then(() =>
        {
            Assert.True(expected >= 2, $"the drag moved the list only to {heldCoord}");
            Assert.Equal(expected, list!.currentElementIndex);
            Assert.Equal(list.GetElementCoord(expected), list.currentCoord, 0);
        });
        // Two clicks of the wheel towards the player: two elements on; one away: back one.
        script.Then(() => xdo.Run($"mousemove --window %1 {At(list!.Transform.Parent!.Position)} sleep 0.2 click 5 sleep 0.2 click 5 sleep 0.2 click 4"));
        script.Then(() => list!.currentElementIndex == expected + 1 && Settled(list));

        // The shop's pages: a swipe to the left turns one page, the wheel another.
        PagedHorizontalRoller? pages = null;
        script.Then(() => SceneManager.LoadScene(GalleryScene.SceneName + "/" + GalleryScrolling.RollersPage));
        script.Then(() => (pages = GameObject.Find("Pages")?.GetComponent<PagedHorizontalRoller>()) != null);
        script.Then(() => xdo.Run(Drag(pages!.Transform.Parent!.Position, -300f)));
        script.Then(() => !pages!.isHeld && Math.Abs(pages.currentCoord - pages.GetCurrentElementPosition()) < 0.5f);
        script.Then(() => Assert.Equal(1, pages!.currentPageIndex));
        script.Then(() => xdo.Run($"mousemove --window %1 {At(pages!.Transform.Parent!.Position)} sleep 0.2 click 5"));
        script.Then(() => pages!.currentPageIndex == 2 && Math.Abs(pages.currentCoord - (pages.end - 2 * pages.pageWidth)) < 0.5f);

        // The free strip of tier cards (its roller wakes with the first touch): pressed, dragged left out of
        // the window and let go there.
        HorizontalRoller? strip = null;
        script.Then(() => (strip = GameObject.Find("Strip")?.GetComponent<HorizontalRoller>()) != null);
        script.Then(() => xdo.Run($"mousemove --window %1 {At(strip!.Transform.Parent!.Position)} sleep 0.2 mousedown 1 sleep 0.15 " +
            $"mousemove --window %1 {At(strip.Transform.Parent.Position, -200f)} sleep 0.1 mousemove {OutsideLeft()} sleep 0.3 mouseup 1 sleep 0.3"));
        script.Then(() =>
        {
            Assert.False(strip!.isHeld, "a drag let go outside the window still holds the strip");
            Assert.InRange(strip.currentCoord, strip.start, strip.end);
            Assert.True(strip.currentCoord < 0f, "the strip did not follow the drag");
        });
        RunScript(host, script, xdo, 60 * 60);
    }

    [Fact]
    public void Names_typed_in_the_options_are_shown_saved_and_kept_across_restarts_in_Latin_and_Arabic_letters()
    {
        // The name as the player types it in the first run, and the one typed over it in the second.
        const string latin = "Zoë", arabic = "ليلى";
        Type(null, latin);
        Type(latin, arabic);
        // A last start only to look.
        using var host = Open(Global.LoaderSceneName);
        var script = new Script();
        script.Then(() => MenuControl.instance != null && MenuControl.InputEnabled && !Loader.instance.IsAlive());
        script.Then(() => Assert.Equal(arabic, PlayerData.Name));
        RunScript(host, script, new Xdo(xdotool, display.Name), 60 * 40);
    }

    /// <summary>Boots the game, opens the options, checks the name shown is <paramref name="before"/>, types
    /// <paramref name="name"/> into the name window and confirms it, then quits.</summary>
    void Type(string? before, string name)
    {
        using var host = Open(Global.LoaderSceneName);
        var xdo = new Xdo(xdotool, display.Name);
        var script = new Script();
        OptionsPane? options = null;
        InitialNameWindow? window = null;
        string Label() => options!.nameLabel!.display!.tmPro!.Text;
        string Tap(string objectName) => $"mousemove --window %1 {At(GameObject.Find(objectName)!.Transform.Position)} sleep 0.2 mousedown 1 sleep 0.15 mouseup 1";

        script.Then(() => MenuControl.instance != null && MenuControl.InputEnabled && !Loader.instance.IsAlive());
        script.Then(() => xdo.Run(Tap("OptionsButton")));
        script.Then(() => MenuControl.instance!.GetCurrentPaneType() == PaneType.Options && MenuControl.InputEnabled);
        script.Then(() =>
        {
            options = (OptionsPane)MenuControl.instance!.optionsPane!;
            window = MenuControl.instance.initialNameWindow!;
            if (before != null) Assert.Contains(before, Label());
            xdo.Run(Tap("NameButton"));
        });
        script.Then(() => window!.GameObject.ActiveSelf);
        script.Then(() => xdo.Run(Tap("NameField")));
        script.Then(() => window!.nameField!.Enabled);
        // A name already there is edited: it goes with Backspace first.
        script.Then(() => xdo.Run(string.Concat(Enumerable.Repeat("key BackSpace sleep 0.05 ", before?.Length ?? 0)) + "type --delay 200 " + name));
        script.Then(() => window!.nameField!.text == name);
        script.Then(() => xdo.Run("sleep 0.1 key Return"));
        script.Then(() => !window!.nameField!.Enabled);
        script.Then(() => xdo.Run(Tap("ConfirmButton")));
        script.Then(() => !window!.GameObject.ActiveSelf);
        script.Then(() =>
        {
            Assert.Equal(name, PlayerData.Name);
            Assert.Contains(name, Label());
        });
        RunScript(host, script, xdo, 60 * 60);
    }
}
