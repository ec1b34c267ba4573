/*
 * Lays out one page of sample menu widgets under a given parent, with no state of its own. Build
 * makes a root object, and the small helpers hang buttons, toggles, checkboxes and an option
 * cycler beneath it at fixed positions. Buttons and toggles reach the GalleryPager by method name,
 * so the pager is handed through as their target, while the tier entries call it through a
 * delegate. Each helper first wires up a widget's parts and then sets its starting state.
 */
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>The gallery's first page: every kind of menu widget in its states.</summary>
public static class GalleryWidgets
{
    /// <summary>
    /// Base drawing order of the page: the sheet gets 19, button and box faces 20, labels and ticks
    /// 21 and the wallet 22. Keep the offsets when changing it, or text may end up behind its own
    /// background.
    /// </summary>
    const int Order = 20;

    public static void Build(Transform parent, GalleryPager pager)
    {
        var root = UiBuild.Child(parent, "Widgets", Vector3.Zero);
        // The sprite is made at the size at which it is then shown, so its corners and outline are
        // not stretched.
        var panel = UiBuild.RoundedSprite(1000, 560, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, 2f, "sheet");
        UiBuild.Picture(root.Transform, "Sheet", panel, 1000f, 560f, new Vector3(0, -30f, 10), Order - 1);

        // Menu buttons of the three looks: a tap shows a toast, opens a popup or turns the page.
        Button<MenuButton>(root.Transform, "ToastButton", PopupButton.Variant.Green, "popup_ok", new Vector3(-300, 170, 0), pager, nameof(GalleryPager.ToastAction));
        Button<MenuButton>(root.Transform, "PopupButton", PopupButton.Variant.Orange, "popup_buy", new Vector3(0, 170, 0), pager, nameof(GalleryPager.PopupAction));
        Button<MenuButton>(root.Transform, "NextButton", PopupButton.Variant.Grey, "popup_no_thanks", new Vector3(300, 170, 0), pager, nameof(GalleryPager.NextAction));

        // A switched-off button and a toggle in both states.
        var disabled = Button<DisableableMenuButton>(root.Transform, "DisabledButton", PopupButton.Variant.Orange, "popup_go_shop", new Vector3(-300, 50, 0), pager, nameof(GalleryPager.ToastAction));
        // Both alpha settings are in place before SetEnabled(false), so the switch-off already
        // finds them.
        disabled.canChangeAlpha = true;
        disabled.disabledAlpha = UiStyle.ButtonDisabledAlpha;
        disabled.SetEnabled(false);
        // The two toggles differ in their starting state, music on and sound off, so that both
        // looks can be seen at once.
        Toggle(root.Transform, "MusicToggle", new Vector3(0, 50, 0), "options_music_on", "options_music_off", true, pager);
        Toggle(root.Transform, "SoundToggle", new Vector3(300, 50, 0), "options_sound_on", "options_sound_off", false, pager);

        Checkboxes(root.Transform, new Vector3(-300, -80, 0));
        Cycler(root.Transform, new Vector3(200, -80, 0));

        // Tier filter entries of a list.
        for (int tier = 1; tier <= 3; tier++)
        {
            // CreateFilter may return null; that tier is then left out, and the others keep their
            // places because the position depends on the tier alone.
            var item = ButtonListItem.CreateFilter();
            if (item == null)
                continue;
            item.Transform.SetParent(root.Transform, false);
            // Tiers 1, 2 and 3 land at x = -300, 0 and 300, in line with the button columns above.
            item.Transform.LocalPosition = new Vector3((tier - 2) * 300f, -165f, 0);
            item.SetTier(tier.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The arguments of the callback are ignored: each tier gives the same toast and
            // filters nothing.
            item.SetAction((_, _) => pager.ToastAction());
        }

        // The amounts are fixed sample text, not read from the player's data.
        var wallet = UiBuild.RichLabel(root.Transform, "Wallet", new Vector3(0, -240, 0), UiStyle.HeadingSize, UiStyle.Text, 900f, 1, Order + 2);
        wallet.SetText("[cash] 125 000    [gold] 350    [vers] 12");

        // Shows the toast without a tap, a moment after the page is built.
        pager.Invoke(nameof(GalleryPager.ToastAction), 0.05f);
    }

    /// <summary>
    /// The type parameter lets one helper make plain and disableable buttons alike, with this
    /// page's drawing order filled in.
    /// </summary>
    static T Button<T>(Transform parent, string name, PopupButton.Variant variant, string labelId, Vector3 pos, Behaviour target, string method)
        where T : MenuButton, new() => UiBuild.LookButton<T>(parent, name, variant, labelId, pos, target, method, Order);

    static void Toggle(Transform parent, string name, Vector3 pos, string onId, string offId, bool on, Behaviour target)
    {
        var go = UiBuild.Child(parent, name, pos);
        // The collider has the same width and height as the background, so the area that takes
        // taps matches what is seen.
        go.AddComponent<BoxCollider>().Size = new Vector3(PopupTemplates.ButtonWidth, PopupTemplates.ButtonHeight, 10f);
        var bg = UiBuild.Picture(go.Transform, "Bg", UiBuild.RoundedSprite((int)PopupTemplates.ButtonWidth, (int)PopupTemplates.ButtonHeight,
            UiStyle.RadiusMedium, UiStyle.PanelRaised, UiStyle.Night2, UiStyle.Go, 3f, "toggle"),
            PopupTemplates.ButtonWidth, PopupTemplates.ButtonHeight, new Vector3(0, 0, 1), Order);
        var text = UiBuild.Text(go.Transform, "Label", new Vector3(0, 2, 0), UiStyle.ButtonTextSize, UiStyle.Text, Order + 1);
        // The StringLabel sits on the text's own object; the toggle is given this label and two
        // string ids rather than finished text.
        var label = text.GameObject.AddComponent<StringLabel>();
        var toggle = go.AddComponent<ToggleMenuButton>();
        toggle.control = target;
        toggle.methodToCall = nameof(GalleryPager.ToastAction);
        toggle.labelDisplay = label;
        toggle.bg = bg;
        toggle.enabledText = onId;
        toggle.disabledText = offId;
        toggle.transparentWhenDisabled = true;
        // Comes last, once the label, background and both text ids are assigned, because showing
        // the state needs them.
        toggle.Set(true, on);
    }

    static void Checkboxes(Transform parent, Vector3 pos)
    {
        var go = UiBuild.Child(parent, "Checkboxes", pos);
        var group = go.AddComponent<CheckboxGroup>();
        var box = UiBuild.RoundedSprite(64, 64, UiStyle.RadiusSmall, UiStyle.Night2, UiStyle.Night1, UiStyle.NeutralLight, 3f, "box");
        var tick = UiBuild.RoundedSprite(40, 40, 6f, UiStyle.GoLight, UiStyle.Go, UiStyle.GoDark, 2f, "tick");
        // The two arrays run in parallel: index i holds a box's holder and the tick inside that
        // same box. Both are filled before Set is called.
        group.checkboxes = new GameObject[3];
        group.checkmarks = new SpriteRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            var holder = UiBuild.Child(go.Transform, "Box" + i, Vector3.Zero);
            UiBuild.Picture(holder.Transform, "Frame", box, 64f, 64f, new Vector3(0, 0, 1), Order);
            // One order above the frame, so the tick shows on top of its box.
            group.checkmarks[i] = UiBuild.Picture(holder.Transform, "Tick", tick, 40f, 40f, Vector3.Zero, Order + 1);
            group.checkboxes[i] = holder;
        }
        group.Set(3, 1);
    }

    static void Cycler(Transform parent, Vector3 pos)
    {
        var go = UiBuild.Child(parent, "Cycler", pos);
        var cycler = go.AddComponent<OptionCycler>();
        // One arrow sprite serves both sides; the previous arrow is the same picture mirrored with
        // FlipX.
        var arrow = UiBuild.Arrow(48);
        cycler.previousArrow = UiBuild.Picture(go.Transform, "Previous", arrow, 40f, 40f, new Vector3(-170, 0, 0), Order);
        cycler.previousArrow.FlipX = true;
        cycler.previousArrow.Color = UiStyle.Accent;
        cycler.nextArrow = UiBuild.Picture(go.Transform, "Next", arrow, 40f, 40f, new Vector3(170, 0, 0), Order);
        cycler.nextArrow.Color = UiStyle.Accent;
        cycler.tmpLabel = UiBuild.RichLabel(go.Transform, "Label", Vector3.Zero, UiStyle.HeadingSize, UiStyle.Text, 280f, 1, Order + 1);
        // The label is the localised "dealer_tier" string with the Roman numeral III put in. The
        // arrows and label must be assigned before this call.
        cycler.Set(StringManager.Get("dealer_tier", new[] { FormatHelper.IntToRoman(3) }), false, true);
    }
}
