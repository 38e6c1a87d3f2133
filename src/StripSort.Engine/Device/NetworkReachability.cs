namespace StripSort.Engine.Device;

/// <summary>How the device reaches the internet, as far as it can tell without trying.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrier = 1,
    ReachableViaLocalArea = 2,
}
