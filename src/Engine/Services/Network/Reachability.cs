namespace Engine.Services;

/// <summary>How the device can reach the network, as the operating system reports it.</summary>
public enum Reachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
