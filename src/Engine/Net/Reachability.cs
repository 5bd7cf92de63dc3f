using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace PuzzleIsland.Engine;

/// <summary>How the device could reach the internet, as far as its network interfaces tell.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// Whether a network is up: an interface that is up, not loopback or tunnel, with a routable address. It says
/// nothing about a given server answering. Tests and hosts may replace the answer with <see cref="Override"/>.
/// </summary>
public static class Reachability
{
    private static Func<NetworkReachability>? _override;

    /// <summary>When set, answers instead of the network interfaces.</summary>
    public static Func<NetworkReachability>? Override
    {
        get => Volatile.Read(ref _override);
        set => Volatile.Write(ref _override, value);
    }

    public static NetworkReachability internetReachability => Override?.Invoke() ?? Detect();

    private static NetworkReachability Detect()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
            {
                return NetworkReachability.NotReachable;
            }

            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up
                    || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                {
                    continue;
                }

                foreach (var address in nic.GetIPProperties().UnicastAddresses)
                {
                    var ip = address.Address;
                    var routable = ip.AddressFamily == AddressFamily.InterNetwork
                        ? !ip.ToString().StartsWith("169.254.", StringComparison.Ordinal)
                        : ip.AddressFamily == AddressFamily.InterNetworkV6 && !ip.IsIPv6LinkLocal;
                    if (routable)
                    {
                        return nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                            ? NetworkReachability.ReachableViaCarrierDataNetwork
                            : NetworkReachability.ReachableViaLocalAreaNetwork;
                    }
                }
            }
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Network state could not be read: {e.Message}");
        }

        return NetworkReachability.NotReachable;
    }
}
