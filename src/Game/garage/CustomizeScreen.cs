/*
 * Assembles the customise pane as a tree of objects in code and hands the parts to the components
 * that run it. Build makes the root with its CustomizeCarPane, adds the side buttons, then calls
 * BuildBar to fill the fields of a CustomizeDecalsWindow and BuildPlateWindow to make the plate
 * editor. Buttons are tied to their target by object and method name, so a tap goes straight to
 * the pane or one of the two windows. The class holds constants and no state; what is shown after
 * the build is up to those components.
 */
using System.Numerics;
using static Dragstrip.Game.Garage.CarScreenParts;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Builds the customisation screen over the main showroom's customise pose: the two choices (paint and
/// decals, plate) and the way on to the career; the paint and decals bar along the bottom (paint with its
/// swatch strip, decal or body kit with its tab, decal colour, the compact list, the price or use button
/// and the win bonus); and the plate editor with its confirmation.
/// </summary>
public static class CustomizeScreen
{
    /// <summary>
    /// Base of the draw orders: the bar's panel takes it as it is and the controls add small
    /// offsets, up to 12 for the paint marker. The plate window counts from 120, so raising this
    /// far enough would bring the bar level with the editor.
    /// </summary>
    const int Order = 30;
    /// <summary>
    /// Middle of the bar, not its edge: with a height of 236 the collider spans -380 to -144. The
    /// rows inside are derived from it, so changing it moves the whole bar.
    /// </summary>
    public const float BarY = -262f;
    const float BarHeight = 236f;

    public static CustomizeCarPane Build(Transform parent)
    {
        var root = Child(parent, "CustomizePane", Vector3.Zero);
        var pane = root.AddComponent<CustomizeCarPane>();
        pane.type = PaneType.Customize;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        var t = root.Transform;
        pane.dragger = Dragger(t);

        var side = Child(t, "Choices", new Vector3(-385f, 240f, 0));
        Float(side, UIFloatingElement.UIFloatSide.Left);
        // The handler travels as a string. Because nameof makes it, a renamed method breaks the
        // compile instead of leaving a button that finds nothing to call.
        Button(side.Transform, "PaintDecalsButton", Vector3.Zero, 220f, 60f, "customize_paint_decals", UiStyle.ButtonColors(0), pane,
            nameof(CustomizeCarPane.PaintDecalsAction), 22f, Order + 2);
        Button(side.Transform, "PlateButton", new Vector3(0, -72f, 0), 220f, 60f, "customize_plate", UiStyle.ButtonColors(0), pane,
            nameof(CustomizeCarPane.ChoosePlateAction), 22f, Order + 2);
        var next = Button(t, "NextButton", new Vector3(385f, 240f, 0), 220f, 60f, "customize_next", UiStyle.ButtonColors(2), pane,
            nameof(CustomizeCarPane.NextAction), 22f, Order + 2);
        Float(next.GameObject, UIFloatingElement.UIFloatSide.Right);

        var bar = Child(t, "DecalsBar", Vector3.Zero);
        pane.decalsBar = bar;
        var window = bar.AddComponent<CustomizeDecalsWindow>();
        pane.paintAndDecalsWindow = window;
        BuildBar(bar.Transform, window);

        pane.plateWindow = BuildPlateWindow(t, pane);
        return pane;
    }

    static void BuildBar(Transform t, CustomizeDecalsWindow window)
    {
        var back = Panel(t, "Back", new Vector3(0, BarY, 4f), 1180f, BarHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised.WithAlpha(0.95f), UiStyle.Panel.WithAlpha(0.95f), UiStyle.Line, Order);
        // Has the same size as the panel, so a touch between the controls still meets the bar.
        // Keep both sizes in step; the depth of 4 leaves the controls, at 0, in front.
        back.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1180f, BarHeight, 1f);
        // Centres of the two rows of controls: -262 + 70 = -192 and -262 - 52 = -314. Captions go
        // 44 above the upper row, at -148, just inside the panel's upper edge of -144.
        float top = BarY + 70f, bottom = BarY - 52f;

        // Paint.
        const float paintX = -420f;
        Caption(t, "PaintCaption", new Vector3(paintX, top + 44f, 0), "customize_paint", Order + 2);
        window.colorPicker = Cycler(t, "PaintSelector", new Vector3(paintX, top, 0), 250f, Order + 2, UiStyle.CaptionSize);
        window.colorSwatch = Swatch(window.colorPicker, 42f, Order + 2);
        // The count sits under the swatch, inside the pill.
        window.colorPicker.label!.Transform.LocalPosition = new Vector3(0, -44f, -1f);
        window.colorPicker.label.Color = UiStyle.TextDim;
        window.paintStrip = PaintStrip(t, new Vector3(paintX, bottom, 0));

        // Decal, or body kit on its tab.
        const float decalX = -40f;
        var tabs = Child(t, "Tabs", new Vector3(decalX, top + 44f, 0));
        // The tabs and the caption below share one position and neither is switched off here, so
        // the window has to choose between them.
        window.tabs = tabs;
        window.decalsTabMark = Tab(tabs.Transform, "DecalsTab", new Vector3(-80f, 0, 0), "customize_decal", window, nameof(CustomizeDecalsWindow.DecalsTabAction));
        window.kitsTabMark = Tab(tabs.Transform, "KitsTab", new Vector3(80f, 0, 0), "customize_kit", window, nameof(CustomizeDecalsWindow.KitsTabAction));
        // The caption stands in for the tabs on a car without body kits.
        window.decalCaption = Caption(t, "DecalCaption", new Vector3(decalX, top + 44f, 0), "customize_decal", Order + 2).GameObject;
        window.decalCycler = Cycler(t, "DecalSelector", new Vector3(decalX, top, 0), 300f, Order + 2, UiStyle.CaptionSize + 2f);
        window.decalCycler.pic!.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        window.partGroupCycler = Cycler(t, "KitSelector", new Vector3(decalX + 70f, top, 0), 440f, Order + 2);
        // Starts hidden because it covers the decal selector's place. Measured from their centres,
        // the decal selector runs from -190 to 110 and this one from -190 to 250, which also
        // reaches into the decal colour selector, starting at 190.
        window.partGroupCycler.GameObject.SetActive(false);

        // Decal colour.
        const float decalColorX = 300f;
        var decalColor = Child(t, "DecalColor", new Vector3(decalColorX, top, 0));
        window.decalColorPicker = Cycler(decalColor.Transform, "DecalColorSelector", Vector3.Zero, 220f, Order + 2);
        // Parented to the selector, unlike the paint caption, so it is hidden and moved together
        // with it.
        Caption(window.decalColorPicker.Transform, "Caption", new Vector3(0, 44f, 0), "customize_decal_color", Order + 2);
        window.decalColorSwatch = Swatch(window.decalColorPicker, 42f, Order + 2);

        // The decals or kits as tiles, what the shown one costs or its use button, and its win bonus.
        var list = Child(t, "DecalList", new Vector3(decalX - 60f, bottom, 0));
        var compact = list.AddComponent<CompactList>();
        compact.itemPrefab = Resources.Load<GameObject>(CompactListItem.TemplatePath);
        // Moves the list right by half an item's width, or not at all if the template can't be
        // loaded. The shift is in the parent's units, so the 0.8 scale below does not shrink it: a
        // width of 100 would take x from -100 to -50.
        list.Transform.LocalPosition += new Vector3((Resources.Load<CompactListItem>(CompactListItem.TemplatePath)?.width ?? 0f) / 2f, 0, 0);
        list.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        window.decalCompactList = compact;
        window.kitPictures = list.AddComponent<CarPictureList>();
        window.noDecalIcon = NoDecalIcon();

        const float buyX = 410f;
        window.priceButtons = GarageWidgets.PriceGroup(t, "PriceButtons", new Vector3(buyX, bottom, 0), window, 220f, Order + 4);
        // Stands on the same spot as the price buttons, so the window must show one or the other.
        window.button = DealerScreen.UseButton(t, "UseButton", new Vector3(buyX, bottom, 0), window, nameof(CustomizeDecalsWindow.UseButtonAction), "customize_use", "customize_in_use");
        // Over the buy button: beside it the text ran under a button that moves left with two prices.
        var bonus = Child(t, "WinBonus", new Vector3(buyX - 40f, bottom + 50f, 0));
        var display = bonus.AddComponent<DecalBonusDisplay>();
        var label = UiBuild.RichLabel(bonus.Transform, "Label", Vector3.Zero, UiStyle.CaptionSize, UiStyle.Gold, 180f, 2, Order + 3);
        label.SetId(DecalBonusDisplay.TextId);
        label.SetParams(["0"]);
        display.bonusDisplay = label;
        window.bonusDisplay = display;
        bonus.SetActive(false);

        // The pointers take their places from the same constants as the controls they point at, so
        // they follow when a group is moved. Depth -5 brings them in front.
        window.customizeColor = Pointer(t, "PointerColor", new Vector3(paintX + 90f, top + 60f, -5f));
        window.customizeDecal = Pointer(t, "PointerDecal", new Vector3(decalX + 110f, top + 60f, -5f));
        window.customizeBuy = Pointer(t, "PointerBuy", new Vector3(buyX - 100f, bottom + 62f, -5f));
        window.customizeLeave = CarScreenParts.BackPointer(t, "PointerLeave", -5f);
    }

    /// <summary>
    /// Returns the highlight, not the button: the window switches the highlight to mark the open
    /// tab, while the button stays in place and reports taps by itself. At 150 wide and centred on
    /// -80 and 80, the two tabs leave a gap of 10.
    /// </summary>
    static GameObject Tab(Transform parent, string name, Vector3 pos, string labelId, CustomizeDecalsWindow window, string method)
    {
        var button = Button(parent, name, pos, 150f, 40f, labelId, UiStyle.ButtonColors(0), window, method, UiStyle.CaptionSize, Order + 3);
        var mark = Panel(button.Transform, "Open", new Vector3(0, 0, -0.5f), 150f, 40f, UiStyle.RadiusMedium, UiStyle.AccentLight.WithAlpha(0.3f),
            UiStyle.Accent.WithAlpha(0.15f), UiStyle.Accent, Order + 4, 3f);
        return mark.GameObject;
    }

    /// <summary>The car's paints as a strip of swatches, the chosen one in the middle.</summary>
    static ColorPicker PaintStrip(Transform parent, Vector3 pos)
    {
        const float w = 250f, h = 60f;
        var view = Child(parent, "PaintStrip", pos);
        view.AddComponent<ClipArea>().Size = new Vector2(w, h);
        var picker = view.AddComponent<ColorPicker>();
        var list = Child(view.Transform, "Swatches", Vector3.Zero).AddComponent<HorizontalScrollList>();
        list.camScale = MenuScene.Half * Device.UIRange;
        // Distance from one swatch to the next: the swatch itself plus a gap of 10.
        list.elementLength = ColorPickerElement.Size + 10f;
        picker.scrollList = list;
        // A radius of 29 on a 58 square gives a full circle, and the clear fill lets the chosen
        // swatch show through.
        var outline = UiBuild.RoundedSprite(58, 58, 29f, Color.Clear, Color.Clear, UiStyle.Accent, 3f, "paint_marker");
        // Hangs on the view and not on the scrolled list, so it stays in the middle while the
        // swatches pass beneath it.
        picker.marker = UiBuild.Picture(view.Transform, "Marker", outline, 58f, 58f, new Vector3(0, 0, -1f), Order + 12).GameObject;
        return picker;
    }

    static Sprite NoDecalIcon()
    {
        var t = new Texture2D(64, 64, "no_decal");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Pixels run from 0 to 63, so the centre lies between two of them, at 31.5; using
                // 32 would make the icon lopsided.
                float dx = x - 31.5f, dy = y - 31.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                bool ring = r is > 20f and < 26f;
                // A diagonal band where dx and dy nearly cancel, cut at radius 24 so that it ends
                // inside the ring. Pixel (31, 32) gives -0.5 + 0.5 = 0 and is drawn; (41, 31)
                // gives 9.5 - 0.5 = 9 at radius 9.5, so it is in neither shape and stays clear.
                bool slash = MathF.Abs(dx + dy) < 4f && r < 24f;
                t.SetPixel(x, y, ring || slash ? UiStyle.TextDim : Color.Clear);
            }
        t.Apply();
        return Sprite.Create(t, 1f, "no_decal");
    }

    /// <summary>The plate editor: the plate as it will look, typed on by tapping it, and under it either the two
    /// editing buttons or the confirmation with its price.</summary>
    static PlateWindow BuildPlateWindow(Transform parent, CustomizeCarPane pane)
    {
        const int order = 120;
        var root = Child(parent, "PlateWindow", new Vector3(0, -40f, -60f));
        var window = root.AddComponent<PlateWindow>();
        var t = root.Transform;
        Panel(t, "Frame", new Vector3(0, 0, 2f), 620f, 420f, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Accent, order, 3f);
        // Finds the panel made just above by its name, so the two strings must stay the same.
        t.Find("Frame")!.GameObject.AddComponent<BoxCollider>().Size = new Vector3(620f, 420f, 1f);
        Label(t, "Title", new Vector3(0, 170f, 0), "plate_title", UiStyle.HeadingSize, UiStyle.Text, order + 2, 560f);
        Label(t, "Hint", new Vector3(0, 128f, 0), "plate_hint", UiStyle.CaptionSize, UiStyle.TextDim, order + 2, 560f);

        var plate = Child(t, "Plate", new Vector3(0, 48f, 0));
        Panel(plate.Transform, "Rim", new Vector3(0, 0, 1f), 400f, 110f, 14f, UiStyle.Police, Tone.Darken(UiStyle.Police, 0.3f), UiStyle.Night0, order + 1, 3f);
        Panel(plate.Transform, "Face", new Vector3(0, 0, 0.5f), 376f, 88f, 10f, new Color(0.97f, 0.97f, 0.93f), new Color(0.88f, 0.88f, 0.84f), UiStyle.Night2, order + 2, 2f);
        window.plateTextDisplay = Text(plate.Transform, "Text", new Vector3(0, 2f, 0), "", 56f, new Color(0.08f, 0.08f, 0.12f), order + 3);
        window.caret = Block(plate.Transform, "Caret", new Vector3(170f, 2f, 0), 4f, 56f, UiStyle.Accent, order + 4).GameObject;
        window.caret.SetActive(false);
        // Covers the plate's rim and is 10 deep, so its front face lies ahead of the frame's thin
        // collider and a tap on the plate meets the plate first.
        plate.AddComponent<BoxCollider>().Size = new Vector3(400f, 110f, 10f);
        var tap = plate.AddComponent<MenuButton>();
        // The plate is not made by the Button helper, so the target and the method name are set by
        // hand.
        tap.control = window;
        tap.methodToCall = nameof(PlateWindow.InputAction);

        var edit = Child(t, "Editing", Vector3.Zero);
        Button(edit.Transform, "BackButton", new Vector3(-130f, -130f, 0), 220f, 64f, "plate_back", UiStyle.ButtonColors(0), window, nameof(PlateWindow.BackAction), order: order + 2);
        Button(edit.Transform, "DoneButton", new Vector3(130f, -130f, 0), 220f, 64f, "plate_done", UiStyle.ButtonColors(2), window, nameof(PlateWindow.ConfirmAction), order: order + 2);
        window.editGroup = edit;

        var confirm = Child(t, "Confirmation", Vector3.Zero);
        var c = confirm.Transform;
        Label(c, "Body", new Vector3(0, -62f, 0), "plate_confirm", UiStyle.BodySize - 2f, UiStyle.Text, order + 4, 560f, 2);
        Button(c, "CloseButton", new Vector3(-130f, -148f, 0), 220f, 70f, "popup_no_thanks", UiStyle.ButtonColors(0), window, nameof(PlateWindow.CloseAction), order: order + 4);
        var buy = GarageWidgets.PriceButton(c, "BuyButton", new Vector3(130f, -148f, 0), CurrencyType.Premium, window, nameof(PlateWindow.BuyAction), order + 4);
        // No price is set during the build; the window keeps this display to fill it in.
        window.priceDisplay = buy.display;
        confirm.SetActive(false);
        window.confirmationWindow = confirm;
        // Closes the whole editor until it is opened. The groups keep their own flags, so
        // switching the root on brings up the editing buttons while the confirmation stays hidden.
        root.SetActive(false);
        return window;
    }
}
