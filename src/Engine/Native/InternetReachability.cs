namespace Zeph.Engine.Native;

/// <summary>How the device reaches the internet.</summary>
public enum InternetReachability
{
    NotReachable,
    ViaCarrierNetwork,
    ViaLocalNetwork,
}
