/*
 * Drives buttons with scripted touches and checks when they act, and how toggles, checkboxes and
 * filter entries show their state. Rig sets up one MenuButton whose target is a Counter, and tests
 * compare the number of calls it received. Touches are only queued for coming frames, so nothing
 * happens until the host runs those frames; UiRig.Tap is the short way for a plain press.
 * MenuControl.InputSuppressed and MainPane.isShowAbout are static switches that close the way to
 * the buttons.
 */
using System.Numerics;

namespace Dragstrip.Tests;

public class ButtonTests
{
    /// <summary>
    /// Tap and SmallWobble must reach the target; the other gestures each break one condition for a
    /// press.
    /// </summary>
    public enum Gesture { Tap, HoldTooLong, DragOutAndBack, BeginBesideEndOn, GateClosedAtPress, GateClosedBeforeRelease, SmallWobble }

    /// <summary>
    /// The caller owns the rig and must dispose it. The collider is what a touch hits, and the
    /// button finds the target's method by its name.
    /// </summary>
    static (UiRig rig, Counter target, MenuButton button) Rig(string name = "Button")
    {
        var rig = new UiRig();
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(200, 80, 10);
        var target = go.AddComponent<Counter>();
        var button = go.AddComponent<MenuButton>();
        button.control = target;
        button.methodToCall = nameof(Counter.PressedAction);
        // One frame runs before the button is handed out, so it has already been started; a
        // setting read at that point can't be changed on it afterwards.
        rig.Host.RunFrame();
        return (rig, target, button);
    }

    [Theory]
    [InlineData(Gesture.Tap, 1)]
    [InlineData(Gesture.SmallWobble, 1)]
    [InlineData(Gesture.HoldTooLong, 0)]
    [InlineData(Gesture.DragOutAndBack, 0)]
    [InlineData(Gesture.BeginBesideEndOn, 0)]
    [InlineData(Gesture.GateClosedAtPress, 0)]
    [InlineData(Gesture.GateClosedBeforeRelease, 0)]
    public void A_menu_button_acts_only_on_a_clean_release(Gesture gesture, int expected)
    {
        var (rig, target, _) = Rig();
        using var _rig = rig;
        var host = rig.Host;
        // Touches are scripted in screen pixels, while the button is placed in world units.
        var centre = UiRig.Screen(Vector3.Zero);
        long f = host.NextFrame;
        switch (gesture)
        {
            case Gesture.Tap:
                host.ScriptTouch(f, centre.X, centre.Y, 5);
                break;
            case Gesture.SmallWobble:
                // 40 px stays inside the default dead zone of 100 px, so this still counts as a
                // press.
                host.ScriptDrag(f, centre, centre + new Vector2(0, 40), 4);
                break;
            case Gesture.HoldTooLong:
                // 2.6 s at 60 frames a second is 156 frames, a hold too long to count.
                host.ScriptTouch(f, centre.X, centre.Y, (int)(2.6f * 60));
                break;
            case Gesture.DragOutAndBack:
                // 150 px on a 768 px high screen leaves the 100 px dead zone; coming back does not undo it.
                host.ScriptDrag(f, centre, centre + new Vector2(0, 150), 5);
                host.ScriptDrag(f + 6, centre + new Vector2(0, 150), centre, 5);
                break;
            case Gesture.BeginBesideEndOn:
                host.ScriptDrag(f, centre + new Vector2(300, 0), centre, 5);
                break;
            case Gesture.GateClosedAtPress:
                // The gate opens again at f + 2, before the release: a press that began while it
                // was closed must not be taken up later.
                MenuControl.InputSuppressed = true;
                host.ScriptTouch(f, centre.X, centre.Y, 5);
                host.At(f + 2, _ => MenuControl.InputSuppressed = false);
                break;
            case Gesture.GateClosedBeforeRelease:
                // A screen change starts while the finger is still down.
                host.ScriptTouch(f, centre.X, centre.Y, 5);
                host.At(f + 2, _ => MenuControl.InputSuppressed = true);
                break;
        }
        // The long hold needs 170 frames so that its release at about frame 156 is included; with
        // only 20 the count would be 0 simply because the finger was still down.
        host.RunFrames(gesture == Gesture.HoldTooLong ? 170 : 20);
        Assert.Equal(expected, target.calls);
    }

    [Fact]
    public void A_custom_dead_zone_replaces_the_default()
    {
        var (rig, target, button) = Rig();
        using var _rig = rig;
        button.deadzoneOverride = 50;
        // Awake ran already; take the override as a fresh button would.
        var fresh = EngineObject.Instantiate(button.GameObject).GetComponent<MenuButton>()!;
        // The copy lies exactly over the first button, which must go so that the touches can only
        // reach the copy.
        Destroy(button.GameObject);
        rig.Host.RunFrame();
        var centre = UiRig.Screen(Vector3.Zero);
        // 40 px is within the new limit of 50 and acts.
        rig.Host.ScriptDrag(rig.Host.NextFrame, centre, centre + new Vector2(0, 40), 3);
        rig.Host.RunFrames(8);
        var copyTarget = fresh.GetComponent<Counter>()!;
        Assert.Equal(1, copyTarget.calls);
        // 60 px would pass under the default of 100, so a refusal here shows that the override is
        // in force.
        rig.Host.ScriptDrag(rig.Host.NextFrame, centre, centre + new Vector2(0, 60), 3);
        rig.Host.RunFrames(8);
        Assert.Equal(1, copyTarget.calls);
        // The copied button calls the Counter on its own object, not the one it was copied from.
        Assert.Equal(0, target.calls);
    }

    static void Destroy(GameObject go) => EngineObject.Destroy(go);

    [Fact]
    public void An_item_bar_hides_itself_on_release_and_still_acts()
    {
        // The behaviour hangs on the object's name: the same button under another name stays
        // visible.
        var (rig, target, button) = Rig(MenuButton.ItemBarName);
        using var _rig = rig;
        rig.Tap(Vector3.Zero);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(1, target.calls);
    }

    [Fact]
    public void A_method_name_the_target_lacks_calls_nothing()
    {
        var (rig, target, button) = Rig();
        using var _rig = rig;
        // Set after the button has started, so this also shows that the name is looked up later
        // than that. The press must pass without an exception.
        button.methodToCall = "NoSuchAction";
        rig.Tap(Vector3.Zero);
        Assert.Equal(0, target.calls);
    }

    /// <summary>
    /// By default the background is dimmed to 0.6 while the toggle is on, and
    /// transparentWhenDisabled turns this round. Whether a press counts depends on the on state
    /// alone, never on the alpha.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.6f)]
    [InlineData(false, false, 1f)]
    [InlineData(true, true, 1f)]
    [InlineData(false, true, 0.6f)]
    public void A_toggle_button_shows_its_state_and_refuses_presses_when_off(bool on, bool transparentWhenDisabled, float alpha)
    {
        var (rig, _, _) = Rig();
        using var _rig = rig;
        var go = new GameObject("Toggle");
        // 200 units above the button from Rig, and both are 80 high, so a tap here can't hit the
        // other one.
        go.Transform.Position = new Vector3(0, 200, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(200, 80, 10);
        var target = go.AddComponent<Counter>();
        var bg = go.AddComponent<SpriteRenderer>();
        var labelGo = new GameObject("Label");
        labelGo.Transform.SetParent(go.Transform, false);
        labelGo.AddComponent<TextMesh>();
        var label = labelGo.AddComponent<StringLabel>();
        var toggle = go.AddComponent<ToggleMenuButton>();
        toggle.control = target;
        toggle.methodToCall = nameof(Counter.PressedAction);
        toggle.bg = bg;
        toggle.labelDisplay = label;
        toggle.enabledText = "options_music_on";
        toggle.disabledText = "options_music_off";
        toggle.transparentWhenDisabled = transparentWhenDisabled;
        rig.Host.RunFrame();

        toggle.Set(true, on);
        Assert.Equal(alpha, bg.Color.A, 3);
        // Compares the translation key and not the text, so the check holds in any language.
        Assert.Equal(on ? "options_music_on" : "options_music_off", label.id);
        rig.Tap(new Vector3(0, 200, 0));
        Assert.Equal(on ? 1 : 0, target.calls);
    }

    [Fact]
    public void A_checkbox_row_is_centred_and_ticks_the_first_boxes()
    {
        using var rig = new UiRig();
        var group = new GameObject("Checks").AddComponent<CheckboxGroup>();
        group.checkboxes = Enumerable.Range(0, 5).Select(i => new GameObject("Box" + i)).ToArray();
        group.checkmarks = group.checkboxes.Select(b => b.AddComponent<SpriteRenderer>()).ToArray();
        // Shows three boxes and ticks the first. They stand 90 apart around the middle, at -90, 0
        // and 90; the two left over are switched off.
        group.Set(3, 1);
        Assert.Equal([-90f, 0f, 90f], group.checkboxes.Take(3).Select(b => b.Transform.LocalPosition.X));
        Assert.Equal([true, true, true, false, false], group.checkboxes.Select(b => b.ActiveSelf));
        Assert.Equal([true, false, false, false, false], group.checkmarks.Select(c => c.Enabled));
    }

    [Fact]
    public void A_tier_filter_entry_reports_its_kind_and_id_when_tapped()
    {
        using var rig = new UiRig();
        // The art and the item are registered first, because CreateFilter builds from them.
        MenuArt.Register();
        ButtonListItem.Register();
        var item = ButtonListItem.CreateFilter()!;
        item.Transform.Position = new Vector3(100, -100, 0);
        (ButtonListItem.Type, string)? pressed = null;
        item.SetTier("3");
        item.SetAction((type, id) => pressed = (type, id));
        rig.Host.RunFrame();
        // The label holds a translation key with the tier as its parameter, while the action
        // receives the id "T3" made from "3".
        Assert.Equal("dealer_tier", item.nameDisplay!.id);
        Assert.Equal(["3"], item.nameDisplay.parameters);
        Assert.NotNull(item.iconRenderer!.Sprite);
        rig.Tap(new Vector3(100, -100, 0));
        Assert.Equal((ButtonListItem.Type.FilterTier, "T3"), pressed);
    }

    [Fact]
    public void While_the_about_panel_is_open_no_button_or_popup_button_reacts()
    {
        var (rig, target, _) = Rig();
        using var _rig = rig;
        var plain = new GameObject("Plain");
        plain.Transform.Position = new Vector3(-300, 0, 0);
        plain.AddComponent<BoxCollider>().Size = new Vector3(100, 80, 10);
        var plainTarget = plain.AddComponent<Counter>();
        // A second button class with its own handling, so the panel has to block it separately
        // from MenuButton.
        var qor = plain.AddComponent<Qor.Button>();
        qor.control = plainTarget;
        qor.methodToCall = nameof(Counter.PressedAction);
        // The switch is static, so the finally block must clear it or later tests would find their
        // buttons dead.
        MainPane.isShowAbout = true;
        try
        {
            rig.Tap(Vector3.Zero);
            rig.Tap(new Vector3(-300, 0, 0));
            Assert.Equal((0, 0), (target.calls, plainTarget.calls));
            int bought = 0;
            var popup = PopupManager.CreateBuyCarPopup(CurrencyType.Cash, 10, () => bought++)!;
            // Gives the popup half a second to come up, so the tap lands on a button that is there
            // and the 0 below is due to the panel.
            rig.Host.RunFrames(30);
            rig.Tap(UiRig.ButtonLabelled(popup, "popup_buy").Transform.Position);
            Assert.Equal(0, bought);
        }
        finally
        {
            MainPane.isShowAbout = false;
        }
    }
}
