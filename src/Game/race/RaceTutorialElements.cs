/*
 * Builds the HUD prompts of the tutorial once, through the static Build, and hands them back as
 * fields of one component for the HUD to switch on and off. Build positions everything from the
 * control and gauge constants of RaceScene, using Prompt for each banner and Fit for text limits,
 * then assembles the restart popup by hand. Every piece is left inactive, and nothing here decides
 * when one appears. Taps go by method name to the RaceUI found on the same HUD object.
 */
using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The tutorial's prompts in the race HUD, all hidden until the HUD shows one: each a dark band with
/// its text and a gold arrow at the control it is about, and the restart popup with its button.
/// </summary>
public class RaceTutorialElements : Behaviour
{
    /// <summary>
    /// These stay null until Build assigns them, so a component added by any other route has no
    /// prompts to show.
    /// </summary>
    public GameObject rev = null!, shift = null!, keepGreen = null!, perfectEssential = null!, tooFast = null!, tooFastTap = null!,
        gearShiftReminder = null!, shortTooFast = null!, shortTooLate = null!, nitro = null!, tutorialRestartPopup = null!;
    public StringLabel tutorialPopupText = null!;
    /// <summary>The restart popup's button on the HUD's touch dispatcher.</summary>
    public GameObject tutorialPopupButton = null!;
    /// <summary>The method of <see cref="RaceUI"/> the popup's button calls.</summary>
    public string tutorialPopupMethod = nameof(RaceUI.TutorialRestartAction);

    /// <summary>
    /// Shared by the prompt bands and the popup's frame, so a change here recolours both.
    /// </summary>
    public static readonly Color BandColor = new(0.04f, 0.05f, 0.08f, 0.92f);
    public const float BandHeight = 64f;

    /// <summary>The start prompts and their rims, which show the grade a launch would get while the engine revs.</summary>
    public (GameObject Prompt, SpriteRenderer Rim)[] startRims = [];

    /// <summary>
    /// Leaves out tutorialRestartPopup, so code that hides all of these must hide the popup
    /// separately. The array is made anew from the fields on each read, and holds nulls if read
    /// before Build has filled them.
    /// </summary>
    public IEnumerable<GameObject> Prompts =>
        [rev, shift, keepGreen, perfectEssential, tooFast, tooFastTap, gearShiftReminder, shortTooFast, shortTooLate, nitro];

    /// <summary>The prompts over <paramref name="hud"/>, placed by the controls they point at.</summary>
    public static RaceTutorialElements Build(GameObject hud, int layer)
    {
        var root = RaceOverlayArt.Child(hud, "TutorialElements", layer, Vector2.Zero);
        var e = root.AddComponent<RaceTutorialElements>();
        Vector2 throttle = RaceScene.ThrottleCentre, shiftPad = RaceScene.ShiftCentre, nitroPad = RaceScene.NitroCentre;
        // Looked up once, so RaceUI must already be on the HUD object when Build runs; otherwise
        // both touch buttons below are given a null control.
        RaceUI? ui = hud.GetComponent<RaceUI>();
        float gaugeTop = RaceScene.TachometerCentre.Y + RaceClockArt.DialRadius;
        e.rev = Prompt(root, "Rev", "tutorial_hud_rev", new Vector2(-200f, throttle.Y + 150f), 520f, layer, throttle + new Vector2(0, RaceScene.ThrottleSize.Y / 2f + 26f));
        e.shift = Prompt(root, "Shift", "tutorial_hud_shift", new Vector2(shiftPad.X - 60f, shiftPad.Y + 150f), 300f, layer, shiftPad + new Vector2(0, RaceScene.ShiftSize.Y / 2f + 26f));
        e.keepGreen = Prompt(root, "KeepGreen", "tutorial_hud_keep_green", new Vector2(0, gaugeTop + 70f), 440f, layer, null);
        e.perfectEssential = Prompt(root, "PerfectEssential", "tutorial_hud_perfect_essential", new Vector2(-120f, throttle.Y + 150f), 640f, layer,
            throttle + new Vector2(0, RaceScene.ThrottleSize.Y / 2f + 26f));
        e.tooFast = Prompt(root, "TooFast", "tutorial_hud_too_fast", new Vector2(shiftPad.X - 120f, shiftPad.Y + 150f), 420f, layer, null);
        e.tooFastTap = Prompt(root, "TooFastTap", "tutorial_hud_too_fast_tap", new Vector2(0, 60f), 620f, layer, null);
        // While the tap notice waits, a touch anywhere closes it: a screen-wide box in front of every button.
        var tapAnywhere = RaceOverlayArt.Child(e.tooFastTap, "TapAnywhere", layer, new Vector2(0, -60f));
        // The prompt sits at Y 60, so -60 brings the box back to the centre of the root, where a
        // full-height box covers the screen evenly. Moving the prompt means changing this offset
        // too.
        tapAnywhere.Transform.LocalPosition = new Vector3(0, -60f, -20f);
        tapAnywhere.AddComponent<BoxCollider>().Size = new Vector3(RaceOverlayArt.CoverWidth, RaceScene.UiHalfHeight * 2f, 1f);
        var tapButton = tapAnywhere.AddComponent<MultiTouchButton>();
        tapButton.control = ui;
        tapButton.methodToCall = nameof(RaceUI.TutorialEarlyNoticeHide);
        // Shares its place, width and arrow with the shift prompt, so the two would cover each
        // other if shown together. The two short notices below also share one spot above the
        // gauge.
        e.gearShiftReminder = Prompt(root, "ShiftReminder", "tutorial_hud_shift_reminder", new Vector2(shiftPad.X - 60f, shiftPad.Y + 150f), 300f, layer,
            shiftPad + new Vector2(0, RaceScene.ShiftSize.Y / 2f + 26f));
        e.shortTooFast = Prompt(root, "ShortTooFast", "tutorial_hud_short_too_fast", new Vector2(0, gaugeTop + 40f), 200f, layer, null);
        e.shortTooLate = Prompt(root, "ShortTooLate", "tutorial_hud_short_too_late", new Vector2(0, gaugeTop + 40f), 200f, layer, null);
        e.nitro = Prompt(root, "NitroPrompt", "tutorial_hud_nitro", new Vector2(nitroPad.X - 60f, nitroPad.Y + 110f), 300f, layer,
            nitroPad + new Vector2(0, RaceScene.NitroSize.Y / 2f + 26f));
        // Finds each rim by the child name "Rim" that Prompt gives it, so renaming it there would
        // silently drop the entry here: a prompt without a rim is filtered out rather than kept as
        // null.
        e.startRims = [.. new[] { e.rev, e.perfectEssential, e.keepGreen }
            .Select(p => (p, p.Transform.Find("Rim")?.GetComponent<SpriteRenderer>()))
            .Where(r => r.Item2 != null).Select(r => (r.p, r.Item2!))];

        // The popup is raised by 40, so its shade and touch blocker are set at -40 to stay centred
        // on the root. Depth falls towards the front: shade -4, frame -5, rim and text -6, button
        // -7.
        var popup = RaceOverlayArt.Child(root, "RestartPopup", layer, new Vector2(0, 40f));
        var shade = RaceOverlayArt.Box(popup, "Shade", Vector2.Zero, new Vector2(RaceScene.UiHalfHeight * 2f * 2.4f, RaceScene.UiHalfHeight * 2f), new Color(0f, 0f, 0f, 0.55f), 30, layer);
        shade.Transform.LocalPosition = new Vector3(0, -40f, -4f);
        // The shade takes every touch the popup's button does not, so nothing under it is pressed.
        var blocker = RaceOverlayArt.Child(popup, "TouchShade", layer, new Vector2(0, -40f));
        blocker.Transform.LocalPosition = new Vector3(0, -40f, -4f);
        // Lies at -4, behind the button's box at -7, so the button gets its touches first;
        // bringing it further forward than the button would make the popup impossible to press.
        blocker.AddComponent<BoxCollider>().Size = new Vector3(RaceOverlayArt.CoverWidth, RaceScene.UiHalfHeight * 2f, 1f);
        blocker.AddComponent<MultiTouchable>();
        RaceOverlayArt.Box(popup, "Frame", Vector2.Zero, new Vector2(640f, 260f), BandColor, 31, layer).Transform.LocalPosition = new Vector3(0, 0, -5f);
        // The frame is 260 high, so its top edge is at 130; a 4 high rim centred on 128 spans 126
        // to 130 and ends flush with it.
        RaceOverlayArt.Box(popup, "Rim", new Vector2(0, 128f), new Vector2(640f, 4f), UiStyle.Gold, 32, layer).Transform.LocalPosition = new Vector3(0, 128f, -6f);
        e.tutorialPopupText = RaceOverlayArt.Label(popup, "Text", "", new Vector2(0, 40f), 28f, RaceScene.TextColor, 33, layer);
        // Only the depth is replaced, which keeps the X and Y that Label chose and puts the text
        // in front of the frame.
        e.tutorialPopupText.Transform.LocalPosition = e.tutorialPopupText.Transform.LocalPosition with { Z = -6f };
        Fit(e.tutorialPopupText, 580f, 3);
        var button = RaceOverlayArt.Child(popup, "Button", layer, new Vector2(0, -70f));
        button.Transform.LocalPosition = new Vector3(0, -70f, -7f);
        button.AddComponent<BoxCollider>().Size = new Vector3(260f, 70f, 1f);
        var press = button.AddComponent<MultiTouchButton>();
        press.control = ui;
        // The press is bound to this method by name, not to the one held in tutorialPopupMethod,
        // which Build leaves at its default.
        press.methodToCall = nameof(RaceUI.PressTutorialPopupButton);
        RaceOverlayArt.Box(button, "Face", Vector2.Zero, new Vector2(260f, 70f), RaceControlsArt.ShiftStateColors[2], 33, layer);
        RaceOverlayArt.Label(button, "Label", "tutorial_hud_restart", Vector2.Zero, 28f, RaceScene.TextColor, 34, layer);
        e.tutorialPopupButton = button;
        popup.SetActive(false);
        e.tutorialRestartPopup = popup;
        return e;
    }

    /// <summary>
    /// Makes one hidden banner centred at the given point of the root. Its sorting orders, 40 to
    /// 43, lie above the popup's 30 to 34. A null arrowAt gives a banner without an arrow.
    /// </summary>
    static GameObject Prompt(GameObject root, string name, string textId, Vector2 centre, float width, int layer, Vector2? arrowAt)
    {
        var go = RaceOverlayArt.Child(root, name, layer, centre);
        RaceOverlayArt.Box(go, "Band", Vector2.Zero, new Vector2(width, BandHeight), BandColor, 40, layer);
        RaceOverlayArt.Box(go, "Rim", new Vector2(0, -BandHeight / 2f), new Vector2(width, 4f), UiStyle.Gold, 41, layer);
        var label = RaceOverlayArt.Label(go, "Text", textId, Vector2.Zero, 28f, RaceScene.TextColor, 42, layer);
        // Leaves 12 units free at each side: a 300 wide band gives its text 276.
        Fit(label, width - 24f, 2);
        if (arrowAt is { } at)
        {
            // The target is given in the root's space but the arrow is a child of the banner, so
            // the centre is subtracted. For nitro, whose banner is 60 left of the pad, the arrow
            // lands at local X 60, directly over the pad.
            var arrow = RaceOverlayArt.Child(go, "Arrow", layer, at - centre);
            var sprite = arrow.AddComponent<SpriteRenderer>();
            sprite.Sprite = UiBuild.Arrow(64);
            sprite.Color = UiStyle.Gold;
            sprite.SortingOrder = 43;
            arrow.Transform.LocalScale = new Vector3(48f / 64f, 48f / 64f, 1f);
            arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
            // Bobs 12 units up and back without end, starting from the position set above, so the
            // arrow must be placed before this call.
            arrow.Transform.MoveLocalY(arrow.Transform.LocalPosition.Y + 12f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(arrow.Transform).SetUpdate(true);
        }
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Limits a label by width, line count and height together, allowing 34 units a line: two lines
    /// give 68 and three give 102.
    /// </summary>
    static void Fit(StringLabel label, float width, int lines)
    {
        var fit = label.GameObject.AddComponent<TextFit>();
        fit.text = label.display;
        fit.maxWidth = width;
        fit.maxLines = lines;
        fit.maxHeight = lines * 34f;
    }
}
