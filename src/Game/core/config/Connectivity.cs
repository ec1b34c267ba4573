using Qor.Connectivity.Internal;

namespace Dragstrip.Game.Core;

/// <summary>Whether the game may go online, and the network-state event for the screens that care.</summary>
public class Connectivity : ConnectivityBase
{
    public static Connectivity? instance;

    public static event Action<bool>? networkStateChange;

    public static Connectivity Instance
    {
        get
        {
            if (!IsAlive(instance))
                Create();
            return instance!;
        }
    }

    /// <summary>This edition plays offline: every caller takes its offline path, whatever the device says.</summary>
    public static bool IsInternetConnected() => false;

    public static void Create() => instance = CreationHelper.SpawnScriptInstance<Connectivity>(null);

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        instance = this;
        InitInternal();
        Register();
        onNetworkStateChangeEvent += NetworkStateChangeEvent;
    }

    public void NetworkStateChangeEvent(bool isConnected) => networkStateChange?.Invoke(isConnected);

    [ProcessReset]
    internal static new void ResetEvents()
    {
        ConnectivityBase.ResetEvents();
        networkStateChange = null;
        instance = null;
    }
}
