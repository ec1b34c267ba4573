namespace Qor.Connectivity.Internal;

/// <summary>Base of components that want network-state events from the platform.</summary>
public class ConnectivityBase : Behaviour
{
    public static string logTag = "[ConnectivityBase] ";

    public static event Action<bool>? onNetworkStateChangeEvent;

    /// <summary>Makes sure the receiver of the platform's messages exists and listens to it.</summary>
    public void InitInternal()
    {
        if (GameObject.FindObjectOfType<NetworkStateReceiver>(true) == null)
        {
            var go = new GameObject(NetworkStateReceiver.ObjectName);
            DontDestroyOnLoad(go);
            go.AddComponent<NetworkStateReceiver>();
        }
        NetworkStateReceiver.onNetworkStateChangeEvent += OnNetworkStateChangeEvent;
    }

    public void OnNetworkStateChangeEvent(bool isConnected) => onNetworkStateChangeEvent?.Invoke(isConnected);

    public void Register()
    {
    }

    public void Deregister()
    {
    }

    protected override void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Drops every subscriber and restores the log tag, as a fresh process would start.</summary>
    [ProcessReset]
    internal static void ResetEvents()
    {
        logTag = "[ConnectivityBase] ";
        onNetworkStateChangeEvent = null;
        NetworkStateReceiver.ResetEvents();
    }
}
