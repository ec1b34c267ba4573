using System.Numerics;
using Dragstrip.Engine.Raylib;
using Dragstrip.Tools;

namespace Dragstrip.Smoke;

/// <summary>
/// A walk through the menu in the real window, clicked as a player clicks (real X input on the virtual display),
/// over a save fixture: the window, the clicks, and what a walk asks of the menu before its next step. Each
/// input action waits for the game to have seen the one before, so a click lasts frames, not seconds.
/// </summary>
public sealed class MenuWalk : IDisposable
{
    readonly GameWindow window;

    /// <param name="name">Names the folder and the window.</param>
    /// <param name="fixture">The save the game starts on; none for a fresh one.</param>
    public MenuWalk(string name, string? fixture)
    {
        window = new GameWindow(name);
        if (fixture != null) SaveFixtures.Write(fixture, window.DataDir);
    }

    /// <summary>The test's folder, for its screenshots.</summary>
    public string Folder => window.Folder;

    public string DataDir => window.DataDir;

    /// <summary>The window's input, for what is more than a click: drags, the wheel, keys, typing.</summary>
    public WindowInput Input => window.Input;

    /// <summary>Clicks queued so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>Opens the window, the statics reset and the scenes registered; the caller loads the first scene.</summary>
    public DesktopHost Open() => window.Open();

    public void Dispose() => window.Dispose();

    // ---- clicks ----

    /// <summary>Clicks the left button at a point of the window, in pixels from its top left, after any input
    /// still queued.</summary>
    public void Click(Vector2 at)
    {
        Input.Click(at);
        Clicks++;
    }

    /// <summary>Clicks where the menu's camera shows a point of the world.</summary>
    public void ClickAt(Vector3 world) => Click(ScreenOf(world));

    public void ClickOn(Transform target) => ClickAt(target.Position);

    public void ClickOn(GameObject target, Vector3 offset = default) => ClickAt(target.Transform.Position + offset);

    /// <summary>Clicks the top popup's button with that label.</summary>
    public void Answer(string labelId) => ClickOn(Top()!.GetComponentsInChildren<PopupButton>().Single(b => b.label!.id == labelId).Transform);

    /// <summary>Every click and other input was seen by the game, and none failed.</summary>
    public void AssertClicked() => Input.AssertDone();

    // ---- what the menu shows ----

    /// <summary>No click or other input is queued or waiting for the game to see it.</summary>
    public bool Idle() => Input.Idle;

    /// <summary>The menu is loaded and takes input, and no click is under way.</summary>
    public bool MenuUp() => Idle() && MenuLoaded && MenuControl.InputEnabled;

    /// <summary>The menu is up on that pane, with no popup over it.</summary>
    public bool On(PaneType type) => MenuUp() && MenuControl.instance!.GetCurrentPaneType() == type && !PopupManager.HasActivePopups();

    /// <summary>The top popup asks with that label, and no click is under way.</summary>
    public bool Asks(string labelId) => Idle() && Top()?.labelDisplay?.id == labelId;

    /// <summary>The menu scene is up and its loading screen gone.</summary>
    public static bool MenuLoaded => MenuControl.instance != null && SceneManager.ActiveSceneName == Loader.MenuSceneName && !Loader.instance.IsAlive();

    /// <summary>The popup on top, unless it is closing.</summary>
    public static Popup? Top() => PopupManager.HasActivePopups() && PopupManager.stack.Peek() is { willClose: false } p ? p : null;

    /// <summary>Whether the menu has shown that pane, taking input, for 50 frames; counts them in <paramref name="waited"/>.</summary>
    public static bool Settled(MenuControl menu, PaneType pane, ref int waited)
    {
        if (menu.GetCurrentPaneType() != pane || !MenuControl.InputEnabled || ++waited < 50) return false;
        waited = 0;
        return true;
    }

    public static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name + " is not in the menu");

    public static Camera UiCamera => MenuControl.instance!.mainCam!;

    /// <summary>Where the menu's camera shows a point of the world, in pixels from the window's top left.</summary>
    public static Vector2 ScreenOf(Vector3 world) => ScreenOf(UiCamera, world);

    public static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, ScreenAreas.Height - s.Y);
    }

    // ---- a walk as a list of steps ----

    /// <summary>One step of a walk: once <c>Ready</c> has held for <c>Settle</c> frames, <c>Act</c> runs; a step with
    /// <c>Done</c> acts again after each settle until <c>Done</c> holds.</summary>
    public sealed record Step(string What, Func<bool> Ready, int Settle, Action Act, Func<bool>? Done = null);

    /// <summary>Runs the steps in turn for at most <paramref name="frames"/> frames, <paramref name="eachFrame"/> (told the
    /// frame's index) before them in every frame; the window closes once every step is taken. Returns the step the
    /// walk stopped before, or null when it went through them all.</summary>
    public static string? Run(DesktopHost host, List<Step> steps, int frames, Action<int>? eachFrame = null)
    {
        int index = 0, held = 0;
        host.Run(frames, n =>
        {
            eachFrame?.Invoke(n);
            if (index >= steps.Count)
            {
                // Nothing more to do: waiting out the frame budget only makes the test longer.
                Application.Quit();
                return;
            }
            if (!steps[index].Ready())
            {
                held = 0;
                return;
            }
            if (++held < steps[index].Settle) return;
            held = 0;
            var step = steps[index];
            if (step.Done?.Invoke() == true)
            {
                index++;
                return;
            }
            step.Act();
            if (step.Done == null) index++;
        });
        return index < steps.Count ? steps[index].What : null;
    }
}
