using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>
/// A headless 1024×768 menu: the UI camera (half-height 384, so one UI unit is one pixel and the
/// screen centre is the origin), the single-touch dispatcher, the back key and the popup templates.
/// </summary>
public sealed class UiRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Camera Camera;
    public readonly STouchSCamController Touch;

    public UiRig(string? dataDir = null)
    {
        Host = new HeadlessHost(new HostOptions { ScreenWidth = 1024, ScreenHeight = 768, DataDir = dataDir });
        // An earlier test's menu must not answer this one's panes: the engine's reset drops objects
        // without their destroy hooks, so the statics pointing at them would outlive their scenes.
        ProcessState.Reset();
        UiSprites.Register();
        PopupTemplates.Register();
        TiShiMgr.Register();
        SceneManager.Register("Blank", () => { });
        Host.LoadFirstScene("Blank");
        Camera = MakeCamera();
        Touch = new GameObject("Touch").AddComponent<STouchSCamController>();
        Touch.cam = Camera;
        Touch.distance = 2000;
        EscapeButtonHandler.Init();
        PopupManager.Init();
        Host.RunFrame();
    }

    public static Camera MakeCamera()
    {
        var cam = LoaderScene.UiCamera("UICamera", null, -500f, default);
        cam.GameObject.Tag = "MainCamera";
        return cam;
    }

    /// <summary>Screen pixel of a world point (the camera shows the origin at the centre).</summary>
    public static Vector2 Screen(Vector3 world) => new(512 + world.X, 384 + world.Y);

    public void Tap(Vector3 world, int holdFrames = 1)
    {
        var p = Screen(world);
        Host.ScriptTouch(Host.NextFrame, p.X, p.Y, holdFrames);
        Host.RunFrames(holdFrames + 3);
    }

    public void Escape()
    {
        Host.PressKey(Key.Escape);
        Host.RunFrames(3);
    }

    public static PopupButton[] ButtonsOf(Popup popup) => popup.GetComponentsInChildren<PopupButton>(true);

    public static PopupButton ButtonLabelled(Popup popup, string id) => ButtonsOf(popup).Single(b => b.label!.id == id);

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
    }
}
