namespace Zeph.Engine;

/// <summary>How the device reaches the internet.</summary>
public enum InternetReachability
{
    NotReachable,
    ViaCarrierNetwork,
    ViaLocalNetwork,
}
