namespace Qor.Connectivity.Internal;

/// <summary>Receives the platform's network-state messages on the object "NetworkStateReceiver".</summary>
public class NetworkStateReceiver : Behaviour
{
    public const string ObjectName = "NetworkStateReceiver";

    public static event Action<bool>? onNetworkStateChangeEvent;

    /// <summary>Exactly "1" means connected; any other text means not connected.</summary>
    public void NetworkStateChange(string isConnectedString) =>
        onNetworkStateChangeEvent?.Invoke(isConnectedString == "1");

    [ProcessReset]
    internal static void ResetEvents() => onNetworkStateChangeEvent = null;
}
