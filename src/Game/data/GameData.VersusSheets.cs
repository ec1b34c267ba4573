/*
 * Turns sheet rows into the versus tables and recorded races held by GameData. A loader without
 * arguments fetches its sheet by name and passes the rows to its overload, which converts them and
 * assigns the result inside Transact. Both opponent loaders build their races through
 * GetReplayFromRow, which reads the car's upgrade levels with GetUpgradeFromShortString. The mock
 * opponents go into an existing holder rather than a new table, so Setup must have created that
 * holder first.
 */
using Qor.GoogleDriveAccess;
using static Dragstrip.Game.Data.DataLoaderUtils;

namespace Dragstrip.Game.Data;

// The versus tables and the recorded opponents from their sheets.
public partial class GameData
{
    /// <summary>
    /// Each sheet name serves twice: it selects the sheet to fetch and is the label given to
    /// Transact.
    /// </summary>
    public const string VersusLeaderboardsSheet = "versus_leaderboards";
    public const string VersusSearchSheet = "versus_search";
    public const string VersusBetsSheet = "versus_bets";
    public const string VersusReplaysSheet = "ai_opponents";
    public const string VersusMockReplaysSheet = "v_mock_opponents";
    public const string VersusStreakSheet = "versus_streak";
    public const string VersusVisibilitySheet = "versus_visibility";
    public const string VersusEarningSheet = "versus_earning";

    /// <summary>
    /// Shifts are added to a replay in this order, and the shift input itself does not record its
    /// gear.
    /// </summary>
    private static readonly string[] GearTimeColumns = ["gear1_time", "gear2_time", "gear3_time", "gear4_time", "gear5_time", "gear6_time", "gear7_time"];

    /// <summary>One level digit per upgrade kind, in kind order; fewer than seven digits is an error.</summary>
    public static UpgradeVals GetUpgradeFromShortString(string upgradeValString)
    {
        int[] digits = ToIntArray(upgradeValString);
        // Checked here so that a short cell is reported with its text instead of as an index error
        // below. Digits after the seventh are ignored.
        if (digits.Length < 7) throw new FormatException($"upgrade levels \"{upgradeValString}\" need seven digits");
        return new UpgradeVals(digits[0], digits[1], digits[2], digits[3], digits[4], digits[5], digits[6]);
    }

    /// <summary>One recorded race from a sheet row: the car, the input times and the result.</summary>
    public static SimCarReplay GetReplayFromRow(TSVData.Row row)
    {
        var replay = new SimCarReplay
        {
            carDescriptor = new CarDescriptor
            {
                id = row["car_id"],
                upgrades = GetUpgradeFromShortString(row["upgrades"]),
                colorId = ToInt(row["color_id"]),
                decalColorId = ToInt(row["decal_color_id"]),
                decalId = row["decal_id"],
                partGroupId = row["part_group_id"],
            },
            time = ToInt(row["total_time"]),
            rating = ToInt(row["rating"]),
            playerName = row["name"],
            raceDistance = ParseRaceDistance(row["distance"]),
        };
        // Each input stays paired with its raw cell so that one loop below can convert the times
        // of throttle, shifts and nitro alike.
        var inputs = new List<(string cell, CarInputFrame input)>();
        string throttle = row["throttle_times"];
        // Splitting an empty string still yields one empty piece, which would add a throttle press
        // without a time.
        if (throttle.Length > 0)
        {
            string[] pieces = throttle.Split(',');
            // Times alternate between press and release, starting with a press: "100,900,1200"
            // gives on, off, on. Dropping a piece would invert all that follow it.
            for (int i = 0; i < pieces.Length; i++) inputs.Add((pieces[i], new CarInputFrame { throttle = i % 2 == 0 }));
        }
        foreach (string column in GearTimeColumns)
        {
            string cell = row[column];
            // A blank cell means no shift for that column, so a car with fewer gears or an
            // unfinished run adds fewer inputs.
            if (cell.Length > 0) inputs.Add((cell, new CarInputFrame { shift = true }));
        }
        string nitro = row["nitro_time"];
        if (nitro.Length > 0) inputs.Add((nitro, new CarInputFrame { nitro = true }));
        foreach (var (cell, input) in inputs)
        {
            // Cells hold thousandths, so 2500 becomes 2.5. Writing through the loop variable
            // reaches the listed inputs because CarInputFrame is a reference type.
            input.frameTime = ToFInt(cell) / 1000;
            // The step number is what the balance file stores; frameTime is left out by the
            // overrides in GameDataXml.
            input.frame = (input.frameTime / GameUtils.SimRaceTimestep).IntValue;
        }
        // The order is throttle, then shifts, then nitro, not order of time.
        replay.inputs = [.. inputs.Select(i => i.input)];
        // Runs last because the car, result and inputs must all be filled in by then.
        replay.EnsureValid();
        return replay;
    }

    /// <summary>
    /// Each step opens its own Transact on d, inside this one. Without a mock holder the fifth step
    /// throws, and streaks, requirements and rewards are not reached.
    /// </summary>
    public void LoadAllVersusData() => Transact(VersusLeaderboardsSheet, d =>
    {
        d.LoadVersusLeaderboards();
        d.LoadVersusSearchConditions();
        d.LoadVersusBetConditions();
        d.LoadVersusReplays();
        d.LoadVersusMockReplays();
        d.LoadVersusStreaks();
        d.LoadVersusRequirements();
        d.LoadVersusRewards();
    });

    /// <summary>
    /// The sheet is fetched before the overload enters Transact, so a failed fetch never starts it.
    /// </summary>
    public void LoadVersusLeaderboards() => LoadVersusLeaderboards(Sheet(VersusLeaderboardsSheet));

    /// <summary>
    /// The array is built completely before it is assigned, so a row that throws leaves d's table
    /// as it was. No rows give an empty table, not null.
    /// </summary>
    public void LoadVersusLeaderboards(TSVData rawData) => Transact(VersusLeaderboardsSheet, d =>
        d.versusLeaderboards = [.. rawData.Select(row => new VersusLeaderboardData
        {
            id = row["leaderboard_id"],
            tier = ToInt(row["tier_leaderboard"]),
            displayPlayersTopCount = ToInt(row["x_positions"]),
            displayPlayersAboveCount = ToInt(row["y_positions"]),
            displayPlayersBelowCount = ToInt(row["z_positions"]),
        })]);

    public void LoadVersusSearchConditions() => LoadVersusSearchConditions(Sheet(VersusSearchSheet));

    /// <summary>
    /// The first two draws have a rating range and a count; the third has only a count.
    /// </summary>
    public void LoadVersusSearchConditions(TSVData rawData) => Transact(VersusSearchSheet, d =>
        d.versusSearchConditions = [.. rawData.Select(row => new VersusSearchData
        {
            ratingRange = ToIntRange(row["player_overall_range"], ';'),
            firstDrawRange = ToIntRange(row["enemy1_overall_range"], ';'),
            firstDrawCount = ToInt(row["enemy1_amount"]),
            secondDrawRange = ToIntRange(row["enemy2_overall_range"], ';'),
            secondDrawCount = ToInt(row["enemy2_amount"]),
            contentDrawCount = ToInt(row["enemy3_amount"]),
        })]);

    public void LoadVersusBetConditions() => LoadVersusBetConditions(Sheet(VersusBetsSheet));

    /// <summary>
    /// The bet limits come from two columns, while the other ranges are single cells split at ';'.
    /// </summary>
    public void LoadVersusBetConditions(TSVData rawData) => Transact(VersusBetsSheet, d =>
        d.versusBetConditions = [.. rawData.Select(row => new VersusBetData
        {
            ratingRange = ToIntRange(row["overall_range"], ';'),
            betRange = new IntRange(ToInt(row["min_bet_value"]), ToInt(row["max_bet_value"])),
            playerBetterBetRange = ToIntRange(row["ai_range1"], ';'),
            opponentBetterBetRange = ToIntRange(row["ai_range2"], ';'),
            ratingsCloseLimit = ToInt(row["overall_absolute_value"]),
            ratingsCloseBetRange = ToIntRange(row["ai_range3"], ';'),
            buttonDelta = ToInt(row["button_value_change"]),
            maxBetChangeCount = ToInt(row["ai_bet_pas"]),
            allowedChange = ToIntRange(row["ai_max_bet_fix"], ';'),
        })]);

    public void LoadVersusReplays() => LoadVersusReplays(Sheet(VersusReplaysSheet));

    /// <summary>
    /// Rows are grouped by their overall_stat cell, and that key is parsed once as the rating range
    /// shared by the group's replays.
    /// </summary>
    public void LoadVersusReplays(TSVData rawData) => Transact(VersusReplaysSheet, d =>
        d.versusReplayGroups = [.. GetGroupedRows(rawData, r => r["overall_stat"]).Select(g => new VersusReplayGroup
        {
            ratingRange = ToIntRange(g.Key, ';'),
            replays = [.. g.Value.Select(row => new VersusReplay { replay = GetReplayFromRow(row) })],
        })]);

    public void LoadVersusMockReplays() => LoadVersusMockReplays(Sheet(VersusMockReplaysSheet));

    /// <summary>Replaces the mock opponents of the running game; they are not part of the balance file.</summary>
    public void LoadVersusMockReplays(TSVData rawData) => Transact(VersusMockReplaysSheet, d =>
    {
        // Setup creates the holder, so this fails on data that was never set up.
        MockReplaysHolder holder = d.mockReplayHolder
            ?? throw new SheetDataException(VersusMockReplaysSheet, "there are no mock opponents loaded to replace");
        // All rows are parsed before the holder is touched, so a faulty one leaves the previous
        // opponents in place.
        List<SimCarReplay> replays = [.. rawData.Select(GetReplayFromRow)];
        holder.replays = replays.GetFilteredList(r => new VersusReplay { replay = r });
    });

    public void LoadVersusStreaks() => LoadVersusStreaks(Sheet(VersusStreakSheet));

    /// <summary>
    /// The rewards cell is a list split at ';', so "100;200;300" gives three rewards for that tier.
    /// </summary>
    public void LoadVersusStreaks(TSVData rawData) => Transact(VersusStreakSheet, d =>
        d.versusStreaks = [.. rawData.Select(row => new VersusStreakData { tier = ToInt(row["tier"]), rewards = ToIntArray(row["soft_rewards"], ';') })]);

    public void LoadVersusRequirements() => LoadVersusRequirements(Sheet(VersusVisibilitySheet));

    /// <summary>
    /// Rows with a blank tier are skipped before their numbers are parsed. A negative boss_race is
    /// raised to 0: -1 becomes 0, 3 stays 3.
    /// </summary>
    public void LoadVersusRequirements(TSVData rawData) => Transact(VersusVisibilitySheet, d =>
        d.versusRequirements = [.. rawData.Where(row => !IsNullOrEmpty(row["tier"])).Select(row => new VersusVisibilityData
        {
            tier = ToInt(row["tier"]),
            reqRace = Math.Max(0, ToInt(row["boss_race"])),
        })]);

    public void LoadVersusRewards() => LoadVersusRewards(Sheet(VersusEarningSheet));

    /// <summary>
    /// Skips blank-tier rows as the requirements do; the leaderboard and streak loaders convert
    /// every row they get.
    /// </summary>
    public void LoadVersusRewards(TSVData rawData) => Transact(VersusEarningSheet, d =>
        d.versusRaceRewards = [.. rawData.Where(row => !IsNullOrEmpty(row["tier"])).Select(row => new VersusRaceRewardData
        {
            tier = ToInt(row["tier"]),
            versusForIdealStart = ToInt(row["versus_perfect_start"]),
            versusForIdealShift = ToInt(row["versus_perfect_gear_change"]),
            versusForWin = ToInt(row["versus_win"]),
            versusForLoss = ToInt(row["versus_lose"]),
        })]);
}
