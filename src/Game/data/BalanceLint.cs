/*
 * Checks loaded balance data against itself and a set of text ids, and collects a message for each
 * fault instead of throwing, so one run can list many faults. Check is the way in: it makes a
 * single-use instance and runs the car, tier and economy passes in that order. The car pass must
 * come first, because it fills the id lookup that the other two use to resolve limited races,
 * opponents, boss cars, packs and replays. Small helpers test one value each and report through
 * Fail, which only appends to the shared problem list; a caller that cannot go on must return or
 * skip by itself.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Dragstrip.Game.Data;

/// <summary>
/// Checks authored balance data the way a rules linter does: every referenced car, decal, paint
/// and text id exists, pictures follow the naming pattern, every tier has its race groups, and
/// values stay in their ranges. Each problem names the file and the entry.
/// </summary>
public sealed partial class BalanceLint
{
    /// <summary>Stat bar bounds per tier (power, weight, grip, shift ms), as the car screens draw them.</summary>
    public static readonly (int min, int max)[][] StatBounds =
    [
        [(220, 390), (2250, 4000), (2250, 13000), (0, 550)],
        [(280, 515), (2250, 3500), (2800, 13000), (0, 690)],
        [(435, 740), (2100, 3600), (3800, 16000), (150, 690)],
        [(590, 920), (2300, 4000), (6900, 27000), (100, 690)],
        [(950, 2050), (2300, 4000), (11000, 93230), (0, 700)],
    ];

    private readonly GameData data;
    /// <summary>
    /// Used only as the prefix of messages; the linter does not open it.
    /// </summary>
    private readonly string file;
    /// <summary>
    /// Membership is decided by this set's own comparer, so the caller chooses whether case
    /// matters.
    /// </summary>
    private readonly ISet<string> textIds;
    /// <summary>
    /// Messages stand in the order the checks ran, and Check hands this very list to its caller.
    /// </summary>
    private readonly List<string> problems = [];
    /// <summary>
    /// Catalogue by car id, filled by CheckCars and read by the later passes. It keeps the first
    /// car of a repeated id, and a car stays in it even when its other values are faulty.
    /// </summary>
    private readonly Dictionary<string, CarData> cars = new(StringComparer.Ordinal);

    private BalanceLint(GameData data, string file, ISet<string> textIds)
    {
        this.data = data;
        this.file = file;
        this.textIds = textIds;
    }

    /// <summary>All problems found, each "file: entry: problem"; empty when the data is sound.</summary>
    public static List<string> Check(GameData data, string file, ISet<string> textIds)
    {
        // A fresh instance per call keeps problems and cars from leaking between runs. CheckCars
        // has to stay first: with an empty lookup, the later passes would report each car
        // reference as nonexistent.
        var lint = new BalanceLint(data, file, textIds);
        lint.CheckCars();
        lint.CheckTiers();
        lint.CheckEconomy();
        return lint.problems;
    }

    /// <summary>
    /// Lower-case letters and digits in groups joined by single underscores: "street_2" passes,
    /// while "Street", "a__b" and "_a" fail.
    /// </summary>
    [GeneratedRegex("^[a-z0-9]+(_[a-z0-9]+)*$")]
    private static partial Regex PicturePattern();

    /// <summary>
    /// A tier digit from 1 to 5 and one word of lower-case letters: "map_3_city" passes,
    /// "map_6_city" and "map_3_city2" fail.
    /// </summary>
    [GeneratedRegex("^map_[1-5]_[a-z]+$")]
    private static partial Regex MapPicturePattern();

    // The cars sheet names models by "Car_" and the model id.
    [GeneratedRegex("^Car_[a-z0-9]+(_[a-z0-9]+)*$")]
    private static partial Regex CarModelPattern();

    /// <summary>
    /// Records and returns, so checking goes on after a fault unless the caller leaves by itself.
    /// </summary>
    private void Fail(string entry, string problem) => problems.Add($"{file}: {entry}: {problem}");

    /// <summary>
    /// For required texts: null and empty are faults. Callers with an optional text must test for
    /// empty before calling, as Group does for race names.
    /// </summary>
    private void Text(string entry, string? id)
    {
        if (string.IsNullOrEmpty(id)) Fail(entry, "text id is empty");
        else if (!textIds.Contains(id)) Fail(entry, $"text id \"{id}\" is not in the text id list");
    }

    /// <summary>
    /// Judges only the spelling of the name, not whether a picture exists. Without a pattern the
    /// general picture pattern applies, and null or empty fails under either.
    /// </summary>
    private void Picture(string entry, string? id, Regex? pattern = null)
    {
        if (string.IsNullOrEmpty(id) || !(pattern ?? PicturePattern()).IsMatch(id)) Fail(entry, $"picture \"{id}\" does not follow the naming pattern");
    }

    /// <summary>
    /// Both ends are allowed, so equal bounds demand one exact value, as with the tier count of
    /// 5..5. An empty list checked as 0..Length - 1 gives 0..-1, which no value meets.
    /// </summary>
    private void Range(string entry, string what, long value, long min, long max)
    {
        if (value < min || value > max) Fail(entry, $"{what} {value} is outside {min}..{max}");
    }

    private void CheckCars()
    {
        // Leaving here also skips the decal checks and keeps the car lookup empty, so car
        // references in tiers and shop are reported as well.
        if (data.cars == null || data.cars.Length == 0)
        {
            Fail("cars", "the catalogue is empty");
            return;
        }
        // Ids are gathered from the whole decal list before the cars are walked, so each car's
        // decals can be looked up whatever their order.
        var decalIds = new HashSet<string?>(data.decals.Select(d => d.id));
        if (!decalIds.Contains(DecalData.NoneId)) Fail("decals", "the plain decal \"1\" is missing");
        // Decals without a texture, such as a plain look would be, are exempt from the picture and
        // name checks.
        foreach (var decal in data.decals.Where(d => d.HasTextureDefined()))
        {
            Picture($"decal {decal.id}", decal.textureName);
            Picture($"decal {decal.id}", decal.iconName);
            Text($"decal {decal.id}", decal.name);
        }
        foreach (var car in data.cars)
        {
            string entry = $"car {car.id}";
            // TryAdd both tests for a repeat and registers the car. The second car with an id is
            // reported and skipped, so its remaining values go unchecked until the id is changed.
            if (string.IsNullOrEmpty(car.id) || !cars.TryAdd(car.id, car))
            {
                Fail(entry, "the id is empty or used twice");
                continue;
            }
            Range(entry, "tier", car.tier, 1, 5);
            Text(entry, car.displayName);
            // A null icon is accepted; an empty string is not, since it goes to the pattern check
            // and fails there.
            if (car.iconId != null) Picture(entry, car.iconId);
            Picture(entry, car.modelId, CarModelPattern());
            // The two currencies are summed, so either may be zero but not both: 5000 and 0
            // passes, 0 and 0 fails.
            Range(entry, "price", car.price.Cash + car.price.PremiumCurrency, 1, int.MaxValue);
            CheckUpgrades(car, entry);
            CheckProfiles(car, entry);
            // Paint ids are zero-based positions in the shared colour list: with 12 colours, 0 to
            // 11 are valid.
            foreach (int paint in car.colorIds) Range(entry, "paint id", paint, 0, data.carColors.Length - 1);
            // The length is tested first so that a car with no decals is reported rather than
            // indexed out of range.
            if (car.decals.Length == 0 || car.decals[0].decalId != DecalData.NoneId) Fail(entry, "the first decal must be the plain look \"1\"");
            foreach (var decal in car.decals)
                if (!decalIds.Contains(decal.decalId)) Fail(entry, $"decal \"{decal.decalId}\" is not in the decal list");
            foreach (var part in car.partGroups)
            {
                Text($"{entry} part group {part.id}", part.displayName);
                // The trailing slash in the prefix matters: for car "a1", "car_a1/hood" passes,
                // but "car_a10/hood" does not.
                if (part.path == null || !part.path.StartsWith($"car_{car.id}/", StringComparison.Ordinal))
                    Fail($"{entry} part group {part.id}", $"path \"{part.path}\" does not lie under \"car_{car.id}/\"");
            }
        }
    }

    /// <summary>
    /// Stops at the first malformed group, because the stat and rating checks at the end rely on
    /// the full set of groups and levels. Such a car gets no stat messages until its groups are put
    /// right.
    /// </summary>
    private void CheckUpgrades(CarData car, string entry)
    {
        // Enum.GetValues yields the kinds in ascending value order, so this one comparison catches
        // a missing, extra, repeated or misplaced group.
        var kinds = car.upgradeGroupsRaw.Select(g => g.type).ToArray();
        if (!kinds.SequenceEqual(Enum.GetValues<UpgradeType>()))
        {
            Fail(entry, "needs the seven upgrade groups in kind order");
            return;
        }
        foreach (var group in car.upgradeGroupsRaw)
        {
            // Six entries are levels 0 to 5, the same span that opponents' upgrade levels are held
            // to.
            if (group.upgrades.Length != 6)
            {
                Fail($"{entry} {group.type}", $"has {group.upgrades.Length} levels, not 6");
                return;
            }
            // Level 0 is the car as sold, so its change must equal the all-default StatGroup.
            if (!group.upgrades[0].statChange.Equals(default(StatGroup))) Fail($"{entry} {group.type}", "level 0 changes the stats");
            foreach (var upgrade in group.upgrades) Text($"{entry} {group.type} level {upgrade.level}", upgrade.description);
        }
        // Kept after the shape checks above and before stats and ratings are read below.
        car.Init();
        // A bad tier was already reported by CheckCars; clamping keeps the bounds lookup inside
        // its table. Tier 0 is measured as tier 1, and tier 7 as tier 5.
        int tier = Math.Clamp(car.tier, 1, 5);
        CheckStats(entry + " stock", car.stats, tier);
        CheckStats(entry + " fully upgraded", car.GetUpgradedStats(UpgradeVals.GetMax()), tier);
        int max = car.GetUpgradedRating(UpgradeVals.GetMax());
        // The comparison is exact, so a change to stats, upgrades or the rating formula that moves
        // the computed rating by a single point is reported.
        if (max != car.ratingMax) Fail(entry, $"ratingMax {car.ratingMax} differs from the rating at level 5, {max}");
    }

    /// <summary>
    /// Runs for the stock and the fully upgraded car, so both ends of the upgrade path must fit the
    /// same tier bounds. The tier must be 1 to 5: a tier-1 car may have 220 to 390 power.
    /// </summary>
    private void CheckStats(string entry, StatGroup s, int tier)
    {
        // The tuples are read by position: power, weight, grip, shift time. Reordering a row of
        // StatBounds would silently check the wrong stat.
        var b = StatBounds[tier - 1];
        Range(entry, "power", s.power, b[0].min, b[0].max);
        Range(entry, "weight", s.weight, b[1].min, b[1].max);
        Range(entry, "grip", s.grip, b[2].min, b[2].max);
        Range(entry, "shift time", s.gearbox, b[3].min, b[3].max);
        // Nitro time has one range for all tiers, which is why it is absent from the table.
        Range(entry, "nitro time", s.nitroTime, 0, 20);
    }

    private void CheckProfiles(CarData car, string entry)
    {
        if (car.GetEngineProfile(0) == null) Fail(entry, "no engine profile serves engine level 0");
        foreach (var profile in car.engineProfiles)
        {
            string p = $"{entry} engine profile {profile.upgradeLevel}";
            // A short gear list is reported, and the gears it does have are still checked below.
            if (profile.gearData.Length < 3) Fail(p, "needs a launch gear and at least two gears");
            // Named by place in the list (0 the launch gear), as the gears sheet's gear_index counts them.
            for (int i = 0; i < profile.gearData.Length; i++)
            {
                var g = profile.gearData[i];
                // Ranges that must have width use a strict comparison, while the four speed marks
                // may coincide: 10, 10, 12, 15 passes, 10, 9, 12, 15 fails.
                bool sound = g.minSpeed < g.maxSpeed && g.minRPM > 0 && g.minRPM < g.GoodRPM && g.OverRPM < g.maxRPM
                    && g.earlySpeed <= g.goodSpeed && g.goodSpeed <= g.perfectSpeed && g.perfectSpeed <= g.overSpeed;
                // The launch gear must also have its perfect engine speed above its minimum; the
                // other gears are not held to this.
                if (i == 0) sound &= g.minRPM < g.PerfectRPM;
                if (!sound) Fail($"{p} gear {i}", "speed or engine-speed windows are empty or out of order");
            }
        }
    }

    /// <summary>
    /// Needs the car lookup filled, since limited races and opponents name cars by id.
    /// </summary>
    private void CheckTiers()
    {
        // A wrong count is reported, but the loop still checks the tiers that are present.
        Range("raceTiers", "tier count", data.raceTiers.Length, 5, 5);
        for (int i = 0; i < data.raceTiers.Length; i++)
        {
            var t = data.raceTiers[i];
            string entry = $"tier {i + 1}";
            // The stored number is 1-based and must match the place in the array, because other
            // checks find a tier by indexing with number minus one.
            if (t.Tier != i + 1) Fail(entry, $"numbered {t.Tier}");
            Ladder(entry + " influence", t.influenceRaceGroup, 4);
            Ladder(entry + " modified", t.modifiedGroup, 2);
            Ladder(entry + " limited", t.limitedRaceGroup, 2);
            Ladder(entry + " master", t.masterRaceGroup, 2);
            Group(entry + " street", t.zoneRaceGroup);
            if (t.zoneRaceGroup.races.Select(r => r.rank).SequenceEqual(Enum.GetValues<ZoneRaceData.Rank>()) == false)
                Fail(entry + " street", "needs one race per rank, rookie to pro");
            Group(entry + " boss", t.bossRaceGroup);
            // Exactly nine; the versus requirements later use this length as the highest boss race
            // they may name.
            Range(entry + " boss", "race count", t.bossRaceGroup.races.Length, 9, 9);
            foreach (string? pic in t.bossRaceGroup.bossPicIds) Picture(entry + " boss pictures", pic);
            // The daily chain is the first tier's; the other tiers' daily groups only place it on their maps.
            if (i == 0)
            {
                Group(entry + " daily", t.dailyRaceGroup);
                // Days must run 1, 2, 3 and so on without a gap. If day 3 is left out of a chain,
                // the third race and each one after it are reported.
                Range(entry + " daily", "chain length", t.dailyRaceGroup.races.Length, 7, 366);
                for (int d = 0; d < t.dailyRaceGroup.races.Length; d++)
                    if (t.dailyRaceGroup.races[d].day != d + 1) Fail($"{entry} daily race {d + 1}", $"is numbered day {t.dailyRaceGroup.races[d].day}");
            }
            else Placement(entry + " daily", t.dailyRaceGroup.mapPosition, t.dailyRaceGroup.mapScale);
            Placement(entry + " mechanic", t.mechanicPosition, t.mechanicScale);
            Placement(entry + " versus", t.versusPosition, t.versusScale);
            // The required car need only exist in the catalogue; its tier is not compared with
            // this one.
            foreach (var race in t.limitedRaceGroup.races)
                if (race.requiredCarId == null || !cars.ContainsKey(race.requiredCarId)) Fail($"{entry} limited step {race.step}", $"required car \"{race.requiredCarId}\" does not exist");
        }
    }

    /// <summary>An item of the career map must lie on its tier's page, where it can be seen and tapped.</summary>
    private void Placement(string entry, Position2D position, float scale)
    {
        if (Math.Abs(position.x) > MapLayout.ItemReachX || position.y < MapLayout.ItemLowestY || position.y > MapLayout.ItemHighestY)
            Fail(entry, $"map position {position} lies outside the page (x within ±{MapLayout.ItemReachX}, y {MapLayout.ItemLowestY}..{MapLayout.ItemHighestY})");
        // Written as a negated range so that NaN fails too; testing for below or above the limits
        // would let it through.
        if (!(scale >= 0.5f && scale <= 1.5f)) Fail(entry, $"map scale {scale} is outside 0.5..1.5");
    }

    /// <summary>
    /// Adds to the common group checks that steps count from 0 in array order. Messages count rungs
    /// from 1, so rung 3 is correct with step 2.
    /// </summary>
    private void Ladder<T>(string entry, ProgressableRaceGroup<T> group, int minRungs) where T : ProgressableRaceData, new()
    {
        Group(entry, group);
        Range(entry, "rung count", group.races.Length, minRungs, 100);
        for (int i = 0; i < group.races.Length; i++)
            if (group.races[i].step != i) Fail($"{entry} rung {i + 1}", $"has step {group.races[i].step}");
    }

    /// <summary>
    /// Checks what all race groups share, then what the particular race type needs. An empty race
    /// array passes here, so callers that need races check the count themselves.
    /// </summary>
    private void Group<T>(string entry, RaceGroup<T> group) where T : RaceData, new()
    {
        Picture(entry, group.mapPicId, MapPicturePattern());
        Placement(entry, group.mapPosition, group.mapScale);
        for (int i = 0; i < group.races.Length; i++)
        {
            var race = group.races[i];
            string r = $"{entry} race {i + 1}";
            Range(r, "fuel cost", race.fuelCost, 1, 10);
            Range(r, "target time", race.targetTime, 3000, 120_000);
            // Name and description are optional: empty is accepted, but an id that is given must
            // be in the text list.
            if (!string.IsNullOrEmpty(race.nameId)) Text(r, race.nameId);
            if (!string.IsNullOrEmpty(race.descriptionId)) Text(r, race.descriptionId);
            // Empty sets no restriction to check. Otherwise each part must be bare digits: "1;3;5"
            // passes, while "1; 3" fails on the space and "1;;3" on the empty part. Each bad part
            // adds its own message.
            if (!string.IsNullOrEmpty(race.allowedTiers))
                foreach (string part in race.allowedTiers.Split(';'))
                    if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int tier) || tier < 1 || tier > 5)
                        Fail(r, $"allowed tiers \"{race.allowedTiers}\" is not a list of tiers 1..5");
            // A street race races a member of its pool; its own opponent is used only when it holds a car.
            if (race is ZoneRaceData && race.opponent?.carParams == null) { }
            else if (race.opponent == null) Fail(r, "has no opponent");
            else Opponent(r, race.opponent);
            // Only these three race types have extra fields checked; other types end with the
            // common checks above.
            switch (race)
            {
                case ZoneRaceData zone:
                    if (zone.opponents.Length == 0) Fail(r, "the opponent pool is empty");
                    foreach (var o in zone.opponents) Opponent(r + " pool", o);
                    break;
                case BossRaceData boss:
                    // Unlike the optional name and description, the boss picture and its three
                    // texts are required, so empty values are reported.
                    Picture(r, boss.picIdOverride);
                    Text(r, boss.entryTextId);
                    Text(r, boss.winTextId);
                    Text(r, boss.loseTextId);
                    break;
                case DailyRaceData daily:
                    Text(r, daily.carNameOverride);
                    break;
            }
        }
    }

    private void Opponent(string entry, Opponent o)
    {
        // Without a known car there are no paints or decals to compare with, so the remaining
        // checks are skipped.
        if (o.carParams == null || o.carParams.id == null || !cars.TryGetValue(o.carParams.id, out var car))
        {
            Fail(entry, $"opponent car \"{o.carParams?.id}\" does not exist");
            return;
        }
        var levels = o.carParams.upgradeLevels;
        foreach (var kind in Enum.GetValues<UpgradeType>()) Range(entry, $"opponent {kind} level", levels[kind], 0, 5);
        Range(entry, "opponent engine percent", o.baseEngineMultPercent, 50, 100);
        // The random marker is exempt. A fixed paint must be among this car's own colours, not
        // merely in the shared list.
        if (o.carParams.colorId != CarParams.RandomColorId && Array.IndexOf(car.colorIds, o.carParams.colorId) < 0)
            Fail(entry, $"opponent paint {o.carParams.colorId} is not one of car {car.id}'s paints");
        // A null decal id is looked up as an empty string, so it is judged by the car's own answer
        // instead of being passed on as null.
        if (o.carParams.decalId != CarParams.RandomDecalId && !car.IsDecalAvailable(o.carParams.decalId ?? ""))
            Fail(entry, $"opponent decal \"{o.carParams.decalId}\" is not offered by car {car.id}");
        // A zero-based position in the decal colour list, checked even when the decal itself is
        // random.
        Range(entry, "opponent decal colour", o.carParams.decalColorId, 0, data.carDecalColors.Length - 1);
    }

    private void CheckEconomy()
    {
        Range("levels", "level count", data.levels.Length, 1, 1000);
        // The last level is included, so it too needs a positive experience value.
        for (int i = 0; i < data.levels.Length; i++) Range($"level {i}", "experience to the next level", data.levels[i].xpToNextLevel, 1, int.MaxValue);
        Range("fuelRefillSeconds", "seconds", data.fuelRefillSeconds, 1, 86_400);
        // Compares the cheapest buyable tier-1 car's cash price with the starting cash: at 4000, a
        // start of 4000 passes and 3999 fails. With no such car the price counts as int.MaxValue,
        // so the check normally fails.
        if (data.startingCurrency == null) Fail("startingCurrency", "is missing");
        else if (cars.Values.Where(c => c.buyable && c.tier == 1).Select(c => c.price.Cash).DefaultIfEmpty(int.MaxValue).Min() > data.startingCurrency.cashAmount)
            Fail("startingCurrency", "does not buy a tier-1 car");
        if (data.creditsJoined == null) Fail("creditsJoined", "is missing");
        if (data.opponentNames.names.IsNullOrEmpty() || data.opponentNames.koNames.IsNullOrEmpty() || data.opponentNames.jpNames.IsNullOrEmpty())
            Fail("opponentNames", "every list needs at least one name");
        // Compared in sequence, so the right tiers in the wrong order fail as well.
        var tiers = data.difficultyThresholds.Select(t => t.tier).ToArray();
        if (!tiers.SequenceEqual([1, 2, 3, 4, 5])) Fail("difficultyThresholds", "needs one group per tier, 1 to 5");
        if (data.mechanic.boosts.Length == 0) Fail("mechanic", "offers no boosted races");

        var shop = data.shopData;
        CheckPaidItems(shop);
        // A missing list is walked as empty here and reported once below, so the linter does not
        // stop on null.
        foreach (var item in shop.items ?? [])
        {
            if (shop.GetIAPData(item.id ?? "") == null) Fail($"shop item {item.id}", "has no purchase entry");
            Text($"shop item {item.id}", item.titleId);
        }
        if (shop.bossItems == null || shop.starterPacks == null || shop.items == null) Fail("shopData", "items, boss cars and starter packs must be present");
        // Boss items are checked for car and tier, but unlike shop items, packs and offers they
        // are not required to have a purchase entry.
        foreach (var boss in shop.bossItems ?? [])
        {
            if (boss.carId == null || !cars.ContainsKey(boss.carId)) Fail($"boss car item {boss.id}", $"car \"{boss.carId}\" does not exist");
            Range($"boss car item {boss.id}", "tier", boss.tier, 1, 5);
        }
        foreach (var pack in shop.starterPacks ?? [])
        {
            // A pack without a car is valid; the catalogue is consulted only when the pack says it
            // has one.
            if (pack.HasCar && !cars.ContainsKey(pack.carId!)) Fail($"starter pack {pack.id}", $"car \"{pack.carId}\" does not exist");
            if (shop.GetIAPData(pack.id ?? "") == null) Fail($"starter pack {pack.id}", "has no purchase entry");
        }
        foreach (var offer in shop.specialItems)
            foreach (var v in offer.variants)
                if (shop.GetIAPData(v.id ?? "") == null) Fail($"special offer {v.id}", "has no purchase entry");

        // The tier is tested before it is used as an index. An unknown tier gives a limit of 0, so
        // any other requirement is reported; a tier with nine boss races allows 0 to 9.
        foreach (var row in data.versusRequirements ?? [])
        {
            // The row names a boss race of its tier by number; 0 shows versus from the start.
            int bossRaces = row.tier >= 1 && row.tier <= data.raceTiers.Length ? data.raceTiers[row.tier - 1].bossRaceGroup.races.Length : 0;
            Range($"versus requirement tier {row.tier}", "boss race", row.reqRace, 0, bossRaces);
        }
        // A replay lacking any link down to the car id is reported the same way as one naming an
        // unknown car.
        foreach (var g in data.versusReplayGroups ?? [])
            foreach (var replay in g.replays ?? [])
                if (replay.replay?.carDescriptor?.id is not { } id || !cars.ContainsKey(id)) Fail($"versus replay {replay.replay?.playerName}", "car does not exist");
        // Projects four differently typed tables to their tier numbers so one rule serves them
        // all. A missing table yields null and gets the same message as a wrong sequence.
        foreach (var (name, rows) in new (string, int[]?)[]
        {
            ("versusLeaderboards", data.versusLeaderboards?.Select(r => r.tier).ToArray()),
            ("versusStreaks", data.versusStreaks?.Select(r => r.tier).ToArray()),
            ("versusRequirements", data.versusRequirements?.Select(r => r.tier).ToArray()),
            ("versusRaceRewards", data.versusRaceRewards?.Select(r => r.tier).ToArray()),
        })
        {
            if (rows == null || !rows.SequenceEqual([1, 2, 3, 4, 5])) Fail(name, "needs one row per tier, 1 to 5");
        }
        if (data.versusSearchConditions.IsNullOrEmpty() || data.versusBetConditions.IsNullOrEmpty() || data.versusReplayGroups.IsNullOrEmpty())
            Fail("versus tables", "search, bet and replay tables must be present");
    }

    /// <summary>
    /// Every paid item is one row the store grants by: a row it cannot tell apart from another, cannot
    /// name, or cannot grant would take a payment for nothing.
    /// </summary>
    private void CheckPaidItems(ShopData shop)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < shop.iaps.Length; i++)
        {
            var row = shop.iaps[i];
            // A row without an id is named by its 1-based place, so it can still be found in the
            // list.
            string entry = string.IsNullOrEmpty(row.id) ? $"purchase entry {i + 1}" : $"purchase entry {row.id}";
            if (string.IsNullOrEmpty(row.id)) Fail(entry, "the id is empty");
            else if (!ids.Add(row.id)) Fail(entry, "the id is used twice");
            // The negated comparison catches NaN along with negatives, and infinity needs its own
            // test. A price of 0 passes.
            if (!(row.referencePrice >= 0f) || float.IsInfinity(row.referencePrice)) Fail(entry, $"reference price {row.referencePrice.ToString(CultureInfo.InvariantCulture)} is negative or not a number");
            // IsDefined rejects numbers that match no member of the enum. The fuel rule is reached
            // only for an acceptable type, and limits fuel rows to the two listed ids.
            if (!Enum.IsDefined(row.type) || row.type == ShopItemType.Other) Fail(entry, $"type {row.type} is not one the store can grant");
            else if (row.type == ShopItemType.Fuel && row.id is not (ShopData.UnlimitedFuelId or ShopData.FuelExtensionId))
                Fail(entry, $"a fuel item must be \"{ShopData.UnlimitedFuelId}\" or \"{ShopData.FuelExtensionId}\"");
        }
        Unique("shop item", shop.items?.Select(i => i.id));
        Unique("boss car item", shop.bossItems?.Select(b => b.id));
        Unique("starter pack", shop.starterPacks?.Select(p => p.id));
        // Variants of all offers are flattened into one sequence, so an id shared by two different
        // offers is caught too.
        Unique("special offer", shop.specialItems.SelectMany(o => o.variants).Select(v => v.id));
    }

    /// <summary>
    /// Looks for repeats within one list only; the same id in two lists is not reported. A null
    /// list yields no messages, and ids differing only in case count as different.
    /// </summary>
    private void Unique(string kind, IEnumerable<string?>? ids)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int n = 0;
        foreach (string? id in ids ?? [])
        {
            // Counts empty ids as well, so the number in the message is the item's 1-based place
            // in the list.
            n++;
            if (string.IsNullOrEmpty(id)) Fail($"{kind} {n}", "the id is empty");
            else if (!seen.Add(id)) Fail($"{kind} {id}", "the id is used twice");
        }
    }
}
