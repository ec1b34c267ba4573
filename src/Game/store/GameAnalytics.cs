using System.Globalization;

namespace Dragstrip.Game.Store;

/// <summary>The race-result and results-bar events.</summary>
public static class GameAnalytics
{
    static readonly string[] UpgradeKeys = ["upg_engine", "upg_turbo", "upg_intake", "upg_nitro", "upg_body", "upg_tires", "upg_gearbox"];

    /// <summary>The three race-end events of a rival-ladder or boss race; other kinds report nothing.</summary>
    public static void ReportResultToAnalytics(Race race)
    {
        if (race.RaceVariant is not (RaceVariant.Influence or RaceVariant.Boss)) return;
        if (Analytics.Sink == null) return;
        foreach (var (name, parameters) in ResultEvents(race)) Analytics.ReportEvent(name, parameters);
    }

    public static List<(string name, Dictionary<string, object?> parameters)> ResultEvents(Race race)
    {
        RaceManager career = RaceManager.Instance;
        CarParams car = race.playerCarParams;
        string? lastBoss = career.GetLastBossAnalyticsId();
        string? raceId = race.raceData is ProgressableRaceData rung && race.RaceVariant == RaceVariant.Influence
            ? "ranking_" + Number(race.raceData.Tier) + "_" + Number(rung.step + 1)
            : lastBoss;
        var basic = new Dictionary<string, object?>
        {
            ["win_status"] = race.HasPlayerWon(),
            ["difficulty"] = race.GetRaceDifficulty().ToString(),
            ["race_id"] = raceId,
            ["time_diff"] = race.GetTimeDifference(),
            ["current_tier"] = career.UnlockedTier,
            ["boost_used"] = car.isBoosted,
            ["race_in_session"] = GameSessionInfo.totalGameCount,
            ["last_boss"] = lastBoss,
            ["which_decal"] = DecalKind(car.GetCarDecal()),
            ["burned_fuel"] = ProfileData.TotalUsedFuel,
        };
        var upgrades = new Dictionary<string, object?>();
        for (int i = 0; i < UpgradeKeys.Length; i++) upgrades[UpgradeKeys[i]] = "u" + Number(car.upgradeLevels[(UpgradeType)i]);
        Race.Result? result = race.playerResult;
        var economy = new Dictionary<string, object?>
        {
            ["current_silver"] = PlayerData.Cash,
            ["current_gold"] = PlayerData.PremiumCurrency,
            ["total_silver"] = ProfileData.TotalCash,
            ["total_gold"] = ProfileData.TotalPremium,
            ["car_power"] = car.Stats.power,
            ["early_count"] = result?.earlyShifts ?? 0,
            ["perfect_count"] = result?.perfectShifts ?? 0,
            ["late_count"] = result?.lateShifts ?? 0,
            ["street_race_count"] = career.TotalStreetRacesCompleted,
            ["limited_race_count"] = career.TotalModifiedRacesCompleted,
        };
        return [("race_end_basic", basic), ("race_end_upg", upgrades), ("race_end_eco_skill", economy)];
    }

    /// <summary>A decal that pays nothing counts as none; one with a cash price is the cash kind, else the gold kind.</summary>
    public static string DecalKind(CarDecalData? decal)
    {
        if (decal == null || decal.cashBonus <= 0) return "no_decal";
        return decal.price.HasCashPrice() ? "s_decal" : "g_decal";
    }

    /// <summary>A click on the results screen's offer bar.</summary>
    public static void ReportBarClickToAnalytics(string actionName)
    {
        if (Analytics.Sink == null) return;
        Analytics.ReportEvent("result_bar", new()
        {
            ["result_bar_id"] = actionName,
            ["result_bar_show"] = GameSessionInfo.resultsOfferShownTimes,
            ["result_bar_click"] = GameSessionInfo.resultsOfferClicks,
            ["purchase_clicked"] = GameSessionInfo.resultsOfferIAPClicked,
        });
    }

    /// <summary>
    /// The first session's steps toward the tutorial's races: <paramref name="keyPrefix"/> "racemap_click" when the
    /// map is opened, "gorace" when a race is started from it; only during the tutorial's street, rival and boss races.
    /// </summary>
    public static void ReportFirstSessionRaceStep(string keyPrefix, bool includeBoss)
    {
        if (!GameSessionInfo.IsFirst() || !TutorialManager.instance.IsAlive()) return;
        (string name, string kind)? step = TutorialManager.instance.Step switch
        {
            TutorialStep.ZoneRace or TutorialStep.ZoneRaceExplained => ("1st_session_street", "street"),
            TutorialStep.InfluenceRace or TutorialStep.InfluenceRaceExplained => ("1st_session_ranking", "ranking"),
            TutorialStep.BossRace or TutorialStep.BossRaceExplained when includeBoss => ("1st_session_boss", "boss"),
            _ => null,
        };
        if (step is { } s) Analytics.AddPendingEvent(s.name, new() { [keyPrefix + "_" + s.kind] = 1 });
    }

    /// <summary>A full tank paid in premium currency, wherever it was bought: counted and reported.</summary>
    public static void PremiumRefillBought()
    {
        int total = AdditionalAnalyticsData.TotalRefillsBought + 1;
        AdditionalAnalyticsData.TotalRefillsBought = total;
        Analytics.ReportEvent("premium_fuel", new() { ["refills_total"] = total });
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
