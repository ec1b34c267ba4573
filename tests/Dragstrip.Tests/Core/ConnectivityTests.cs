/*
 * Pins connectivity in an edition that always reports itself offline, and the path of a native
 * message: sent by object name, received by NetworkStateReceiver, passed on through the static
 * networkStateChange event. Since that event is shared, it is cleared before and after each test.
 */
using Qor.Connectivity.Internal;

namespace Dragstrip.Tests;

public sealed class ConnectivityTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<bool> received = new();

    public ConnectivityTests()
    {
        Connectivity.ResetEvents();
        // With the device reported as online, an offline answer cannot come from the device's
        // state.
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose()
    {
        Connectivity.ResetEvents();
        host.Dispose();
    }

    [Fact]
    public void ThisEditionIsOfflineEvenWhenTheDeviceIsOnline() => Assert.False(Connectivity.IsInternetConnected());

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("true", false)]
    [InlineData("", false)]
    [InlineData(" 1", false)]
    public void NativeMessagesReachTheScreensAsConnectedOnlyForOne(string message, bool expected)
    {
        // Reading Instance creates the receiver object that the message is addressed to.
        _ = Connectivity.Instance;
        Connectivity.networkStateChange += received.Add;
        NativeMessages.SendMessage(NetworkStateReceiver.ObjectName, nameof(NetworkStateReceiver.NetworkStateChange), message);
        host.RunFrame();
        Assert.Equal(new[] { expected }, received);
    }

    [Fact]
    public void AMessageWithoutSubscribersIsDropped()
    {
        var go = new GameObject(NetworkStateReceiver.ObjectName);
        go.AddComponent<NetworkStateReceiver>().NetworkStateChange("1");
        // Subscribing after the message shows that it is not kept and replayed.
        Connectivity.networkStateChange += received.Add;
        Assert.Empty(received);
    }

    [Fact]
    public void ASecondConnectivityMakesNoSecondReceiverAndSurvivesSceneLoads()
    {
        var first = Connectivity.Instance;
        Connectivity.Create();
        // Create replaces the shared instance, yet the existing receiver is reused. Two receivers
        // would report each message twice.
        Assert.NotSame(first, Connectivity.instance);
        Assert.Single(GameObject.FindObjectsOfType<NetworkStateReceiver>(true));
        Assert.True(first.GameObject.KeepAcrossLoads);
        Assert.True(GameObject.Find(NetworkStateReceiver.ObjectName)!.KeepAcrossLoads);
    }
}
