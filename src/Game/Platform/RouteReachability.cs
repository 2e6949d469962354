using System.Net;
using System.Net.Sockets;
using OreExpress.Engine.Time;
using Tavrio.HyperCasual;

namespace OreExpress.Platform;

/// <summary>
/// Whether this machine has a route to the internet, found without sending anything: connecting a UDP socket
/// only asks the kernel's routing table for a path to a documentation-range address (no packet leaves), and
/// fails with "network unreachable" when there is none. The answer is kept for a second, since callers poll.
/// The "forceOffline" setting (or <see cref="ForceOffline"/>, which the debug menu switches) reports offline.
/// </summary>
public sealed class RouteReachability(Clock clock, ServiceSettings settings) : IReachability
{
    public const double CacheSeconds = 1;

    // TEST-NET-3 and the IPv6 documentation prefix: never a real host, so only a default route can reach them.
    private static readonly IPEndPoint probe4 = new(IPAddress.Parse("203.0.113.1"), 9);
    private static readonly IPEndPoint probe6 = new(IPAddress.Parse("2001:db8::1"), 9);

    private double checkedAt = double.MinValue;
    private bool reachable;

    public bool ForceOffline { get; set; } = settings.IsOn("forceOffline");

    public bool NetworkReachable
    {
        get
        {
            if (ForceOffline)
                return false;
            var now = clock.UnscaledTime;
            if (now - checkedAt >= CacheSeconds || now < checkedAt)
            {
                checkedAt = now;
                reachable = HasRoute(probe4) || HasRoute(probe6);
            }
            return reachable;
        }
    }

    /// <summary>Whether the routing table gives a path to <paramref name="target"/> from an address that is not loopback.</summary>
    public static bool HasRoute(IPEndPoint target)
    {
        try
        {
            using var socket = new Socket(target.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            socket.Connect(target);
            return socket.LocalEndPoint is IPEndPoint local && !IPAddress.IsLoopback(local.Address);
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
