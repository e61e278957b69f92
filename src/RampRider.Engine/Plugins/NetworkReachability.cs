namespace RampRider.Engine.Plugins;

/// <summary>What the device says about its network, without testing it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ViaCarrierDataNetwork = 1,
    ViaLocalAreaNetwork = 2,
}
