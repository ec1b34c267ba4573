/*
 * Builds the object trees of four popups and three buttons in code and hands them to Resources as
 * factories. Register must run before those paths are loaded; each factory run then makes a new
 * root, adds its component and fills that component's fields with the parts it created. BuildPopup
 * leaves just a pivot and a width for buttons, which come from the separate templates of
 * BuildButton. Both builders share one ladder of sorting orders, so a button placed on a popup
 * draws over its frame.
 */
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// Builders of the popup and popup-button templates, registered under their resource paths. Pictures
/// come from the sprites registered under the paths below; where one is missing a plain rounded
/// panel made here stands in, so a popup always draws.
/// </summary>
public static class PopupTemplates
{
    public const string FrameSpritePath = "Sprites/Popups/popup_frame";
    public const string NoNetIconSpritePath = "Sprites/Popups/icon_no_net";
    public const string GreyButtonSpritePath = "Sprites/Popups/Buttons/button_grey";
    public const string GreenButtonSpritePath = "Sprites/Popups/Buttons/button_green";
    public const string OrangeButtonSpritePath = "Sprites/Popups/Buttons/button_orange";

    // Layout of the 1024×768 screen, in UI units around the popup's centre.
    public const float FrameWidth = 920f;
    public const float FrameHeight = 460f;
    public const float BigFrameWidth = 960f;
    public const float BigFrameHeight = 520f;
    public const float ButtonWidth = 270f;
    public const float ButtonHeight = 84f;
    public const float BodyEm = 28f;
    /// <summary>
    /// Back to front: dimming, frame, decoration, button face, text. Keep the numbers rising; a
    /// frame order above TextOrder, for example, would hide the words behind the panel.
    /// </summary>
    public const int BackgroundOrder = 200;
    const int FrameOrder = 201;
    const int DecorOrder = 202;
    const int ButtonOrder = 203;
    const int TextOrder = 204;

    /// <summary>
    /// The lambdas postpone the work: sprites are looked up when a factory runs, not during this
    /// call. The type argument and the Kind must agree, since the picture slot depends on the type
    /// while the text offset depends on the Kind.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(PopupManager.NormalPopupPath, () => BuildPopup<Popup>("Popup", Kind.Normal));
        Resources.RegisterTemplate(PopupManager.CharacterPopupPath, () => BuildPopup<CharacterPopup>("CharacterPopup", Kind.Character));
        Resources.RegisterTemplate(PopupManager.CharacterBigPopupPath, () => BuildPopup<CharacterPopup>("CharacterBigPopup", Kind.CharacterBig));
        Resources.RegisterTemplate(PopupManager.NoNetPopupPath, () => BuildPopup<Popup>("NoNetPopup", Kind.NoNet));
        Resources.RegisterTemplate(PopupButton.GreyPath, () => BuildButton("PopupButtonGrey", GreyButtonSpritePath, PopupButton.Variant.Grey));
        Resources.RegisterTemplate(PopupButton.GreenPath, () => BuildButton("PopupButtonGreen", GreenButtonSpritePath, PopupButton.Variant.Green));
        Resources.RegisterTemplate(PopupButton.OrangePath, () => BuildButton("PopupButtonOrange", OrangeButtonSpritePath, PopupButton.Variant.Orange));
    }

    enum Kind { Normal, Character, CharacterBig, NoNet }

    static GameObject BuildPopup<T>(string name, Kind kind) where T : Popup, new()
    {
        var root = new GameObject(name);
        var popup = root.AddComponent<T>();

        // The dimming covers any window shape and catches every touch outside the popup's buttons.
        var dim = UiBuild.Child(root.Transform, "Background", new Vector3(0, 0, 20));
        var dimSprite = dim.AddComponent<SpriteRenderer>();
        dimSprite.Sprite = Resources.Load<Sprite>(UiSprites.WhitePath) ?? Sprite.Create(Texture2D.WhitePixel(), 1f, "white");
        dimSprite.Color = UiStyle.Dim;
        dimSprite.SortingOrder = BackgroundOrder;
        // The collider is one unit in size, so this scale stretches it to 4000 by 2000 as well.
        // The parent is the root, not Body, so moving or scaling bodyGroup leaves the dimming in
        // place.
        dim.Transform.LocalScale = new Vector3(4000f, 2000f, 1f);
        dim.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        popup.background = dimSprite;

        var body = UiBuild.Child(root.Transform, "Body", Vector3.Zero);
        popup.bodyGroup = body.Transform;

        bool big = kind == Kind.CharacterBig;
        float w = big ? BigFrameWidth : FrameWidth, h = big ? BigFrameHeight : FrameHeight;
        UiBuild.Picture(body.Transform, "Frame", FrameSpritePath, () => FallbackPanel((int)w, (int)h), w, h, new Vector3(0, 0, 10), FrameOrder);

        bool character = kind is Kind.Character or Kind.CharacterBig;
        // Texts sit right of the character; the buttons stay centred under them.
        float textX = character ? 130f : 0f;
        float textWidth = character ? 600f : 800f;
        // Body's origin is the frame's centre, so heights count down from h / 2: with 460 the
        // title sits at 230 - 62 = 168 and its rule at 126; with 520, at 198 and 156.
        float top = h / 2f;
        popup.labelDisplay = UiBuild.RichLabel(body.Transform, "Title", new Vector3(textX, top - 62f, 0), UiStyle.TitleSize, UiStyle.Text, textWidth, 1, TextOrder);
        var rule = UiBuild.Child(body.Transform, "TitleRule", new Vector3(textX, top - 104f, 2));
        var ruleSprite = rule.AddComponent<SpriteRenderer>();
        ruleSprite.Sprite = Resources.Load<Sprite>(UiSprites.PillPath);
        ruleSprite.Color = UiStyle.Accent;
        ruleSprite.SortingOrder = DecorOrder;
        rule.Transform.LocalScale = new Vector3(120f / 256f, 6f / UiSprites.PillHeight, 1f);
        popup.bodyDisplay = UiBuild.RichLabel(body.Transform, "BodyText", new Vector3(textX, big ? 40f : 20f, 0), BodyEm, UiStyle.Text, textWidth, big ? 5 : 4, TextOrder);
        // A point 78 above the lower edge: y is -230 + 78 = -152, or -182 for the big frame. The
        // smaller character popup alone shifts x to 130, in line with its text.
        popup.buttonPivot = new Vector2(character && !big ? textX : 0f, -h / 2f + 78f);
        popup.buttonWidth = 300f;

        // Sets the place and order of the picture; its sprite is left unset here.
        if (popup is CharacterPopup withPic)
        {
            var holder = UiBuild.Child(body.Transform, "Pic", big ? new Vector3(-330f, 60f, 4) : new Vector3(-300f, -58f, 4));
            withPic.pic = holder.AddComponent<SpriteRenderer>();
            withPic.pic.SortingOrder = DecorOrder;
        }
        if (kind == Kind.NoNet && Resources.Load<Sprite>(NoNetIconSpritePath) is { } icon)
        {
            var go = UiBuild.Child(body.Transform, "Icon", new Vector3(-w / 2f + 90f, top - 62f, 2));
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = icon;
            sr.SortingOrder = DecorOrder;
            // Dividing by the longer side fits the icon into 72 units undistorted: 144 by 96 gives
            // s = 0.5, so 72 by 48.
            float s = 72f / Math.Max(icon.Size.X, icon.Size.Y);
            go.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        return root;
    }

    static GameObject BuildButton(string name, string spritePath, PopupButton.Variant variant)
    {
        var root = new GameObject(name);
        var button = root.AddComponent<PopupButton>();
        // The touch area matches the drawn face because both use ButtonWidth and ButtonHeight.
        root.AddComponent<BoxCollider>().Size = new Vector3(ButtonWidth, ButtonHeight, 10f);
        // Colours are picked by the variant's number, so renumbering PopupButton.Variant would
        // change them.
        var (face, light, dark) = UiStyle.ButtonColors((int)variant);
        var picture = UiBuild.Picture(root.Transform, "Face", spritePath, () => FallbackButton((int)ButtonWidth, (int)ButtonHeight, face, light, dark),
            ButtonWidth, ButtonHeight, new Vector3(0, 0, 1), ButtonOrder);
        var flash = root.AddComponent<MenuButtonFlash>();
        flash.sprites = new[] { picture };
        // Pairs by index with sprites above, one entry each; the entry is null when no pressed
        // picture is registered.
        flash.pressedSprites = new[] { Resources.Load<Sprite>(spritePath + MenuButtonFlash.PressedSuffix) };
        var textColor = variant == PopupButton.Variant.Orange ? UiStyle.TextOnAccent : UiStyle.Text;
        button.label = UiBuild.RichLabel(root.Transform, "Label", new Vector3(0, 2f, 0), UiStyle.ButtonTextSize, textColor, ButtonWidth - 36f, 1, TextOrder);
        return root;
    }

    /// <summary>The stand-in panel: a rounded slab, lighter at the top, with a thin rim.</summary>
    public static Sprite FallbackPanel(int w, int h) =>
        UiBuild.RoundedSprite(w, h, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, 2f, "popup_frame_plain");

    /// <summary>The stand-in button: a rounded face with a light rim at the top and a darker base.</summary>
    public static Sprite FallbackButton(int w, int h, Color face, Color light, Color dark) =>
        UiBuild.RoundedSprite(w, h, UiStyle.RadiusMedium, Color.Lerp(face, light, 0.35f), face, dark, 3f, "button_plain");
}
