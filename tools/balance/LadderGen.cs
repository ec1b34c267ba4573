using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Dragstrip.Tools;

/// <summary>
/// Fills the rival and car ladders of the race sheets with rungs between the authored ones, so that a player
/// always has a rung a little ahead of its car. The authored rows (ids "influence_T_K", "limited_T_K") are the
/// anchors and are kept as they are; the rungs made here carry the anchor's id with a letter ("limited_2_1b")
/// and are made again from the anchors on every run, so the sheets can be edited and the ladders rebuilt.
/// A made rung follows the balance rules: its opponent is a car of the ladder's tier (on a car ladder the
/// ladder's own car) at the highest levels under a rating, the rating is the one those levels give
/// (1108 less the quarter mile in ticks), the target time is the opponent's own simulated time at its
/// full engine, and the rewards lie between those of the neighbouring anchors.
/// </summary>
public static partial class LadderGen
{
    /// <summary>How many rungs a ladder gets between two anchors, before its first one and after its last one.</summary>
    public sealed record Plan(string Sheet, string Prefix, int Between, int Before, int After, bool SameCar, bool Named);

    public static readonly Plan[] Plans =
    [
        new("ladderraces", "influence", Between: 4, Before: 0, After: 5, SameCar: false, Named: true),
        new("limitedraces", "limited", Between: 4, Before: 6, After: 5, SameCar: true, Named: false),
    ];

    /// <summary>How far above the fastest car of a ladder, fully upgraded and driven perfectly, its last made rung stays (ms):
    /// a driver who shifts well but not perfectly still wins it.</summary>
    public const int TopMargin = 150;

    /// <summary>What a rung after the last anchor pays over the anchor's reward, per rung.</summary>
    private const double AfterRewardStep = 0.08;

    /// <summary>Share of the next anchor's reward a rung before the first anchor pays, first to last.</summary>
    private const double BeforeRewardLow = 0.55;

    [GeneratedRegex(@"^[a-z]+_\d+_\d+[a-z]$")]
    private static partial Regex MadeId();

    [GeneratedRegex(@"^[a-z]+_\d+_(\d+)$")]
    private static partial Regex AnchorId();

    /// <summary>Rewrites the plans' sheets under <paramref name="root"/> from their anchors and the balance file's cars (with
    /// <paramref name="write"/> false only compares); the lines say what was made, <paramref name="same"/> whether the sheets already held it.</summary>
    public static List<string> Run(string root, GameData data, bool write, out bool same)
    {
        same = true;
        GameData? previous = GameData.instance;
        GameData.instance = data;
        try
        {
            var report = new List<string>();
            var names = new NamePool();
            foreach (Plan plan in Plans)
            {
                string path = Path.Combine(root, SheetBalance.SheetsFolder, plan.Sheet + ".txt");
                var sheet = Sheet.Read(path);
                sheet.Rows.RemoveAll(r => MadeId().IsMatch(r.Get("id")));
                foreach (var row in sheet.Rows) if (plan.Named && row.Get("opponent_name") is { Length: > 0 } n) names.Taken(n);
                var made = new List<Sheet.Row>();
                foreach (var ladder in sheet.Rows.Where(r => r.Get("id").Length > 0).GroupBy(r => r.Get("tier")))
                {
                    var anchors = ladder.OrderBy(r => AnchorOrder(r)).ToList();
                    var rungs = Fill(plan, anchors, names);
                    made.AddRange(rungs);
                    report.Add(Inv($"{plan.Prefix} tier {ladder.Key}: {anchors.Count} authored rungs, {rungs.Count - anchors.Count} made"));
                }
                sheet.Rows.RemoveAll(r => r.Get("id").Length > 0);
                sheet.Rows.InsertRange(0, made);
                string text = sheet.Text();
                if (File.ReadAllText(path, Encoding.UTF8).Replace("\r\n", "\n") != text) same = false;
                if (write) File.WriteAllText(path, text, new UTF8Encoding(false));
            }
            return report;
        }
        finally
        {
            GameData.instance = previous;
        }
    }

    private static int AnchorOrder(Sheet.Row r) =>
        AnchorId().Match(r.Get("id")) is { Success: true } m ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : DataLoaderUtils.ToInt(r.Get("order"));

    /// <summary>One ladder: the anchors in order with the made rungs between them, numbered anew.</summary>
    private static List<Sheet.Row> Fill(Plan plan, List<Sheet.Row> anchors, NamePool names)
    {
        int tier = DataLoaderUtils.ToInt(anchors[0].Get("tier"));
        var used = new HashSet<string>(anchors.Select(a => a.Get("car_id") + "@" + a.Get("car_target_rating")));
        var result = new List<Sheet.Row>();
        RaceDistance distance = GameData.ParseRaceDistance(anchors[0].Get("distance"));

        if (plan.Before > 0)
        {
            Sheet.Row first = anchors[0];
            List<Config> configs = Configs(plan, tier, first, distance);
            int slowest = configs.Count == 0 ? 0 : configs.Max(c => c.Time);
            int firstTarget = DataLoaderUtils.ToInt(first.Get("target_time_millis"));
            for (int i = 0; i < plan.Before; i++)
            {
                // From just above the car's stock time down towards the first anchor.
                double at = (double)i / plan.Before;
                int want = (int)(slowest + (firstTarget - slowest) * at);
                if (Pick(configs, want, firstTarget, used) is not { } config) continue;
                double share = BeforeRewardLow + (1 - BeforeRewardLow) * at;
                result.Add(Made(plan, first, Letter(BeforeLetters + i), config, names, share, first, 0));
            }
        }
        for (int a = 0; a < anchors.Count; a++)
        {
            result.Add(anchors[a].Copy());
            if (a + 1 == anchors.Count) break;
            Sheet.Row from = anchors[a], to = anchors[a + 1];
            List<Config> configs = Configs(plan, tier, to, distance);
            int slow = DataLoaderUtils.ToInt(from.Get("target_time_millis")), fast = DataLoaderUtils.ToInt(to.Get("target_time_millis"));
            int previous = slow;
            for (int i = 1; i <= plan.Between; i++)
            {
                double at = (double)i / (plan.Between + 1);
                int want = (int)(slow + (fast - slow) * at);
                if (Pick(configs, want, fast, used, previous) is not { } config) continue;
                previous = config.Time;
                result.Add(Made(plan, from, Letter(i - 1), config, names, at, to, 1));
            }
        }
        if (plan.After > 0)
        {
            Sheet.Row last = anchors[^1];
            List<Config> configs = Configs(plan, tier, last, distance);
            int top = configs.Count == 0 ? 0 : TopTime(plan, tier, last, distance) + TopMargin;
            int lastTarget = DataLoaderUtils.ToInt(last.Get("target_time_millis")), previous = lastTarget;
            for (int i = 1; i <= plan.After && top < lastTarget; i++)
            {
                double at = (double)i / plan.After;
                int want = (int)(lastTarget + (top - lastTarget) * at);
                if (Pick(configs, want, top - 1, used, previous) is not { } config) continue;
                previous = config.Time;
                result.Add(Made(plan, last, Letter(i - 1), config, names, 1 + AfterRewardStep * i, last, 0));
            }
        }
        for (int i = 0; i < result.Count; i++) result[i].Set("order", (i + 1).ToString(CultureInfo.InvariantCulture));
        return result;
    }

    // Rungs before the first anchor are lettered from "p" on, those after an anchor from "a".
    private const int BeforeLetters = 15;

    private static string Letter(int i) => ((char)('a' + i)).ToString();

    /// <summary>An opponent the sheet readers would fit: a car at the highest levels under a rating, with its time.</summary>
    private sealed record Config(string CarId, int Rating, int Time, int ColorId);

    /// <summary>Every distinct opponent the cars a rung may use can be, along the order in which an opponent's levels are raised.</summary>
    private static List<Config> Configs(Plan plan, int tier, Sheet.Row anchor, RaceDistance distance)
    {
        CarData[] cars = plan.SameCar
            ? [.. (GameData.instance!.cars ?? []).Where(c => c.id == anchor.Get("car_id"))]
            : [.. (GameData.instance!.cars ?? []).Where(c => c.tier == tier && c.buyable)];
        var simulator = new GameSimulator();
        var configs = new List<Config>();
        foreach (CarData car in cars)
        {
            var seen = new HashSet<string>();
            for (int r = car.ratingBase; r <= car.ratingMax; r++)
            {
                UpgradeVals levels = CarManager.UpgradesUnderRating(car, r, null);
                if (!seen.Add(levels.ToShortString())) continue;
                var p = new CarParams { id = car.id };
                p.SetUpgrades(levels);
                simulator.Setup(p, distance, -1);
                int color = car.colorIds.Length > 0 ? car.colorIds[configs.Count % car.colorIds.Length] : 0;
                configs.Add(new Config(car.id!, p.Rating, simulator.SimulateCompletionTime(100, null), color));
            }
        }
        return configs;
    }

    /// <summary>The perfect time of the fastest car a player may race the ladder in, fully upgraded: the ladder's own car, or the tier's best dealer car.</summary>
    private static int TopTime(Plan plan, int tier, Sheet.Row anchor, RaceDistance distance)
    {
        var simulator = new GameSimulator();
        int best = int.MaxValue;
        foreach (CarData car in (GameData.instance!.cars ?? []).Where(c => plan.SameCar ? c.id == anchor.Get("car_id") : c.tier == tier && c.buyable))
        {
            var p = new CarParams { id = car.id };
            p.SetUpgrades(UpgradeVals.GetMax());
            simulator.Setup(p, distance, -1);
            best = Math.Min(best, simulator.SimulateCompletionTime(100, null));
        }
        return best;
    }

    /// <summary>The unused opponent nearest the wanted time and no faster than it, strictly between the neighbours.</summary>
    private static Config? Pick(List<Config> configs, int want, int fastest, HashSet<string> used, int slowest = int.MaxValue)
    {
        Config? best = configs.Where(c => c.Time >= want && c.Time > fastest && c.Time < slowest && !used.Contains(c.CarId + "@" + c.Rating))
            .OrderBy(c => c.Time).ThenBy(c => c.Rating).FirstOrDefault();
        if (best != null) used.Add(best.CarId + "@" + best.Rating);
        return best;
    }

    /// <summary>A rung after <paramref name="from"/>, its rewards <paramref name="at"/> of the way from <paramref name="from"/>'s to <paramref name="to"/>'s
    /// (<paramref name="mode"/> 0: a share of <paramref name="to"/>'s).</summary>
    private static Sheet.Row Made(Plan plan, Sheet.Row from, string letter, Config config, NamePool names, double at, Sheet.Row to, int mode)
    {
        Sheet.Row row = from.Copy();
        row.Set("id", from.Get("id") + letter);
        foreach (string column in (string[])["win_cash", "win_xp", "lose_cash", "lose_xp"])
        {
            if (!row.Has(column)) continue;
            double a = DataLoaderUtils.ToInt(from.Get(column)), b = DataLoaderUtils.ToInt(to.Get(column));
            double value = mode == 0 ? b * at : a + (b - a) * at;
            int step = column.EndsWith("_cash", StringComparison.Ordinal) ? 10 : 1;
            row.Set(column, ((int)Math.Round(value / step) * step).ToString(CultureInfo.InvariantCulture));
        }
        row.Set("target_time_millis", config.Time.ToString(CultureInfo.InvariantCulture));
        row.Set("car_id", config.CarId);
        row.Set("car_color_id", config.ColorId.ToString(CultureInfo.InvariantCulture));
        row.Set("car_decal_id", "1");
        row.Set("car_decal_color_id", "0");
        row.Set("car_target_rating", config.Rating.ToString(CultureInfo.InvariantCulture));
        row.Set("car_target_engine", "");
        row.Set("car_base_engine_mult", "100");
        if (plan.Named)
        {
            var (name, jp, ko) = names.Next();
            row.Set("opponent_name", name);
            row.Set("opponent_name_jp", jp);
            row.Set("opponent_name_ko", ko);
        }
        return row;
    }

    /// <summary>Made-up rival names of two syllables, each syllable with its katakana and hangul spelling.</summary>
    private sealed class NamePool
    {
        private static readonly (string latin, string kana, string hangul)[] First =
        [
            ("Ka", "カ", "카"), ("Ro", "ロ", "로"), ("Mi", "ミ", "미"), ("Se", "セ", "세"), ("Ta", "タ", "타"),
            ("No", "ノ", "노"), ("Ri", "リ", "리"), ("Ha", "ハ", "하"), ("Yu", "ユ", "유"), ("Ko", "コ", "코"),
            ("Sa", "サ", "사"), ("Me", "メ", "메"), ("To", "ト", "토"), ("Ni", "ニ", "니"), ("Ra", "ラ", "라"),
        ];

        private static readonly (string latin, string kana, string hangul)[] Second =
        [
            ("ren", "レン", "렌"), ("vik", "ビク", "빅"), ("dan", "ダン", "단"), ("mo", "モ", "모"), ("lin", "リン", "린"),
            ("sha", "シャ", "샤"), ("kel", "ケル", "켈"), ("ta", "タ", "타"), ("rin", "リン", "린"), ("zo", "ゾ", "조"),
            ("nel", "ネル", "넬"), ("bo", "ボ", "보"), ("ya", "ヤ", "야"), ("dor", "ドル", "도르"), ("ki", "キ", "키"),
        ];

        private readonly HashSet<string> taken = new(StringComparer.OrdinalIgnoreCase);
        private int next;

        public void Taken(string name) => taken.Add(name);

        public (string name, string jp, string ko) Next()
        {
            while (true)
            {
                // Stepping by a number prime to both lengths walks every pair once before repeating.
                int i = next++ * 7;
                var a = First[i % First.Length];
                var b = Second[i / First.Length % Second.Length];
                string name = a.latin + b.latin;
                if (taken.Add(name)) return (name, a.kana + b.kana, a.hangul + b.hangul);
                if (next > First.Length * Second.Length * 8) throw new InvalidOperationException("the rival name pool is used up");
            }
        }
    }

    /// <summary>A tab-separated sheet as text: the note row, the column row and the records, written back the same way.</summary>
    private sealed class Sheet
    {
        public string Note = "";
        public string[] Columns = [];
        public List<Row> Rows = [];

        public sealed class Row(string[] columns, string[] cells)
        {
            private readonly string[] cells = cells.Length < columns.Length ? [.. cells, .. new string[columns.Length - cells.Length].Select(_ => "")] : cells;

            public bool Has(string column) => Array.IndexOf(columns, column) >= 0;

            public string Get(string column) => Array.IndexOf(columns, column) is int i and >= 0 && i < cells.Length ? cells[i] : "";

            public void Set(string column, string value)
            {
                int i = Array.IndexOf(columns, column);
                if (i >= 0) cells[i] = value;
            }

            public Row Copy() => new(columns, [.. cells]);

            public string Text => string.Join('\t', cells);
        }

        public static Sheet Read(string path)
        {
            string[] lines = File.ReadAllText(path, Encoding.UTF8).Replace("\r\n", "\n").Split('\n');
            var sheet = new Sheet { Note = lines[0], Columns = lines[1].Split('\t') };
            foreach (string line in lines.Skip(2))
                if (line.Length > 0) sheet.Rows.Add(new Row(sheet.Columns, line.Split('\t')));
            return sheet;
        }

        public string Text()
        {
            var text = new StringBuilder();
            text.Append(Note).Append('\n').Append(string.Join('\t', Columns)).Append('\n');
            foreach (Row row in Rows) text.Append(row.Text).Append('\n');
            return text.ToString();
        }
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
