/*
 * Checks that the lookups of MenuSprites find the menu's pictures and templates, and what they
 * answer for keys they don't know. The tests go through Start, which builds a host and registers
 * the scenes, because the catalogue draws on what is registered with Resources. The largest test
 * walks the balance data and asks for the pictures its ids name; the smaller ones pin the naming
 * rules, the fallbacks and the catalogue's lifetime. GameData.instance is shared static state, so
 * Start sets it anew for its test.
 */
namespace Dragstrip.Tests;

public class MenuSpritesTests
{
    /// <summary>
    /// The data is set after the host is built and before the scenes are registered, so
    /// registration already sees it. Without an argument the instance becomes null, which also
    /// drops data loaded by an earlier test.
    /// </summary>
    static HeadlessHost Start(GameData? data = null)
    {
        var host = new HeadlessHost();
        GameData.instance = data;
        GameBoot.RegisterScenes();
        return host;
    }

    /// <summary>
    /// Several lookups answer a miss with the catalogue's error sprite instead of null, so a null
    /// check alone would count a missing picture as found.
    /// </summary>
    static bool IsPicture(Sprite? s) => s != null && !ReferenceEquals(s, MenuSprites.Instance.errorSprite);

    [Fact]
    public void Every_picture_the_committed_balance_data_can_ask_for_is_there()
    {
        GameData.LoadFromXML();
        var data = GameData.instance!;
        using var host = Start(data);
        MenuArt.PaintAll();
        // Misses are collected and asserted once at the end, so one run names all the gaps instead
        // of stopping at the first.
        var missing = new List<string>();
        void Expect(bool ok, string what) { if (!ok) missing.Add(what); }

        // Tiers count from 1, so the loop includes the array's length: five tiers give 1 to 5.
        for (int t = 1; t <= data.raceTiers.Length; t++)
        {
            Expect(IsPicture(MenuSprites.GetTierSprite(t)), $"tier {t}");
            Expect(IsPicture(MenuSprites.GetTierSprite(t.ToString())), $"tier id {t}");
            Expect(IsPicture(MenuSprites.GetTierIcon(t)), $"tier icon {t}");
            Expect(IsPicture(MenuSprites.GetTierLoaderSprite(t)), $"tier loader {t}");
        }
        foreach (var type in Enum.GetValues<UpgradeType>())
        {
            Expect(IsPicture(MenuSprites.GetUpgradeIcon(type)), $"upgrade icon {type}");
            for (int stage = 0; stage <= 5; stage++)
            {
                Expect(IsPicture(MenuSprites.GetUpgradeSprite(type, stage)), $"upgrade {type} {stage}");
                Expect(MenuSprites.GetUpgradeGameObject(type, stage) != null, $"upgrade template {type} {stage}");
            }
        }
        foreach (var c in Enum.GetValues<CurrencyType>()) Expect(IsPicture(MenuSprites.GetCurrencySprite(c)), $"currency {c}");
        foreach (var d in Enum.GetValues<RaceDifficulty>()) Expect(IsPicture(MenuSprites.GetDifficultySprite(d)), $"difficulty {d}");
        foreach (var d in Enum.GetValues<RaceDistance>()) Expect(IsPicture(MenuSprites.GetDistanceSprite(d)), $"distance {d}");
        var cat = MenuSprites.Instance;
        foreach (var (s, name) in new[] { (cat.arrowUp, "arrow up"), (cat.arrowDown, "arrow down"), (cat.checkSprite, "check"), (cat.crossSprite, "cross"), (cat.iconUnlock, "unlock"), (cat.policeBadge, "police") })
            Expect(IsPicture(s), name);

        // Map and character pictures: the crew, every race group's picture and every boss.
        var characters = new List<string> { "mechanic", "seller", "agent", "delivery_boy", "rivalrace_1", "rivalrace_5" };
        var bosses = new List<string>();
        foreach (var tier in data.raceTiers)
        {
            // OfType drops null ids, since a group may have no picture. The "_end" id is
            // different: null plus "_end" is the string "_end", which stays in the list and is
            // looked up.
            characters.AddRange(new[] { tier.zoneRaceGroup.mapPicId, tier.bossRaceGroup.mapPicId, tier.dailyRaceGroup.mapPicId,
                tier.modifiedGroup.mapPicId, tier.limitedRaceGroup.mapPicId, tier.masterRaceGroup.mapPicId, tier.influenceRaceGroup.mapPicId,
                tier.influenceRaceGroup.mapPicId + "_end" }.OfType<string>());
            // Boss pictures come from two places, the override on a single race and the list on
            // the group.
            bosses.AddRange(tier.bossRaceGroup.races.Select(r => r.picIdOverride).OfType<string>());
            bosses.AddRange(tier.bossRaceGroup.bossPicIds.OfType<string>());
            // The length is tested first, so an index past the end is recorded as a miss instead
            // of throwing.
            foreach (var race in tier.dailyRaceGroup.races)
                Expect(race.criminalPicIndex < cat.dailyCharacters.Length && IsPicture(cat.dailyCharacters[race.criminalPicIndex]), $"daily {race.criminalPicIndex}");
        }
        // The loops below pass on empty lists; one known id proves that the data really yielded
        // bosses.
        Assert.Contains("boss_1_docks", bosses);
        foreach (var id in characters.Concat(bosses).Distinct())
        {
            Expect(MenuSprites.GetMapGameObject(id)?.GetComponent<SpriteRenderer>()?.Sprite != null, $"map {id}");
            Expect(MenuSprites.GetBigCharacterGameObject(id) != null, $"big {id}");
            Expect(IsPicture(MenuSprites.GetBigCharacterSprite(id)), $"big sprite {id}");
        }
        foreach (var id in bosses.Distinct()) Expect(IsPicture(MenuSprites.GetCharacterNameSprite(id)), $"name plate {id}");
        // An unknown decal name gives null, not the error sprite, so null is what to test for
        // here.
        foreach (var decal in data.decals) Expect(MenuSprites.GetDecalIcon(decal.iconName!) != null, $"decal {decal.iconName}");

        var shop = data.shopData;
        // A starter pack adds its own id and the pictures of up to two currencies; an absent
        // currency gives null, which OfType removes.
        var shopIds = shop.iaps.Select(i => i.id).Concat(shop.items!.Select(i => i.id)).Concat(shop.bossItems!.Select(i => i.id))
            .Concat(shop.starterPacks!.SelectMany(p => new[] { p.id, p.currency1?.picId, p.currency2?.picId }))
            .Concat(shop.specialItems.SelectMany(s => s.variants.Select(v => v.id))).OfType<string>().Distinct().ToList();
        Assert.Contains("cash_1", shopIds);
        foreach (var id in shopIds)
        {
            Expect(MenuSprites.GetIAPGameObject(id) != null, $"shop {id}");
            Expect(IsPicture(MenuSprites.GetIAPSprite(id)), $"shop sprite {id}");
        }
        // The popup templates draw our frame and button faces, not their plain stand-ins.
        foreach (var path in new[] { PopupTemplates.FrameSpritePath, PopupTemplates.NoNetIconSpritePath, PopupTemplates.GreyButtonSpritePath,
                     PopupTemplates.GreenButtonSpritePath, PopupTemplates.OrangeButtonSpritePath })
            Expect(Resources.Load<Sprite>(path) != null, path);
        Assert.Empty(missing);
    }

    /// <summary>
    /// The object's name is the id with a size suffix, so the name alone shows which variant was
    /// chosen: map_2_boss ends in _big, map_2_zone in _small.
    /// </summary>
    [Theory]
    [InlineData("map_2_boss", "map_2_boss_big")]
    [InlineData("rivalrace_1", "rivalrace_1_big")]
    [InlineData("map_2_zone", "map_2_zone_small")]
    [InlineData("mechanic", "mechanic_small")]
    public void Map_pictures_of_bosses_and_rivals_come_big_and_the_rest_small(string id, string name)
    {
        GameData.LoadFromXML();
        // The argument is read before Start builds its host, so the loaded data is handed over
        // whatever the host does to the static instance.
        using var host = Start(GameData.instance);
        Assert.Equal(name, MenuSprites.GetMapGameObject(id)!.Name);
    }

    [Fact]
    public void Shop_ids_read_silver_for_every_cash_and_unknown_ids_fall_back()
    {
        using var host = Start();
        // Both parts of cash_cash must be replaced to reach this template; replacing only the
        // first would ask for silver_cash.
        Resources.RegisterTemplate("Sprites/Shop/Prefabs/silver_silver", () => new GameObject("twice"));
        Assert.Equal("twice", MenuSprites.GetIAPGameObject("cash_cash")!.Name);
        Assert.NotNull(MenuSprites.GetIAPGameObject("pack_cash"));
        Assert.Null(MenuSprites.GetIAPGameObject("no_such_item"));
        Assert.Same(MenuSprites.Instance.errorSprite, MenuSprites.GetIAPSprite("no_such_item"));
        // If the error sprite were null, the check above would pass by comparing null with null.
        Assert.NotNull(MenuSprites.Instance.errorSprite);
    }

    [Fact]
    public void Sheet_lookups_match_names_exactly_or_by_prefix_in_sheet_order()
    {
        using var host = Start();
        var cat = MenuSprites.Instance;
        Assert.Same(cat.errorSprite, MenuSprites.GetDecalIcon(""));
        Assert.Null(MenuSprites.GetDecalIcon("decal_nothing_icon"));
        Assert.Same(cat.errorSprite, MenuSprites.GetCharacterNameSprite(""));
        Assert.Same(cat.errorSprite, MenuSprites.GetCharacterNameSprite("nobody"));
        // The crew's main bosses are on the sheet even before the balance data is read.
        Assert.Equal("boss_1_docks", MenuSprites.GetCharacterNameSprite("boss_1_d")!.Name);
        // Both names begin with boss_9, so the prefix fits either, and the one registered first
        // must win.
        Resources.Register(MenuArt.BossNameSheetPath + "/boss_9_a", Sprite.Create(Texture2D.WhitePixel(), 1, "boss_9_a"));
        Resources.Register(MenuArt.BossNameSheetPath + "/boss_9_b", Sprite.Create(Texture2D.WhitePixel(), 1, "boss_9_b"));
        Assert.Equal("boss_9_a", MenuSprites.GetCharacterNameSprite("boss_9")!.Name);
    }

    [Fact]
    public void Currency_tags_colours_and_slots_answer_by_key()
    {
        using var host = Start();
        Assert.Equal("[gowh]", MenuSprites.GetCurrencyTextTag(CurrencyType.Premium, 1));
        Assert.Equal("[cash]", MenuSprites.GetCurrencyTextTag(CurrencyType.Cash, 0));
        Assert.Equal("", MenuSprites.GetCurrencyTextTag(CurrencyType.Versus, 3));
        // The lookups treat an unknown key differently: a colour falls back to red, a currency
        // sprite throws, a difficulty takes the first entry, and a tier icon gives the error
        // sprite.
        Assert.Equal(Color.Red, MenuSprites.GetCurrencyColor((CurrencyType)7));
        Assert.Throws<ArgumentOutOfRangeException>(() => MenuSprites.GetCurrencySprite((CurrencyType)7));
        Assert.Same(MenuSprites.GetCurrencySprite(CurrencyType.Premium), MenuSprites.GetCurrencySprite(MenuSprites.CurrencySpriteType.PremiumColor));
        Assert.Same(MenuSprites.Instance.difficultySprites[0], MenuSprites.GetDifficultySprite((RaceDifficulty)9));
        Assert.Same(MenuSprites.Instance.errorSprite, MenuSprites.GetTierIcon(6));
        Assert.Same(MenuSprites.Instance.errorSprite, MenuSprites.GetTierLoaderSprite(0));
        Assert.Null(MenuSprites.GetMapSprite(""));
        Assert.Null(MenuSprites.GetBigCharacterGameObject(""));
    }

    [Fact]
    public void The_catalogue_lives_under_the_anchor_and_comes_back_fresh_after_clean_up()
    {
        using var host = Start();
        var first = MenuSprites.Instance;
        Assert.Same(PersistentAnchor.Get(), first.Transform.Parent);
        MenuSprites.CleanUp();
        // The old catalogue is checked only after a frame has run, and the next read of Instance
        // must then build another.
        host.RunFrame();
        Assert.False(first.IsAlive());
        var second = MenuSprites.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
        Assert.Equal(9, second.currencyTextTags.Length);
    }
}
