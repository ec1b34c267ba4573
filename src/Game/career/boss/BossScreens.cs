/*
 * Assembles the loading screen before a boss race and the screen after it, in code, from the same
 * stage of backdrop, portrait, speech bubble, check boxes and boss row. BuildStage returns the
 * shared parts in a Stage, and the two builders copy the references they need into the
 * BossRaceLoader or BossMenuLoader that runs the screen. Pictures and texts start out empty here
 * and are filled in later by that component, so the sprite fitters at the end of the code rescale
 * whatever arrives. Buttons are built hidden; on the loading screen BossRaceLoader.GameLoaded
 * reveals them, and LoaderRaceButton passes their taps back to the loader.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Career;

/// <summary>
/// Builds the two boss screens on one stage: the tier's backdrop, the boss's big picture with its name
/// plate, the race's name and tier, what the boss says in a speech bubble, the boss's race boxes and the
/// row of the tier's four bosses. The loading screen adds the race's icon row, a spinner and the race
/// button; the scene "AfterBossLoader" the continue button.
/// </summary>
public static class BossScreens
{
    public const string LoadingId = "boss_loading";
    public const string ContinueId = "results_continue";
    public const string RaceId = "map_race_button";
    /// <summary>The bubble's start size: its length (the height it grows in) and its width.</summary>
    public const float BubbleLength = 200f, BubbleWidth = 560f;
    /// <summary>
    /// Centres of the two columns. The current and the next boss share BossAt, while the loader's
    /// icon row, spinner and button reuse TextAt.X to line up under the text.
    /// </summary>
    public static readonly Vector3 BossAt = new(-270f, 30f, 0), TextAt = new(190f, 0, 0);
    /// <summary>
    /// BubbleY is measured inside the text group and the other heights from the screen root. They
    /// agree only because TextAt.Y is 0; moving TextAt up or down would shift the name and bubble
    /// but not the boxes, icon row or button.
    /// </summary>
    public const float NamePlateY = -170f, NamePlateWidth = 300f, ProgressY = -292f, BubbleY = 120f, BoxesY = -90f, InfoY = -160f, ButtonY = -262f;

    /// <summary>
    /// Sorting orders from back to front. The gaps are partly used up: the boss row reaches
    /// PlateOrder + 5 = 19, which is already past TextOrder, so check those offsets before moving a
    /// value.
    /// </summary>
    const int BackOrder = 0, PicOrder = 10, PlateOrder = 14, BubbleOrder = 16, TextOrder = 18, ButtonOrder = 22;

    /// <summary>The stage's parts, for the screen that uses them.</summary>
    public sealed class Stage
    {
        /// <summary>
        /// The null! defaults only quiet the compiler; BuildStage assigns the fields before it
        /// returns the object.
        /// </summary>
        public SpriteRenderer background = null!;
        public Transform bossPicGroup = null!, bossPic = null!, nextBossPic = null!, textGroup = null!, textBackground = null!, textBackgroundTriangle = null!;
        public SpriteRenderer bossNamePic = null!, tierPic = null!;
        public TMPStringLabel raceNameDisplay = null!, descriptionDisplay = null!;
        public CheckboxGroup checkboxes = null!;
        public TierBossProgressIndicator tierProgress = null!;
        public GameObject textBubble = null!;
    }

    /// <summary>
    /// Hands over the method itself, so loading the boss prefab path depends on this registration
    /// having run first.
    /// </summary>
    public static void RegisterTemplates() => Resources.RegisterTemplate(RaceLoader.BossPrefabPath, BuildLoader);

    // ---- the loading screen ----

    static GameObject BuildLoader()
    {
        var root = new GameObject("BossRaceLoader");
        var loader = root.AddComponent<BossRaceLoader>();
        Camera camera = RaceOverlayArt.Camera(root, 95f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        var stage = BuildStage(root.Transform);
        // Only the parts BossRaceLoader has fields for are copied. The next boss's holder still
        // exists under this root but stays inactive.
        loader.background = stage.background;
        loader.bossPic = stage.bossPic;
        loader.bossNamePic = stage.bossNamePic;
        loader.tierPic = stage.tierPic;
        loader.raceNameDisplay = stage.raceNameDisplay;
        loader.descriptionDisplay = stage.descriptionDisplay;
        loader.checkboxes = stage.checkboxes;
        loader.tierProgress = stage.tierProgress;
        loader.textBackground = stage.textBackground;
        loader.textBackgroundTriangle = stage.textBackgroundTriangle;

        var info = MapScreen.IconRow(root.Transform);
        info.Transform.LocalPosition = new Vector3(TextAt.X, InfoY, 0);
        loader.infoDisplayGroup = info;

        var spinner = Child(root.Transform, "LoadingSpinner", new Vector3(TextAt.X, ButtonY, 0));
        var ring = Child(spinner.Transform, "Ring", new Vector3(-150f, 0, 0));
        // Eight dots on a circle of radius 18, 45 degrees apart, fading in from alpha 0.3 to 1 so
        // that the turning can be seen. Dot 2, for instance, sits at (0, 18) with alpha 0.3 + 0.7
        // * 2 / 7 = 0.5.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Block(ring.Transform, "Dot" + i, new Vector3(18f * MathF.Cos(a), 18f * MathF.Sin(a), 0), 7f, 7f, UiStyle.Accent.WithAlpha(0.3f + 0.7f * i / 7f), ButtonOrder);
        }
        // Put on the ring and not on its parent, so the caption beside it stays level.
        ring.AddComponent<Spinner>();
        var caption = Label(spinner.Transform, "Caption", new Vector3(30f, 0, 0), LoadingId, 22f, UiStyle.TextDim, ButtonOrder, 320f);
        caption.display!.tmPro!.Anchor = TextAnchor.MiddleCenter;
        loader.loadingSpinner = spinner;

        var button = Child(root.Transform, "RaceButton", new Vector3(TextAt.X, ButtonY, 0));
        var (face, light, dark) = UiStyle.ButtonColors(2);
        Panel(button.Transform, "Face", Vector3.Zero, 260f, 80f, UiStyle.RadiusMedium, Color.Lerp(face, light, 0.35f), face, dark, ButtonOrder, 3f);
        Panel(button.Transform, "Shadow", new Vector3(0, -UiStyle.ShadowOffset.Y, 1f), 260f, 80f, UiStyle.RadiusMedium, UiStyle.ShadowColor, UiStyle.ShadowColor, UiStyle.ShadowColor, ButtonOrder - 1, 0f);
        Label(button.Transform, "Label", new Vector3(0, 0, -1f), RaceId, 34f, UiStyle.TextOnAccent, ButtonOrder + 2, 220f);
        // The touch area repeats the face's 260 by 80; resize the two together.
        button.AddComponent<BoxCollider>().Size = new Vector3(260f, 80f, 10f);
        button.AddComponent<LoaderRaceButton>().loader = loader;
        // Stays hidden until GameLoaded, because a race that is not loaded cannot be started or
        // left.
        button.SetActive(false);
        loader.raceButton = button;

        // The way back to the map, under the tier's badge in the corner, clear of the boss.
        var back = Child(root.Transform, "BackButton", new Vector3(-440f, 236f, 0));
        var (backFace, backLight, backDark) = UiStyle.ButtonColors(0);
        Panel(back.Transform, "Face", Vector3.Zero, 64f, 56f, UiStyle.RadiusMedium, Color.Lerp(backFace, backLight, 0.35f), backFace, backDark, ButtonOrder, 3f);
        Text(back.Transform, "Arrow", new Vector3(-2f, 2f, -2f), "<", 36f, UiStyle.Text, ButtonOrder + 3);
        back.AddComponent<BoxCollider>().Size = new Vector3(64f, 56f, 10f);
        // Same component as the race button; goesBack alone turns the tap into BackAction.
        var backButton = back.AddComponent<LoaderRaceButton>();
        backButton.loader = loader;
        backButton.goesBack = true;
        back.SetActive(false);
        loader.backButton = back;

        var touch = Child(root.Transform, "TouchDispatcher", Vector3.Zero).AddComponent<STouchSCamController>();
        touch.cam = camera;
        // A mask with only the overlay layer's bit set, so this dispatcher finds a button only if
        // the button is in that layer. The loop below puts them there.
        touch.layerMask = 1 << RaceOverlayArt.OverlayLayer;
        touch.distance = 2000;
        loader.touch = touch;

        // Must come after the last child is built, since objects added later would keep their own
        // layer. Passing true includes inactive objects, which the two buttons are by now. The
        // boss picture arrives later still, and BossPictures.Place gives it its holder's layer.
        foreach (var t in root.GetComponentsInChildren<Transform>(true)) t.GameObject.Layer = RaceOverlayArt.OverlayLayer;
        return root;
    }

    // ---- the after-boss scene ----

    /// <summary>The scene "AfterBossLoader": a camera, its touch dispatcher and the screen.</summary>
    public static void BuildAfterBossScene()
    {
        var camera = LoaderScene.UiCamera("UICamera", null, -500f, UiStyle.Night0);
        camera.GameObject.Tag = "MainCamera";
        var touch = new GameObject("TouchDispatcher").AddComponent<STouchSCamController>();
        touch.cam = camera;
        touch.distance = 2000;
        BuildAfterBoss(null);
    }

    /// <summary>The after-boss screen under <paramref name="parent"/>; it sets itself up when it wakes.</summary>
    public static BossMenuLoader BuildAfterBoss(Transform? parent)
    {
        var root = new GameObject("AfterBossLoader");
        if (parent != null) root.Transform.SetParent(parent, false);
        // Built inactive, so the screen wakes with every reference in place.
        root.SetActive(false);
        var screen = root.AddComponent<BossMenuLoader>();
        var stage = BuildStage(root.Transform);
        screen.background = stage.background;
        screen.bossPicGroup = stage.bossPicGroup;
        screen.bossPic = stage.bossPic;
        screen.nextBossPic = stage.nextBossPic;
        screen.bossNamePic = stage.bossNamePic;
        screen.tierPic = stage.tierPic;
        screen.raceNameDisplay = stage.raceNameDisplay;
        screen.descriptionDisplay = stage.descriptionDisplay;
        screen.checkboxGroup = stage.checkboxes;
        screen.tierBossProgress = stage.tierProgress;
        screen.textGroup = stage.textGroup;
        screen.textBackground = stage.textBackground;
        screen.textBackgroundTriangle = stage.textBackgroundTriangle;
        screen.textBubble = stage.textBubble;

        // The action is passed as a method name on the screen component; nameof keeps the string
        // in step if the method is renamed.
        var go = Button(root.Transform, "ContinueButton", new Vector3(TextAt.X, ButtonY, 0), 260f, 80f, ContinueId, UiStyle.ButtonColors(2), screen,
            nameof(BossMenuLoader.ContinueAction), 32f, ButtonOrder);
        go.GameObject.SetActive(false);
        screen.continueButton = go.GameObject;
        screen.woosh1 = Sound(root, "Woosh1", MenuSounds.Swish);
        screen.woosh2 = Sound(root, "Woosh2", MenuSounds.Woosh2);
        screen.grat = Sound(root, "Grat", MenuSounds.Gratification);
        // Keep this after the last assignment: what the screen does on waking can already read
        // these references.
        root.SetActive(true);
        return screen;
    }

    static ImprovedAudioSource Sound(GameObject root, string name, string path)
    {
        var go = Child(root.Transform, name, Vector3.Zero);
        var source = go.AddComponent<AudioSource>();
        // Off, so that activating the root does not set the sound playing; it waits for a call.
        source.PlayOnAwake = false;
        source.Volume = 0.85f;
        source.Clip = Resources.Load<AudioClip>(path);
        var improved = go.AddComponent<ImprovedAudioSource>();
        improved.type = AudioType.Sound;
        improved.source = source;
        return improved;
    }

    // ---- the stage ----

    static Stage BuildStage(Transform root)
    {
        var s = new Stage();
        var back = Child(root, "Background", new Vector3(0, 0, 80f)).AddComponent<SpriteRenderer>();
        back.SortingOrder = BackOrder;
        s.background = back;
        back.GameObject.AddComponent<CoverSprite>();
        // Darkens the backdrop by 55 percent, one order above it and below everything else on the
        // stage.
        Block(root, "Shade", new Vector3(0, 0, 70f), RaceOverlayArt.CoverWidth, RaceOverlayArt.CoverHeight, UiStyle.Night0.WithAlpha(0.55f), BackOrder + 1);

        var picGroup = Child(root, "BossPicGroup", BossAt);
        s.bossPicGroup = picGroup.Transform;
        s.bossPic = Child(picGroup.Transform, "BossPic", Vector3.Zero).Transform;
        // A sibling of the picture group, not a child, so moving the group leaves the next boss
        // where it is.
        var next = Child(root, "NextBossPic", BossAt);
        next.SetActive(false);
        s.nextBossPic = next.Transform;
        var plate = Child(root, "BossNamePlate", new Vector3(BossAt.X, NamePlateY, -2f)).AddComponent<SpriteRenderer>();
        plate.SortingOrder = PlateOrder;
        // The plate's sprite is set at runtime; it is scaled to fit inside 300 by 64 with its
        // proportions kept.
        plate.GameObject.AddComponent<FitSprite>().size = new Vector2(NamePlateWidth, 64f);
        s.bossNamePic = plate;

        var tier = Child(root, "TierPic", new Vector3(-440f, 312f, 0)).AddComponent<SpriteRenderer>();
        tier.SortingOrder = PlateOrder;
        tier.GameObject.AddComponent<FitSprite>().size = new Vector2(84f, 84f);
        s.tierPic = tier;

        var text = Child(root, "TextGroup", TextAt);
        s.textGroup = text.Transform;
        s.raceNameDisplay = Label(text.Transform, "RaceName", new Vector3(0, 300f, 0), "", 40f, UiStyle.Text, TextOrder, 600f);
        // The bubble is turned upright, so the length its scale sets is its height.
        var bubble = Child(text.Transform, "TextBubble", new Vector3(0, BubbleY, 2f));
        s.textBubble = bubble;
        var background = Child(bubble.Transform, "TextBackground", Vector3.Zero);
        background.Transform.LocalEulerAngles = new Vector3(0, 0, 90f);
        // BossRaceLoader.Setup stores this scale as the base for SizeBubble. Three lines give 3 /
        // 6 + 0.3 = 0.8, a height of 160; eight lines would give about 327 and are cut to 275.
        background.Transform.LocalScale = new Vector3(BubbleLength, BubbleWidth, 1f);
        // A unit square, so the parent's scale is directly the paper's size.
        Block(background.Transform, "Paper", Vector3.Zero, 1f, 1f, Color.FromBytes(0xF4, 0xF1, 0xE8), BubbleOrder);
        s.textBackground = background.Transform;
        // Sits on the bubble's left edge, towards the boss. It is a square turned by 45 degrees in
        // the paper's colour, so only its outer half shows as a tip. Being a sibling of the paper,
        // it is not stretched when the bubble grows; SizeBubble moves it instead, to 40 above the
        // middle for a height of 160.
        var pointer = Child(bubble.Transform, "TextBackgroundTriangle", new Vector3(-BubbleWidth / 2f, 0, 1f));
        pointer.Transform.LocalEulerAngles = new Vector3(0, 0, 45f);
        Block(pointer.Transform, "Tip", Vector3.Zero, 34f, 34f, Color.FromBytes(0xF4, 0xF1, 0xE8), BubbleOrder);
        s.textBackgroundTriangle = pointer.Transform;
        // Leaves a margin of 20 on either side of the paper. It hangs on the unscaled bubble
        // object, so resizing the paper does not distort the letters.
        s.descriptionDisplay = Label(bubble.Transform, "Description", new Vector3(0, 0, -1f), "", 24f, UiStyle.Night1, TextOrder, BubbleWidth - 40f, 8);

        s.checkboxes = Boxes(root);
        s.tierProgress = Progress(root);
        return s;
    }

    static CheckboxGroup Boxes(Transform root)
    {
        var row = Child(root, "Checkboxes", new Vector3(TextAt.X, BoxesY, 0));
        var group = row.AddComponent<CheckboxGroup>();
        group.checkmarkWidth = 80f;
        // Falls back to a drawn arrow when the tick picture cannot be loaded, so the boxes still
        // get a mark.
        var check = Resources.Load<Sprite>(MenuArt.CheckPath) ?? UiBuild.Arrow(16);
        group.checkboxes = new GameObject[3];
        group.checkmarks = new SpriteRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            // The three boxes are created on top of one another; this method does not spread them
            // out.
            var box = Panel(row.Transform, "Box" + i, Vector3.Zero, 58f, 58f, 12f, UiStyle.Night1, UiStyle.Night2, UiStyle.Gold, PlateOrder, 3f);
            group.checkboxes[i] = box.GameObject;
            // The name "Check" is also the path in the animation keys below; change both or the
            // pop loses its target.
            group.checkmarks[i] = UiBuild.Picture(box.Transform, "Check", check, 50f, 50f, new Vector3(0, 3f, -1f), PlateOrder + 1);
        }
        // The tick of a race just won pops in, growing onto its box.
        var clip = new AnimationClip("BossCheck");
        clip.AddKey(AnimationTrack.LocalScale, 0f, new Vector3(0f), "Check");
        // Overshoots to 1.3 before settling at 1, which makes the pop.
        clip.AddKey(AnimationTrack.LocalScale, 0.35f, new Vector3(1.3f), "Check");
        clip.AddKey(AnimationTrack.LocalScale, 0.55f, Vector3.One, "Check");
        group.animClip = clip;
        return group;
    }

    static TierBossProgressIndicator Progress(Transform root)
    {
        var go = Child(root, "TierBossProgress", new Vector3(BossAt.X, ProgressY, 0));
        var row = go.AddComponent<TierBossProgressIndicator>();
        const int count = 4;
        const float step = 96f;
        row.tierBossPics = new SpriteRenderer[count];
        row.checkmarks = new SpriteRenderer[count];
        // One fewer than the bosses, because lines and padlocks belong to the gaps: entry i
        // concerns the step from boss i to boss i + 1.
        row.lines = new Renderer[count - 1];
        row.lockpads = new GameObject[count - 1];
        var check = Resources.Load<Sprite>(MenuArt.CheckPath) ?? UiBuild.Arrow(16);
        var padlock = Resources.Load<Sprite>(MenuArt.LockPath) ?? UiBuild.Arrow(16);
        for (int i = 0; i < count; i++)
        {
            // Centres the row on its parent: four slots 96 apart land at -144, -48, 48 and 144.
            float x = (i - (count - 1) / 2f) * step;
            Panel(go.Transform, "Well" + i, new Vector3(x, 0, 2f), 78f, 78f, 39f, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, PlateOrder, 2f);
            var slot = Child(go.Transform, "Boss" + i, new Vector3(x, 0, 0)).AddComponent<SpriteRenderer>();
            slot.SortingOrder = PlateOrder + 1;
            slot.Transform.LocalScale = new Vector3(0.44f);
            row.tierBossPics[i] = slot;
            row.checkmarks[i] = UiBuild.Picture(go.Transform, "Check" + i, check, 32f, 32f, new Vector3(x + 26f, -26f, -2f), PlateOrder + 4);
            // The last boss has no successor, and the arrays filled below have no entry for it.
            if (i == count - 1) continue;
            // Spans just the space between two wells: 96 - 78 = 18 long, centred halfway between
            // them.
            row.lines[i] = Block(go.Transform, "Line" + i, new Vector3(x + step / 2f, 0, 3f), step - 78f, 4f, UiStyle.Gold, PlateOrder);
            // The padlock lies over the following boss, so the first one never gets one. The
            // object's name counts from 1 while its array index counts from 0.
            var lockGo = Child(go.Transform, "Lock" + (i + 1), new Vector3(x + step, 0, -3f));
            UiBuild.Picture(lockGo.Transform, "Padlock", padlock, 34f, 34f, Vector3.Zero, PlateOrder + 5);
            row.lockpads[i] = lockGo;
        }
        return row;
    }
}

/// <summary>The race button of the boss loading screen: a tap ends the loading screen and the race begins.</summary>
public class LoaderRaceButton : Touchable
{
    public RaceLoader? loader;
    /// <summary>The back button: the race is left before it starts.</summary>
    public bool goesBack;
    /// <summary>
    /// Set by a touch down and used up by the next release, so a release without its own press does
    /// nothing.
    /// </summary>
    bool pressed;

    public override void OnTouchDown() => pressed = true;

    public override void OnTouchUp()
    {
        if (!pressed) return;
        pressed = false;
        // The press is already cleared here, so a tap made too early is dropped and not kept for
        // when loading ends. The IsAlive test comes first because it guards the isLoaded read.
        if (!loader.IsAlive() || !loader!.isLoaded) return;
        if (!goesBack) loader.HideAction();
        else if (loader is BossRaceLoader boss) boss.BackAction();
    }
}

/// <summary>Turns its object round and round: the loading spinner.</summary>
public class Spinner : Behaviour
{
    /// <summary>
    /// Negative turns clockwise; 240 degrees a second is one turn in 1.5 seconds.
    /// </summary>
    public float degreesPerSecond = -240f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        // Unscaled time keeps the ring turning even when the game's time scale is zero.
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + degreesPerSecond * Time.UnscaledDeltaTime);
    }
}

/// <summary>Scales its sprite, whatever picture it is given, to fit a box (or to cover the screen).</summary>
public class FitSprite : Behaviour
{
    public Vector2 size = new(100f, 100f);
    public bool cover;
    /// <summary>
    /// The sprite last measured. Scaling is redone only when the sprite changes, so altering size
    /// or cover afterwards has no effect until another picture is set.
    /// </summary>
    Sprite? fitted;
    SpriteRenderer? sr;

    protected override void LateUpdate()
    {
        // Runs in LateUpdate, so a sprite assigned during the same frame's Update is fitted before
        // it is drawn.
        sr ??= GetComponent<SpriteRenderer>();
        if (sr?.Sprite is not { } sprite || sprite == fitted) return;
        // Remembered before the size check, so a sprite with no area is skipped once and not
        // measured again each frame; the old scale stays.
        fitted = sprite;
        var s = sprite.Size;
        if (s.X <= 0f || s.Y <= 0f) return;
        // The smaller ratio keeps the whole picture inside the box, the larger leaves no gap. A
        // 600 by 100 sprite in a 300 by 64 box has ratios 0.5 and 0.64: fitting gives 300 by 50,
        // covering 384 by 64.
        float k = cover ? Math.Max(size.X / s.X, size.Y / s.Y) : Math.Min(size.X / s.X, size.Y / s.Y);
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}

/// <summary>A backdrop that covers the whole screen whatever its picture's size.</summary>
public class CoverSprite : FitSprite
{
    public CoverSprite()
    {
        cover = true;
        size = new Vector2(RaceOverlayArt.CoverWidth, RaceOverlayArt.CoverHeight);
    }
}
