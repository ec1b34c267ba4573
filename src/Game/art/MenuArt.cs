using System.Collections.Concurrent;
using System.Globalization;
using System.IO.Compression;

namespace Dragstrip.Game.Art;

/// <summary>
/// Registers every menu picture under the resource path the screens load it by. Pictures are painted
/// on first load and kept (a factory per path), so start-up only fills the table; ids that come from
/// the balance data (map pictures, bosses, shop items, decals) are added once it is loaded.
/// </summary>
public static class MenuArt
{
    public const int TierCount = 5;
    public const int MaxStage = 5;

    public const string TierPrefix = "Sprites/Tiers/tier_";
    public const string TierIconPrefix = "Sprites/Tiers/Icons/tier_";
    public const string TierLoaderPrefix = "Sprites/Tiers/Loaders/tier_";
    public const string UpgradePrefix = "Sprites/Upgrades/";
    public const string UpgradePrefabPrefix = "Sprites/Upgrades/Prefabs/";
    public const string UpgradeIconPrefix = "Sprites/Upgrades/Icons/";
    public const string ManufacturerPrefix = "Sprites/Manufacturers/";
    public const string MapPrefix = "Sprites/Map/";
    public const string MapPrefabPrefix = "Sprites/Map/Prefabs/";
    public const string MapBackgroundPrefix = "Sprites/Map/Backgrounds/tier_";
    public const string MarkerPath = "Sprites/Map/chosen_marker";
    public const string MarkerShadowPath = "Sprites/Map/chosen_marker_shadow";
    public const string RankPrefix = "Sprites/Map/Ranks/rank_";
    public const string RaceKindPrefix = "Sprites/Icons/race_kind_";
    public const string TrophyPrefix = "Sprites/Icons/trophy_";
    public const string StarPath = "Sprites/Icons/star";
    public const string LockPath = "Sprites/Icons/lock";
    /// <summary>The map backgrounds' size in pixels: about a 1280-wide window's map area.</summary>
    public const int MapBackgroundWidth = 1280, MapBackgroundHeight = 440;
    /// <summary>The loading screens' backdrops in pixels (<see cref="TierPainter.LoaderBackground"/> paints them twice as wide as high).</summary>
    public const int LoaderBackgroundWidth = 768, LoaderBackgroundHeight = LoaderBackgroundWidth / 2;
    public const string DailyCharacterPrefix = "Sprites/Map/Daily/criminal_";
    public const int DailyCharacterCount = 7;
    public const string DecalSheetPath = "Sprites/spritesheet_decals_icons";
    public const string BossNameSheetPath = "Sprites/spritesheet_name_boss";
    public const string ShopPrefix = "Sprites/Shop/";
    public const string ShopPrefabPrefix = "Sprites/Shop/Prefabs/";

    public const string ErrorPath = "Sprites/Icons/error";
    public const string ArrowUpPath = "Sprites/Icons/arrow_up";
    public const string ArrowDownPath = "Sprites/Icons/arrow_down";
    public const string QuarterPath = "Sprites/Icons/distance_quarter";
    public const string HalfPath = "Sprites/Icons/distance_half";
    public const string DifficultyPrefix = "Sprites/Icons/difficulty_";
    public const string CashPath = "Sprites/Icons/currency_cash";
    public const string PremiumPath = "Sprites/Icons/currency_premium";
    public const string VersusPath = "Sprites/Icons/currency_versus";
    public const string CheckPath = "Sprites/Icons/check";
    public const string CrossPath = "Sprites/Icons/cross";
    public const string UnlockPath = "Sprites/Icons/unlock";
    public const string PoliceBadgePath = "Sprites/Icons/police_badge";
    public const string DeliveryTruckPath = "Sprites/Icons/delivery_truck";

    /// <summary>The popup body (stretched by the popup templates to their frame sizes) and the
    /// no-network icon; the button faces are <see cref="PopupButtonPath"/>.</summary>
    public const string PopupFramePath = PopupTemplates.FrameSpritePath;
    public const string NameWindowFramePath = "Sprites/Windows/name_frame";
    public const string CreditsWindowFramePath = "Sprites/Windows/credits_frame";
    public const string NoNetIconPath = PopupTemplates.NoNetIconSpritePath;

    /// <summary>The crew and the influence rivals, present whatever the balance data says.</summary>
    public static readonly string[] FixedCharacters =
    [
        GameConstants.CharMechanic, GameConstants.CharSeller, GameConstants.CharAgent, GameConstants.CharDeliveryBoy,
        "rivalrace_1", "rivalrace_2", "rivalrace_3", "rivalrace_4", "rivalrace_5",
        GameConstants.CharTier1Boss, GameConstants.CharTier2Boss, GameConstants.CharTier3Boss, GameConstants.CharTier4Boss, GameConstants.CharTier5Boss,
    ];

    /// <summary>The versus entry's map picture (the entry stays hidden in this edition).</summary>
    public const string VersusMapId = "map_versus";

    static readonly string[] buttonPaths = [PopupTemplates.GreyButtonSpritePath, PopupTemplates.GreenButtonSpritePath, PopupTemplates.OrangeButtonSpritePath];
    static readonly string[] stateSuffixes = ["", "_pressed", "_disabled"];

    static readonly HashSet<string> registeredIds = new(StringComparer.Ordinal);
    static readonly List<string> spritePaths = [];
    static readonly Dictionary<string, Func<Raster>> painters = new(StringComparer.Ordinal);
    static ConcurrentDictionary<string, Picture> painted = new(StringComparer.Ordinal);
    // Paths loaded at least once: painting them ahead after that would only keep a copy nobody takes.
    static ConcurrentDictionary<string, bool> loaded = new(StringComparer.Ordinal);

    /// <summary>A painted picture waiting to become a texture: its RGBA bytes, top row first. One painted ahead
    /// keeps them deflated, as most wait long or for good and flat menu art packs to about a sixth.</summary>
    sealed class Picture
    {
        readonly byte[] bytes;
        readonly bool packed;

        Picture(int width, int height, byte[] bytes, bool packed)
        {
            Width = width;
            Height = height;
            this.bytes = bytes;
            this.packed = packed;
        }

        public int Width { get; }
        public int Height { get; }

        /// <summary>What it holds in memory while it waits.</summary>
        public int StoredBytes => bytes.Length;

        /// <summary>Paints on the spot. A large one is deflated too: screens load the pictures of windows that
        /// may never open, and one that is drawn is deflated once uploaded all the same.</summary>
        public static Picture Of(Func<Raster> paint)
        {
            using var r = paint();
            if (r.Width * r.Height * 4 >= PackFromBytes) return Deflated(r, new Packer());
            return new Picture(r.Width, r.Height, r.ToRgba(), false);
        }

        /// <summary>Paints and deflates with a worker's own buffers.</summary>
        public static Picture Packed(Func<Raster> paint, Packer packer)
        {
            using var r = paint();
            return Deflated(r, packer);
        }

        /// <summary>Paints and deflates a large picture, which must come out at the size it was registered with.</summary>
        public static Picture Packed(LargePicture large, Packer packer)
        {
            var picture = Packed(large.Paint, packer);
            if (picture.Width != large.Width || picture.Height != large.Height)
                throw new InvalidOperationException($"{large.Path} was painted {picture.Width}x{picture.Height}, not {large.Width}x{large.Height}");
            return picture;
        }

        /// <summary>The deflated pixels of a picture painted by <see cref="Packed(Func{Raster}, Packer)"/>.</summary>
        public byte[] PackedBytes => packed ? bytes : throw new InvalidOperationException("the picture is not deflated");

        static Picture Deflated(Raster r, Packer packer)
        {
            var stream = packer.Stream;
            stream.SetLength(0);
            using (var z = new ZLibStream(stream, CompressionLevel.Fastest, leaveOpen: true))
                for (int pixel = 0, n; (n = r.ToRgba(pixel, packer.Chunk)) > 0; pixel += n / 4)
                    z.Write(packer.Chunk, 0, n);
            return new Picture(r.Width, r.Height, stream.ToArray(), true);
        }

        // A deflated one goes to its texture still deflated: the renderer inflates it only for the upload.
        public Sprite ToSprite(string name, float pixelsPerUnit)
        {
            var texture = packed ? Texture2D.FromPacked(Width, Height, bytes, name) : new Texture2D(Width, Height, bytes, name);
            return SpriteOf(texture, name, pixelsPerUnit);
        }
    }

    static Sprite SpriteOf(Texture2D texture, string name, float pixelsPerUnit)
    {
        texture.FilterMode = FilterMode.Bilinear;
        return Dragstrip.Engine.Rendering.Sprite.Create(texture, pixelsPerUnit, name);
    }

    /// <summary>A picture too big to paint among the start-up's (a float raster of several megabytes): its size is known
    /// beforehand, so a sprite of it costs nothing until it is drawn. <see cref="Rank"/> orders the painting ahead.</summary>
    sealed record LargePicture(string Path, int Width, int Height, Func<Raster> Paint, int Rank);

    // The order large pictures are painted in once the menu is up: the map's pages first (the screen most opened),
    // then the windows' frames, then the loading screens' backdrops (shown only once a race is chosen).
    const int MapRank = 0, FrameRank = 1, LoaderRank = 2;

    /// <summary>A painting worker's buffers: the picture goes through a small chunk of plain bytes into a stream
    /// that keeps its size for the next, so that no picture leaves copies of itself for the collector.</summary>
    sealed class Packer
    {
        public readonly byte[] Chunk = new byte[64 * 1024];
        public readonly MemoryStream Stream = new();
    }

    // Pictures from this size up are kept deflated, as the renderer keeps uploaded textures.
    const int PackFromBytes = 64 * 1024;

    static readonly List<LargePicture> large = [];

    static GameData? registeredData;
    static bool paintingAhead;
    // Painting ahead runs one batch after the other, so that no more than AheadThreads rasters are open at once.
    static Task aheadWork = Task.CompletedTask;
    // Hands back what painting the large pictures left behind (the host collects after its next frame).
    static Action? releaseAfterLarge;

    /// <summary>Every sprite path registered so far, in registration order.</summary>
    public static IReadOnlyList<string> AllSpritePaths() => spritePaths;

    /// <summary>The prefix of an upgrade kind's pictures; the empty string for an unknown kind.</summary>
    public static string UpgradePartPrefix(UpgradeType type) => type switch
    {
        UpgradeType.Engine => "engine_",
        UpgradeType.Turbo => "turbo_",
        UpgradeType.Intake => "exhaust_",
        UpgradeType.Nitro => "nitro_",
        UpgradeType.Body => "body_",
        UpgradeType.Tires => "tires_",
        UpgradeType.Gearbox => "gearbox_",
        _ => "",
    };

    /// <summary>A map id's size suffix: big for bosses and rivals, small for everything else.</summary>
    public static string MapSuffix(string id) => id.Contains("boss", StringComparison.Ordinal) || id.Contains("rivalrace", StringComparison.Ordinal) ? "_big" : "_small";

    /// <summary>The icon of a race kind.</summary>
    public static string RaceKindPath(RaceVariant kind) => RaceKindPrefix + kind.ToString().ToLowerInvariant();

    /// <summary>A tier page's background on the career map.</summary>
    public static string MapBackgroundPath(int tier) => MapBackgroundPrefix + tier.ToString(CultureInfo.InvariantCulture);

    /// <summary>A trophy of places 1 to 3: "gold", "silver", "bronze".</summary>
    public static string TrophyPath(int place) => TrophyPrefix + (place switch { 1 => "gold", 2 => "silver", _ => "bronze" });

    /// <summary>A street rank's chip, lit or not.</summary>
    public static string RankPath(ZoneRaceData.Rank rank, bool on) => RankPrefix + rank.ToString().ToLowerInvariant() + (on ? "_on" : "_off");

    /// <summary>The shop's name of an item's picture: every "cash" reads "silver".</summary>
    public static string ShopPictureId(string id) => id.Replace("cash", "silver", StringComparison.Ordinal);

    /// <summary>A popup button face: the templates' path of the variant (Grey 0, Green 1, Orange 2) for the
    /// normal state, followed by "_pressed" or "_disabled" for the others.</summary>
    public static string PopupButtonPath(int variant, PanelPainter.ButtonState state) =>
        buttonPaths[Math.Clamp(variant, 0, 2)] + stateSuffixes[(int)state];

    /// <summary>Registers the fixed pictures and, when the balance data is loaded, those of its ids.
    /// Safe to call again; new data adds its ids.</summary>
    public static void Register()
    {
        ResetForProcess();
        RegisterFixed();
        RegisterData(GameData.instance);
    }

    /// <summary>Forgets every registration and every picture painted ahead for them.</summary>
    [ProcessReset]
    static void ResetForProcess()
    {
        registeredIds.Clear();
        spritePaths.Clear();
        painters.Clear();
        // A new table: painting still running for the old registrations fills the old one.
        painted = new ConcurrentDictionary<string, Picture>(StringComparer.Ordinal);
        loaded = new ConcurrentDictionary<string, bool>(StringComparer.Ordinal);
        large.Clear();
        registeredData = null;
        paintingAhead = false;
        // Work still running belongs to the old tables; new work does not wait for it.
        aheadWork = Task.CompletedTask;
        releaseAfterLarge = null;
    }

    /// <summary>Adds the pictures of the balance data's ids (once per data object).</summary>
    public static void RegisterData(GameData? data)
    {
        if (data == null || ReferenceEquals(data, registeredData)) return;
        registeredData = data;
        foreach (var id in CharacterIds(data)) RegisterCharacter(id);
        foreach (var id in ShopIds(data)) RegisterShop(ShopPictureId(id));
        RegisterDecalSheet(DecalIconNames(data));
        RegisterNameSheet(BossIds(data));
        // Once the game paints ahead, the data's pictures follow (the map shows dozens at once).
        if (paintingAhead) _ = PaintAhead();
    }

    static void RegisterFixed()
    {
        for (int t = 1; t <= TierCount; t++)
        {
            int tier = t;
            string n = tier.ToString(CultureInfo.InvariantCulture);
            Sprite(TierPrefix + n, () => TierPainter.Badge(tier, 160), 1.6f);
            Sprite(TierIconPrefix + n, () => TierPainter.Icon(tier, 64), 2f);
            Large(TierLoaderPrefix + n, LoaderBackgroundWidth, LoaderBackgroundHeight, () => TierPainter.LoaderBackground(tier, LoaderBackgroundWidth), 0.75f, LoaderRank);
            Large(MapBackgroundPath(tier), MapBackgroundWidth, MapBackgroundHeight, () => MapPainter.Background(tier, MapBackgroundWidth, MapBackgroundHeight), 1f, MapRank);
        }
        foreach (RaceVariant kind in Enum.GetValues<RaceVariant>())
        {
            var k = kind;
            Sprite(RaceKindPath(k), () => MapPainter.KindIcon(k, 96), 2f);
        }
        for (int place = 1; place <= 3; place++)
        {
            int p = place;
            Sprite(TrophyPath(p), () => MapPainter.Trophy(p, 96), 2f);
        }
        Sprite(StarPath, () => MapPainter.Star(64), 2f);
        Sprite(LockPath, () => MapPainter.Padlock(96), 2f);
        Sprite(MarkerPath, () => MapPainter.Marker(96), 2f);
        Sprite(MarkerShadowPath, () => MapPainter.MarkerShadow(96), 2f);
        foreach (ZoneRaceData.Rank rank in Enum.GetValues<ZoneRaceData.Rank>())
            foreach (bool on in new[] { false, true })
            {
                var rk = rank;
                bool lit = on;
                Sprite(RankPath(rk, lit), () => MapPainter.Rank(rk, lit, 200, 72), 1.5f);
            }
        foreach (UpgradeType type in Enum.GetValues<UpgradeType>())
        {
            var kind = type;
            string prefix = UpgradePartPrefix(kind);
            Sprite(UpgradeIconPrefix + prefix.TrimEnd('_'), () => IconPainter.Upgrade(kind, MaxStage, 160), 1.25f);
            for (int stage = 0; stage <= MaxStage; stage++)
            {
                int st = stage;
                string path = UpgradePrefix + prefix + st.ToString(CultureInfo.InvariantCulture);
                Sprite(path, () => IconPainter.Upgrade(kind, st, 160), 1.25f);
                Template(UpgradePrefabPrefix + prefix + st.ToString(CultureInfo.InvariantCulture), path);
            }
        }
        Sprite(ErrorPath, () => IconPainter.Error(96), 2f);
        Sprite(ArrowUpPath, () => IconPainter.Arrow(true, 96), 2f);
        Sprite(ArrowDownPath, () => IconPainter.Arrow(false, 96), 2f);
        Sprite(QuarterPath, () => IconPainter.Distance(false, 96), 2f);
        Sprite(HalfPath, () => IconPainter.Distance(true, 96), 2f);
        for (int d = 0; d < 4; d++)
        {
            int level = d;
            Sprite(DifficultyPrefix + d.ToString(CultureInfo.InvariantCulture), () => IconPainter.Difficulty(level, 96), 2f);
        }
        Sprite(CashPath, () => IconPainter.Currency(CurrencyType.Cash, 96), 2f);
        Sprite(PremiumPath, () => IconPainter.Currency(CurrencyType.Premium, 96), 2f);
        Sprite(VersusPath, () => IconPainter.Currency(CurrencyType.Versus, 96), 2f);
        Sprite(CheckPath, () => IconPainter.Check(96), 2f);
        Sprite(CrossPath, () => IconPainter.Cross(96), 2f);
        Sprite(UnlockPath, () => IconPainter.Unlock(96), 2f);
        Sprite(PoliceBadgePath, () => IconPainter.PoliceBadge(128), 1.6f);
        Sprite(DeliveryTruckPath, () => IconPainter.DeliveryTruck(96), 2f);
        for (int i = 0; i < DailyCharacterCount; i++)
        {
            int index = i;
            Sprite(DailyCharacterPrefix + i.ToString(CultureInfo.InvariantCulture), () => PortraitPainter.Criminal(index, 128), 1.6f);
        }
        foreach (var id in FixedCharacters) RegisterCharacter(id);
        RegisterCharacter(VersusMapId);
        RegisterNameSheet(FixedCharacters.Where(id => id.StartsWith("boss_", StringComparison.Ordinal)));
        foreach (var id in new[] { "pack_cash", "pack_gold", ShopData.UnlimitedFuelId, ShopData.FuelExtensionId })
            RegisterShop(ShopPictureId(id));
        Frame(PopupFramePath, (int)PopupTemplates.FrameWidth, (int)PopupTemplates.FrameHeight);
        Sprite(NoNetIconPath, () => IconPainter.NoNetwork(128), 1.6f);
        Frame(NameWindowFramePath, (int)MenuWindows.NameWidth, (int)MenuWindows.NameHeight);
        Frame(CreditsWindowFramePath, (int)MenuWindows.CreditsWidth, (int)MenuWindows.CreditsHeight);
        for (int v = 0; v < 3; v++)
            foreach (var state in Enum.GetValues<PanelPainter.ButtonState>())
            {
                int variant = v;
                var st = state;
                Sprite(PopupButtonPath(variant, st), () => PanelPainter.Button(variant, st, (int)PopupTemplates.ButtonWidth, (int)PopupTemplates.ButtonHeight), 1f);
            }
    }

    static void Frame(string path, int width, int height) =>
        Large(path, width, height, () => PanelPainter.Frame(width, height), 1f, FrameRank);

    /// <summary>A character or map id in both sizes, as a sprite and as a picture template.</summary>
    static void RegisterCharacter(string id)
    {
        if (string.IsNullOrEmpty(id) || !registeredIds.Add("map:" + id)) return;
        var (big, small) = MapPainters(id);
        Sprite(MapPrefix + id + "_big", big, 1.6f);
        Sprite(MapPrefix + id + "_small", small, 2f);
        Template(MapPrefabPrefix + id + "_big", MapPrefix + id + "_big");
        Template(MapPrefabPrefix + id + "_small", MapPrefix + id + "_small");
    }

    // Map ids of race groups ("map_2_zone") show emblems, except the boss group (its boss) and the
    // rivals; every other id is a person.
    static (Func<Raster> big, Func<Raster> small) MapPainters(string id)
    {
        if (id.StartsWith("map_", StringComparison.Ordinal))
        {
            int tier = PortraitPainter.TierOf(id);
            string kind = id[(id.IndexOf('_', 4) + 1)..];
            if (kind == "boss")
            {
                string boss = BossOfTier(tier);
                return (() => PortraitPainter.Big(boss, 256), () => PortraitPainter.Small(boss, 176));
            }
            if (kind.StartsWith("influence", StringComparison.Ordinal))
            {
                string rival = "rivalrace_" + tier.ToString(CultureInfo.InvariantCulture);
                return (() => PortraitPainter.Big(rival, 256), () => PortraitPainter.Small(rival, 176));
            }
            return (() => PortraitPainter.MapEmblem(kind, tier, 256), () => PortraitPainter.MapEmblem(kind, tier, 176));
        }
        return (() => PortraitPainter.Big(id, 256), () => PortraitPainter.Small(id, 176));
    }

    static string BossOfTier(int tier) => tier switch
    {
        2 => GameConstants.CharTier2Boss,
        3 => GameConstants.CharTier3Boss,
        4 => GameConstants.CharTier4Boss,
        5 => GameConstants.CharTier5Boss,
        _ => GameConstants.CharTier1Boss,
    };

    static void RegisterShop(string pictureId)
    {
        if (string.IsNullOrEmpty(pictureId) || !registeredIds.Add("shop:" + pictureId)) return;
        Sprite(ShopPrefix + pictureId, () => ShopPainter.Item(pictureId, 192), 1.5f);
        Template(ShopPrefabPrefix + pictureId, ShopPrefix + pictureId);
    }

    // Sheets are the sprites registered under the sheet's path, in registration order.
    static void RegisterDecalSheet(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (!registeredIds.Add("decal:" + name)) continue;
            string n = name;
            Sprite(DecalSheetPath + "/" + n, () => IconPainter.Decal(n, 128), 1.6f);
        }
    }

    static void RegisterNameSheet(IEnumerable<string> bossIds)
    {
        foreach (var id in bossIds)
        {
            if (!registeredIds.Add("name:" + id)) continue;
            string b = id;
            Sprite(BossNameSheetPath + "/" + b, () => PanelPainter.NamePlate(BossNames.NameOf(b), PortraitPainter.TierOf(b), 72), 1f);
        }
    }

    /// <summary>Every character and map picture id the balance data can ask for, with the fixed ones.</summary>
    public static IEnumerable<string> CharacterIds(GameData data)
    {
        var ids = new List<string>(FixedCharacters);
        foreach (var tier in data.raceTiers)
        {
            if (tier == null) continue;
            foreach (var pic in new[] { tier.zoneRaceGroup.mapPicId, tier.bossRaceGroup.mapPicId, tier.dailyRaceGroup.mapPicId,
                         tier.modifiedGroup.mapPicId, tier.limitedRaceGroup.mapPicId, tier.masterRaceGroup.mapPicId })
                if (!string.IsNullOrEmpty(pic)) ids.Add(pic);
            if (!string.IsNullOrEmpty(tier.influenceRaceGroup.mapPicId))
            {
                ids.Add(tier.influenceRaceGroup.mapPicId);
                ids.Add(tier.influenceRaceGroup.mapPicId + "_end");
            }
            ids.AddRange(BossIds(tier));
        }
        return ids.Distinct(StringComparer.Ordinal);
    }

    /// <summary>The boss picture ids of the data: every boss race's picture and the bosses' list.</summary>
    public static IEnumerable<string> BossIds(GameData data)
    {
        var ids = new List<string>();
        foreach (var tier in data.raceTiers)
            if (tier != null) ids.AddRange(BossIds(tier));
        ids.AddRange([GameConstants.CharTier1Boss, GameConstants.CharTier2Boss, GameConstants.CharTier3Boss, GameConstants.CharTier4Boss, GameConstants.CharTier5Boss]);
        return ids.Distinct(StringComparer.Ordinal);
    }

    static IEnumerable<string> BossIds(RaceTier tier)
    {
        foreach (var race in tier.bossRaceGroup.races)
            if (!string.IsNullOrEmpty(race?.picIdOverride)) yield return race.picIdOverride;
        foreach (var id in tier.bossRaceGroup.bossPicIds)
            if (!string.IsNullOrEmpty(id)) yield return id;
    }

    /// <summary>Every shop id of the data whose picture a screen can ask for (before the "silver" renaming).</summary>
    public static IEnumerable<string> ShopIds(GameData data)
    {
        var shop = data.shopData;
        var ids = new List<string> { "pack_cash", "pack_gold", ShopData.UnlimitedFuelId, ShopData.FuelExtensionId };
        ids.AddRange(shop.iaps.Select(i => i.id!).Where(i => !string.IsNullOrEmpty(i)));
        if (shop.items != null) ids.AddRange(shop.items.Select(i => i.id!).Where(i => !string.IsNullOrEmpty(i)));
        if (shop.bossItems != null) ids.AddRange(shop.bossItems.Select(i => i.id!).Where(i => !string.IsNullOrEmpty(i)));
        foreach (var pack in shop.starterPacks ?? [])
        {
            if (!string.IsNullOrEmpty(pack.id)) ids.Add(pack.id);
            foreach (var c in new[] { pack.currency1, pack.currency2 })
                if (!string.IsNullOrEmpty(c?.picId)) ids.Add(c.picId);
        }
        foreach (var special in shop.specialItems)
            foreach (var v in special.variants ?? [])
                if (!string.IsNullOrEmpty(v.id)) ids.Add(v.id);
        return ids.Distinct(StringComparer.Ordinal);
    }

    public static IEnumerable<string> DecalIconNames(GameData data) =>
        data.decals.Select(d => d.iconName!).Where(n => !string.IsNullOrEmpty(n)).Distinct(StringComparer.Ordinal);

    static void Sprite(string path, Func<Raster> paint, float pixelsPerUnit)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        spritePaths.Add(path);
        painters[path] = paint;
        var cache = painted;
        var taken = loaded;
        Resources.RegisterFactory(path, () =>
        {
            taken[path] = true;
            return (cache.TryRemove(path, out var ready) ? ready : Picture.Of(paint)).ToSprite(name, pixelsPerUnit);
        });
    }

    /// <summary>A large picture: loading it makes a sprite whose pixels are taken when it is first drawn or read, from
    /// the copy painted ahead once the menu is up (<see cref="PaintLargeAhead"/>) or, if that is not ready, painted there
    /// and then. Loading one again after its sprite was let go has it painted ahead again.</summary>
    static void Large(string path, int width, int height, Func<Raster> paint, float pixelsPerUnit, int rank)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        spritePaths.Add(path);
        var picture = new LargePicture(path, width, height, paint, rank);
        large.Add(picture);
        var cache = painted;
        var taken = loaded;
        Resources.RegisterFactory(path, () =>
        {
            if (cache.TryRemove(path, out var ready))
            {
                taken[path] = true;
                return ready.ToSprite(name, pixelsPerUnit);
            }
            // Wanted again: painting ahead makes a copy for this sprite.
            taken.TryRemove(path, out _);
            var texture = Texture2D.DeferredPacked(width, height, () =>
            {
                taken[path] = true;
                return (cache.TryRemove(path, out var later) ? later : Picture.Packed(picture, new Packer())).PackedBytes;
            }, name);
            return SpriteOf(texture, name, pixelsPerUnit);
        });
    }

    /// <summary>Paints every picture registered since the last call, but the large ones, on worker threads once the
    /// painting asked for before has ended, so that loading one later only makes its texture. Painting touches nothing
    /// but its own picture; a picture asked for before its turn is painted on the spot. <paramref name="releaseMemory"/>,
    /// when given, is called each time the large pictures have been painted (<see cref="PaintLargeAhead"/>).</summary>
    public static Task PaintAhead(Action? releaseMemory = null)
    {
        var paint = TakeWork(AheadThreads);
        paintingAhead = true;
        if (releaseMemory != null) releaseAfterLarge = releaseMemory;
        return aheadWork = aheadWork.ContinueWith(_ => paint(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Workers that paint ahead. The window's software renderer draws every frame on all cores while
    /// they work: more painters would only slow the frames and hold a set of rasters each.</summary>
    public const int AheadThreads = 2;

    /// <summary>Called once the menu is up: paints the large pictures that are neither painted nor taken, one at a time on
    /// one worker after the painting ahead, so that the menu's start-up never holds their rasters. Does nothing unless the
    /// game paints ahead (<see cref="PaintAhead"/>).</summary>
    public static Task PaintLargeAhead()
    {
        if (!paintingAhead) return aheadWork;
        var cache = painted;
        var taken = loaded;
        var release = releaseAfterLarge;
        var work = large.OrderBy(p => p.Rank).ToArray();
        return aheadWork = aheadWork.ContinueWith(_ =>
        {
            var packer = new Packer();
            bool any = false;
            foreach (var picture in work)
                any |= PaintOne(picture.Path, () => Picture.Packed(picture, packer), cache, taken);
            Raster.ReleasePool();
            if (any) release?.Invoke();
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>As <see cref="PaintAhead"/> on every core, large pictures included, waiting until every picture is painted.</summary>
    public static void PaintAll()
    {
        TakeWork(Environment.ProcessorCount)();
        var cache = painted;
        var taken = loaded;
        Parallel.ForEach(large, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, () => new Packer(), (picture, _, packer) =>
        {
            PaintOne(picture.Path, () => Picture.Packed(picture, packer), cache, taken);
            return packer;
        }, _ => { });
        Raster.ReleasePool();
    }

    /// <summary>The large pictures' paths, in the order they are painted ahead.</summary>
    internal static IEnumerable<string> LargePicturePaths() => large.OrderBy(p => p.Rank).Select(p => p.Path);

    /// <summary>Whether a picture painted ahead waits for its sprite.</summary>
    internal static bool IsPaintedAhead(string path) => painted.ContainsKey(path);

    // Paints a picture into the cache unless it is there already or was taken; one taken while it was being painted is
    // dropped. True when it painted.
    static bool PaintOne(string path, Func<Picture> paint, ConcurrentDictionary<string, Picture> cache, ConcurrentDictionary<string, bool> taken)
    {
        if (taken.ContainsKey(path) || cache.ContainsKey(path)) return false;
        cache.TryAdd(path, paint());
        if (taken.ContainsKey(path)) cache.TryRemove(path, out _);
        return true;
    }

    // Takes the pictures registered since the last call, on the main thread; the work may then run on any.
    static Action TakeWork(int threads)
    {
        var cache = painted;
        var taken = loaded;
        var work = painters.ToArray();
        painters.Clear();
        return () =>
        {
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) };
            Parallel.ForEach(Partitioner.Create(work, loadBalance: true), options, () => new Packer(), (kv, loop, packer) =>
            {
                PaintOne(kv.Key, () => Picture.Packed(kv.Value, packer), cache, taken);
                return packer;
            }, _ => { });
            Raster.ReleasePool();
        };
    }

    // A picture template: one object showing the sprite at its path.
    static void Template(string path, string spritePath)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        Resources.RegisterTemplate(path, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<SpriteRenderer>().Sprite = Resources.Load<Sprite>(spritePath);
            return go;
        });
    }
}
