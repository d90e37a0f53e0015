using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Fizzwell.Engine;
using Fizzwell.Platform.Services;

namespace Fizzwell.Platform.Network;

/// <summary>
/// The machine's network reachability: reachable through a local network while some interface
/// other than the loopback is up with an address that is not link-local and a default route
/// exists; otherwise not reachable. Read again at most once a second of real time, so it can be
/// asked every frame. The settings can force it either way (<c>--offline</c> forces it off).
/// </summary>
public sealed class MachineReachability : INetworkReachability
{
    readonly NetworkMode _mode;
    readonly Func<double> _now;
    double _readAt = double.NegativeInfinity;
    NetworkReachability _state = NetworkReachability.ReachableViaLocalAreaNetwork;
    bool _warned;
    bool? _logged;

    /// <param name="now">seconds of real time (the engine's clock)</param>
    /// <summary>How the machine's state is read: its interfaces and default route, unless a test puts its own network here.</summary>
    public Func<NetworkReachability> Probe;
    /// <summary>How long a reading stands before the machine is asked again.</summary>
    public double ReadEverySeconds = 1.0;

    public MachineReachability(NetworkMode mode, Func<double> now)
    {
        Probe = Read;
        _mode = mode;
        _now = now;
        if (mode == NetworkMode.Offline) Log.Info("Network: offline, as asked; nothing reaches the internet");
        else if (mode == NetworkMode.Online) Log.Info("Network: taken as online, as the settings ask");
    }

    public NetworkReachability internetReachability
    {
        get
        {
            switch (_mode)
            {
                case NetworkMode.Offline: return NetworkReachability.NotReachable;
                case NetworkMode.Online: return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            double now = _now();
            if (now - _readAt < ReadEverySeconds) return _state;
            _readAt = now;
            _state = Probe();
            bool reachable = _state != NetworkReachability.NotReachable;
            if (_logged != reachable)
            {
                _logged = reachable;
                Log.Info(reachable ? "Network: reachable" : "Network: not reachable (no usable interface or no default route)");
            }
            return _state;
        }
    }

    NetworkReachability Read()
    {
        try
        {
            bool address = false, route = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
                var props = nic.GetIPProperties();
                bool usable = false;
                foreach (var a in props.UnicastAddresses)
                    if (IsUsable(a.Address)) { usable = true; break; }
                if (!usable) continue;
                address = true;
                foreach (var g in props.GatewayAddresses)
                    if (!g.Address.Equals(IPAddress.Any) && !g.Address.Equals(IPAddress.IPv6Any)) { route = true; break; }
                if (route) break;
            }
            return address && route ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // Not knowing is not being offline: the game carries on as if reachable.
            if (!_warned) Log.Warning($"Network: the interfaces cannot be read ({e.Message}); taken as reachable");
            _warned = true;
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }

    static bool IsUsable(IPAddress a)
    {
        if (IPAddress.IsLoopback(a)) return false;
        if (a.AddressFamily == AddressFamily.InterNetworkV6) return !a.IsIPv6LinkLocal;
        if (a.AddressFamily != AddressFamily.InterNetwork) return false;
        var b = a.GetAddressBytes();
        return !(b[0] == 169 && b[1] == 254);
    }
}
