/*
 * Lists the network states a device back end can report; NotReachable is the default value.
 */
namespace Defuse.Engine.Platform;

public enum NetworkReachability
{
    NotReachable,
    ViaLocalAreaNetwork,
    ViaCarrierDataNetwork,
}
