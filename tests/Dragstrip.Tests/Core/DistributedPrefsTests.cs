/*
 * Exercises DistributedPrefs, which writes preferences to the local store and watches for a save
 * arriving from the cloud. Each test gets its own HeadlessHost, and the constructor runs Init on
 * it before the test body starts. Cloud messages are imitated with SendMessage to the object named
 * iCloudEvents.ObjectName, and the results are read back both through DistributedPrefs and
 * directly from Prefs. The device clock is static, so Dispose puts it back after the tests that
 * replace it.
 */
namespace Dragstrip.Tests;

public sealed class DistributedPrefsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when Init
    /// looks for the engine.
    /// </summary>
    private readonly HeadlessHost host = new();

    public DistributedPrefsTests()
    {
        DistributedPrefs.Init();
    }

    public void Dispose()
    {
        // The clock source is static and would otherwise carry one test's fixed time into the
        // next.
        DeviceClock.source = () => DateTime.Now;
        host.Dispose();
    }

    [Fact]
    public void IntFloatAndDeleteWritesThroughTheFacadeReachTheLocalStore()
    {
        DistributedPrefs.SetInt("i", 4);
        DistributedPrefs.SetFloat("f", 0.5f);
        Assert.Equal(4, DistributedPrefs.GetInt("i", 0));
        Assert.Equal(0.5f, DistributedPrefs.GetFloat("f", 0f));
        Assert.Equal(4, Prefs.GetInt("i"));
        DistributedPrefs.DeleteKey("i");
        Assert.False(DistributedPrefs.HasKey("i"));
        DistributedPrefs.DeleteAll();
        Assert.False(Prefs.HasKey("f"));
    }

    /// <summary>
    /// The fraction is rounded to the nearest second, with a half going to the even one: ...200.5
    /// becomes ...200, but ...201.5 becomes ...202. The local time is taken as it stands, with no
    /// zone offset, so the expected numbers hold on any machine.
    /// </summary>
    [Theory]
    [InlineData("2026-06-01T12:00:00.4", "1780315200")]
    [InlineData("2026-06-01T12:00:00.5", "1780315200")]
    [InlineData("2026-06-01T12:00:01.5", "1780315202")]
    public void AMirroredWriteStampsTheLocalTimeAsEpochSeconds(string local, string expected)
    {
        DeviceClock.source = () => DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture);
        DistributedPrefs.SetString("k", "v");
        Assert.Equal("v", Prefs.GetString("k"));
        Assert.Equal(expected, Prefs.GetString(DistributedPrefs.DateKey));
    }

    [Fact]
    public void ACloudCopyHoldingASaveIsKeptUntilCleared()
    {
        // None of these three counts as a save: an empty text, a Main that is null, and a JSON
        // text that lacks its last brace.
        DistributedPrefs.SaveConflictDetected("");
        DistributedPrefs.SaveConflictDetected("{\"Main\":null}");
        DistributedPrefs.SaveConflictDetected("{\"Main\":{\"player\":\"1\"}");
        Assert.False(DistributedPrefs.SaveConflictExists());

        const string cloud = "{\"Main\":{\"player\":\"1\"}}";
        DistributedPrefs.SaveConflictDetected(cloud);
        Assert.True(DistributedPrefs.SaveConflictExists());
        Assert.Equal(cloud, Prefs.GetString(DistributedPrefs.ConflictKey));

        // Another Init, as at the next start, must leave the copy pending; only ClearSaveConflict
        // removes it, together with its stored key.
        DistributedPrefs.Init();
        Assert.Equal(cloud, DistributedPrefs.pendingSave);
        DistributedPrefs.ClearSaveConflict();
        Assert.False(DistributedPrefs.SaveConflictExists());
        Assert.False(Prefs.HasKey(DistributedPrefs.ConflictKey));
    }

    [Fact]
    public void InitSubscribesToCloudChangesOnceAndReadsThePermissionState()
    {
        // Stored before Init because Init reads the state from here. With the constructor's call
        // Init runs three times, yet there may be just one iCloudEvents object.
        Prefs.SetInt(DistributedPrefs.StateKey, (int)DistributedPrefs.State.NotAllowed);
        DistributedPrefs.Init();
        DistributedPrefs.Init();
        Assert.True(DistributedPrefs.Asked);
        Assert.False(DistributedPrefs.Allowed);
        Assert.False(DistributedPrefs.CanAsk());
        Assert.Single(GameObject.FindObjectsOfType<iCloudEvents>());

        int raised = 0;
        void Count(string _) => raised++;
        iCloudEvents.changedKeysEvent += Count;
        // A cloud change has to raise the event once and also record the conflict; a non-null Main
        // is enough for that, even a plain string.
        GameObject.Find(iCloudEvents.ObjectName)!.SendMessage("ChangedKeysEventPasser", "{\"Main\":\"x\"}");
        iCloudEvents.changedKeysEvent -= Count;
        Assert.Equal(1, raised);
        Assert.True(DistributedPrefs.SaveConflictExists());
    }

    [Fact]
    public void APermissionAnswerIsStoredAndReported()
    {
        bool called = false;
        DistributedPrefs.AskForPermission(() => called = true);
        Assert.Equal(DistributedPrefs.State.Asked, DistributedPrefs.state);
        // The answer arrives as a message with the text "1" for yes; until then the state stays
        // Asked. The reply stores the new state and runs the callback.
        GameObject.Find(iCloudEvents.ObjectName)!.SendMessage("UseICloudResponse", "1");
        Assert.True(called);
        Assert.True(DistributedPrefs.Allowed);
        Assert.Equal((int)DistributedPrefs.State.Allowed, Prefs.GetInt(DistributedPrefs.StateKey));
    }

    /// <summary>
    /// The range is 0 to 10 and applies to the default as well: with nothing stored, a default of
    /// -3 comes back as 0.
    /// </summary>
    [Theory]
    [InlineData(12, 5, 10)]
    [InlineData(null, -3, 0)]
    [InlineData(4, 5, 4)]
    public void GetIntClamped(int? stored, int defaultValue, int expected)
    {
        if (stored is int s) Prefs.SetInt("n", s);
        Assert.Equal(expected, PlayerPrefsHelper.GetIntClamped("n", defaultValue, 0, 10));
    }

    [Fact]
    public void EpochSecondsBecomeAUniversalDate() =>
        Assert.Equal(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc), DistributedPrefs.ToDateTimeFromEpoch(1780315200));
}
