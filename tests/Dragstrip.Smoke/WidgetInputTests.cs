using System.Numerics;
using Dragstrip.Engine.Raylib;
using Dragstrip.Tools;

namespace Dragstrip.Smoke;

/// <summary>
/// The scrolling widgets and the name window in the real window, driven by real X input:
/// drags with the button held, wheel clicks, a drag let go outside the window, typing in two scripts.
/// </summary>
public sealed class WidgetInputTests : IDisposable
{
    const string Title = "dragstrip-widget-check";
    const int W = 1280, H = 720;
    readonly VirtualDisplay display = new();
    readonly string dataDir = Directory.CreateTempSubdirectory("dragstrip-widgets-").FullName;
    readonly WindowInput input;

    public WidgetInputTests() => input = new WindowInput(display.Name, Title);

    public void Dispose()
    {
        input.Dispose();
        display.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>Steps run in order, each once the one before has finished and the game has seen the input it sent.</summary>
    sealed class Script
    {
        readonly List<Func<bool>> steps = new();
        int next;

        public void Then(Func<bool> step) => steps.Add(step);

        public void Then(Action act) => steps.Add(() => { act(); return true; });

        public bool Done => next >= steps.Count;

        public void Advance(WindowInput input)
        {
            if (Done || !input.Idle) return;
            if (steps[next]()) next++;
        }

        public string Where => Done ? "done" : "step " + next + " of " + steps.Count;
    }

    // Window pixel (from the top-left) of a world point seen by the UI camera.
    static Vector2 At(Vector3 world) => MenuWalk.ScreenOf(Camera.Main!, world);

    static Vector2 At(Vector3 world, float dx) => At(world + new Vector3(dx, 0, 0));

    // A point outside the window, left of its left edge or, on a screen it fills across, above it.
    static Vector2 OutsideLeft()
    {
        var pos = Raylib_cs.Raylib.GetWindowPosition();
        if (pos.X >= 40) return new Vector2(-30, 100);
        Assert.True(pos.Y >= 40, "the window fills the screen: no place outside it to let go");
        return new Vector2(60, -30);
    }

    /// <summary>A drag of the UI across <paramref name="distance"/> units from a world point.</summary>
    void Drag(Vector3 from, float distance, bool letGo = true) => input.Drag(At(from), At(from, distance), letGo: letGo);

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

    void RunScript(DesktopHost host, Script script, int maxFrames)
    {
        host.Run(maxFrames, _ =>
        {
            script.Advance(input);
            if (script.Done) Application.Quit();
        });
        input.AssertDone();
        Assert.True(script.Done, "the script stopped at " + script.Where);
    }

    [Fact]
    public void Dragged_and_wheeled_lists_and_rollers_settle_where_their_snap_rules_say_and_a_drag_let_go_outside_ends()
    {
        using var host = Open(GalleryScene.SceneName + "/" + GalleryScrolling.ScrollListsPage);
        var script = new Script();
        HorizontalScrollList? list = null;
        float heldCoord = 0f;
        int expected = -1, frames = 0;
        bool Settled(HorizontalScrollList l) => !l.isHeld && Math.Abs(l.currentCoord - l.GetElementCoord(l.currentElementIndex)) < 0.5f;

        // The car list: dragged 700 units to the left from the element right of the centre and let go, it
        // settles on the element nearest where it was let go.
        script.Then(() => (list = GameObject.Find("List")?.GetComponent<HorizontalScrollList>()) != null && ++frames > 10);
        script.Then(() => Drag(list!.Transform.Parent!.Position + new Vector3(340f, 0, 0), -700f, letGo: false));
        script.Then(() =>
        {
            Assert.True(list!.isHeld, "the drag did not take hold of the list");
            heldCoord = list.currentCoord;
            input.Release();
        });
        script.Then(() => !list!.isHeld && heldCoord < 0f);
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
        script.Then(() => input.MoveTo(At(list!.Transform.Parent!.Position)).Wheel(-2).Wheel(1));
        script.Then(() => list!.currentElementIndex == expected + 1 && Settled(list));

        // The shop's pages: a swipe to the left turns one page, the wheel another.
        PagedHorizontalRoller? pages = null;
        script.Then(() => SceneManager.LoadScene(GalleryScene.SceneName + "/" + GalleryScrolling.RollersPage));
        script.Then(() => (pages = GameObject.Find("Pages")?.GetComponent<PagedHorizontalRoller>()) != null);
        script.Then(() => Drag(pages!.Transform.Parent!.Position, -300f));
        script.Then(() => !pages!.isHeld && Math.Abs(pages.currentCoord - pages.GetCurrentElementPosition()) < 0.5f);
        script.Then(() => Assert.Equal(1, pages!.currentPageIndex));
        script.Then(() => input.MoveTo(At(pages!.Transform.Parent!.Position)).Wheel(-1));
        script.Then(() => pages!.currentPageIndex == 2 && Math.Abs(pages.currentCoord - (pages.end - 2 * pages.pageWidth)) < 0.5f);

        // The free strip of tier cards (its roller wakes with the first touch): pressed, dragged left out of
        // the window and let go there.
        HorizontalRoller? strip = null;
        script.Then(() => (strip = GameObject.Find("Strip")?.GetComponent<HorizontalRoller>()) != null);
        script.Then(() => input.MoveTo(At(strip!.Transform.Parent!.Position)).Press().Hold(8)
            .MoveTo(At(strip.Transform.Parent.Position, -200f)).Hold(6).MoveTo(OutsideLeft()).Hold(18).Release().Hold(18));
        script.Then(() =>
        {
            Assert.False(strip!.isHeld, "a drag let go outside the window still holds the strip");
            Assert.InRange(strip.currentCoord, strip.start, strip.end);
            Assert.True(strip.currentCoord < 0f, "the strip did not follow the drag");
        });
        RunScript(host, script, 60 * 60);
    }

    [Fact]
    public void The_rival_standings_are_wheeled_to_the_first_place_and_dragged_back_down()
    {
        using var host = Open(GalleryScene.SceneName + "/" + GalleryMap.RankingPage);
        var script = new Script();
        RankingWindow? window = null;
        int frames = 0;
        script.Then(() => (window = GameObject.FindObjectOfType<RankingWindow>()) != null && ++frames > 10);
        script.Then(() => Assert.True(window!.shownPlaces[0] > 1, "a new ladder's standings already show the first place"));
        // Wheel clicks away from the player over the rows, three at a time, however long the ladder: up to the
        // first place, and no further for three more.
        int turns = 0;
        script.Then(() => input.MoveTo(At(window!.itemParent!.Position)));
        script.Then(() =>
        {
            if (!input.Idle) return false;
            if (window!.shownPlaces[0] == 1) return true;
            Assert.True(++turns <= 40, "forty turns of the wheel never reached the first place");
            input.Wheel(3);
            return false;
        });
        script.Then(() => input.Wheel(3));
        script.Then(() => input.Idle);
        script.Then(() => Assert.Equal(1, window!.shownPlaces[0]));
        script.Then(() => Assert.Same(window!.trophyGold, window.items[0].trophyDisplay!.Sprite));
        // Dragged up by a row and a half: one place back down the ranking.
        script.Then(() => input.Drag(At(window!.itemParent!.Position), At(window.itemParent.Position + new Vector3(0, RankingScreen.RowGap * 1.5f, 0))));
        script.Then(() => window!.shownPlaces[0] == 2);
        RunScript(host, script, 60 * 40);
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
        RunScript(host, script, 60 * 40);
    }

    /// <summary>Boots the game, opens the options, checks the name shown is <paramref name="before"/>, types
    /// <paramref name="name"/> into the name window and confirms it, then quits.</summary>
    void Type(string? before, string name)
    {
        using var host = Open(Global.LoaderSceneName);
        var script = new Script();
        OptionsPane? options = null;
        InitialNameWindow? window = null;
        string Label() => options!.nameLabel!.display!.tmPro!.Text;
        void Tap(string objectName) => input.Click(At(GameObject.Find(objectName)!.Transform.Position));

        script.Then(() => MenuControl.instance != null && MenuControl.InputEnabled && !Loader.instance.IsAlive());
        script.Then(() => Tap("OptionsButton"));
        script.Then(() => MenuControl.instance!.GetCurrentPaneType() == PaneType.Options && MenuControl.InputEnabled);
        script.Then(() =>
        {
            options = (OptionsPane)MenuControl.instance!.optionsPane!;
            window = MenuControl.instance.initialNameWindow!;
            if (before != null) Assert.Contains(before, Label());
            Tap("NameButton");
        });
        script.Then(() => window!.GameObject.ActiveSelf);
        script.Then(() => Tap("NameField"));
        script.Then(() => window!.nameField!.Enabled);
        // A name already there is edited: it goes with Backspace first.
        script.Then(() =>
        {
            for (int i = 0; i < (before?.Length ?? 0); i++) input.Tap(Key.Backspace);
            input.Type(name);
        });
        script.Then(() => window!.nameField!.text == name);
        script.Then(() => input.Tap(Key.Enter));
        script.Then(() => !window!.nameField!.Enabled);
        script.Then(() => Tap("ConfirmButton"));
        script.Then(() => !window!.GameObject.ActiveSelf);
        script.Then(() =>
        {
            Assert.Equal(name, PlayerData.Name);
            Assert.Contains(name, Label());
        });
        RunScript(host, script, 60 * 60);
    }
}
