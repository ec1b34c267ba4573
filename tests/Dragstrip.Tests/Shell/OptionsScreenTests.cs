/*
 * Tests the options screen from touch to stored setting, and the line breaking of long texts. The
 * screen test opens the gallery's options page through Open, touches the icons, then opens a new
 * host on the same folder and reads labels and volume back. The text tests need only a UiRig and a
 * TextMesh: TextFit.Wrap returns the broken text, while a TextFit component writes it back into
 * its mesh.
 */
namespace Dragstrip.Tests;

public class OptionsScreenTests
{
    /// <summary>
    /// Resets the process state before building the host, so a second call with the same dataDir
    /// acts as a new launch that knows only what the folder holds. Scenes have to be registered
    /// before the first one is loaded, and three frames let the page build itself.
    /// </summary>
    static HeadlessHost Open(string dataDir)
    {
        ProcessState.Reset();
        var host = new HeadlessHost(new HostOptions { ScreenWidth = 1024, ScreenHeight = 768, DataDir = dataDir });
        GameBoot.RegisterScenes();
        host.LoadFirstScene(GalleryScene.SceneName + "/" + GalleryScene.OptionsPage);
        host.RunFrames(3);
        return host;
    }

    [Fact]
    public void Music_sound_and_notifications_switched_off_on_the_options_screen_stay_off_after_a_restart()
    {
        using var dir = new TempDir();
        using (var host = Open(dir.Path))
        {
            var pane = GameObject.FindObjectOfType<OptionsPane>()!;
            Assert.Equal("options_music_on", pane.musicLabel!.id);
            Assert.Equal("options_notifications_on", pane.notificationLabel!.id);
            // The touch goes to the icon's parent, converted from its position to screen pixels.
            // It is scripted from the next frame and lasts 3 frames; running 6 leaves time for the
            // release and the reaction.
            foreach (var icon in new[] { pane.musicIcon!, pane.soundIcon!, pane.notificationIcon! })
            {
                var p = UiRig.Screen(icon.Transform.Parent!.Position);
                host.ScriptTouch(host.NextFrame, p.X, p.Y, 3);
                host.RunFrames(6);
            }
            Assert.False(Options.MusicEnabled);
            Assert.False(Options.SoundEnabled);
            Assert.False(Options.NotificationsEnabled);
            Assert.Equal(OptionsPane.OffAlpha, pane.musicIcon!.Color.A, 3);
            // The bell says its state in words too, not only by its faded picture.
            Assert.Equal("options_notifications_off", pane.notificationLabel!.id);
        }
        using (var host = Open(dir.Path))
        {
            var pane = GameObject.FindObjectOfType<OptionsPane>()!;
            Assert.Equal(("options_music_off", "options_sound_off", "options_notifications_off"),
                (pane.musicLabel!.id, pane.soundLabel!.id, pane.notificationLabel!.id));
            // The label alone would not prove that the setting reached the audio, so a real music
            // source has to be at 0 too.
            var music = GameObject.FindObjectsOfType<ImprovedAudioSource>().First(s => s.type == AudioType.Music);
            Assert.Equal(0f, music.Source!.Volume);
        }
        // Leaves no process-wide state of this test behind for the next one.
        ProcessState.Reset();
    }

    [Fact]
    public void Long_texts_break_between_words_or_between_characters_and_keep_their_tags_whole()
    {
        using var rig = new UiRig();
        var mesh = new GameObject("Text").AddComponent<TextMesh>();
        mesh.FontSize = 64;
        // 28 * 10 / 64 = 4.375. Font size and character size together set how wide the text is, so
        // changing either moves the breaks that the limit of 300 produces.
        mesh.CharacterSize = 28 * 10f / 64;
        mesh.RichText = true;

        string english = TextFit.Wrap(mesh, "Buy this car for <sprite=2> 12 500? It is the fastest in its tier.", 300);
        Assert.True(english.Split('\n').Length > 1);
        Assert.Contains("<sprite=2>", english);
        // A break takes the place of a space and is not added beside it. So no line begins or ends
        // with a space, and turning the breaks back into spaces gives the original sentence.
        Assert.DoesNotContain(english.Split('\n'), line => line.StartsWith(' ') || line.EndsWith(' '));
        Assert.Equal("Buy this car for <sprite=2> 12 500? It is the fastest in its tier.", english.Replace('\n', ' '));

        // This text has no spaces, so breaks are inserted between characters and joining the lines
        // without a separator must restore it. A full stop may not be pushed to the start of a
        // line.
        string japanese = TextFit.Wrap(mesh, "この相手は今のあなたの車には速すぎます。先にアップグレードしますか?", 300);
        var lines = japanese.Split('\n');
        Assert.True(lines.Length > 1);
        Assert.DoesNotContain(lines, l => l.StartsWith('。'));
        Assert.Equal("この相手は今のあなたの車には速すぎます。先にアップグレードしますか?", string.Concat(lines));
    }

    [Fact]
    public void A_line_break_of_the_text_stays_and_a_refit_for_another_font_does_not_add_the_old_breaks_to_it()
    {
        using var rig = new UiRig();
        var go = new GameObject("Text");
        var mesh = go.AddComponent<TextMesh>();
        mesh.FontSize = 64;
        mesh.CharacterSize = 28 * 10f / 64;
        mesh.RichText = true;
        var fit = go.AddComponent<TextFit>();
        fit.text = mesh;
        fit.maxWidth = 420;
        fit.maxLines = 5;

        const string first = "Your car's rating: 412", second = "This race allows at most 380, so some of its upgrades must come off first.";
        // The first line break belongs to the text and the fitted ones are added to the same Text
        // property, so the component has to tell its own breaks from the one that was set.
        mesh.Text = first + "\n" + second;
        fit.Fit();
        string[] lines = mesh.Text.Split('\n');
        Assert.Equal(first, lines[0]);
        Assert.True(lines.Length > 2, "the long line was not broken");
        Assert.Equal(second, string.Join(' ', lines[1..]));

        // Another language's font: the text is fitted again from what was set.
        string fitted = mesh.Text;
        mesh.Font = new Font("another-language");
        fit.Fit();
        // Had the earlier breaks been taken for part of the text, they would now be fixed breaks;
        // the same line count and an intact first line are what a fit from the set text gives.
        Assert.Equal(fitted.Split('\n').Length, mesh.Text.Split('\n').Length);
        Assert.Equal(first, mesh.Text.Split('\n')[0]);
    }
}
