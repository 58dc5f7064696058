namespace Vantora.Engine.Platform;

/// <summary>What kind of network the device reports.</summary>
public enum NetworkReachability
{
    /// <summary>No network is reachable.</summary>
    NotReachable,
    /// <summary>Reachable over a mobile data network.</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>Reachable over a local network (wired or Wi-Fi).</summary>
    ReachableViaLocalAreaNetwork
}
