/*
 * Pins the cloud storage binding of an edition that has no cloud behind it: writes and deletions
 * do nothing, and reads are answered from Prefs or with the caller's default. The event tests send
 * text messages by name to the iCloudEvents object and record what its static events pass on.
 */
namespace Dragstrip.Tests;

public sealed class CloudBindingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void WritesAreDroppedAndReadsComeFromTheLocalStore()
    {
        iCloudBinding.SetInt("i", 3);
        iCloudBinding.SetString("s", "x");
        // The 3 written above went nowhere, so the default comes back.
        Assert.Equal(7, iCloudBinding.GetInt("i", 7));
        Assert.False(iCloudBinding.HasKey("s"));
        Prefs.SetInt("i", 5);
        Prefs.SetFloat("f", 1.5f);
        // Must leave Prefs alone: the 5 and 1.5 stored just before are still read afterwards.
        iCloudBinding.DeleteAll();
        Assert.Equal(5, iCloudBinding.GetInt("i", 7));
        Assert.Equal(1.5f, iCloudBinding.GetFloat("f", 0f));
        Assert.Equal("d", iCloudBinding.GetString("s", "d"));
        // The events object exists although this test never called Init itself.
        Assert.NotNull(GameObject.Find(iCloudEvents.ObjectName));
    }

    /// <summary>
    /// The match is case-sensitive: "ServerChange" gives Unknown, and the event is still raised.
    /// </summary>
    [Theory]
    [InlineData("serverchange", iCloudEvents.NSUbiquitousKeyValueStoreChangeReason.NSUbiquitousKeyValueStoreServerChange)]
    [InlineData("initialsync", iCloudEvents.NSUbiquitousKeyValueStoreChangeReason.NSUbiquitousKeyValueStoreInitialSyncChange)]
    [InlineData("quotaviolation", iCloudEvents.NSUbiquitousKeyValueStoreChangeReason.NSUbiquitousKeyValueStoreQuotaViolationChange)]
    [InlineData("accountchange", iCloudEvents.NSUbiquitousKeyValueStoreChangeReason.NSUbiquitousKeyValueStoreAccountChange)]
    [InlineData("ServerChange", iCloudEvents.NSUbiquitousKeyValueStoreChangeReason.Unknown)]
    public void StorageNotificationsMapExactly(string message, iCloudEvents.NSUbiquitousKeyValueStoreChangeReason expected)
    {
        // Init comes first because the events object must exist before Find can return it.
        iCloudBinding.Init();
        var seen = new List<iCloudEvents.NSUbiquitousKeyValueStoreChangeReason>();
        void Record(iCloudEvents.NSUbiquitousKeyValueStoreChangeReason r) => seen.Add(r);
        iCloudEvents.storageChangedExternallyEvent += Record;
        GameObject.Find(iCloudEvents.ObjectName)!.SendMessage("StorageChangedExternallyEventPasser", message);
        // The event is static, so a handler left on it would stay subscribed in later tests.
        iCloudEvents.storageChangedExternallyEvent -= Record;
        Assert.Equal([expected], seen);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void APermissionAnswerIsYesOnlyForOne(string message, bool expected)
    {
        iCloudBinding.Init();
        var seen = new List<bool>();
        void Record(bool b) => seen.Add(b);
        iCloudEvents.useICloudResponse += Record;
        GameObject.Find(iCloudEvents.ObjectName)!.SendMessage("UseICloudResponse", message);
        iCloudEvents.useICloudResponse -= Record;
        Assert.Equal([expected], seen);
    }
}
