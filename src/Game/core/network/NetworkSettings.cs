using Swivel.Engine;

namespace TRCore.Network;

/// <summary>What the device says about its connection.</summary>
public class NetworkSettings
{
    /// <summary>True when the device cannot reach the internet at all (neither a carrier nor a local network).</summary>
    public virtual bool IsAirplaneMode() => !Runtime.Current.Device.IsInternetReachable;
}
