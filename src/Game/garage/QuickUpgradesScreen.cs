/*
 * Builds the object tree of the quick upgrades window once and hands its parts to
 * QuickUpgradesWindow, which does the work at run time. Build fills the window's public fields
 * (slots, dots, displays, race button) and returns it inactive. The stage cells are not made here:
 * RegisterTemplates stores Cell as the factory for the window's item path, and the window spawns
 * cells from it on its first showing, so registration must come before that. Buttons reach the
 * window through a control object and a method name.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Builds the quick upgrades window in the menu's look: a dimmed screen, on the left the seven kinds with
/// their icons over a column of six stages each and a ring on the fitted stage, on the right the stat bars
/// and rating, the rating cap, the expected difficulty and the race button; a close button in the corner.
/// </summary>
public static class QuickUpgradesScreen
{
    /// <summary>
    /// Base of the window's draw order: dimming at +0, frame +1, wells +2, text and fitted rings
    /// +3, cell faces +4, stage numbers +5. An element moved between these steps may vanish behind
    /// its neighbour.
    /// </summary>
    public const int Order = 90;
    public const float BodyWidth = 980f, BodyHeight = 640f;
    /// <summary>
    /// Positions within the body, whose centre is 0. Seven columns run from -440 to -440 + 6 * 80 =
    /// 40, and StagesTopY is the centre of the stage 0 row.
    /// </summary>
    public const float ColumnGap = 80f, FirstColumnX = -440f, StagesTopY = 140f;
    public const float CellWidth = 70f, CellHeight = 60f;
    /// <summary>
    /// The rating cap, difficulty and race button take their X from here too, so a new X moves the
    /// whole right column, while a new Y moves only the stats and their well.
    /// </summary>
    static readonly Vector3 StatsAt = new(300f, 60f, 0);

    public static void RegisterTemplates() => Resources.RegisterTemplate(QuickUpgradesWindow.ItemTemplatePath, () => Cell().GameObject);

    /// <summary>One stage cell: a rounded face with its stage number, pressed by a tap.</summary>
    static QuickUpgradesWindowItem Cell()
    {
        var root = new GameObject("QuickUpgradesWindowItem");
        var item = root.AddComponent<QuickUpgradesWindowItem>();
        var face = Panel(root.Transform, "Pic", Vector3.Zero, CellWidth, CellHeight, UiStyle.RadiusMedium, UiStyle.PanelRaised, UiStyle.Night2, UiStyle.NeutralLight, Order + 4, 2f);
        item.pic = face;
        item.stageDisplay = Text(root.Transform, "Stage", new Vector3(0, 1f, -1f), "0", 28f, UiStyle.Text, Order + 5);
        root.AddComponent<BoxCollider>().Size = new Vector3(CellWidth, CellHeight, 10f);
        var button = root.AddComponent<MenuButton>();
        // The cell is its own target: its ClickAction drops taps on a stage that is not clickable
        // and passes the others to the window with the kind and level given by Setup.
        button.control = item;
        button.methodToCall = nameof(QuickUpgradesWindowItem.ClickAction);
        root.AddComponent<MenuButtonFlash>().sprites = [face];
        return item;
    }

    public static QuickUpgradesWindow Build(Transform parent)
    {
        var root = Child(parent, "QuickUpgradesWindow", new Vector3(0, 0, -150f));
        var window = root.AddComponent<QuickUpgradesWindow>();
        var t = root.Transform;

        // The dimming takes every touch outside the window's own buttons.
        var dim = Block(t, "Dim", new Vector3(0, 0, 20f), MenuScene.Half * 2f * 2.6f, MenuScene.Half * 2f, UiStyle.Dim, Order);
        dim.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var bt = Child(t, "Body", new Vector3(0, -30f, 0)).Transform;
        Panel(bt, "Frame", new Vector3(0, 0, 10f), BodyWidth, BodyHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Accent, Order + 1, 3f);
        Label(bt, "Title", new Vector3(0, BodyHeight / 2f - 36f, 0), "quick_upgrades_title", UiStyle.HeadingSize, UiStyle.Text, Order + 3, 700f);
        Label(bt, "Hint", new Vector3(-200f, BodyHeight / 2f - 76f, 0), "quick_upgrades_hint", UiStyle.BodySize - 4f, UiStyle.TextDim, Order + 3, 540f, 1);

        var order = window.upgradeOrder;
        // Slots and dots share the index of upgradeOrder; the window's Init and Refresh pair them
        // with a kind by that index alone.
        window.slots = new GameObject[order.Length];
        window.dots = new GameObject[order.Length];
        // Init steps the cells down by this same value, so it must be set before the well is
        // measured from it. With cells 60 high it leaves gaps of 10.
        window.itemHeight = 70f;
        // The top is 140 + 86 = 226, 10 above the icons' upper edge at 216. The bottom is 140 - 5
        // * 70 - 40 = -250, 10 below the last cell; the 5 is StageCount - 1 steps.
        float gridTop = StagesTopY + 86f, gridBottom = StagesTopY - 5f * window.itemHeight - 40f;
        // Centred on the fourth column, index 3: -440 + 240 = -200.
        Panel(bt, "GridWell", new Vector3(FirstColumnX + ColumnGap * 3f, (gridTop + gridBottom) / 2f, 6f), ColumnGap * 7f + 12f,
            gridTop - gridBottom, UiStyle.RadiusMedium, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, Order + 2);
        for (int i = 0; i < order.Length; i++)
        {
            float x = FirstColumnX + ColumnGap * i;
            var icon = MenuSprites.GetUpgradeIcon(order[i]);
            // A kind without an icon still gets its slot and ring, so the indexes stay aligned.
            if (icon != null) UiBuild.Picture(bt, "Icon" + i, icon, 40f, 40f, new Vector3(x, StagesTopY + 56f, 0), Order + 4);
            // An empty anchor: Init reads its position for stage 0 and hangs the other stages
            // below it.
            window.slots[i] = Child(bt, "Slot" + i, new Vector3(x, StagesTopY, 0));
            // The ring is 10 larger than a cell and drawn one step below it, so a rim of 5 shows
            // on each side. It starts on stage 0; Refresh then changes only its Y to that of the
            // fitted cell.
            var dot = Panel(bt, "Dot" + i, new Vector3(x, StagesTopY, 2f), CellWidth + 10f, CellHeight + 10f, UiStyle.RadiusMedium + 4f,
                UiStyle.Gold, UiStyle.AccentDark, UiStyle.Gold, Order + 3, 3f);
            window.dots[i] = dot.GameObject;
        }

        Panel(bt, "StatsWell", new Vector3(StatsAt.X, StatsAt.Y - 12f, 6f), 420f, 272f, UiStyle.RadiusMedium, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, Order + 2);
        window.statGroup = GarageWidgets.StatGroup(bt, "Stats", StatsAt, changeable: false, Order + 3);

        var cap = Child(bt, "Requirement", new Vector3(StatsAt.X, -140f, 0));
        var caption = Label(cap.Transform, "Caption", new Vector3(-40f, 0, 0), "quick_upgrades_max_rating", UiStyle.BodySize, UiStyle.TextDim, Order + 3, 260f);
        // Anchored right at 70, with the value anchored left at 90, the caption grows leftwards
        // and the gap of 20 holds for a text of any length. The position below replaces the one
        // passed to Label.
        caption.GetComponent<TextMesh>()!.Anchor = TextAnchor.MiddleRight;
        caption.Transform.LocalPosition = new Vector3(70f, 0, 0);
        window.requirementDisplay = Text(cap.Transform, "Value", new Vector3(90f, 0, 0), "0", 30f, UiStyle.Gold, Order + 3, TextAnchor.MiddleLeft);

        var difficulty = Child(bt, "Difficulty", new Vector3(StatsAt.X, -188f, 0));
        // The arrow stands in when the sprite does not load, and Refresh sets the picture for the
        // real difficulty.
        window.difficultyPic = UiBuild.Picture(difficulty.Transform, "Pic", Resources.Load<Sprite>(MenuArt.DifficultyPrefix + "0") ?? UiBuild.Arrow(8),
            34f, 34f, new Vector3(-70f, 0, 0), Order + 3);
        var difficultyText = Text(difficulty.Transform, "Text", new Vector3(-44f, 0, 0), "", UiStyle.BodySize + 2f, UiStyle.Text, Order + 3, TextAnchor.MiddleLeft);
        var difficultyLabel = difficultyText.GameObject.AddComponent<StringLabel>();
        difficultyLabel.display = difficultyText;
        window.difficultyDisplay = difficultyLabel;

        window.raceButton = RaceButton(bt, new Vector3(StatsAt.X, -258f, 0), window);

        // Closing takes the same path as the escape button, through Hide, which puts the recorded
        // levels back.
        var close = Button(bt, "CloseButton", new Vector3(BodyWidth / 2f - 40f, BodyHeight / 2f - 40f, -2f), 56f, 56f, "", UiStyle.ButtonColors(0),
            window, nameof(QuickUpgradesWindow.EscapeButtonAction), order: Order + 4);
        Text(close.Transform, "X", new Vector3(0, 2f, -2f), "×", 36f, UiStyle.Text, Order + 7);

        root.SetActive(false);
        return window;
    }

    /// <summary>The race button, its arrows running while it may be pressed.</summary>
    static RaceButton RaceButton(Transform parent, Vector3 pos, QuickUpgradesWindow window)
    {
        const float w = 240f, h = 72f;
        var go = Child(parent, "RaceButton", pos);
        var (face, light, dark) = UiStyle.ButtonColors(2);
        var faceSprite = Panel(go.Transform, "Face", Vector3.Zero, w, h, UiStyle.RadiusMedium, Color.Lerp(face, light, 0.35f), face, dark, Order + 4, 3f);
        Panel(go.Transform, "Shadow", new Vector3(0, -UiStyle.ShadowOffset.Y, 1f), w, h, UiStyle.RadiusMedium, UiStyle.ShadowColor, UiStyle.ShadowColor, UiStyle.ShadowColor, Order + 3, 0f);
        var label = MapTexts.Fit(Text(go.Transform, "Label", new Vector3(-20f, 1f, -1f), "", 28f, UiStyle.TextOnAccent, Order + 6), 160f);
        var stringLabel = label.GameObject.AddComponent<StringLabel>();
        stringLabel.display = label;
        stringLabel.SetId("map_race_button");
        var arrow = UiBuild.Arrow(48);
        var arrows = new SpriteRenderer[2];
        var anchor = Child(go.Transform, "Arrows", new Vector3(78f, 0, -1f));
        for (int i = 0; i < 2; i++)
        {
            arrows[i] = UiBuild.Picture(anchor.Transform, "Arrow" + i, arrow, 20f, 20f, new Vector3(i * 12f, 0, 0), Order + 6);
            arrows[i].Color = UiStyle.TextOnAccent;
        }
        // The full name is needed because in an expression the bare RaceButton means this class's
        // method; as a type argument, as in AddComponent below, it still finds the type.
        var clip = new AnimationClip(Dragstrip.Game.Career.RaceButton.AnimationName) { WrapMode = WrapMode.Loop };
        // The keys hold whole positions, not offsets, for the child named Arrows, so they must
        // change with the anchor's place and name. The first and last are equal, 78, so the loop
        // closes without a jump after swinging 8 to the right.
        clip.AddKey(AnimationTrack.LocalPosition, 0f, new Vector3(78f, 0, -1f), "Arrows");
        clip.AddKey(AnimationTrack.LocalPosition, 0.4f, new Vector3(86f, 0, -1f), "Arrows");
        clip.AddKey(AnimationTrack.LocalPosition, 0.8f, new Vector3(78f, 0, -1f), "Arrows");
        var animation = go.AddComponent<Animation>();
        animation.AddClip(clip, Dragstrip.Game.Career.RaceButton.AnimationName);
        go.AddComponent<BoxCollider>().Size = new Vector3(w, h, 10f);
        var button = go.AddComponent<RaceButton>();
        // The press goes to the window's RaceAction; whether it is enabled is decided by the
        // window, which compares the car's rating with the cap in SetReqRating and Refresh.
        button.control = window;
        button.methodToCall = nameof(QuickUpgradesWindow.RaceAction);
        button.labelDisplay = label;
        button.arrowRenderers = arrows;
        button.animator = animation;
        go.AddComponent<MenuButtonFlash>().sprites = [faceSprite];
        return button;
    }
}
