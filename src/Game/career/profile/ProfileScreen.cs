/*
 * Builds the pane once, in code: Build makes the root object with its ProfilePane, then three
 * builders each hang a column under that root and hand the objects they create to the pane's
 * fields. No player values are read here, so value texts start empty or as the no-time string
 * until something writes through those fields. Car rows are not placed by Build; they come from
 * two factories registered under ProfilePane's keys. All builders share the layout constants, and
 * offsets inside a column count from its centre.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Career;

/// <summary>
/// Builds the profile screen in the menu's look: on the left the name field and the lifetime
/// statistics with the badge of the highest tier opened; on the right the best times per tier and the
/// scrolling list of the owned cars. Registers the car rows' two templates.
/// </summary>
public static class ProfileScreen
{
    /// <summary>
    /// Base of the drawing order: the shade takes 20, the frames 30, bands and rules 31, texts 32.
    /// A new element needs a value that keeps it in this stack.
    /// </summary>
    const int Order = 30;
    /// <summary>
    /// Centres and width of the two columns. The left one spans -497 to -27 and the right one 15 to
    /// 485, so widening ColumnWidth by more than 42 makes them overlap.
    /// </summary>
    const float LeftX = -262f, RightX = 250f, ColumnWidth = 470f;
    /// <summary>
    /// The view holds exactly eight rows, 320 / 40. Its top edge lies 6 below CarViewTop and the
    /// list's title 18 above it.
    /// </summary>
    const float CarViewTop = -14f, CarViewHeight = 320f, CarRowHeight = 40f;
    const float NameFieldWidth = 400f, NameFieldHeight = 60f;

    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate(ProfilePane.CarItemEven, () => CarRow("ProfileCarItemEven", UiStyle.Panel));
        Resources.RegisterTemplate(ProfilePane.CarItemOdd, () => CarRow("ProfileCarItemOdd", UiStyle.Night2));
    }

    public static ProfilePane Build(Transform parent)
    {
        // Testing the even key alone is enough because RegisterTemplates registers both keys
        // together; keep them paired.
        if (Resources.Load<GameObject>(ProfilePane.CarItemEven) == null) RegisterTemplates();
        var root = Child(parent, "ProfilePane", Vector3.Zero);
        var pane = root.AddComponent<ProfilePane>();
        pane.type = PaneType.Profile;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        var t = root.Transform;
        Block(t, "Shade", new Vector3(0, 0, 40f), MenuScene.Half * 2f * 2.4f, MenuScene.Half * 2f, UiStyle.Night0.WithAlpha(0.85f), Order - 10);

        BuildStats(t, pane);
        BuildTiers(t, pane);
        BuildCars(t, pane);
        return pane;
    }

    static void BuildStats(Transform parent, ProfilePane pane)
    {
        var col = Child(parent, "Stats", new Vector3(LeftX, 0, 0)).Transform;
        Panel(col, "Frame", new Vector3(0, -30f, 2f), ColumnWidth, 650f, UiStyle.RadiusLarge, UiStyle.Panel, UiStyle.Night2, UiStyle.Line, Order, 2f);
        Heading(col, "Title", new Vector3(0, 250f, 0), "profile_title");

        // The handler goes in by name, so nameof ties it to the method and a rename cannot leave a
        // stale string behind.
        var nameField = MenuWindows.NameField(col, new Vector3(0, 190f, 0), new Vector2(NameFieldWidth, NameFieldHeight), "profile_name_field", pane,
            nameof(ProfilePane.NameAction), textEm: 32f, hintLines: 1, hintMargin: 30f, caretHeight: 40f, Order + 1, Order + 2);
        pane.playerNameField = nameField;

        (string caption, Color color)[] rows =
        [
            ("profile_cars_owned", UiStyle.Text),
            ("profile_best_quarter", UiStyle.Text),
            ("profile_best_half", UiStyle.Text),
            ("profile_distance", UiStyle.Text),
            ("profile_cash_earned", UiStyle.CurrencyCashText),
            ("profile_premium_earned", UiStyle.CurrencyPremiumText),
        ];
        var values = new TextMesh[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows run down from 120 in steps of 46, the last at -110. The rule sits 23 above its
            // row, halfway to the previous one, so the first row has none.
            float y = 120f - i * 46f;
            if (i > 0) Block(col, "Rule" + i, new Vector3(0, y + 23f, 0), ColumnWidth - 50f, 1f, UiStyle.Line, Order + 1);
            LeftLabel(col, "Caption" + i, new Vector3(-ColumnWidth / 2f + 26f, y, 0), rows[i].caption, UiStyle.BodySize - 2f, UiStyle.TextDim, 270f);
            values[i] = Text(col, "Value" + i, new Vector3(ColumnWidth / 2f - 26f, y, 0), "", UiStyle.BodySize, rows[i].color, Order + 2, TextAnchor.MiddleRight);
        }
        // Values are matched to fields by index, so reordering or inserting a caption in rows
        // means changing these six lines too.
        pane.carsOwnedDisplay = values[0];
        pane.quarterTimeDisplay = values[1];
        pane.halfTimeDisplay = values[2];
        pane.totalDistanceDisplay = values[3];
        pane.totalCashDisplay = values[4];
        pane.totalPremiumDisplay = values[5];

        LeftLabel(col, "TierCaption", new Vector3(-ColumnWidth / 2f + 26f, -250f, 0), "profile_highest_tier", UiStyle.BodySize - 2f, UiStyle.TextDim, 250f);
        // Only the renderer is set up here, without a sprite; the pane receives it to show the
        // tier.
        var tier = Child(col, "TierBadge", new Vector3(ColumnWidth / 2f - 90f, -250f, 0)).AddComponent<SpriteRenderer>();
        tier.Transform.LocalScale = new Vector3(1.1f);
        tier.SortingOrder = Order + 2;
        pane.unlockedTierDisplay = tier;
    }

    static void BuildTiers(Transform parent, ProfilePane pane)
    {
        var col = Child(parent, "Tiers", new Vector3(RightX, 0, 0)).Transform;
        // Spans 295 down to 50. The cars' frame runs from 30 to -355, so the two together line up
        // with the top and bottom of the statistics frame.
        Panel(col, "Frame", new Vector3(0, 172.5f, 2f), ColumnWidth, 245f, UiStyle.RadiusLarge, UiStyle.Panel, UiStyle.Night2, UiStyle.Line, Order, 2f);
        LeftLabel(col, "Title", new Vector3(-ColumnWidth / 2f + 26f, 270f, 0), "profile_tier_times", UiStyle.BodySize, UiStyle.Text, 260f);
        Label(col, "QuarterHead", new Vector3(40f, 270f, 0), "profile_quarter", UiStyle.CaptionSize, UiStyle.TextDim, Order + 2, 150f);
        Label(col, "HalfHead", new Vector3(160f, 270f, 0), "profile_half", UiStyle.CaptionSize, UiStyle.TextDim, Order + 2, 150f);
        // Rows start at 232 and step by 38. The fifth ends at 61, above the frame's lower edge at
        // 50; a sixth would run past it.
        for (int i = 0; i < ProfileData.TierCount; i++)
        {
            float y = 232f - i * 38f;
            var row = Child(col, "Tier" + (i + 1), new Vector3(0, y, 0));
            var item = row.AddComponent<ProfileTierItem>();
            if (i % 2 == 0) Block(row.Transform, "Band", new Vector3(0, 0, 1f), ColumnWidth - 30f, 38f, UiStyle.Night2.WithAlpha(0.8f), Order + 1);
            var label = LeftLabel(row.Transform, "Name", new Vector3(-ColumnWidth / 2f + 26f, 0, 0), "dealer_tier", UiStyle.BodySize - 4f, UiStyle.TextDim, 160f);
            // LeftLabel takes no text parameters, so the tier number is supplied by this second
            // call: index 0 shows as 1.
            label.Refresh("dealer_tier", [(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            item.quarterTimeDisplay = Text(row.Transform, "Quarter", new Vector3(40f, 0, 0), ProfilePane.NoTimeString, UiStyle.BodySize - 2f, UiStyle.Text, Order + 2);
            item.halfTimeDisplay = Text(row.Transform, "Half", new Vector3(160f, 0, 0), ProfilePane.NoTimeString, UiStyle.BodySize - 2f, UiStyle.Text, Order + 2);
            // Added in ascending order, so a later item always belongs to a higher tier.
            pane.tierItems.Add(item);
        }
    }

    static void BuildCars(Transform parent, ProfilePane pane)
    {
        var col = Child(parent, "Cars", new Vector3(RightX, 0, 0)).Transform;
        Panel(col, "Frame", new Vector3(0, -162.5f, 2f), ColumnWidth, 385f, UiStyle.RadiusLarge, UiStyle.Panel, UiStyle.Night2, UiStyle.Line, Order, 2f);
        LeftLabel(col, "Title", new Vector3(-ColumnWidth / 2f + 26f, CarViewTop + 18f, 0), "profile_cars", UiStyle.BodySize, UiStyle.Text, 260f);

        // The view onto the rows: only what lies inside it is drawn, and drags on it scroll the list.
        var view = Child(col, "View", new Vector3(0, CarViewTop - 6f, 0));
        var clip = view.AddComponent<ClipArea>();
        // The view's origin is its top edge, so the centre lies half the height below and the clip
        // covers 0 to -320.
        clip.Center = new Vector2(0, -CarViewHeight / 2f);
        clip.Size = new Vector2(ColumnWidth - 20f, CarViewHeight);
        var rollerObject = Child(view.Transform, "Roller", Vector3.Zero);
        var roller = rollerObject.AddComponent<VerticalRoller>();
        roller.camScale = LoaderScene.UiHalfHeight;
        roller.wheelStep = CarRowHeight * 2f;
        // The pane gets the same height and row height that size the clip and the slot, so
        // scrolling and drawing rest on the same numbers.
        pane.carRoller = roller;
        pane.carViewHeight = CarViewHeight;
        pane.carList = rollerObject.Transform;
        // A row is centred on its origin, so starting half a row down puts the first one flush
        // with the view's top, from 0 to -40.
        pane.carSlot = Child(rollerObject.Transform, "CarSlot", new Vector3(0, -CarRowHeight / 2f, 0)).Transform;
        pane.carItemHeight = CarRowHeight;
        // Hangs under the view, not the roller, so it stays over the clip's rectangle while the
        // list moves.
        var area = Child(view.Transform, "TouchArea", new Vector3(0, -CarViewHeight / 2f, 3f));
        area.AddComponent<BoxCollider>().Size = new Vector3(ColumnWidth - 20f, CarViewHeight, 10f);
        area.AddComponent<MenuRollerControl>().roller = roller;
    }

    /// <summary>
    /// Makes one blank row whose item component points at its own texts. The band is 2 lower than
    /// the row height, which leaves a thin gap between neighbours.
    /// </summary>
    static GameObject CarRow(string name, Color band)
    {
        var root = new GameObject(name);
        var item = root.AddComponent<ProfileCarItem>();
        var t = root.Transform;
        Block(t, "Band", new Vector3(0, 0, 1f), ColumnWidth - 30f, CarRowHeight - 2f, band, Order + 1);
        item.nameDisplay = Text(t, "Name", new Vector3(-ColumnWidth / 2f + 26f, 0, 0), "", UiStyle.BodySize - 4f, UiStyle.Text, Order + 2, TextAnchor.MiddleLeft);
        item.ratingDisplay = Text(t, "Rating", new Vector3(40f, 0, 0), "", UiStyle.BodySize - 4f, UiStyle.AccentLight, Order + 2);
        item.bestTimeDisplay = Text(t, "Best", new Vector3(ColumnWidth / 2f - 26f, 0, 0), "", UiStyle.BodySize - 6f, UiStyle.TextDim, Order + 2, TextAnchor.MiddleRight);
        return root;
    }

    static void Heading(Transform parent, string name, Vector3 pos, string id) =>
        Label(parent, name, pos, id, UiStyle.HeadingSize, UiStyle.Text, Order + 2, ColumnWidth - 40f);

    /// <summary>
    /// Creates the label through Label, then re-anchors its mesh so that pos marks the left end of
    /// the text instead. A label without a mesh keeps the anchoring Label gave it.
    /// </summary>
    static TMPStringLabel LeftLabel(Transform parent, string name, Vector3 pos, string id, float em, Color color, float maxWidth)
    {
        var label = Label(parent, name, pos, id, em, color, Order + 2, maxWidth);
        if (label.display?.tmPro is { } mesh)
        {
            mesh.Anchor = TextAnchor.MiddleLeft;
            mesh.Alignment = TextAlignment.Left;
        }
        return label;
    }
}
