/*
 * Reduces the machine's network interfaces to one reachability answer: Read collects the types of
 * those that are up, and Classify ranks them without touching the system. It sends no traffic, so
 * a positive answer doesn't prove that a host responds.
 */
using System.Net.NetworkInformation;

namespace Engine.Services;

/// <summary>Reads reachability from the network interfaces: any interface up beside loopback counts.</summary>
internal static class SystemReachability
{
    public static Reachability Read()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return Reachability.NotReachable;
        }
        return Classify(interfaces.Where(i => i.OperationalStatus == OperationalStatus.Up).Select(i => i.NetworkInterfaceType));
    }

    /// <summary>A local network wins over a carrier connection, as phones prefer Wi-Fi.</summary>
    public static Reachability Classify(IEnumerable<NetworkInterfaceType> upInterfaces)
    {
        var result = Reachability.NotReachable;
        foreach (var type in upInterfaces)
        {
            switch (type)
            {
                case NetworkInterfaceType.Loopback:
                // A tunnel that is up on its own still gives NotReachable.
                case NetworkInterfaceType.Tunnel:
                    continue;
                case NetworkInterfaceType.Wwanpp:
                case NetworkInterfaceType.Wwanpp2:
                case NetworkInterfaceType.Ppp:
                    // Only remembered, as a later interface may outrank it: Ppp then Ethernet
                    // gives local, Ppp then Loopback stays carrier.
                    result = Reachability.ReachableViaCarrierDataNetwork;
                    break;
                default:
                    // Any type not listed above, Unknown included, counts as local and ends the
                    // search.
                    return Reachability.ReachableViaLocalAreaNetwork;
            }
        }
        return result;
    }
}
