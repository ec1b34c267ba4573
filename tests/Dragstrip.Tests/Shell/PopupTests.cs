/*
 * Tests the popups that PopupManager creates and stacks, and the ways they go: a button, the back
 * key, Close, or the unloading of their scene. A test creates a popup on a UiRig, then taps,
 * presses Escape or calls the popup directly, and counters captured by the callbacks show which of
 * them ran. Where a button is tapped, 30 frames run first so that it stands in its final place.
 * The stack, the back-key handler and the input switch are static and shared by the popups of a
 * test.
 */
using System.Numerics;

namespace Dragstrip.Tests;

public class PopupTests
{
    [Fact]
    public void A_touch_on_a_popup_button_runs_its_action_and_closes_the_popup()
    {
        using var rig = new UiRig();
        int confirmed = 0, closed = 0;
        var popup = PopupManager.CreateInfoPopup(() => confirmed++, () => closed++, "popup_iap_label", "no_video")!;
        rig.Host.RunFrames(30); // the entry animation settles

        var ok = UiRig.ButtonLabelled(popup, "popup_ok");
        rig.Tap(ok.Transform.Position);

        Assert.Equal(1, confirmed);
        // Confirming also closes the popup, but the close callback must stay silent: one answer
        // gives one callback.
        Assert.Equal(0, closed);
        Assert.False(popup.IsAlive());
        Assert.False(PopupManager.HasActivePopups());
        // The popup must leave the back-key handler as well as the stack, or the next Escape would
        // go to a dead object.
        Assert.Null(EscapeButtonHandler.Top);
    }

    [Fact]
    public void A_touch_beside_the_buttons_is_caught_by_the_dimming_and_does_nothing()
    {
        using var rig = new UiRig();
        // A working button is placed under the spot that will be tapped, so a touch that passed
        // through the dimming would show up in the counter.
        var behind = new GameObject("PaneButton");
        behind.Transform.Position = new Vector3(400, 300, 0);
        behind.AddComponent<BoxCollider>().Size = new Vector3(100, 100, 10);
        var target = behind.AddComponent<Counter>();
        var button = behind.AddComponent<MenuButton>();
        button.control = target;
        button.methodToCall = nameof(Counter.PressedAction);
        int confirmed = 0;
        PopupManager.CreateInfoPopup(() => confirmed++, null, "popup_iap_label", "no_video");
        rig.Host.RunFrames(30);

        rig.Tap(new Vector3(400, 300, 0));

        // Three things could go wrong and each is checked: the button behind reacts, the popup
        // takes the touch as a confirmation, or the touch closes it.
        Assert.Equal(0, target.calls);
        Assert.Equal(0, confirmed);
        Assert.True(PopupManager.HasActivePopups());
    }

    [Fact]
    public void Escape_closes_only_the_top_popup_and_the_one_below_answers_it_next()
    {
        using var rig = new UiRig();
        var closes = new List<string>();
        var first = PopupManager.CreateInfoPopup(null, () => closes.Add("first"), "popup_iap_label", "no_video")!;
        var second = PopupManager.CreateInfoPopup(null, () => closes.Add("second"), "popup_iap_label", "mech_full_refill")!;
        rig.Host.RunFrame();
        // Only the newest popup is active; the one below is deactivated but stays on the stack
        // until it is uncovered.
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(second.GameObject.ActiveSelf);

        rig.Escape();
        Assert.Equal(["second"], closes);
        Assert.False(second.IsAlive());
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Same(first, EscapeButtonHandler.Top);

        rig.Escape();
        Assert.Equal(["second", "first"], closes);
        Assert.False(PopupManager.HasActivePopups());
        rig.Escape(); // nothing left: nothing happens
        Assert.Equal(2, closes.Count);
    }

    /// <summary>
    /// Init without an argument gives the popup no close action, and Escape then leaves it open, so
    /// a choice can be made compulsory.
    /// </summary>
    [Fact]
    public void A_popup_built_without_a_close_action_ignores_the_back_key()
    {
        using var rig = new UiRig();
        var popup = PopupManager.GetCleanPopup()!;
        popup.Init();
        popup.SetButtons([new PopupButtonParams(PopupButton.Variant.Green, null, true, "popup_ok")]);
        rig.Escape();
        Assert.True(popup.IsAlive());
    }

    [Fact]
    public void A_tap_and_the_back_key_in_one_frame_give_the_closing_popup_one_answer()
    {
        using var rig = new UiRig();
        int bought = 0, closed = 0;
        var popup = PopupManager.GetCleanPopup()!;
        popup.Init(() => closed++);
        popup.SetButtons([new PopupButtonParams(PopupButton.Variant.Orange, () => bought++, true, "popup_buy")]);
        // The handlers are called directly so that no frame passes between them. The first answer
        // counts; the back key and the second press find the popup closing and must do nothing,
        // which gives one purchase and no close.
        popup.ButtonAction(0);
        popup.EscapeButtonAction();
        popup.ButtonAction(0);
        rig.Host.RunFrame();
        Assert.Equal((1, 0), (bought, closed));
    }

    /// <summary>
    /// With buttons 300 wide, button i of n stands at (i - (n - 1) / 2) * 300 from the pivot. For
    /// two that is -150 and 150, for three -300, 0 and 300.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -150f, 150f })]
    [InlineData(3, new[] { -300f, 0f, 300f })]
    public void Spawned_buttons_are_centred_on_the_pivot_a_button_width_apart(int count, float[] xs)
    {
        using var rig = new UiRig();
        var popup = PopupManager.GetCleanPopup()!;
        popup.Init(null);
        popup.SetButtons(Enumerable.Range(0, count)
            .Select(i => new PopupButtonParams(PopupButton.Variant.Grey, null, true, "popup_ok")).ToArray());
        var buttons = UiRig.ButtonsOf(popup);
        Assert.Equal(xs.Select(x => x + popup.buttonPivot.X), buttons.Select(b => b.Transform.LocalPosition.X));
        Assert.All(buttons, b => Assert.Equal(popup.buttonPivot.Y, b.Transform.LocalPosition.Y));
        // Indices run from left to right from 0 and match the order of the parameters, which is
        // what ButtonAction relies on to pick the right action.
        Assert.Equal(Enumerable.Range(0, count), buttons.Select(b => b.buttonIndex));
    }

    [Fact]
    public void Popups_of_an_unloaded_scene_are_not_counted_as_open()
    {
        using var rig = new UiRig();
        PopupManager.CreateNoVideoPopup();
        PopupManager.CreateFull();
        Assert.True(PopupManager.HasActivePopups());
        // Loading another scene takes the popups away without Close being called on them, so the
        // manager must not go on counting entries whose objects are gone.
        SceneManager.LoadScene("Blank");
        rig.Host.RunFrames(2);
        Assert.False(PopupManager.HasActivePopups());
    }

    [Fact]
    public void Closing_the_middle_popup_keeps_the_top_one_active_and_the_bottom_one_covered()
    {
        using var rig = new UiRig();
        var bottom = PopupManager.CreateNoVideoPopup()!;
        var middle = PopupManager.CreateFull()!;
        var top = PopupManager.CreateIAPTankSuccessPopup()!;
        // Closing a popup that is not on top must not uncover the one below it, since another
        // still lies above. The stack is listed from the bottom up.
        middle.Close();
        rig.Host.RunFrame();
        Assert.True(top.GameObject.ActiveSelf);
        Assert.False(bottom.GameObject.ActiveSelf);
        Assert.Equal([bottom, top], PopupManager.stack);
    }

    [Fact]
    public void The_no_thanks_button_of_a_purchase_popup_shows_before_any_tutorial_confirmation()
    {
        using var rig = new UiRig();
        // The key must be absent for the test to mean anything: it puts the popup in the state
        // before any confirmation.
        Assert.False(Prefs.HasKey(PopupButton.FirstEnterPrefsKey));
        int bought = 0;
        var popup = PopupManager.CreateBuyCarPopup(CurrencyType.Cash, 25000, () => bought++)!;
        rig.Host.RunFrames(30);
        var noThanks = UiRig.ButtonLabelled(popup, "popup_no_thanks");
        Assert.Equal(Vector3.One, noThanks.Transform.LocalScale);

        rig.Tap(noThanks.Transform.Position);
        Assert.Equal(0, bought);
        Assert.False(popup.IsAlive());
    }

    [Fact]
    public void Popup_buttons_do_not_act_while_menu_input_is_off()
    {
        using var rig = new UiRig();
        int bought = 0;
        var popup = PopupManager.CreateBuyCarPopup(CurrencyType.Cash, 100, () => bought++)!;
        rig.Host.RunFrames(30);
        // While input is suppressed the tap must neither buy nor close. The popup therefore
        // survives for the second tap, which proves that the same button works once the switch is
        // cleared.
        MenuControl.InputSuppressed = true;
        rig.Tap(UiRig.ButtonLabelled(popup, "popup_buy").Transform.Position);
        Assert.Equal(0, bought);
        Assert.True(popup.IsAlive());
        MenuControl.InputSuppressed = false;
        rig.Tap(UiRig.ButtonLabelled(popup, "popup_buy").Transform.Position);
        Assert.Equal(1, bought);
    }

    /// <summary>
    /// The cast value 7 has no texts of its own and takes those for cash, so an unexpected currency
    /// still gives a readable popup.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Cash, "popup_not_enough_cash_label", "popup_not_enough_cash_body")]
    [InlineData(CurrencyType.Premium, "popup_not_enough_gold_label", "popup_not_enough_gold_body")]
    [InlineData(CurrencyType.Versus, "popup_not_enough_vs_label", "popup_not_enough_vs_body")]
    [InlineData((CurrencyType)7, "popup_not_enough_cash_label", "popup_not_enough_cash_body")]
    public void Insufficient_funds_popups_name_their_currency(CurrencyType currency, string label, string body)
    {
        using var rig = new UiRig();
        var popup = PopupManager.CreateInsufficientFundsPopup(currency)!;
        Assert.Equal((label, body), (popup.labelDisplay!.id, popup.bodyDisplay!.id));
        Assert.Equal(["popup_no_thanks", "popup_go_shop"], UiRig.ButtonsOf(popup).Select(b => b.label!.id));
    }

    /// <summary>
    /// A price of 0 selects a different body text that has no places for an amount, so the
    /// parameter list has to be empty too.
    /// </summary>
    [Fact]
    public void An_upgrade_offered_for_nothing_says_so_without_parameters()
    {
        using var rig = new UiRig();
        var popup = PopupManager.CreateBuyUpgradePopup(CurrencyType.Premium, 0, null)!;
        Assert.Equal("popup_get_upgrade", popup.bodyDisplay!.id);
        Assert.Empty(popup.bodyDisplay.parameters);
    }

    /// <summary>
    /// The number of parameters follows the body text, not the number of currencies: popup_iap_both
    /// takes four and popup_iap two. Three amounts still have to fit into four, so the first
    /// parameter then ends in a comma, as in "100,". A reward of nothing uses the short text with
    /// "0" as its amount.
    /// </summary>
    [Theory]
    [InlineData(100, 20, 3, "popup_iap_both", 4)]
    [InlineData(100, 0, 3, "popup_iap_both", 4)]
    [InlineData(0, 20, 0, "popup_iap", 2)]
    [InlineData(0, 0, 0, "popup_iap", 2)]
    public void A_purchase_reward_lists_each_positive_currency(int cash, int premium, int versus, string body, int count)
    {
        var (id, parameters) = PopupManager.IapRewardBody(new Reward(cash, premium, versus, 0));
        Assert.Equal(body, id);
        Assert.Equal(count, parameters.Length);
        if (cash > 0 && premium > 0 && versus > 0)
            Assert.EndsWith("100,", parameters[0]);
        if (cash == 0 && premium == 0 && versus == 0)
            Assert.Equal("0", parameters[1]);
    }

    [Fact]
    public void Stock_popups_fill_their_texts_in_the_current_language()
    {
        using var rig = new UiRig();
        var popup = PopupManager.CreateRaceImpossiblePopup(null, null)!;
        // The texts are read from the meshes after two frames, once the displays have filled them;
        // a key without a translation would show the missing-text marker.
        rig.Host.RunFrames(2);
        var texts = popup.GetComponentsInChildren<TextMesh>().Select(t => t.Text).ToList();
        Assert.Contains(StringManager.Get("popup_race_impossible_label"), texts);
        Assert.DoesNotContain(texts, t => t.Contains(StringManager.MissingText, StringComparison.Ordinal));
        Assert.Equal(3, UiRig.ButtonsOf(popup).Length);
    }
}

/// <summary>
/// Target for a MenuButton, which reaches PressedAction by its name; calls then tells how many
/// presses got through.
/// </summary>
public class Counter : Behaviour
{
    public int calls;

    public void PressedAction() => calls++;
}
