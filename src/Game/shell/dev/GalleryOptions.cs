/*
 * Builds the options screen by hand as a tree of child objects under one OptionsPane and hands the
 * pane back already shown. Build lays out the sheet, three switches and three text buttons, while
 * Switch assembles a single switch. The pane's icon and label fields are filled along the way, and
 * they must be set before Show runs at the end. Taps reach the pane by method name, taken with
 * nameof so that a renamed action breaks the build rather than the button.
 */
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>The gallery's options page: the options pane with its music, sound and notification switches.</summary>
public static class GalleryOptions
{
    /// <summary>
    /// Base sorting order: the sheet sits one below it, the discs on it, icons and switch labels
    /// one above, and the text buttons two above.
    /// </summary>
    const int Order = 20;
    /// <summary>Distance between the centres of two switches.</summary>
    const float SwitchSpacing = 280f;

    public static OptionsPane Build(Transform parent)
    {
        var root = UiBuild.Child(parent, "OptionsPane", Vector3.Zero);
        var pane = root.AddComponent<OptionsPane>();
        pane.type = PaneType.Options;
        var sheet = UiBuild.RoundedSprite(900, 420, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, 2f, "sheet");
        UiBuild.Picture(root.Transform, "Sheet", sheet, 900f, 420f, new Vector3(0, -20f, 10), Order - 1);

        pane.musicIcon = Switch(root.Transform, "Music", OptionIcons.Music(), new Vector3(-SwitchSpacing, 0, 0), pane, nameof(OptionsPane.MusicAction), out pane.musicLabel);
        pane.soundIcon = Switch(root.Transform, "Sound", OptionIcons.Sound(), new Vector3(0, 0, 0), pane, nameof(OptionsPane.SoundAction), out pane.soundLabel);
        pane.notificationIcon = Switch(root.Transform, "Notifications", OptionIcons.Bell(), new Vector3(SwitchSpacing, 0, 0), pane, nameof(OptionsPane.NotificationAction), out pane.notificationLabel);
        var grey = UiStyle.ButtonColors(0);
        var name = MenuWidgets.Button(root.Transform, "NameButton", new Vector3(-240, -180, 0), 360f, 64f, "options_name_none", grey, pane,
            nameof(OptionsPane.NameAction), UiStyle.BodySize, Order + 2);
        // The label is looked up by child name, so the field stays null if the button has no child
        // called "Label".
        pane.nameLabel = name.Transform.Find("Label")?.GetComponent<TMPStringLabel>();
        MenuWidgets.Button(root.Transform, "CreditsButton", new Vector3(70, -180, 0), 220f, 64f, "options_credits", grey, pane,
            nameof(OptionsPane.CreditsAction), UiStyle.BodySize, Order + 2);
        // Test payments and advertisements, in which no real money moves; dim while off.
        var sandbox = MenuWidgets.Button(root.Transform, "StoreSandboxButton", new Vector3(305, -180, 0), 220f, 64f, "options_store_sandbox", grey, pane,
            nameof(OptionsPane.StoreSandboxAction), UiStyle.BodySize - 4f, Order + 2);
        pane.storeSandboxLabel = sandbox.Transform.Find("Label")?.GetComponent<TMPStringLabel>();
        pane.Show();
        return pane;
    }

    /// <summary>
    /// Returns the icon's renderer and passes the label out, because the pane keeps both; the disc
    /// stays private to the switch.
    /// </summary>
    static SpriteRenderer Switch(Transform parent, string name, Sprite icon, Vector3 pos, Behaviour target, string method, out StringLabel label)
    {
        var go = UiBuild.Child(parent, name, pos);
        // At 220 wide and 280 apart, neighbouring switches keep 60 units between their touch
        // areas.
        go.AddComponent<BoxCollider>().Size = new Vector3(220, 260, 10);
        var disc = UiBuild.RoundedSprite(180, 180, 90f, UiStyle.AccentLight, UiStyle.AccentDark, UiStyle.AccentDark, 3f, "disc");
        var back = UiBuild.Picture(go.Transform, "Disc", disc, 180f, 180f, new Vector3(0, 40, 2), Order);
        var picture = UiBuild.Picture(go.Transform, "Icon", icon, 110f, 110f, new Vector3(0, 40, 1), Order + 1);
        picture.Color = UiStyle.Text;
        var text = UiBuild.Text(go.Transform, "Label", new Vector3(0, -100, 0), UiStyle.ButtonTextSize, UiStyle.Text, Order + 1);
        label = text.GameObject.AddComponent<StringLabel>();
        // "Notifications: Off" and its translations are long for a switch: they wrap and shrink to fit.
        var fit = text.GameObject.AddComponent<TextFit>();
        // 280 - 30 = 250, so neighbouring labels stay 30 units apart.
        fit.maxWidth = SwitchSpacing - 30f;
        fit.maxLines = 2;
        var button = go.AddComponent<MenuButton>();
        button.control = target;
        button.methodToCall = method;
        go.AddComponent<MenuButtonFlash>().sprites = new[] { back };
        return picture;
    }
}
