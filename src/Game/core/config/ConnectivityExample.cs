using Qor.Connectivity.Internal;

namespace Dragstrip.Game.Core;

/// <summary>Developer example: listens to network-state events and does nothing with them.</summary>
public class ConnectivityExample : ConnectivityBase
{
    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        InitInternal();
        Register();
        onNetworkStateChangeEvent += _ => { };
    }
}
