using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The menu's name and credits windows, built in code: a dimming that takes every touch behind them, a
/// frame in the popups' look, and their texts and buttons. They start hidden; the menu (or the gallery)
/// shows them. They sit in front of the panes and behind the popups.
/// </summary>
public static class MenuWindows
{
    public const float Z = -150f;
    public const int DimOrder = 150;
    const int FrameOrder = 151;
    const int ContentOrder = 152;
    const int TextOrder = 154;

    public const float NameWidth = 780f;
    public const float NameHeight = 460f;
    public const int NameMaxLength = 16;
    public const int NameDisplayMaxLength = 14;
    public const float NameFieldWidth = 540f;
    public const float NameFieldHeight = 96f;

    public const float CreditsWidth = 820f;
    public const float CreditsHeight = 600f;
    public const float CreditsViewWidth = 720f;
    public const float CreditsViewHeight = 360f;
    public const float CreditsViewTop = 180f;
    // Where the frame's header band puts the title and its rule, from the top edge.
    const float TitleDrop = 62f;
    const float RuleDrop = 104f;

    public static InitialNameWindow BuildNameWindow(Transform parent)
    {
        var (window, t) = Window<InitialNameWindow>(parent, "InitialNameWindow", MenuArt.NameWindowFramePath, NameWidth, NameHeight, "name_choose_title");

        var nameField = NameField(t, new Vector3(0, 24f, 0), new Vector2(NameFieldWidth, NameFieldHeight), "name_field", window,
            nameof(InitialNameWindow.NameAction), textEm: 40f, hintLines: 2, hintMargin: 40f, caretHeight: 46f, ContentOrder, TextOrder);
        window.nameField = nameField;

        UiBuild.RichLabel(t, "Hint", new Vector3(0, -56f, 0), UiStyle.CaptionSize, UiStyle.TextDim, 700f, 2, TextOrder).SetId("name_keyboard_hint");

        var skip = UiBuild.LookButton<MenuButton>(t, "SkipButton", PopupButton.Variant.Grey, InitialNameWindow.SkipId, new Vector3(-170f, -150f, 0), window,
            nameof(InitialNameWindow.SkipAction), ContentOrder);
        window.skipLabel = skip.GetComponentInChildren<TMPStringLabel>();
        UiBuild.LookButton<MenuButton>(t, "ConfirmButton", PopupButton.Variant.Green, "popup_ok", new Vector3(170f, -150f, 0), window,
            nameof(InitialNameWindow.ConfirmAction), ContentOrder);
        t.GameObject.SetActive(false);
        return window;
    }

    /// <summary>
    /// A name field: a dark slot that opens the keyboard when tapped (calling <paramref name="method"/> on
    /// <paramref name="control"/>), the typed name, the placeholder fitted to the slot in a smaller size,
    /// and the caret. The name window and the profile use it.
    /// </summary>
    public static OnScreenKeyboardField NameField(Transform parent, Vector3 pos, Vector2 size, string spriteName, Behaviour control, string method,
        float textEm, int hintLines, float hintMargin, float caretHeight, int slotOrder, int textOrder)
    {
        var field = UiBuild.Child(parent, "NameField", pos);
        var slot = UiBuild.RoundedSprite((int)size.X, (int)size.Y, UiStyle.RadiusMedium, UiStyle.Night1, UiStyle.Night2, UiStyle.Accent, 3f, spriteName);
        var slotPicture = UiBuild.Picture(field.Transform, "Slot", slot, size.X, size.Y, new Vector3(0, 0, 1f), slotOrder);
        field.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 10f);
        var press = field.AddComponent<MenuButton>();
        press.control = control;
        press.methodToCall = method;
        field.AddComponent<MenuButtonFlash>().sprites = new[] { slotPicture };
        var display = UiBuild.Text(field.Transform, "Display", new Vector3(0, 2f, 0), textEm, UiStyle.Text, textOrder);
        display.Font = StringManager.CurrentFont;
        var hint = UiBuild.Text(field.Transform, "Placeholder", new Vector3(0, 2f, 0), textEm * 0.75f, UiStyle.TextDim, textOrder);
        hint.Font = StringManager.CurrentFont;
        var fit = hint.GameObject.AddComponent<TextFit>();
        fit.text = hint;
        fit.maxWidth = size.X - hintMargin;
        fit.maxLines = hintLines;
        var nameField = field.AddComponent<OnScreenKeyboardField>();
        nameField.placeholderDisplay = hint;
        nameField.display = display;
        nameField.maxLength = NameMaxLength;
        nameField.displayMaxLength = NameDisplayMaxLength;
        var caret = UiBuild.Picture(field.Transform, "Caret", Resources.Load<Sprite>(UiSprites.WhitePath) ?? Sprite.Create(Texture2D.WhitePixel(), 1f, "white"),
            4f, caretHeight, new Vector3(0, 2f, -1f), textOrder);
        caret.Color = UiStyle.Accent;
        caret.Enabled = false;
        nameField.caret = caret;
        return nameField;
    }

    public static CreditsWindow BuildCreditsWindow(Transform parent)
    {
        var (window, t) = Window<CreditsWindow>(parent, "CreditsWindow", MenuArt.CreditsWindowFramePath, CreditsWidth, CreditsHeight, "credits_title");

        // The view onto the text: only what lies inside it is drawn, and drags on it scroll the text.
        var view = UiBuild.Child(t, "View", new Vector3(0, CreditsViewTop, 0));
        var clip = view.AddComponent<ClipArea>();
        clip.Center = new Vector2(0, -CreditsViewHeight / 2f);
        clip.Size = new Vector2(CreditsViewWidth, CreditsViewHeight);
        var well = UiBuild.RoundedSprite((int)CreditsViewWidth + 24, (int)CreditsViewHeight + 16, UiStyle.RadiusMedium, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, 2f, "credits_well");
        UiBuild.Picture(t, "Well", well, CreditsViewWidth + 24f, CreditsViewHeight + 16f, new Vector3(0, CreditsViewTop - CreditsViewHeight / 2f, 3f), ContentOrder);

        var rollerObject = UiBuild.Child(view.Transform, "Roller", Vector3.Zero);
        var roller = rollerObject.AddComponent<VerticalRoller>();
        roller.camScale = LoaderScene.UiHalfHeight;
        roller.wheelStep = 90f;
        var text = UiBuild.Text(rollerObject.Transform, "Text", new Vector3(0, -18f, 0), 26f, UiStyle.Text, TextOrder);
        text.Anchor = TextAnchor.UpperCenter;
        text.LineSpacing = 1.2f;
        var rich = text.GameObject.AddComponent<SpritableTextMeshPro>();
        rich.tmPro = text;
        window.label = rich;
        window.roller = roller;
        window.visibleHeight = CreditsViewHeight - 36f;

        var area = UiBuild.Child(view.Transform, "TouchArea", new Vector3(0, -CreditsViewHeight / 2f, 2f));
        area.AddComponent<BoxCollider>().Size = new Vector3(CreditsViewWidth, CreditsViewHeight, 10f);
        area.AddComponent<MenuRollerControl>().roller = roller;

        UiBuild.LookButton<MenuButton>(t, "CloseButton", PopupButton.Variant.Grey, "credits_close", new Vector3(0, -CreditsHeight / 2f + 62f, 0), window,
            nameof(CreditsWindow.HideAction), ContentOrder);
        t.GameObject.SetActive(false);
        return window;
    }

    // What both windows are made of before their own content: the window's object and component, the
    // dimming behind, the frame, and the title over its rule in the frame's header band.
    public static (T Window, Transform Root) Window<T>(Transform parent, string name, string framePath, float width, float height, string titleId)
        where T : Component, new()
    {
        var root = UiBuild.Child(parent, name, new Vector3(0, 0, Z));
        var window = root.AddComponent<T>();
        var t = root.Transform;
        Dim(t);
        Frame(t, framePath, width, height);
        UiBuild.RichLabel(t, "Title", new Vector3(0, height / 2f - TitleDrop, 0), UiStyle.TitleSize, UiStyle.Text, 700f, 1, TextOrder).SetId(titleId);
        Rule(t, height / 2f - RuleDrop);
        return (window, t);
    }

    // Dims what lies behind and catches every touch that misses the window's own widgets.
    static void Dim(Transform parent)
    {
        var dim = UiBuild.Child(parent, "Dim", new Vector3(0, 0, 20f));
        var sprite = dim.AddComponent<SpriteRenderer>();
        sprite.Sprite = Resources.Load<Sprite>(UiSprites.WhitePath) ?? Sprite.Create(Texture2D.WhitePixel(), 1f, "white");
        sprite.Color = UiStyle.Dim;
        sprite.SortingOrder = DimOrder;
        dim.Transform.LocalScale = new Vector3(4000f, 2000f, 1f);
        dim.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
    }

    static void Frame(Transform parent, string path, float w, float h) =>
        UiBuild.Picture(parent, "Frame", path, () => PopupTemplates.FallbackPanel((int)w, (int)h), w, h, new Vector3(0, 0, 10f), FrameOrder);

    static void Rule(Transform parent, float y)
    {
        var rule = UiBuild.Child(parent, "TitleRule", new Vector3(0, y, 2f));
        var sprite = rule.AddComponent<SpriteRenderer>();
        sprite.Sprite = Resources.Load<Sprite>(UiSprites.PillPath);
        sprite.Color = UiStyle.Accent;
        sprite.SortingOrder = ContentOrder;
        rule.Transform.LocalScale = new Vector3(120f / 256f, 6f / UiSprites.PillHeight, 1f);
    }
}
