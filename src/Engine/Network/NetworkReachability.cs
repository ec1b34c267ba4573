/*
 * Names three ways of being connected; a default value means NotReachable.
 */
namespace Dragstrip.Engine.Network;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
