using System.Numerics;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>
/// The booted game over a save fixture on a 1280×720 screen, by a device clock that starts at noon, driven
/// by touches and the back key, with restarts (the player quits) and kills (only what reached the disk
/// survives) on the same data folder.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    static readonly DateTime Noon = new(2031, 5, 6, 12, 0, 0, DateTimeKind.Local);

    readonly TempDir dir = new();
    readonly float frameTime;
    TimeSpan clockMoved;

    /// <param name="fixture">The save the game starts on; none for a fresh one.</param>
    /// <param name="frameTime">How much time each frame the host runs stands for.</param>
    /// <summary>Runs on every start, after the process reset and before the boot (settings a launch option would give).</summary>
    readonly Action? beforeBoot;

    public MenuRig(string? fixture, float frameTime = 0.05f, Action? beforeBoot = null)
    {
        this.frameTime = frameTime;
        this.beforeBoot = beforeBoot;
        if (fixture != null) SaveFixtures.Write(fixture, dir.Path, Clock);
        Host = Start();
    }

    public HeadlessHost Host { get; private set; }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
        dir.Dispose();
    }

    DateTime Clock() => Noon + clockMoved + TimeSpan.FromSeconds(Time.RealtimeAsDouble);

    HeadlessHost Start()
    {
        var next = GameProcessState.NewHost(dir.Path, frameTime: frameTime);
        DeviceClock.source = Clock;
        beforeBoot?.Invoke();
        GameProcessState.Boot(next);
        next.RunSeconds(0.5f);
        return next;
    }

    /// <summary>The game quits as a player closes it and starts again later by the device clock.</summary>
    public void Restart(TimeSpan later = default)
    {
        Host.Dispose();
        clockMoved += later;
        Host = Start();
    }

    /// <summary>The game stops without its quit: only what reached the disk is there next time.</summary>
    public void Kill()
    {
        var old = Host;
        Host = Start();
        old.Dispose();
    }

    /// <summary>Moves the device clock on while the game runs.</summary>
    public void Later(TimeSpan time) => clockMoved += time;

    public static MenuControl Menu => MenuControl.instance!;

    /// <summary>Where the menu's camera shows a point of the world on the 1280×720 screen.</summary>
    public static Vector2 ScreenOf(Vector3 world) => new(640f + world.X * 720f / 768f, 360f + world.Y * 720f / 768f);

    public void Tap(Component target, int holdFrames = 1) => Tap(target.Transform, holdFrames);

    public void Tap(Transform target, int holdFrames = 1) => TapAt(target.Position, holdFrames);

    /// <summary>A touch where the menu's camera shows a point of the world.</summary>
    public void TapAt(Vector3 world, int holdFrames = 1)
    {
        var p = ScreenOf(world);
        Host.ScriptTouch(Host.NextFrame, p.X, p.Y, holdFrames);
        Host.RunFrames(holdFrames + 3);
    }

    public void TapButton(string name) => Tap(GameObject.Find(name)!.Transform);

    /// <summary>A drag across the screen from one point to another, in screen pixels.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Host.ScriptDrag(Host.NextFrame, from, to, frames);
        Host.RunFrames(frames + 3);
    }

    /// <summary>Characters typed on the keyboard in the next frame.</summary>
    public void Type(string text)
    {
        Host.ScriptText(Host.NextFrame, text);
        Host.RunFrames(2);
    }

    public void Press(Key key)
    {
        Host.PressKey(key);
        Host.RunFrames(2);
    }

    public void Back()
    {
        Host.PressKey(Key.Escape);
        Host.RunSeconds(0.5f);
    }

    public static Popup? TopPopup
    {
        get
        {
            PopupManager.PruneStack();
            var top = PopupManager.stack.Peek();
            return top.IsAlive() && !top!.willClose ? top : null;
        }
    }

    public void Answer(string labelId)
    {
        Tap(UiRig.ButtonLabelled(TopPopup!, labelId).Transform);
        Host.RunFrames(2);
    }

    public static string Toast => TiShiMgr._Instance!.dialogObj!.ActiveSelf ? TiShiMgr._Instance.info!.Text : "";

    public void Settle() => Host.RunSeconds(0.5f);
}
