/*
 * Lists the same three states as Dragstrip.Engine.Network.NetworkReachability, but as a distinct
 * type.
 */
namespace Dragstrip.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
