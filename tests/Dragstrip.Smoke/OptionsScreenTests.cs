/*
 * The options page is laid out twice: first by a headless host in this process, which tells where
 * the three labels sit, then by the game itself in a virtual display, which saves a screenshot.
 * The positions from the first run choose where to look in the picture from the second, so both
 * need the same page, content and picture size.
 */
using System.Numerics;

namespace Dragstrip.Smoke;

/// <summary>The options screen of the gallery in the real window: each switch says its state under its picture.</summary>
public sealed class OptionsScreenTests : IDisposable
{
    const int Width = 1280, Height = 720;
    readonly VirtualDisplay display = new();
    readonly string folder = Directory.CreateTempSubdirectory("dragstrip-options-").FullName;

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // Where the three labels sit, in pixels (y down), read from a headless run of the page.
    static Vector2[] LabelCentres(string content)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, ContentRoot = content });
        GameBoot.RegisterScenes();
        host.LoadFirstScene(GalleryScene.SceneName + "/" + GalleryScene.OptionsPage);
        // A few frames run before positions are read, so the page has had updates in which to
        // settle.
        host.RunFrames(5);
        // Half the screen height covers UiHalfHeight units, and x uses the same scale; a label at
        // (0, 0) lands on pixel (640, 360).
        float scale = Height / (2f * LoaderScene.UiHalfHeight);
        var pane = GameObject.FindObjectOfType<OptionsPane>()!;
        // The test reads its widths by this order: 0 music, 1 sound, 2 notification.
        return new[] { pane.musicIcon!, pane.soundIcon!, pane.notificationIcon! }
            .Select(icon => icon.Transform.Parent!.Find("Label")!.Position)
            .Select(p => new Vector2(Width / 2f + p.X * scale, Height / 2f - p.Y * scale))
            .ToArray();
    }

    [Fact]
    public void The_notification_switch_has_a_label_like_the_music_and_sound_switches()
    {
        string content = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");
        Vector2[] centres = LabelCentres(content);
        string png = Path.Combine(folder, "options.png");
        var run = GameProcess.Run(["--scene", GalleryScene.SceneName + "/" + GalleryScene.OptionsPage, "--lang", "en", "--frames", "30",
            "--screenshot", png, "--data-dir", Path.Combine(folder, "data")], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        // Checked before the picture is opened, so a failed run reports its own output and not a
        // missing file.
        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(png);

        // Light ink in a band around each label's centre: its width in pixels.
        int[] widths = centres.Select(c =>
        {
            int left = int.MaxValue, right = -1;
            for (int y = (int)c.Y - 12; y <= (int)c.Y + 12; y++)
                for (int x = (int)c.X - 130; x <= (int)c.X + 130; x++)
                    if (image[x, y] is var p && Math.Min(p.R, Math.Min(p.G, p.B)) > 180)
                    {
                        // Only the outermost light columns count, gaps between letters included:
                        // 600 to 649 gives 50 px.
                        left = Math.Min(left, x);
                        right = Math.Max(right, x);
                    }
            // With no light pixel found, right is still -1 and the width is 0.
            return right < 0 ? 0 : right - left + 1;
        }).ToArray();
        Assert.True(widths[0] > 40 && widths[1] > 40, $"music and sound labels: {widths[0]} and {widths[1]} px");
        Assert.True(widths[2] >= widths[1], $"the notification label is {widths[2]} px wide, the sound label {widths[1]} px");
    }
}
