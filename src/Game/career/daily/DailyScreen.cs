/*
 * Builds the daily screen's objects in code and wires them to the classes that run it.
 * RegisterTemplate stores BuildCard under the path DailyListItem spawns from, so it has to run
 * before DailyPane creates its cards. Build makes the pane with its title, clipped strip, drag
 * area, glow and a single group holding race button and countdown, and stores in the pane's fields
 * the parts it drives later. The cards are not made here: DailyPane adds them when it is first
 * shown, then moves the glow and the button group to the right card.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Career;

/// <summary>
/// Builds the daily screen in the menu's look: a title, the strip of day cards in a view across the
/// screen with the highlight under the card to race, and the race button and countdown that move from
/// card to card. Also registers the day card's template.
/// </summary>
public static class DailyScreen
{
    public const string TitleId = "daily_title";
    public const string BustedId = "daily_busted";
    public const string BorrowedCarId = "daily_borrowed_car";
    public const float CardWidth = 250f, CardHeight = 430f, CardGap = 26f;
    /// <summary>The room kept between the outer cards and the screen's edges, for the raceable card's glow.</summary>
    public const float EdgeMargin = 14f;
    public const float RaceButtonWidth = 200f;
    public const float StripY = -30f, TitleY = 262f;
    /// <summary>Where a card's parts sit, from its centre.</summary>
    public const float NameY = 182f, PortraitY = 62f, RewardY = -78f, FuelY = -122f, SlotY = -172f;
    public const float PortraitSize = 190f;

    /// <summary>
    /// Card parts use orders 30 to 36 and the race button starts at 39 with its shadow. A new card
    /// part has to stay below 39, or it would draw over the button sitting on the card.
    /// </summary>
    const int CardOrder = 30, GlowOrder = 28, ButtonOrder = 40;

    /// <summary>
    /// Half the visible width in menu units. DailyPane.WillShow works out the same width for
    /// KeepViewFilled, so the two formulas have to stay equal.
    /// </summary>
    static float HalfWidth => MenuScene.Half * Device.UIRange;

    public static void RegisterTemplate() => Resources.RegisterTemplate(DailyListItem.TemplatePath, BuildCard);

    /// <summary>
    /// Makes a blank card: the texts are empty and the pictures provisional until SetDaily fills
    /// them. Every field DailyListItem drives is assigned here, and since that class skips null
    /// parts, a forgotten assignment shows up as a part that never changes, not as an error.
    /// </summary>
    static GameObject BuildCard()
    {
        var root = new GameObject("DailyListItem");
        var item = root.AddComponent<DailyListItem>();
        var t = root.Transform;
        // The collider covers the whole card, so a tap anywhere on it reaches the button added
        // below.
        root.AddComponent<BoxCollider>().Size = new Vector3(CardWidth, CardHeight, 10f);
        var face = Panel(t, "Face", new Vector3(0, 0, 4f), CardWidth, CardHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, CardOrder);

        var name = Text(t, "Day", new Vector3(0, NameY, 0), "", 30f, UiStyle.Text, CardOrder + 2);
        MapTexts.Fit(name, CardWidth - 30f);
        // The label gets no text id here; SetDaily supplies the id together with the day number.
        var nameLabel = name.GameObject.AddComponent<StringLabel>();
        nameLabel.display = name;
        item.nameDisplay = nameLabel;

        Panel(t, "PortraitWell", new Vector3(0, PortraitY, 3f), PortraitSize + 14f, PortraitSize + 14f, UiStyle.RadiusMedium, UiStyle.Night1, UiStyle.Night2, UiStyle.Line, CardOrder + 1);
        // An arrow stands in when the first portrait cannot be loaded, so the renderer still
        // starts with a sprite.
        var portrait = Resources.Load<Sprite>(MenuArt.DailyCharacterPrefix + "0") ?? UiBuild.Arrow(8);
        item.charPic = UiBuild.Picture(t, "Portrait", portrait, PortraitSize, PortraitSize, new Vector3(0, PortraitY, 2f), CardOrder + 2);
        // The inherited icon and the portrait are one renderer, so a change made through either
        // field shows on both.
        item.iconRenderer = item.charPic;
        item.iconSize = PortraitSize;

        // The reward: icon and amount, moved left as a whole for long amounts.
        var reward = Child(t, "Reward", new Vector3(0, RewardY, 0));
        item.rewardGroup = reward.Transform;
        // The icon is centred at 4 and 30 wide, so it ends at 19, and the amount starts at 26 and
        // grows to the right. At the full shift of -106 the amount starts at -80, which leaves
        // long numbers room on a card reaching from -125 to 125.
        item.rewardIcon = UiBuild.Picture(reward.Transform, "Icon", MenuSprites.GetCurrencySprite(CurrencyType.Cash) ?? CurrencyIcons.Sprites[2], 30f, 30f, new Vector3(4f, 0, 0), CardOrder + 2);
        item.rewardAmountDisplay = Text(reward.Transform, "Amount", new Vector3(26f, 0, 0), "", 26f, UiStyle.CurrencyCashText, CardOrder + 2, TextAnchor.MiddleLeft);

        var fuel = Child(t, "Fuel", new Vector3(0, FuelY, 0));
        // Plate, caption and cost hang under this one object, so a won day can hide them together.
        item.fuelGroup = fuel;
        Panel(fuel.Transform, "Plate", new Vector3(0, 0, 1f), 150f, 36f, 12f, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, CardOrder + 1);
        Label(fuel.Transform, "Caption", new Vector3(-22f, 0, 0), "map_fuel_cost", 17f, UiStyle.TextDim, CardOrder + 2, 80f);
        item.fuelDisplay = Text(fuel.Transform, "Cost", new Vector3(44f, 0, 0), "", 22f, UiStyle.CashGreen, CardOrder + 2);

        var slot = Panel(t, "CompletionSlot", new Vector3(0, SlotY, 1f), 64f, 64f, 32f, UiStyle.Night1, UiStyle.Night2, UiStyle.Line, CardOrder + 1, 3f);
        item.completionSlot = slot.GameObject;
        // The mark is a child of the card and not of the slot, because a lost day that can be
        // raced again shows its cross while the slot is hidden.
        var mark = Child(t, "CompletionMark", new Vector3(0, SlotY, 0)).AddComponent<SpriteRenderer>();
        mark.SortingOrder = CardOrder + 3;
        mark.Transform.LocalScale = new Vector3(44f / 64f);
        item.completionPic = mark;

        // The stamp over the portrait of a day won.
        var stamp = Child(t, "Busted", new Vector3(0, PortraitY - 10f, -2f));
        // Tilt and scale belong to the parent, so frame and text turn and shrink as one piece
        // during the animation.
        stamp.Transform.LocalEulerAngles = new Vector3(0, 0, 14f);
        item.bustedPic = Panel(stamp.Transform, "Frame", Vector3.Zero, 214f, 70f, 10f, UiStyle.Danger.WithAlpha(0.25f), UiStyle.DangerDark.WithAlpha(0.25f), UiStyle.Danger, CardOrder + 5, 5f);
        var stampText = Text(stamp.Transform, "Text", new Vector3(0, 2f, -1f), "", 40f, UiStyle.Danger, CardOrder + 6);
        MapTexts.Fit(stampText, 190f);
        var stampLabel = stampText.GameObject.AddComponent<StringLabel>();
        stampLabel.display = stampText;
        stampLabel.SetId(BustedId);
        item.bustedText = stampText;
        // Read from the built stamp, so a size changed here carries over to the animation without
        // a second constant.
        item.bustedInitialScale = stamp.Transform.LocalScale;
        stamp.SetActive(false);
        item.bustedObject = stamp;

        var button = root.AddComponent<MenuButton>();
        button.control = item;
        // The method is found by its name; nameof keeps the string right when the method is
        // renamed.
        button.methodToCall = nameof(ButtonListItem.PressedAction);
        item.button = button;
        root.AddComponent<MenuButtonFlash>().sprites = [face];
        return root;
    }

    public static DailyPane Build(Transform parent)
    {
        var root = Child(parent, "DailyPane", Vector3.Zero);
        var pane = root.AddComponent<DailyPane>();
        pane.type = PaneType.Daily;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        var t = root.Transform;

        Panel(t, "TitlePlate", new Vector3(0, TitleY, 2f), 460f, 62f, 20f, UiStyle.Night1.WithAlpha(0.85f), UiStyle.Night0.WithAlpha(0.85f), UiStyle.Line, CardOrder - 4);
        Label(t, "Title", new Vector3(0, TitleY, 0), TitleId, UiStyle.HeadingSize, UiStyle.Text, CardOrder - 3, 420f);
        // The chase is not raced in the player's own car: the screen says whose car it is, and why.
        Label(t, "BorrowedCar", new Vector3(0, TitleY - 46f, 0), BorrowedCarId, UiStyle.CaptionSize, UiStyle.TextDim, CardOrder - 3, 760f);

        // The view is 470 high for cards of 430, leaving 20 above and below. The glow is 454 high
        // and reaches 12 past the card, so the clip area does not cut it.
        float viewWidth = 2f * HalfWidth, viewHeight = CardHeight + 40f;
        var view = Child(t, "DailyView", new Vector3(0, StripY, 0));
        view.AddComponent<ClipArea>().Size = new Vector2(viewWidth, viewHeight);
        var list = Child(view.Transform, "Strip", Vector3.Zero).AddComponent<HorizontalScrollList>();
        list.camScale = HalfWidth;
        list.elementLength = CardWidth;
        list.offset = CardGap;
        pane.scrollList = list;
        // The drag area lies at z 40, behind the cards, and spans the whole view, so that a drag
        // starting in a gap between cards can move the strip too.
        var drag = Child(view.Transform, "DragArea", new Vector3(0, 0, 40f));
        drag.AddComponent<BoxCollider>().Size = new Vector3(viewWidth, viewHeight, 4f);
        drag.AddComponent<MenuRollerControl>().roller = list;

        // As a child of the strip the glow scrolls with the cards, and DailyPane only changes its
        // x. It reaches 12 past each side of a card, within both the 26 gap and the 14 edge
        // margin.
        var glow = Panel(list.Transform, "Glow", new Vector3(0, 0, 20f), CardWidth + 24f, CardHeight + 24f, UiStyle.RadiusLarge + 6f,
            UiStyle.Accent.WithAlpha(0.55f), UiStyle.AccentDark.WithAlpha(0.55f), UiStyle.AccentLight, GlowOrder, 4f);
        pane.glow = glow.GameObject;

        // The group starts on the pane and is reparented to a card by PlaceButtonGroup. Button and
        // countdown share its origin, so only one of them may be active at a time; RefreshStatus
        // sees to that.
        var group = Child(t, "RaceButtonGroup", Vector3.Zero);
        pane.raceButtonGroup = group;
        pane.raceButton = RaceButton(group.Transform, pane);
        pane.raceCooldownDisplay = Countdown(group.Transform);
        return pane;
    }

    static RaceButton RaceButton(Transform parent, DailyPane pane)
    {
        var go = Child(parent, "RaceButton", Vector3.Zero);
        var (face, light, dark) = UiStyle.ButtonColors(2);
        const float w = RaceButtonWidth, h = 70f;
        var faceSprite = Panel(go.Transform, "Face", Vector3.Zero, w, h, UiStyle.RadiusMedium, Color.Lerp(face, light, 0.35f), face, dark, ButtonOrder, 3f);
        Panel(go.Transform, "Shadow", new Vector3(0, -UiStyle.ShadowOffset.Y, 1f), w, h, UiStyle.RadiusMedium, UiStyle.ShadowColor, UiStyle.ShadowColor, UiStyle.ShadowColor, ButtonOrder - 1, 0f);
        var label = MapTexts.Fit(Text(go.Transform, "Label", new Vector3(-16f, 1f, -1f), "", 28f, UiStyle.TextOnAccent, ButtonOrder + 2), 130f);
        var stringLabel = label.GameObject.AddComponent<StringLabel>();
        stringLabel.display = label;
        stringLabel.SetId("map_race_button");
        var arrow = UiBuild.Arrow(48);
        var arrows = new SpriteRenderer[2];
        // The arrows are centred at 66 and 78 and move 8 to the right, so the outer one ends at 78
        // + 8 + 10 = 96, just inside the button's half width of 100.
        var anchor = Child(go.Transform, "Arrows", new Vector3(66f, 0, -1f));
        for (int i = 0; i < 2; i++)
        {
            arrows[i] = UiBuild.Picture(anchor.Transform, "Arrow" + i, arrow, 20f, 20f, new Vector3(i * 12f, 0, 0), ButtonOrder + 2);
            arrows[i].Color = UiStyle.TextOnAccent;
        }
        // The full name is needed because the plain one means this method inside the class.
        var clip = new AnimationClip(Dragstrip.Game.Career.RaceButton.AnimationName) { WrapMode = WrapMode.Loop };
        // The keys hold whole positions for the child named "Arrows", so its name and its start at
        // 66 have to match them. The first and last key are equal, which lets the 0.8 second loop
        // repeat without a jump.
        clip.AddKey(AnimationTrack.LocalPosition, 0f, new Vector3(66f, 0, -1f), "Arrows");
        clip.AddKey(AnimationTrack.LocalPosition, 0.4f, new Vector3(74f, 0, -1f), "Arrows");
        clip.AddKey(AnimationTrack.LocalPosition, 0.8f, new Vector3(66f, 0, -1f), "Arrows");
        var animation = go.AddComponent<Animation>();
        animation.AddClip(clip, Dragstrip.Game.Career.RaceButton.AnimationName);
        go.AddComponent<BoxCollider>().Size = new Vector3(w, h, 10f);
        var button = go.AddComponent<Dragstrip.Game.Career.RaceButton>();
        button.control = pane;
        // The press calls RaceAction on the pane, which asks the daily manager for the current
        // race at that moment, so the button holds no race of its own.
        button.methodToCall = nameof(DailyPane.RaceAction);
        button.labelDisplay = label;
        button.arrowRenderers = arrows;
        button.animator = animation;
        go.AddComponent<MenuButtonFlash>().sprites = [faceSprite];
        return button;
    }

    static DailyRaceCooldownDisplay Countdown(Transform parent)
    {
        var go = Child(parent, "Countdown", Vector3.Zero);
        var countdown = go.AddComponent<DailyRaceCooldownDisplay>();
        Panel(go.Transform, "Plate", new Vector3(0, 0, 1f), 214f, 76f, UiStyle.RadiusMedium, UiStyle.Night2, UiStyle.Night0, UiStyle.Gold, ButtonOrder, 2f);
        var caption = MapTexts.Fit(Text(go.Transform, "Caption", new Vector3(0, 17f, 0), "", 17f, UiStyle.TextDim, ButtonOrder + 1), 196f);
        var label = caption.GameObject.AddComponent<StringLabel>();
        label.display = caption;
        // Only a starting caption: RefreshStatus picks the retry or next-day text whenever a wait
        // runs.
        label.SetId(DailyRaceCooldownDisplay.NextCaptionId);
        countdown.label = label;
        countdown.display = Text(go.Transform, "Time", new Vector3(0, -13f, 0), "", 30f, UiStyle.Gold, ButtonOrder + 1);
        // Hidden until RefreshStatus finds a wait above zero.
        go.SetActive(false);
        return countdown;
    }
}
