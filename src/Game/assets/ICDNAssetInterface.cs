namespace Zeph.Game.Assets;

/// <summary>A user of a CDN asset: names the bundle to load and receives the loaded record or the failure.</summary>
public interface ICDNAssetInterface
{
    /// <summary>The bundle id to load.</summary>
    string? AssetName { get; }

    /// <summary>Used in log texts.</summary>
    string? GameObjectName { get; }

    void OnAssetLoaded(BundleInfo? bundleInfo, object? data);

    void OnAssetLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data);
}
