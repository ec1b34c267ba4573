/*
 * Assembles object trees in code and wires their components together, keeping no state of its own
 * between calls. RegisterTemplates hands over builders for the map items: the race kinds share
 * RaceItem and add their own extras, while the mechanic and versus items go through FixedItem,
 * which fills in picture and name at once. Build makes the pane first, then hangs the roller,
 * pages, marker, tier display and info bar under it and stores each in a field. Buttons get a
 * target component and a method name, so a press leads back to the item, the bar or the pane.
 * Smaller z values lie nearer the viewer, and the order constants decide what is drawn over what.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Career;

/// <summary>
/// Builds the career map in the menu's look: the tier pages side by side on their roller inside a view
/// between the top bar and the info bar, each page's painted background and locked overlay, the tier
/// display above the pages, the chosen-race marker, and the info bar with its icon row, rank chooser,
/// requirement line, ranking button and race button. Also registers the map items' templates.
/// </summary>
public static class MapScreen
{
    /// <summary>The map's view, in menu units: from the top bar's lower edge down to the info bar.</summary>
    public const float ViewTop = MenuScene.BarY - 40f, ViewBottom = -180f;
    /// <summary>
    /// Height and centre both derive from the two edges, so moving an edge resizes the clip, the
    /// drag area, the pages and the locked overlay together.
    /// </summary>
    public const float ViewHeight = ViewTop - ViewBottom;
    public const float ViewCentreY = (ViewTop + ViewBottom) / 2f;
    /// <summary>
    /// The bar's top edge is -280 + 196 / 2 = -182, two units under the view's lower edge at -180.
    /// Changing its height or its y without ViewBottom opens a gap or lets the bar cover the pages.
    /// </summary>
    public const float InfoBarY = -280f, InfoBarWidth = 1000f, InfoBarHeight = 196f;
    /// <summary>
    /// The display's plate is 64 high and centred 4 below this point, so its top ends 2 units under
    /// the view's top edge and the plate lies over the pages.
    /// </summary>
    public const float TierDisplayY = ViewTop - 30f;
    /// <summary>How far the marker hangs above an item's centre, at scale 1.</summary>
    public const float MarkerHeight = 135f;

    // Drawing layers of the map, over the menu's backdrop and under the top bar (20 and up) and the popups.
    public const int BackgroundOrder = 5, LockedOrder = 6, ShadowOrder = 7, PictureOrder = 9, PlateOrder = 11, NameOrder = 12,
        BadgeOrder = 13, MarkerOrder = 15, DisplayOrder = 16;

    /// <summary>
    /// Computed again at each read, so it follows the current UIRange, whereas a map that is
    /// already built keeps the widths it was built with.
    /// </summary>
    static float HalfWidth => MenuScene.Half * Device.UIRange;

    // ---- the items' templates ----

    public static void RegisterTemplates()
    {
        // Each path is paired with a function that builds the item, not with a finished object.
        // The paths come from the item classes, so whoever asks for a template uses the same
        // constant.
        Resources.RegisterTemplate(RaceMapItem.TemplatePath, () => RaceItem<RaceMapItem>("RaceMapItem", false).GameObject);
        Resources.RegisterTemplate(StreetRaceMapItem.TemplatePath, () => StreetItem().GameObject);
        Resources.RegisterTemplate(RankingRaceMapItem.TemplatePath, () => RankingItem().GameObject);
        Resources.RegisterTemplate(BossRaceMapItem.TemplatePath, () => BossItem().GameObject);
        Resources.RegisterTemplate(MapTier.MechanicItemPath, MechanicItem);
        Resources.RegisterTemplate(MapTier.VersusItemPath, () => FixedItem("VersusMapItem", MapItem.Type.Versus, MenuArt.VersusMapId, MapTier.VersusNameId));
    }

    /// <summary>
    /// Common body of the race items. The caller gets the component back, sets its type and adds
    /// its own parts; name and picture stay empty here because they depend on the race. A boss gets
    /// a higher picture holder with a smaller scale, a wider plate and a taller touch box.
    /// </summary>
    static T RaceItem<T>(string name, bool boss) where T : RaceMapItem, new()
    {
        var root = new GameObject(name);
        var item = root.AddComponent<T>();
        var t = root.Transform;
        // The renderer has no sprite yet; its transform serves as the holder, and the scale set
        // here multiplies that of whatever is hung under it.
        var pic = Child(t, "Pic", new Vector3(0, boss ? 62f : 45f, 0)).AddComponent<SpriteRenderer>();
        pic.SortingOrder = PictureOrder;
        pic.Transform.LocalScale = new Vector3(boss ? 0.8f : 1.2f);
        item.pic = pic;
        // The name follows the plate: one unit higher and 16 narrower, so a boss name gets 184 -
        // 16 = 168 units and another race's name 144.
        float plateY = boss ? -42f : -52f, plateW = boss ? 184f : 160f;
        Panel(t, "NamePlate", new Vector3(0, plateY, -1f), plateW, 30f, 15f, UiStyle.PanelRaised.WithAlpha(0.92f), UiStyle.Night1.WithAlpha(0.92f), UiStyle.Line, PlateOrder);
        item.nameDisplay = Label(t, "Name", new Vector3(0, plateY + 1f, -2f), "", 19f, UiStyle.Text, NameOrder, plateW - 16f);
        // Built for each race item but switched off, so the badge shows only after something
        // activates the object kept in the multiplayer field.
        var badge = Panel(t, "Multiplayer", new Vector3(58f, boss ? 100f : 78f, -2f), 40f, 24f, 12f, UiStyle.VersusViolet, UiStyle.Police, UiStyle.Text, BadgeOrder);
        Text(badge.Transform, "Vs", new Vector3(0, 1f, -1f), "VS", 14f, UiStyle.Text, BadgeOrder + 1);
        badge.GameObject.SetActive(false);
        item.multiplayer = badge.GameObject;
        var box = root.AddComponent<BoxCollider>();
        // The box covers picture and plate together. For an ordinary item it reaches from 8 - 87.5
        // = -79.5 up to 95.5, for a boss from -75 up to 135; the centre has to move along when the
        // height changes.
        box.Size = new Vector3(boss ? 190f : 160f, boss ? 210f : 175f, 10f);
        box.Center = new Vector3(0, boss ? 30f : 8f, 0);
        item.menuButton = Press(root, item);
        return item;
    }

    /// <summary>
    /// Makes the whole item pressable. The method is passed as a string, and nameof keeps that
    /// string in step when ButtonAction is renamed.
    /// </summary>
    static MenuButton Press(GameObject go, MapItem item)
    {
        var button = go.AddComponent<MenuButton>();
        button.control = item;
        button.methodToCall = nameof(MapItem.ButtonAction);
        return button;
    }

    /// <summary>
    /// An ordinary race item with a row of three stars below the name plate. The stars share the
    /// row's origin, as this builder does not spread them.
    /// </summary>
    static StreetRaceMapItem StreetItem()
    {
        var item = RaceItem<StreetRaceMapItem>("StreetRaceMapItem", false);
        item.type = MapItem.Type.RaceZone;
        var row = Child(item.Transform, "Stars", new Vector3(0, -78f, -2f));
        // Without the star sprite each slot gets an empty object instead, so the array holds three
        // objects that can be moved or toggled without a null check.
        var star = Resources.Load<Sprite>(MenuArt.StarPath);
        item.stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
            item.stars[i] = star != null
                ? UiBuild.Picture(row.Transform, "Star" + i, star, 19f, 19f, Vector3.Zero, BadgeOrder).GameObject
                : Child(row.Transform, "Star" + i, Vector3.Zero);
        return item;
    }

    /// <summary>
    /// An ordinary race item plus a chip at its upper right for the position. The chip's text
    /// starts empty and is kept in positionDisplay to be filled in later.
    /// </summary>
    static RankingRaceMapItem RankingItem()
    {
        var item = RaceItem<RankingRaceMapItem>("RankingRaceMapItem", false);
        item.type = MapItem.Type.RaceInfluence;
        var chip = Panel(item.Transform, "Place", new Vector3(52f, 76f, -2f), 56f, 32f, 16f, UiStyle.AccentLight, UiStyle.AccentDark, UiStyle.Text, BadgeOrder, 2f);
        item.positionDisplay = Text(chip.Transform, "Position", new Vector3(0, 1f, -1f), "", 17f, UiStyle.TextOnAccent, BadgeOrder + 1);
        return item;
    }

    /// <summary>
    /// Uses the boss measures of RaceItem and adds three checkboxes under the plate. The boxes and
    /// their marks go into two arrays with matching indexes, so mark i always belongs to box i.
    /// </summary>
    static BossRaceMapItem BossItem()
    {
        var item = RaceItem<BossRaceMapItem>("BossRaceMapItem", true);
        item.type = MapItem.Type.RaceBoss;
        var row = Child(item.Transform, "Checkboxes", new Vector3(0, -74f, -2f));
        var group = row.AddComponent<CheckboxGroup>();
        group.checkmarkWidth = 30f;
        // If the check sprite is missing, a plain coloured block takes its place, so each entry of
        // checkmarks is still a renderer.
        var check = Resources.Load<Sprite>(MenuArt.CheckPath);
        group.checkboxes = new GameObject[3];
        group.checkmarks = new SpriteRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            // The boxes are all created at the row's origin; their spacing is not set here.
            var boxSprite = Panel(row.Transform, "Box" + i, Vector3.Zero, 24f, 24f, 6f, UiStyle.Night1, UiStyle.Night2, UiStyle.TextDim, BadgeOrder, 2f);
            group.checkboxes[i] = boxSprite.GameObject;
            group.checkmarks[i] = check != null
                ? UiBuild.Picture(boxSprite.Transform, "Check", check, 22f, 22f, new Vector3(0, 2f, -1f), BadgeOrder + 1)
                : Block(boxSprite.Transform, "Check", new Vector3(0, 0, -1f), 14f, 14f, UiStyle.Go, BadgeOrder + 1);
        }
        item.checkboxes = group;
        return item;
    }

    /// <summary>The mechanic's item, with a badge of the boosted races left.</summary>
    static GameObject MechanicItem()
    {
        // The item comes back as a plain object, so its component is fetched again; the lookup
        // cannot fail because FixedItem has just added that very type.
        var root = FixedItem<MechanicMapItem>("MechanicItem", MapItem.Type.Mechanic, GameConstants.CharMechanic, "map_mechanic");
        var item = root.GetComponent<MechanicMapItem>()!;
        // The badge's object goes into raceGroup and its text into raceDisplay, so the count can
        // be changed and the whole badge shown or hidden separately. It starts hidden with a count
        // of 0.
        var badge = Panel(root.Transform, "Races", new Vector3(58f, 90f, -2f), 44f, 32f, 16f, UiStyle.AccentLight, UiStyle.AccentDark, UiStyle.Text, BadgeOrder);
        item.raceDisplay = Text(badge.Transform, "Count", new Vector3(0, 1f, -1f), "0", 20f, UiStyle.TextOnAccent, BadgeOrder + 1);
        item.raceGroup = badge.GameObject;
        badge.GameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Shorthand for items that need no class beyond MapItem itself.
    /// </summary>
    static GameObject FixedItem(string name, MapItem.Type type, string picId, string nameId) => FixedItem<MapItem>(name, type, picId, nameId);

    /// <summary>
    /// Builds an item whose picture and name are known beforehand, so both are filled in here
    /// rather than later. The measures repeat those of an ordinary race item: plate 160 by 30 at
    /// -52, touch box 160 by 175 centred at 8. Change them in both places to keep the items alike.
    /// </summary>
    static GameObject FixedItem<T>(string name, MapItem.Type type, string picId, string nameId) where T : MapItem, new()
    {
        var root = new GameObject(name);
        var item = root.AddComponent<T>();
        item.type = type;
        var pic = Child(root.Transform, "Pic", new Vector3(0, 45f, 0)).AddComponent<SpriteRenderer>();
        pic.SortingOrder = PictureOrder;
        pic.Transform.LocalScale = new Vector3(1.2f);
        // The copy has scale 1 inside a holder of 1.2, so it appears at 1.2. PictureOrder is added
        // to the copy's own sorting orders, which keeps its layers in their order among
        // themselves. If no picture is found, Place leaves the holder empty and the item still
        // works.
        MapPictures.Place(pic.Transform, MenuSprites.GetMapGameObject(picId), RaceMapItem.PictureOffset, 1f, PictureOrder);
        Panel(root.Transform, "NamePlate", new Vector3(0, -52f, -1f), 160f, 30f, 15f, UiStyle.PanelRaised.WithAlpha(0.92f), UiStyle.Night1.WithAlpha(0.92f), UiStyle.Line, PlateOrder);
        item.nameDisplay = Label(root.Transform, "Name", new Vector3(0, -51f, -2f), nameId, 19f, UiStyle.Text, NameOrder, 144f);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(160f, 175f, 10f);
        box.Center = new Vector3(0, 8f, 0);
        item.menuButton = Press(root, item);
        return root;
    }

    // ---- the pane ----

    public static MapPane Build(Transform parent)
    {
        // The items' pictures are the balance data's ids, which join the resources with the data.
        MenuArt.RegisterData(GameData.instance);
        // The pane component exists before its parts because the tier display and the info bar
        // need it as the target of their buttons.
        var root = Child(parent, "MapPane", Vector3.Zero);
        var pane = root.AddComponent<MapPane>();
        pane.type = PaneType.Map;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        var t = root.Transform;

        // One page is exactly as wide as the view. The clip, the roller's element width, the drag
        // area and the page spacing all use this value and must agree, or pages would come to rest
        // off centre.
        float viewWidth = 2f * HalfWidth;
        var view = Child(t, "MapView", new Vector3(0, ViewCentreY, 0));
        var clip = view.AddComponent<ClipArea>();
        clip.Size = new Vector2(viewWidth, ViewHeight);
        var rollerGo = Child(view.Transform, "Pages", Vector3.Zero);
        var list = rollerGo.AddComponent<MapTierList>();
        // Half the view's width in menu units, the same value that viewWidth doubles.
        list.camScale = HalfWidth;
        list.elementWidth = viewWidth;
        list.changeTierThreshold = 200f;
        list.speedFactor = 1f;
        list.end = 0f;
        // Page n stands at (n - 1) * viewWidth, so the roller must move by the negative of that to
        // centre it. The range thus runs from 0 for the first page down to start for the last;
        // with five pages of 1000 units start would be -4000.
        list.start = -viewWidth * (MenuArt.TierCount - 1);
        pane.list = list;

        // The drag surface fills the view at z 40, behind the items' anchor at 0 and in front of
        // the backgrounds at 60. It is a child of the view and not of the roller, so it stays put
        // while the pages slide.
        var drag = Child(view.Transform, "DragArea", new Vector3(0, 0, 40f));
        drag.AddComponent<BoxCollider>().Size = new Vector3(viewWidth, ViewHeight, 4f);
        drag.AddComponent<MenuRollerControl>().roller = list;

        // Both arrays are filled in the same loop and share indexes: entry i is the page of tier i
        // + 1, as a component for the pane and as a transform for the roller.
        pane.tiers = new MapTier[MenuArt.TierCount];
        list.tiers = new Transform[MenuArt.TierCount];
        for (int i = 0; i < MenuArt.TierCount; i++)
        {
            var page = Page(rollerGo.Transform, i + 1, viewWidth);
            pane.tiers[i] = page;
            list.tiers[i] = page.Transform;
        }

        // The marker hangs under the clipped view but beside the roller, so sliding the pages does
        // not carry it along by itself. The tier display and the info bar hang under the pane's
        // root, outside the clip.
        pane.chosenRaceIndicator = Marker(view.Transform);
        pane.tierDisplay = TierDisplay(t, pane);
        pane.raceInfoBar = InfoBar(t, pane);
        return pane;
    }

    /// <summary>
    /// Tiers count from 1, so tier 1 stands at x 0 and each further page one width to the right.
    /// The page has a clip of its own so that its background cannot spill onto its neighbours.
    /// </summary>
    static MapTier Page(Transform roller, int tier, float width)
    {
        var go = Child(roller, "Tier" + tier, new Vector3(width * (tier - 1), 0, 0));
        var page = go.AddComponent<MapTier>();
        var clip = go.AddComponent<ClipArea>();
        clip.Size = new Vector2(width, ViewHeight);

        // The background covers the page whatever the screen's shape; the page's clip trims what is left over.
        var background = Resources.Load<Sprite>(MenuArt.MapBackgroundPath(tier));
        // Taking the larger ratio scales the picture until both sides are covered, without
        // distortion. A 1000 by 500 picture on a 1200 by 500 page has ratios 1.2 and 1, so it is
        // drawn 1200 by 600 and loses 50 units above and below. A missing picture just leaves the
        // page without a background.
        if (background != null)
        {
            var size = background.Size;
            float cover = Math.Max(width / size.X, ViewHeight / size.Y);
            UiBuild.Picture(go.Transform, "Background", background, size.X * cover, size.Y * cover, new Vector3(0, 0, 60f), BackgroundOrder);
        }
        // The origin for this page's items, 10 units below the page's centre; items placed under
        // it move with the page.
        var anchor = Child(go.Transform, "Items", new Vector3(0, -10f, 0));
        page.itemsAnchor = anchor;

        // The overlay uses layers 6 to 8, above the background at 5 and below the items' pictures,
        // which start at 9.
        var locked = Child(go.Transform, "Locked", new Vector3(0, -10f, -1f));
        // The offset of 10 up and 1 back cancels the overlay's own offset, so the dimming block is
        // centred on the page and covers it exactly.
        Block(locked.Transform, "Dim", new Vector3(0, 10f, 1f), width, ViewHeight, UiStyle.Night0.WithAlpha(0.55f), LockedOrder);
        var padlock = Resources.Load<Sprite>(MenuArt.LockPath);
        Panel(locked.Transform, "Plate", new Vector3(0, -10f, 0), 360f, 150f, UiStyle.RadiusLarge, UiStyle.PanelRaised.WithAlpha(0.95f), UiStyle.Panel.WithAlpha(0.95f), UiStyle.Line, LockedOrder + 1);
        if (padlock != null) UiBuild.Picture(locked.Transform, "Padlock", padlock, 64f, 64f, new Vector3(0, 22f, -1f), LockedOrder + 2);
        Label(locked.Transform, "Label", new Vector3(0, -40f, -1f), "map_page_locked", 26f, UiStyle.Text, LockedOrder + 2, 330f);
        // Pages start out unlocked to the eye; the overlay is stored on the page so that it can be
        // switched on when needed.
        locked.SetActive(false);
        page.lockedOverlay = locked;
        return page;
    }

    /// <summary>
    /// The pointer and its shadow are one object, hidden until a race is chosen. Its z of -4 brings
    /// it in front of the items.
    /// </summary>
    static ChosenRaceIndicator Marker(Transform parent)
    {
        var go = Child(parent, "ChosenMarker", new Vector3(0, 0, -4f));
        var marker = go.AddComponent<ChosenRaceIndicator>();
        marker.offset = new Vector3(0, MarkerHeight, 0);
        var sprite = Resources.Load<Sprite>(MenuArt.MarkerPath);
        if (sprite != null) UiBuild.Picture(go.Transform, "Pointer", sprite, 44f, 44f, Vector3.Zero, MarkerOrder);
        var shadowSprite = Resources.Load<Sprite>(MenuArt.MarkerShadowPath);
        // The shadow hangs 135 + 48 = 183 below the pointer. As the pointer sits 135 above an
        // item's centre, the shadow falls 48 below that centre. Its z of 4 cancels the marker's
        // -4, and ShadowOrder keeps it under the item's picture.
        var shadow = Child(go.Transform, "Shadow", new Vector3(0, -(MarkerHeight + 48f), 4f));
        if (shadowSprite != null) UiBuild.Picture(shadow.Transform, "Ellipse", shadowSprite, 150f, 40f, Vector3.Zero, ShadowOrder);
        marker.shadow = shadow;
        go.SetActive(false);
        return marker;
    }

    /// <summary>
    /// Shows the current tier's name between two arrow buttons, with a row of tier icons beneath
    /// it. The arrows call the pane, which is why the pane is passed in.
    /// </summary>
    static MapTierDisplay TierDisplay(Transform parent, MapPane pane)
    {
        var go = Child(parent, "TierDisplay", new Vector3(0, TierDisplayY, -6f));
        var display = go.AddComponent<MapTierDisplay>();
        var t = go.Transform;
        Panel(t, "Plate", new Vector3(0, -4f, 2f), 440f, 64f, 20f, UiStyle.Night1.WithAlpha(0.82f), UiStyle.Night0.WithAlpha(0.82f), UiStyle.Line, DisplayOrder);
        // The arrow faces reach inward to 190 - 26 = 164 on either side, leaving 328 units, so a
        // name limited to 290 stays clear of both.
        var text = MapTexts.Fit(Text(t, "TierName", new Vector3(0, 7f, 0), "", 24f, UiStyle.Text, DisplayOrder + 2), 290f);
        var label = text.GameObject.AddComponent<StringLabel>();
        label.display = text;
        display.label = label;
        display.tierIndicators = new SpriteRenderer[MenuArt.TierCount];
        for (int i = 0; i < MenuArt.TierCount; i++)
        {
            var icon = Resources.Load<Sprite>(MenuArt.TierIconPrefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Spreads the icons 30 units apart around the middle for any tier count: five would
            // stand at -60, -30, 0, 30 and 60, four at -45, -15, 15 and 45.
            var x = (i - (MenuArt.TierCount - 1) / 2f) * 30f;
            // A tier without an icon gets a small block in its glow colour, so the array has a
            // renderer for each tier.
            display.tierIndicators[i] = icon != null
                ? UiBuild.Picture(t, "Tier" + (i + 1), icon, 18f, 18f, new Vector3(x, -20f, 0), DisplayOrder + 1)
                : Block(t, "Tier" + (i + 1), new Vector3(x, -20f, 0), 14f, 14f, UiStyle.Tier(i + 1).Glow, DisplayOrder + 1);
        }
        // Both buttons share one sprite that points right; the previous button mirrors it.
        var arrow = UiBuild.Arrow(64);
        ArrowButton(t, "PreviousTier", new Vector3(-190f, -4f, 0), arrow, true, pane, nameof(MapPane.PreviousTierAction));
        ArrowButton(t, "NextTier", new Vector3(190f, -4f, 0), arrow, false, pane, nameof(MapPane.NextTierAction));
        return display;
    }

    /// <summary>
    /// The method name is looked up on the given control, so the two must belong together. The
    /// touch box is 60 by 56, reaching 4 units past the 52 by 48 face on each side to make it
    /// easier to hit.
    /// </summary>
    static void ArrowButton(Transform parent, string name, Vector3 pos, Sprite arrow, bool flip, Behaviour control, string method)
    {
        var go = Child(parent, name, pos);
        var face = Panel(go.Transform, "Face", Vector3.Zero, 52f, 48f, 14f, Color.Lerp(UiStyle.Neutral, UiStyle.NeutralLight, 0.35f), UiStyle.Neutral, UiStyle.NeutralDark, DisplayOrder + 1, 2f);
        // The arrow is shifted 2 units the way it points, and the shift has to change sign
        // together with the flip.
        var a = UiBuild.Picture(go.Transform, "Arrow", arrow, 26f, 26f, new Vector3(flip ? -2f : 2f, 0, -1f), DisplayOrder + 2);
        a.FlipX = flip;
        go.AddComponent<BoxCollider>().Size = new Vector3(60f, 56f, 10f);
        var button = go.AddComponent<MenuButton>();
        button.control = control;
        button.methodToCall = method;
        go.AddComponent<MenuButtonFlash>().sprites = [face];
    }

    // ---- the info bar ----

    const int BarOrder = DisplayOrder;

    /// <summary>
    /// Builds two panels in one frame, the details of a chosen race and the notice for a locked
    /// tier, and stores their parts in the bar's fields. The race details start visible and the
    /// notice hidden.
    /// </summary>
    static RaceInfoBar InfoBar(Transform parent, MapPane pane)
    {
        var go = Child(parent, "RaceInfoBar", new Vector3(0, InfoBarY, -6f));
        var bar = go.AddComponent<RaceInfoBar>();
        var t = go.Transform;
        Panel(t, "Frame", new Vector3(0, 0, 4f), InfoBarWidth, InfoBarHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, BarOrder, 2f);
        // The bar takes its touches itself, so nothing under it is pressed through it.
        go.AddComponent<BoxCollider>().Size = new Vector3(InfoBarWidth, InfoBarHeight, 4f);

        var info = Child(t, "RaceInfo", Vector3.Zero);
        bar.raceInfoGroup = info;
        var it = info.Transform;
        Panel(it, "PicWell", new Vector3(-420f, 0, 2f), 132f, 164f, UiStyle.RadiusMedium, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, BarOrder + 1);
        // Only a scaled holder with an empty renderer: the picture depends on the chosen race.
        var pic = Child(it, "Pic", new Vector3(-420f, 18f, 0));
        pic.Transform.LocalScale = new Vector3(0.45f);
        pic.AddComponent<SpriteRenderer>().SortingOrder = BarOrder + 2;
        bar.pic = pic;

        // The fallback arrow ensures that the picture is created with a sprite even when the icon
        // resource is missing; the same pattern recurs for the other icons of the bar.
        bar.raceKindIcon = UiBuild.Picture(it, "KindIcon", Resources.Load<Sprite>(MenuArt.RaceKindPath(RaceVariant.Influence)) ?? UiBuild.Arrow(8), 26f, 26f, new Vector3(-326f, 70f, 0), BarOrder + 2);
        bar.raceKindDisplay = LeftLabel(it, "Kind", new Vector3(-306f, 70f, 0), 17f, UiStyle.AccentLight, 260f, 1);
        bar.raceNameDisplay = LeftLabel(it, "Name", new Vector3(-338f, 41f, 0), 26f, UiStyle.Text, 470f, 1);
        bar.raceDescriptionDisplay = LeftLabel(it, "Description", new Vector3(-338f, 7f, 0), 16f, UiStyle.TextDim, 470f, 2);

        var progress = Child(it, "Progress", new Vector3(-338f, -28f, 0));
        // Track and fill have their pivot at the left edge, so scaling the fill makes it grow to
        // the right from x 0 instead of from the middle.
        Block(progress.Transform, "Track", Vector3.Zero, 300f, 10f, UiStyle.Night0, BarOrder + 2, new Vector2(0f, 0.5f));
        var fill = Block(progress.Transform, "Fill", new Vector3(0, 0, -1f), 300f, 10f, UiStyle.Accent, BarOrder + 3, new Vector2(0f, 0.5f));
        var progressBar = progress.AddComponent<ProgressBar>();
        // The fill must be assigned before Init, which takes no argument and so can reach it only
        // through this field.
        progressBar.mainBar = fill.Transform;
        progressBar.Init();
        bar.raceGroupProgressBar = progressBar;

        bar.infoDisplays = IconRow(it);

        // The right column holds one of: the rank chooser, the requirement line, the ranking button.
        bar.rankChooser = Ranks(it, pane);
        // This group has the same position as the rank chooser and the ranking buttons, 200 by 44,
        // so they would overlap if shown together. The caption starts at the left end of the plate
        // and the value is anchored to the right end, each 14 units inside the edge.
        var req = Child(it, "Requirement", new Vector3(200f, 44f, 0));
        Panel(req.Transform, "Plate", new Vector3(0, 0, 1f), 380f, 52f, 16f, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, BarOrder + 1);
        bar.requirementLabelDisplay = LeftLabel(req.Transform, "Caption", new Vector3(-176f, 0, 0), 17f, UiStyle.TextDim, 220f, 1);
        bar.requirementDisplay = MapTexts.Fit(Text(req.Transform, "Value", new Vector3(176f, 0, 0), "", 22f, UiStyle.Gold, BarOrder + 3, TextAnchor.MiddleRight), 150f);
        bar.requirementGroup = req;
        var ranking = Child(it, "Ranking", new Vector3(200f, 44f, 0));
        Button(ranking.Transform, "RankingButton", Vector3.Zero, 300f, 56f, "map_ranking_button", UiStyle.ButtonColors(0), bar, nameof(RaceInfoBar.ShowRankWindowAction), 22f, BarOrder + 2);
        bar.rankingGroup = ranking;
        // Same place, size and text as the ranking button above; the difference is the method it
        // calls on the bar. It starts hidden so that the two do not lie on each other.
        var rankingMulti = Child(it, "RankingMultiplayer", new Vector3(200f, 44f, 0));
        Button(rankingMulti.Transform, "RankingButton", Vector3.Zero, 300f, 56f, "map_ranking_button", UiStyle.ButtonColors(0), bar, nameof(RaceInfoBar.ShowRankWindowMultiplayerAction), 22f, BarOrder + 2);
        rankingMulti.SetActive(false);
        bar.rankingGroupMultiplayer = rankingMulti;

        // The plate spans 125 to 275 in the bar, ending 15 units before the race button, which
        // begins at 290.
        var fuel = Child(it, "Fuel", new Vector3(200f, -44f, 0));
        Panel(fuel.Transform, "Plate", new Vector3(0, 0, 1f), 150f, 52f, 16f, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, BarOrder + 1);
        Label(fuel.Transform, "Caption", new Vector3(-22f, 0, 0), "map_fuel_cost", 17f, UiStyle.TextDim, BarOrder + 3, 90f);
        bar.fuelCostDisplay = Text(fuel.Transform, "Cost", new Vector3(48f, 0, 0), "", 26f, UiStyle.CashGreen, BarOrder + 3);

        var race = RaceButtonOn(it, pane);
        bar.raceButton = race;

        var cooldown = Child(it, "Cooldown", new Vector3(200f, -44f, -2f));
        cooldown.SetActive(false);
        bar.raceCooldownDisplay = cooldown;

        // The locked panel: which tier's bosses open this one, with the tier's own boss.
        var locked = Child(t, "TierLocked", Vector3.Zero);
        bar.tierLockedInfoGroup = locked;
        Panel(locked.Transform, "PicWell", new Vector3(-420f, 0, 2f), 132f, 164f, UiStyle.RadiusMedium, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, BarOrder + 1);
        // Holder for the boss picture, with a scale of its own since this panel has no text under
        // the picture well's content.
        var lockedPic = Child(locked.Transform, "BossPic", new Vector3(-420f, 40f, 0)).AddComponent<SpriteRenderer>();
        lockedPic.SortingOrder = BarOrder + 2;
        lockedPic.Transform.LocalScale = new Vector3(0.5f);
        bar.tierLockedPic = lockedPic;
        var padlock = Resources.Load<Sprite>(MenuArt.LockPath);
        if (padlock != null) UiBuild.Picture(locked.Transform, "Padlock", padlock, 54f, 54f, new Vector3(-300f, 0, 0), BarOrder + 2);
        var lockedText = Text(locked.Transform, "Text", new Vector3(60f, 0, 0), "", 26f, UiStyle.Text, BarOrder + 2);
        // The label gets its text object first and its id afterwards, so it already has something
        // to write to when the id is set.
        var lockedLabel = lockedText.GameObject.AddComponent<StringLabel>();
        lockedLabel.display = lockedText;
        lockedLabel.SetId("map_tier_locked");
        // Centred at 60 with at most 620 units, the text spans -250 to 370. That keeps it right of
        // the padlock, whose edge is at -273, and inside the bar; longer translations may use two
        // lines.
        var fit = lockedText.GameObject.AddComponent<TextFit>();
        fit.text = lockedText;
        fit.maxWidth = 620f;
        fit.maxLines = 2;
        bar.tierLockedInfoDisplay = lockedLabel;
        locked.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Turns a label into one that grows rightwards: pos becomes the middle of its left edge, and
    /// maxWidth is measured from there. The text starts empty. If the label has no mesh, the
    /// alignment step is skipped and the label is returned as it is.
    /// </summary>
    static TMPStringLabel LeftLabel(Transform parent, string name, Vector3 pos, float em, Color color, float maxWidth, int lines)
    {
        var label = Label(parent, name, pos, "", em, color, BarOrder + 3, maxWidth, lines);
        if (label.display?.tmPro is { } mesh)
        {
            mesh.Anchor = TextAnchor.MiddleLeft;
            mesh.Alignment = TextAlignment.Left;
        }
        return label;
    }

    /// <summary>
    /// Builds the distance, difficulty, cash and premium groups, all at the row's origin. Their
    /// places along the row are not fixed here, only the start and end values between which they
    /// are to lie.
    /// </summary>
    public static RaceInfoDisplayGroup IconRow(Transform parent)
    {
        var go = Child(parent, "Icons", new Vector3(-110f, -66f, 0));
        var row = go.AddComponent<RaceInfoDisplayGroup>();
        var t = go.Transform;
        row.distanceGroup = Child(t, "Distance", Vector3.Zero);
        row.distancePic = UiBuild.Picture(row.distanceGroup.Transform, "Pic", Resources.Load<Sprite>(MenuArt.QuarterPath) ?? UiBuild.Arrow(8), 36f, 36f, Vector3.Zero, BarOrder + 3);
        row.difficultyGroup = Child(t, "Difficulty", Vector3.Zero);
        // Icon and text are placed around the group's own origin, the icon centred at -40 and the
        // text starting at -18, so the pair moves as one when the group is moved.
        row.difficultyPic = UiBuild.Picture(row.difficultyGroup.Transform, "Pic", Resources.Load<Sprite>(MenuArt.DifficultyPrefix + "0") ?? UiBuild.Arrow(8), 32f, 32f, new Vector3(-40f, 0, 0), BarOrder + 3);
        var difficultyText = MapTexts.Fit(Text(row.difficultyGroup.Transform, "Text", new Vector3(-18f, 0, 0), "", 18f, UiStyle.Text, BarOrder + 3, TextAnchor.MiddleLeft), 110f);
        var difficulty = difficultyText.GameObject.AddComponent<StringLabel>();
        difficulty.display = difficultyText;
        row.difficultyDisplay = difficulty;
        row.cashRewardGroup = Child(t, "Cash", Vector3.Zero);
        Currency(row.cashRewardGroup.Transform, CurrencyType.Cash);
        row.cashRewardDisplay = Text(row.cashRewardGroup.Transform, "Amount", new Vector3(-14f, 0, 0), "", 20f, UiStyle.CurrencyCashText, BarOrder + 3, TextAnchor.MiddleLeft);
        row.premiumRewardGroup = Child(t, "Premium", Vector3.Zero);
        Currency(row.premiumRewardGroup.Transform, CurrencyType.Premium);
        row.premiumRewardDisplay = Text(row.premiumRewardGroup.Transform, "Amount", new Vector3(-14f, 0, 0), "", 20f, UiStyle.CurrencyPremiumText, BarOrder + 3, TextAnchor.MiddleLeft);
        // The pair with the premium reward widens with the screen (Init), from these 4:3 values.
        row.withPremiumStartX = -180f;
        // The values are relative to the row, which stands at -110 in the bar: with a premium
        // reward the ends are at -290 and 20, without one at -320 and 0.
        row.withPremiumEndX = 130f;
        row.withoutPremiumStartX = -210f;
        row.withoutPremiumEndX = 110f;
        return row;
    }

    /// <summary>
    /// Any currency other than Premium is drawn as cash. When the resource is missing, the shared
    /// currency icons step in, entry 1 for premium and entry 2 for cash.
    /// </summary>
    static void Currency(Transform parent, CurrencyType currency)
    {
        var sprite = Resources.Load<Sprite>(currency == CurrencyType.Premium ? MenuArt.PremiumPath : MenuArt.CashPath) ?? CurrencyIcons.Sprites[currency == CurrencyType.Premium ? 1 : 2];
        UiBuild.Picture(parent, "Icon", sprite, 26f, 26f, new Vector3(-32f, 0, 0), BarOrder + 3);
    }

    /// <summary>
    /// A press runs from the button to its RankChooseItem, whose control is the chooser, whose
    /// control in turn is the pane. Sprites and items are arrays in the order of the enum's values,
    /// so index i means the same rank in each.
    /// </summary>
    static RankChooser Ranks(Transform parent, MapPane pane)
    {
        var go = Child(parent, "RankChooser", new Vector3(200f, 44f, 0));
        var chooser = go.AddComponent<RankChooser>();
        chooser.control = pane;
        var ranks = Enum.GetValues<ZoneRaceData.Rank>();
        chooser.spritesOn = ranks.Select(r => Resources.Load<Sprite>(MenuArt.RankPath(r, true))).ToArray();
        chooser.spritesOff = ranks.Select(r => Resources.Load<Sprite>(MenuArt.RankPath(r, false))).ToArray();
        chooser.colorOn = UiStyle.TextOnAccent;
        chooser.colorOff = UiStyle.Text;
        chooser.items = new RankChooseItem[ranks.Length];
        for (int i = 0; i < ranks.Length; i++)
        {
            // Index 1 stands in the middle, so a row of three is centred at -128, 0 and 128, with
            // 6 units between chips 122 wide. Another number of ranks would need a different
            // offset to stay centred.
            var itemGo = Child(go.Transform, "Rank" + ranks[i], new Vector3((i - 1) * 128f, 0, 0));
            var item = itemGo.AddComponent<RankChooseItem>();
            item.control = chooser;
            item.rank = ranks[i];
            // The chips begin with the sprite for an unchosen rank; choosing one is left to the
            // chooser.
            item.pic = UiBuild.Picture(itemGo.Transform, "Chip", chooser.spritesOff[i] ?? UiBuild.Arrow(8), 122f, 44f, Vector3.Zero, BarOrder + 2);
            // The text id is built from the enum name in lower case, so renaming a rank also
            // changes the id its text is looked up by.
            Label(itemGo.Transform, "Name", new Vector3(14f, 1f, -1f), "rank_" + ranks[i].ToString().ToLowerInvariant(), 17f, UiStyle.Text, BarOrder + 3, 84f);
            // The box is 10 deep against the bar's 4, so its front face lies nearer the viewer
            // than the bar's own touch box, which would otherwise take the press.
            itemGo.AddComponent<BoxCollider>().Size = new Vector3(122f, 48f, 10f);
            var press = itemGo.AddComponent<MenuButton>();
            press.control = item;
            press.methodToCall = nameof(RankChooseItem.ButtonAction);
            chooser.items[i] = item;
        }
        go.SetActive(false);
        return chooser;
    }

    /// <summary>The width of the info bar's race button.</summary>
    public const float RaceButtonWidth = 190f;

    /// <summary>
    /// The start button at the bar's lower right; a press calls RaceAction on the pane. Its label,
    /// arrows and animation are handed to the RaceButton component so that it can alter them later.
    /// </summary>
    static RaceButton RaceButtonOn(Transform parent, MapPane pane)
    {
        var go = Child(parent, "RaceButton", new Vector3(385f, -44f, 0));
        var (face, light, dark) = UiStyle.ButtonColors(2);
        var faceSprite = Panel(go.Transform, "Face", Vector3.Zero, RaceButtonWidth, 72f, UiStyle.RadiusMedium, Color.Lerp(face, light, 0.35f), face, dark, BarOrder + 3, 3f);
        Panel(go.Transform, "Shadow", new Vector3(0, -UiStyle.ShadowOffset.Y, 1f), RaceButtonWidth, 72f, UiStyle.RadiusMedium, UiStyle.ShadowColor, UiStyle.ShadowColor, UiStyle.ShadowColor, BarOrder + 2, 0f);
        // Shifted left by 16 and limited to 124 units, the label ends at 46 at most, while the
        // first arrow's left edge is at 52.
        var label = MapTexts.Fit(Text(go.Transform, "Label", new Vector3(-16f, 1f, -1f), "", 28f, UiStyle.TextOnAccent, BarOrder + 5), 124f);
        var stringLabel = label.GameObject.AddComponent<StringLabel>();
        stringLabel.display = label;
        stringLabel.SetId("map_race_button");
        var arrow = UiBuild.Arrow(48);
        var arrows = new SpriteRenderer[2];
        // Both arrows hang under one anchor, so the animation has to move a single object. The
        // anchor's name is the path used in the clip's keys and must stay the same as there.
        var anchor = Child(go.Transform, "Arrows", new Vector3(62f, 0, -1f));
        for (int i = 0; i < 2; i++)
        {
            arrows[i] = UiBuild.Picture(anchor.Transform, "Arrow" + i, arrow, 20f, 20f, new Vector3(i * 12f, 0, 0), BarOrder + 5);
            arrows[i].Color = UiStyle.TextOnAccent;
        }
        // The arrows slide 8 units to the right and back in 0.8 seconds. The first and last keys
        // are equal to the anchor's resting place, so the loop repeats without a jump, and at the
        // far point the second arrow ends at 92, still inside the button's edge at 95.
        var clip = new AnimationClip(RaceButton.AnimationName) { WrapMode = WrapMode.Loop };
        clip.AddKey(AnimationTrack.LocalPosition, 0f, new Vector3(62f, 0, -1f), "Arrows");
        clip.AddKey(AnimationTrack.LocalPosition, 0.4f, new Vector3(70f, 0, -1f), "Arrows");
        clip.AddKey(AnimationTrack.LocalPosition, 0.8f, new Vector3(62f, 0, -1f), "Arrows");
        var animation = go.AddComponent<Animation>();
        animation.AddClip(clip, RaceButton.AnimationName);
        // The size equals that of the face, so the 190 has to follow RaceButtonWidth when that
        // changes.
        go.AddComponent<BoxCollider>().Size = new Vector3(190f, 72f, 10f);
        var button = go.AddComponent<RaceButton>();
        button.control = pane;
        button.methodToCall = nameof(MapPane.RaceAction);
        button.labelDisplay = label;
        button.arrowRenderers = arrows;
        button.animator = animation;
        // Only the face is given to the flash; shadow, label and arrows are left out of it.
        go.AddComponent<MenuButtonFlash>().sprites = [faceSprite];
        return button;
    }
}
