namespace Fizzwell.Platform.Network;

/// <summary>How the device reaches the internet, if at all.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>The device's network reachability, cheap enough to read every frame.</summary>
public interface INetworkReachability
{
    NetworkReachability internetReachability { get; }
}
