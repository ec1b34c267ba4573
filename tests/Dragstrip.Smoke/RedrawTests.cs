/*
 * Counts the frames the host really draws while a small scene stands still, changes and stands
 * still again. The test opens a host on a virtual display, lets a box, a label and an overlay
 * settle, and compares FramesDrawn before and after each run. The scene's builder hands its
 * objects out through captured locals, which stay null until the scene has been built, so that
 * they can be changed between runs. A screenshot at the end confirms that the picture holds the
 * changes.
 */
using System.Numerics;
using Dragstrip.Engine.Raylib;

namespace Dragstrip.Smoke;

/// <summary>The backend draws a frame only when it would look different from the one on screen.</summary>
public sealed class RedrawTests : IDisposable
{
    const int W = 320, H = 240;
    readonly VirtualDisplay display = new();
    readonly string folder = Directory.CreateTempSubdirectory("dragstrip-redraw-").FullName;

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AStillSceneIsNotDrawnAgainUntilSomethingOnItChanges()
    {
        display.ExportToThisProcess();
        using var host = DesktopHost.Open(new HostOptions { ScreenWidth = W, ScreenHeight = H }, "redraw check");
        SpriteRenderer? box = null;
        TextMesh? label = null;
        Overlay? overlay = null;
        SceneManager.Register("Still", () =>
        {
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.Orthographic = true;
            // Half the height in pixels makes one world unit one pixel, which the pixel check at
            // the end relies on.
            cam.OrthographicSize = H / 2f;
            cam.BackgroundColor = Color.Black;
            cam.Transform.Position = new Vector3(0, 0, -10);
            var go = new GameObject("Box");
            go.Transform.LocalScale = new Vector3(100, 100, 1);
            box = go.AddComponent<SpriteRenderer>();
            box.Sprite = Sprite.Create(Texture2D.WhitePixel(), 1f);
            box.Color = new Color(0, 0, 1);
            label = new GameObject("Label").AddComponent<TextMesh>();
            label.Text = "still";
            label.Transform.Position = new Vector3(0, -80, 0);
            overlay = new GameObject("Overlay").AddComponent<Overlay>();
        });
        string png = Path.Combine(folder, "changed.png");
        host.LoadFirstScene("Still");

        host.Run(5);
        long settled = host.FramesDrawn;
        host.Run(10);
        Assert.Equal(settled, host.FramesDrawn);

        // Each kind of change is drawn: a colour, a move, a text, the overlay.
        foreach (var change in new Action[]
                 {
                     () => box!.Color = new Color(1, 0, 0),
                     () => box!.Transform.Position = new Vector3(10, 0, 0),
                     () => label!.Text = "moved",
                     () => overlay!.Text = "changed",
                 })
        {
            change();
            long before = host.FramesDrawn;
            // Three frames run but the count may rise by only one: once the change has been shown,
            // the remaining frames have nothing new.
            host.Run(3);
            Assert.Equal(before + 1, host.FramesDrawn);
        }

        // However still, a frame is drawn now and then (a window may have lost its picture), and on request.
        long quiet = host.FramesDrawn;
        host.Run(RaylibRenderer.RefreshFrames + 1);
        Assert.True(host.FramesDrawn > quiet, "no refresh while nothing changed");
        host.Run(1, _ => host.CaptureNextFrame(png));
        var image = PngImage.Load(png);
        // The box was moved 10 to the right, so its middle is now at pixel (170, 120), and it
        // still has the red of the first change.
        var centre = image[W / 2 + 10, H / 2];
        Assert.Equal((255, 0, 0), (centre.R, centre.G, centre.B));
    }

    sealed class Overlay : Behaviour
    {
        public string Text = "overlay";

        protected override void OnGUI() => Gui.Label(new Rect(4, 4, 120, 20), Text);
    }
}
