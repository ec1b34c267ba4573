/*
 * Each case writes a genuine preference file through a short-lived host, then spoils either the
 * career bundle before it is serialised or the file's bytes afterwards, and boots the game over
 * the result. Money, level, name and the second car must read the same in all cases, and the final
 * switch checks what the damage may do to the first car. The log listener is attached before the
 * file is written and removed on disposal, so messages from both hosts are collected.
 */
using System.Text;

namespace Dragstrip.Tests;

/// <summary>
/// The game boots to the menu over a damaged preference file or save, and every readable part of the
/// player's career is still there.
/// </summary>
public sealed class DamagedSaveBootTests : IDisposable
{
    readonly TempDir data = new();
    readonly List<(LogLevel level, string message)> log = new();

    /// <summary>
    /// The tests lean on these positions: the second field is the catalogue id, the fourth the
    /// colour, then come the upgrades, where "0,1.1.0" gives engine stage 1. The tail "12000:0"
    /// gives a best quarter time of 12000.
    /// </summary>
    const string CarOne = "1;1;0;0;0,1.1.0,1,0.0.0,2,0.0.0,3,0.0.0,4,0.0.0,5,0.0.0,6,0.0.0;0;1;;0;;;12000:0";
    const string CarTwo = "1;2;0;3;0,2.2.0,1,1.1.0,2,0.0.0,3,0.0.0,4,0.0.0,5,0.0.0,6,0.0.0;0;1;;0;;;0:0";

    static Dictionary<string, string?> Career() => new()
    {
        ["player"] = "2.5000.10.3.40.0.0.10.0.0.0.0",
        ["playername"] = "Ann",
        ["playerlevel"] = "3",
        ["PlayerCars"] = "1.2",
        ["CurrentPlayerCar"] = "2",
        ["PC_1"] = CarOne,
        ["PC_2"] = CarTwo,
        ["version"] = "1",
    };

    public DamagedSaveBootTests() => Log.Logged += Record;

    void Record(LogLevel level, string message) => log.Add((level, message));

    public void Dispose()
    {
        // The event is static, so a handler left attached would go on recording the messages of
        // later tests and keep this object alive.
        Log.Logged -= Record;
        ProcessState.Reset();
        data.Dispose();
    }

    /// <summary>The preference file as the game writes it, with the career's bundle under "Main".</summary>
    string StoreText(Dictionary<string, string?> bundle)
    {
        using (new HeadlessHost(new HostOptions { DataDir = data.Path }))
        {
            // The values 7 and 0.25 are what the damage cases search for in the file. If they
            // change here without changing there, the replacements match nothing and those cases
            // boot an undamaged file.
            Prefs.SetInt("NEW_LOCAL_FUEL_VAL", 7);
            Prefs.SetString(SaveManager.PrefsKey, SaveBundleJson.Write(bundle));
            Prefs.SetFloat("OptionsMusicVol", 0.25f);
            Prefs.Save();
        }
        return File.ReadAllText(Path.Combine(data.Path, Prefs.FileName));
    }

    public static TheoryData<string> Damages() => new()
    {
        "a best time too large for its field",
        "a car the catalogue lacks",
        "fitted levels above the bought ones",
        "a second Main of another type",
        "a first Main of another type",
        "a whole number too large",
        "a NaN literal",
        "a byte-order mark",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_game_reaches_the_menu_with_every_readable_part_of_the_save(string damage)
    {
        var bundle = Career();
        switch (damage)
        {
            case "a best time too large for its field": bundle["PC_1"] = CarOne.Replace("12000:0", "99999999999:0"); break;
            case "a car the catalogue lacks": bundle["PC_1"] = CarOne.Replace("1;1;", "1;77;"); break;
            case "fitted levels above the bought ones": bundle[CarManager.PreRaceUpgradesPrefsKey] = "1:5555555"; break;
        }
        string text = StoreText(bundle);
        // Cuts out the whole "Main" entry without its trailing comma, relying on the music volume
        // being written straight after it. If either marker is missing, the slice throws rather
        // than yielding a wrong entry.
        string mainEntry = text[text.IndexOf("\"Main\":", StringComparison.Ordinal)..text.IndexOf(",\"OptionsMusicVol\"", StringComparison.Ordinal)];
        byte[] bytes = Encoding.UTF8.GetBytes(damage switch
        {
            "a second Main of another type" => text.Replace(mainEntry, mainEntry + ",\"Main\":{\"i\":5}"),
            "a first Main of another type" => text.Replace(mainEntry, "\"Main\":{\"i\":5}," + mainEntry),
            "a whole number too large" => text.Replace("{\"i\":7}", "{\"i\":1e40}"),
            "a NaN literal" => text.Replace("{\"f\":0.25}", "{\"f\":NaN}"),
            _ => text,
        });
        // Encoding.UTF8.GetBytes emits no byte-order mark, so the three bytes are put in front by
        // hand.
        if (damage == "a byte-order mark") bytes = [0xEF, 0xBB, 0xBF, .. bytes];
        File.WriteAllBytes(Path.Combine(data.Path, Prefs.FileName), bytes);

        using (var host = GameProcessState.NewHost(data.Path))
        {
            GameProcessState.Boot(host);
            Assert.Null(Global.startFault);
            Assert.Equal(Loader.MenuSceneName, SceneManager.ActiveSceneName);
            // Warnings are allowed, since a damaged record is expected to be reported as one; only
            // errors fail the boot.
            Assert.DoesNotContain(log, l => l.level == LogLevel.Error);
            Assert.Equal((5000, 10, 3, 40, "Ann"), (PlayerData.Cash, PlayerData.PremiumCurrency, PlayerData.Level, PlayerData.Xp, PlayerData.Name));
            var cars = CarManager.Instance;
            Assert.Equal("2", cars.CurrentPlayerCarId);
            var two = cars.GetPlayerCar("2")!;
            Assert.Equal((3, 2, 2, 1), (two.currentColorId, two.GetUsedUpgradeStage(UpgradeType.Engine),
                two.upgradeStatuses[UpgradeType.Engine].unlockedLevel, two.GetUsedUpgradeStage(UpgradeType.Turbo)));
            var one = cars.GetPlayerCar("1");
            switch (damage)
            {
                case "a best time too large for its field":
                    // 99999999999 is beyond the 32-bit maximum of 2147483647. The time falls back
                    // to 0 while the engine stage in the same record survives.
                    Assert.Equal((1, 0), (one!.GetUsedUpgradeStage(UpgradeType.Engine), one.bestTime.BestQuarterTime));
                    Assert.Single(log, l => l.level == LogLevel.Warning && l.message.Contains("\"PC_1\"") && l.message.Contains("best times"));
                    break;
                case "a car the catalogue lacks":
                    Assert.Null(one);
                    Assert.Single(log, l => l.message.Contains("\"PC_1\"") && l.message.Contains("\"77\""));
                    // Kept in the save: a later write leaves the record and its place in the list alone.
                    cars.SavePlayerCars();
                    SaveManager.Instance.ForceSave();
                    Assert.Equal(CarOne.Replace("1;1;", "1;77;"), SaveManager.Instance.GetString("PC_1"));
                    // The list began as "1.2". Car 2, which loaded, is written first, and the id
                    // of the unreadable car follows it.
                    Assert.Equal(["2", "1"], SaveManager.Instance.GetString(CarManager.PrefsKey)!.Split('.'));
                    break;
                case "fitted levels above the bought ones":
                    foreach (var (kind, status) in one!.upgradeStatuses)
                        Assert.True(status.UsedLevel <= status.unlockedLevel, $"{kind} fitted at {status.UsedLevel}, bought {status.unlockedLevel}");
                    // The saved fitting asks for engine level 5 but only level 1 was bought, so
                    // the car ends up with 1.
                    Assert.Equal(1, one.GetUsedUpgradeStage(UpgradeType.Engine));
                    break;
                // In the remaining cases the damage lies outside the car records, so car 1 must
                // keep its upgrade and its time of 12000.
                default:
                    Assert.Equal((1, 12000), (one!.GetUsedUpgradeStage(UpgradeType.Engine), one.bestTime.BestQuarterTime));
                    break;
            }
        }
    }
}
