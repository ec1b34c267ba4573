using System.Globalization;
using System.Text;
using Qor.GoogleDriveAccess;

namespace Dragstrip.Game.Data;

/// <summary>A sheet could not be read into the balance data; names the sheet. The data is as it was before.</summary>
public sealed class SheetDataException : Exception
{
    public SheetDataException(string sheet, string problem, Exception? inner = null)
        : base($"sheet \"{sheet}\": {problem}", inner)
    {
        Sheet = sheet;
        Problem = problem;
    }

    public string Sheet { get; }

    public string Problem { get; }
}

// The sheet readers' shared machinery: where sheets come from, the all-or-nothing rule and the debug logs.
public partial class GameData
{
    private StringBuilder debugSimMultVals = new();
    private StringBuilder debugSimTimeVals = new();
    // Set while a reader works on a copy of this instance, so that nested readers join the same copy.
    private bool readingSheets;

    public string DebugSimMultVals => debugSimMultVals.ToString();

    public string DebugSimTimeVals => debugSimTimeVals.ToString();

    /// <summary>The parsed sheet of that name from the sheet registry: its cached download or its built-in copy.</summary>
    public static TSVData? GetTSVData(string tsvName) => TSVManager.Instance.LoadTSV(tsvName);

    /// <summary>
    /// Runs <paramref name="read"/> on a copy of this instance and takes the copy's tables only when it
    /// ends without an error, so a sheet that fails half-way changes nothing. A reader inside another
    /// reader works on the outer reader's copy.
    /// </summary>
    private void Transact(string sheet, Action<GameData> read)
    {
        if (readingSheets)
        {
            Read(sheet, () => read(this));
            return;
        }
        GameData copy = DeepCopy.Of(this);
        copy.readingSheets = true;
        // Lookups made while reading (the opponent fits look cars up) see the copy's tables.
        bool current = ReferenceEquals(instance, this);
        if (current) instance = copy;
        try
        {
            Read(sheet, () => read(copy));
        }
        finally
        {
            if (current) instance = this;
            copy.readingSheets = false;
        }
        TakeTablesOf(copy);
    }

    /// <summary>True while a sheet reader works on this instance: catalogue lookups then go to its own cars.</summary>
    public bool IsReadingSheets => readingSheets;

    private static void Read(string sheet, Action read)
    {
        try
        {
            read();
        }
        catch (SheetDataException)
        {
            throw;
        }
        catch (Exception e) when (e is not (OutOfMemoryException or StackOverflowException or InsufficientExecutionStackException))
        {
            throw new SheetDataException(sheet, e.Message, e);
        }
    }

    private void TakeTablesOf(GameData copy)
    {
        // Tables the reader left as they were keep their own objects, so whatever holds them (the career's tiers) still does.
        foreach (var field in typeof(GameData).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            if (field.IsInitOnly) continue;
            object? mine = field.GetValue(this), theirs = field.GetValue(copy);
            if (!DeepCopy.AreEqual(mine, theirs)) field.SetValue(this, theirs);
        }
        // The car manager answers catalogue lookups during play and the opponent fits; it must see the new cars.
        if (ReferenceEquals(instance, this) && CarManager.instance.IsAlive()) CarManager.instance!.SetupData();
    }

    /// <summary>The sheet, or an error naming it when it is neither registered nor has a copy.</summary>
    private static TSVData Sheet(string name) =>
        GetTSVData(name) ?? throw new SheetDataException(name, "the sheet is not registered or has neither a cached nor a built-in copy");

    public void ClearDebugSimData()
    {
        debugSimMultVals.Clear();
        debugSimTimeVals.Clear();
    }

    /// <summary>Does nothing: the logs are kept in memory and read through <see cref="DebugSimMultVals"/> and <see cref="DebugSimTimeVals"/>.</summary>
    public void PrintDebugSimData() { }

    /// <summary>
    /// The engine percentage at which the car's simulated time best meets <paramref name="targetTime"/>
    /// over <paramref name="distance"/>, logged with the time it gives.
    /// </summary>
    public int GetEngineMult(CarParams carParams, RaceDistance distance, int rating, int targetTime)
    {
        var simulator = new GameSimulator();
        simulator.Setup(carParams.Clone(), distance, rating);
        int mult = simulator.FindBestEngineMult(targetTime);
        debugSimMultVals.Append(mult.ToString(CultureInfo.InvariantCulture)).Append('\n');
        debugSimTimeVals.Append(simulator.SimulateCompletionTime(mult, null).ToString(CultureInfo.InvariantCulture)).Append('\n');
        return mult;
    }

    /// <summary>The simulated time at an engine percentage, logged with the percentage.</summary>
    public int GetTime(CarParams carParams, RaceDistance distance, int rating, int engMultPercent)
    {
        var simulator = new GameSimulator();
        simulator.Setup(carParams.Clone(), distance, rating);
        int time = simulator.SimulateCompletionTime(engMultPercent, null);
        debugSimMultVals.Append(engMultPercent.ToString(CultureInfo.InvariantCulture)).Append('\n');
        debugSimTimeVals.Append(time.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return time;
    }

    /// <summary>Simulated quarter-mile times of an upgrade-map sheet, one line of the time log per row.</summary>
    public void SimulateFromData(TSVData rawData) => Simulate(rawData, null);

    /// <summary>As <see cref="SimulateFromData"/>, for the rows of one car only.</summary>
    public void SimulateFromDataForCar(TSVData rawData, string carId) => Simulate(rawData, carId);

    private void Simulate(TSVData rawData, string? carId)
    {
        ClearDebugSimData();
        foreach (var row in rawData)
        {
            string id = row["1"];
            if (carId != null && id != carId) continue;
            CarData? car = CarManager.FindCar(id);
            if (car == null || string.IsNullOrEmpty(row["0"]) || string.IsNullOrEmpty(car.modelId) || car.modelId == "Car_")
            {
                debugSimTimeVals.Append('\n');
                continue;
            }
            var levels = new UpgradeVals(
                DataLoaderUtils.ToInt(row["4"]), DataLoaderUtils.ToInt(row["5"]), DataLoaderUtils.ToInt(row["6"]), DataLoaderUtils.ToInt(row["7"]),
                DataLoaderUtils.ToInt(row["8"]), DataLoaderUtils.ToInt(row["9"]), DataLoaderUtils.ToInt(row["10"]));
            var carParams = new CarParams { id = id };
            carParams.SetUpgrades(levels);
            debugSimTimeVals.Append(carParams.GetSimTime(true).ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
    }

    /// <summary>
    /// Every reader of the data tool in the order that builds the whole balance data from the sheets:
    /// the catalogue first (the races fit their opponents on its cars), then the races, the economy
    /// tables and the versus tables. One error and nothing changes.
    /// </summary>
    public void LoadAllFromSheets() => Transact("cars", d =>
    {
        d.LoadAllCars();
        d.ClearRaces();
        d.LoadInfluenceRaces();
        d.LoadBossRaces();
        d.LoadDailyRaces();
        d.LoadZoneRaces();
        d.LoadModifiedRaces();
        d.LoadMasterRaces();
        d.LoadLimitedRaces();
        d.LoadMapInfo();
        d.LoadAllShopData();
        d.LoadLevels();
        d.LoadNames();
        d.LoadDifficulties();
        d.LoadCredits();
        d.LoadStartingCurrency();
        d.LoadAllVersusData();
    });
}
