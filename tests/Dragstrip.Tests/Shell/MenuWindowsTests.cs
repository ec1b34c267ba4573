/*
 * Tests the name and credits windows by walking to them through the options screen of a fully
 * booted menu. Each test starts with OpenOptions, because the buttons tapped afterwards belong to
 * that screen. The name test boots twice on the same folder, so what the first host saved is what
 * the second can find.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>The booted menu's name and credits windows, reached from the options screen on a 1280×720 screen.</summary>
public sealed class MenuWindowsTests : IDisposable
{
    readonly TempDir data = new();
    /// <summary>
    /// Not readonly, since the restart in the name test disposes this host and puts a new one in
    /// its place.
    /// </summary>
    HeadlessHost host;

    public MenuWindowsTests()
    {
        host = Boot();
    }

    /// <summary>
    /// Starts a host on the shared folder and runs it until the main pane has finished showing, so
    /// a tap can follow at once.
    /// </summary>
    HeadlessHost Boot()
    {
        var h = GameProcessState.NewHost(data.Path);
        GameProcessState.Boot(h);
        h.RunSeconds(0.5f);
        return h;
    }

    /// <summary>
    /// The folder is deleted last, after the host that works in it is gone.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
        data.Dispose();
    }

    static Vector2 ScreenOf(Vector3 world) => new(640f + world.X * 720f / 768f, 360f + world.Y * 720f / 768f);

    /// <summary>
    /// The touch is held for two frames and four are run, so press and release are both handled on
    /// return.
    /// </summary>
    void Tap(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException(name + " is not in the menu");
        var p = ScreenOf(go.Transform.Position);
        host.ScriptTouch(host.NextFrame, p.X, p.Y, 2);
        host.RunFrames(4);
    }

    void OpenOptions()
    {
        Tap("OptionsButton");
        host.RunSeconds(0.5f);
        Assert.Equal(PaneType.Options, MenuControl.instance!.GetCurrentPaneType());
    }

    OptionsPane Options => (OptionsPane)MenuControl.instance!.optionsPane!;

    [Fact]
    public void A_name_typed_from_the_options_screen_is_shown_there_and_kept_after_a_restart()
    {
        OpenOptions();
        Assert.Equal("options_name_none", Options.nameLabel!.id);
        Tap("NameButton");
        var window = MenuControl.instance!.initialNameWindow!;
        Assert.True(window.GameObject.ActiveSelf);
        Tap("NameField");
        host.ScriptText(host.NextFrame, "Zoë");
        host.RunFrames(2);
        // Enter ends the typing first, so the tap on the confirm button meets a field that is no
        // longer being edited.
        host.PressKey(Key.Enter);
        host.RunFrames(2);
        Tap("ConfirmButton");
        Assert.False(window.GameObject.ActiveSelf);
        Assert.Equal("Zoë", PlayerData.Name);
        Assert.Equal("options_name", Options.nameLabel.id);
        Assert.Contains("Zoë", Options.nameLabel.display!.tmPro!.Text);
        // Gives the game time to go on after the change before it is shut down; the name has to
        // outlast this host.
        host.RunSeconds(3f);
        host.Dispose();

        host = Boot();
        Assert.Equal("Zoë", PlayerData.Name);
        OpenOptions();
        Assert.Contains("Zoë", Options.nameLabel!.display!.tmPro!.Text);
    }

    [Fact]
    public void The_credits_scroll_over_their_whole_text_and_close_with_the_back_key()
    {
        OpenOptions();
        Tap("CreditsButton");
        var credits = MenuControl.instance!.creditsWindow!;
        Assert.True(credits.GameObject.ActiveSelf);
        host.RunFrames(2);
        string text = credits.label!.tmPro!.Text;
        Assert.Contains("Sodium Lamp Studio", text);
        Assert.Contains("Raylib-cs", text);
        // A leftover tag opening or the missing-text marker would mean that a string id in the
        // credits was not resolved.
        Assert.DoesNotContain("[t:", text);
        Assert.DoesNotContain(StringManager.MissingText, text);
        // Kept for two later checks: the drag must stop exactly here, and a second showing must
        // measure the same length.
        float end = credits.roller!.end;
        Assert.True(end > 0f, "the credits are longer than their view");

        // Dragged far up, the text stops with its last line at the bottom of the view.
        var view = ScreenOf(GameObject.Find("TouchArea")!.Transform.Position);
        // A drag of 3000 pixels is more than four times the screen's height, far enough to test
        // the stop at the end.
        host.ScriptDrag(host.NextFrame, view, view + new Vector2(0, 3000), 6);
        host.RunSeconds(1f);
        Assert.Equal(end, credits.roller.currentCoord);

        host.PressKey(Key.Escape);
        host.RunFrames(2);
        Assert.False(credits.GameObject.ActiveSelf);
        Assert.Equal(PaneType.Options, MenuControl.instance.GetCurrentPaneType());
        // Shown again it measures again, to the same end, from the top.
        credits.Show();
        host.RunFrames(2);
        Assert.Equal(end, credits.roller.end);
        Assert.Equal(0f, credits.roller.currentCoord);
    }
}
