/*
 * Answers whether the engine counts as online by inspecting the machine's own network interfaces.
 * The static property asks the source belonging to the current engine context, so engines can give
 * different answers. Use swaps that source, for instance for a fixed yes or no; otherwise the
 * stock source does the scan.
 */
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace CityDrive.Engine.Services;

/// <summary>Whether the device has a network to reach outside services by; no request is made.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

public static class NetworkReachability
{
    public static bool IsReachable => Source(EngineContext.Current).IsReachable;

    public static INetworkReachability Source(EngineContext ctx) =>
        ctx.GetService<INetworkReachability>(() => new StockReachability());

    public static void Use(EngineContext ctx, INetworkReachability source) => ctx.SetService(source);

    public static void Use(EngineContext ctx, bool reachable) => Use(ctx, new FixedReachability(reachable));
}

public sealed class FixedReachability(bool reachable) : INetworkReachability
{
    /// <summary>
    /// Settable, so whoever keeps the instance can flip the answer without calling Use again.
    /// </summary>
    public bool IsReachable { get; set; } = reachable;
}

/// <summary>Yes when an interface other than loopback or a tunnel is up and has an address.</summary>
public sealed class StockReachability : INetworkReachability
{
    /// <summary>
    /// Rescans on every read, so the answer follows a cable or Wi-Fi change; the first usable
    /// address ends the scan.
    /// </summary>
    public bool IsReachable
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    {
                        var ip = a.Address;
                        if (System.Net.IPAddress.IsLoopback(ip)) continue;
                        // An fe80:: address works only on its own link, so an interface with
                        // nothing else doesn't count.
                        if (ip.AddressFamily == AddressFamily.InterNetworkV6 && ip.IsIPv6LinkLocal) continue;
                        return true;
                    }
                }
                return false;
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
            {
                // Interfaces that can't be read count as unreachable; other exception types reach
                // the caller.
                return false;
            }
        }
    }
}
