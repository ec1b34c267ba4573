/*
 * Scripts touches, text and keys against an Overlay that draws four controls in OnGUI, then checks
 * what the controls reported and which commands the last frame recorded.
 */
namespace Dragstrip.Tests;

public class GuiTests
{
    public sealed class Overlay : Behaviour
    {
        public readonly List<string> log = new();
        public string text = "ab";
        public float slider;

        protected override void OnGUI()
        {
            if (Gui.Button(new Rect(0, 0, 100, 50), "Go")) log.Add($"click@{Time.FrameCount}");
            if (Gui.RepeatButton(new Rect(0, 100, 100, 50), "Hold")) log.Add($"hold@{Time.FrameCount}");
            // The new value comes back as the result and has to be stored, since it is what the
            // next call passes in.
            text = Gui.TextField(new Rect(200, 0, 100, 50), text);
            slider = Gui.HorizontalSlider(new Rect(200, 100, 100, 20), slider, 0, 10);
        }
    }

    // Screen 400 x 300; rectangles count from the top, touches from the bottom.
    private static HeadlessHost Host() => new(new HostOptions { ScreenWidth = 400, ScreenHeight = 300 });

    [Fact]
    public void Buttons_click_on_release_and_repeat_buttons_fire_while_held()
    {
        using var host = Host();
        var o = new GameObject().AddComponent<Overlay>();
        // Height 275 from the bottom is 25 from the top, inside "Go". Pressed on frame 2 and held
        // for 2, it is let go on frame 4, which is when the click comes.
        host.ScriptTouch(2, 50, 275, holdFrames: 2);   // on "Go"
        host.ScriptTouch(6, 50, 175, holdFrames: 2);   // on "Hold"
        host.ScriptDrag(10, new(50, 275), new(350, 275), 2); // pressed on "Go", released off it
        host.RunFrames(15);
        Assert.Equal(["click@4", "hold@6", "hold@7", "hold@8"], o.log);
        var drawn = host.NullRenderer.LastFrame!.GuiCommands;
        Assert.Equal([GuiCommandKind.Button, GuiCommandKind.Button, GuiCommandKind.TextField, GuiCommandKind.Slider], drawn.Select(c => c.Kind));
        Assert.Equal("Go", drawn[0].Text);
    }

    [Fact]
    public void Text_fields_take_keys_after_a_click_and_sliders_follow_the_pointer()
    {
        using var host = Host();
        var o = new GameObject().AddComponent<Overlay>();
        host.ScriptText(2, "x");            // not focused yet
        host.ScriptTouch(3, 250, 275);      // focus the field
        host.ScriptText(5, "cd");
        host.ScriptKey(6, Key.Backspace);
        // 275 is 75 into a slider 100 wide, so 0.75 of the range 0..10 gives 7.5.
        host.ScriptTouch(8, 275, 190, holdFrames: 2); // three quarters along the slider
        host.RunFrames(11);
        // The "x" is lost for want of focus; "ab" plus "cd" less one character leaves "abc".
        Assert.Equal("abc", o.text);
        Assert.Equal(7.5f, o.slider, 3);
    }
}
