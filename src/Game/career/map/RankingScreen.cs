/*
 * Assembles the ranking window in code and returns it switched off. Build creates the parts from
 * back to front and stores them in the RankingWindow's fields, while Row makes one line of the
 * table. Nothing about a particular ladder is filled in here: the window's SetForTier later writes
 * places, names and progress into these parts, so a field left unset here is missing there.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Career;

/// <summary>
/// Builds the ranking window in the menu's look: a dimmed screen, the window body with the ladder's
/// picture, its progress, the five rows of the ranking (place, trophy, name, car) on their underlays,
/// the burst at the player's trophy and the continue button.
/// </summary>
public static class RankingScreen
{
    public const float BodyWidth = 780f, BodyHeight = 600f, RowWidth = 620f, RowHeight = 62f, RowGap = 72f;
    /// <summary>
    /// The base of the sorting orders: the dimming uses it as it is, and the parts above add
    /// offsets, up to 9 for the burst. A new part needs an offset between its neighbours' to be
    /// drawn in the right layer.
    /// </summary>
    public const int Order = 100;

    public static RankingWindow Build(Transform parent, bool multi = false)
    {
        var root = Child(parent, multi ? "RankingWindowMultiplayer" : "RankingWindow", new Vector3(0, 0, -150f));
        var window = root.AddComponent<RankingWindow>();
        // The flag changes no layout here; SetForTier reads it and keeps the plain title hidden in
        // a multiplayer window.
        window.isMultiWindow = multi;
        var t = root.Transform;

        // The dimming takes every touch outside the window's own button.
        var dim = Block(t, "Dim", new Vector3(0, 0, 20f), MenuScene.Half * 2f * 2.6f, MenuScene.Half * 2f, UiStyle.Dim, Order);
        dim.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);

        var body = Child(t, "Body", Vector3.Zero);
        window.body = body.Transform;
        var b = body.Transform;
        Panel(b, "Frame", new Vector3(0, 0, 10f), BodyWidth, BodyHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Accent, Order + 1, 3f);

        // Both titles stand at the same spot, so only one may show at a time. The congratulation
        // starts hidden; AnimateForNext swaps the two.
        var plain = Child(b, "Title", new Vector3(60f, 250f, 0));
        Label(plain.Transform, "Label", Vector3.Zero, "ranking_title", UiStyle.HeadingSize, UiStyle.Text, Order + 4, 520f);
        window.nonGratsGroup = plain;
        var grats = Child(b, "Grats", new Vector3(60f, 250f, 0));
        Label(grats.Transform, "Label", Vector3.Zero, "ranking_grats", UiStyle.HeadingSize, UiStyle.Gold, Order + 4, 520f);
        grats.SetActive(false);
        window.gratsGroup = grats;

        // A radius of 75, half the side of 150, turns the panel into a circle.
        Panel(b, "PicWell", new Vector3(-300f, 190f, 5f), 150f, 150f, 75f, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, Order + 2);
        var pic = Child(b, "CharacterPic", new Vector3(-300f, 222f, 0)).AddComponent<SpriteRenderer>();
        pic.Transform.LocalScale = new Vector3(0.85f);
        pic.SortingOrder = Order + 3;
        window.characterPic = pic;

        var progress = Child(b, "Progress", new Vector3(-180f, 200f, 0));
        // Track and fill share a left-edge pivot, so both begin at the same x and a shortened fill
        // keeps its left end in place.
        Block(progress.Transform, "Track", Vector3.Zero, 440f, 12f, UiStyle.Night0, Order + 3, new Vector2(0f, 0.5f));
        var fill = Block(progress.Transform, "Fill", new Vector3(0, 0, -1f), 440f, 12f, UiStyle.Gold, Order + 4, new Vector2(0f, 0.5f));
        var bar = progress.AddComponent<ProgressBar>();
        bar.mainBar = fill.Transform;
        bar.Init();
        window.bar = bar;

        // The three underlays are kept on the window because a row's look changes with its
        // content: FillRows picks one for a passed rival, a rival ahead or the player, and
        // SwapPlayerInfo gives the overtaken rival the passed one.
        window.inactiveBG = UiBuild.RoundedSprite((int)RowWidth, (int)RowHeight, 14f, UiStyle.Panel, UiStyle.Night2, UiStyle.Line, 2f, "ranking_passed");
        window.activeBG = UiBuild.RoundedSprite((int)RowWidth, (int)RowHeight, 14f, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.NeutralLight, 2f, "ranking_ahead");
        window.playerBG = UiBuild.RoundedSprite((int)RowWidth, (int)RowHeight, 14f, UiStyle.AccentLight, UiStyle.AccentDark, UiStyle.Gold, 3f, "ranking_player");
        window.trophyGold = Resources.Load<Sprite>(MenuArt.TrophyPath(1));
        window.trophySilver = Resources.Load<Sprite>(MenuArt.TrophyPath(2));
        window.trophyBronze = Resources.Load<Sprite>(MenuArt.TrophyPath(3));

        var rows = Child(b, "Rows", new Vector3(40f, -40f, 0));
        window.itemParent = rows.Transform;
        // The length of this array is also the row count the window passes to Layout, so it
        // decides how many places are shown.
        window.items = new RankingWindowItem[5];
        // Row 0 is the top one: the heights are 144, 72, 0, -72 and -144. The order matters, since
        // the overtaking takes the item at the previous index as the row above.
        for (int i = 0; i < 5; i++) window.items[i] = Row(rows.Transform, i, new Vector3(0, (2 - i) * RowGap, 0), window.inactiveBG);
        // In front of the dimming, over the five rows only, so the continue button below keeps its touches.
        var scroll = Child(rows.Transform, "ScrollArea", new Vector3(0, 0, -8f));
        // Four gaps of 72 and one row of 62 make 350, reaching 175 below the centre of the rows.
        // They sit at -40, so the area ends at -215 in the body, while the button is centred at
        // -250.
        scroll.AddComponent<BoxCollider>().Size = new Vector3(RowWidth, RowGap * 4f + RowHeight, 1f);
        scroll.AddComponent<RankingScrollArea>().window = window;

        var burst = Child(b, "Burst", new Vector3(0, 0, -6f));
        var particles = burst.AddComponent<ParticleEmitter>();
        // The burst waits for BounceUp, which moves it to the player's trophy and plays it. One
        // run emits for 0.3 seconds at 80 a second, about 24 particles.
        particles.PlayOnAwake = false;
        particles.Looping = false;
        particles.Duration = 0.3f;
        particles.EmissionRate = 80f;
        particles.Lifetime = 0.7f;
        particles.StartSpeed = 140f;
        particles.StartSize = 8f;
        particles.SpreadAngle = 180f;
        particles.SortingOrder = Order + 9;
        window.particles = particles;

        // The handler is given by name; nameof keeps that name in step if the method is renamed.
        UiBuild.LookButton<MenuButton>(b, "RankingContinueButton", PopupButton.Variant.Orange, "popup_ok", new Vector3(0, -250f, -2f), window,
            nameof(RankingWindow.ButtonAction), Order + 6);
        root.SetActive(false);
        return window;
    }

    /// <summary>
    /// The columns are measured from the row's edges at -310 and 310. The name starts at -170 and,
    /// fitted to 250, ends by 80; the car ends at 290 and, fitted to 190, starts no further left
    /// than 100, which leaves 20 between them. Widening either text uses up that gap.
    /// </summary>
    static RankingWindowItem Row(Transform parent, int index, Vector3 pos, Sprite? underlay)
    {
        var go = Child(parent, "Row" + index, pos);
        var item = go.AddComponent<RankingWindowItem>();
        var t = go.Transform;
        var back = Child(t, "Underlay", new Vector3(0, 0, 2f)).AddComponent<SpriteRenderer>();
        back.Sprite = underlay;
        back.SortingOrder = Order + 3;
        item.underlay = back;
        item.positionDisplay = Text(t, "Position", new Vector3(-RowWidth / 2f + 44f, 0, 0), "", 24f, UiStyle.Text, Order + 5);
        // At scale 1 the trophy pictures are their own size, so the window's bounce can scale them absolutely.
        var trophy = Child(t, "Trophy", new Vector3(-RowWidth / 2f + 104f, 0, -1f)).AddComponent<SpriteRenderer>();
        trophy.Sprite = Resources.Load<Sprite>(MenuArt.TrophyPath(1));
        trophy.SortingOrder = Order + 6;
        item.trophyDisplay = trophy;
        item.nameDisplay = MapTexts.Fit(Text(t, "Name", new Vector3(-RowWidth / 2f + 140f, 0, 0), "", 23f, UiStyle.Text, Order + 5, TextAnchor.MiddleLeft), 250f);
        item.carDisplay = MapTexts.Fit(Text(t, "Car", new Vector3(RowWidth / 2f - 20f, 0, 0), "", 18f, UiStyle.TextDim, Order + 5, TextAnchor.MiddleRight), 190f);
        return item;
    }
}
