namespace Zeph.Game;

/// <summary>Settings of the chased mascot.</summary>
public class Pudge_Data : AssetBundleJSONDataLoader<Pudge_Data>
{
    /// <summary>Distance under which a followed character stops and keeps its facing; shared by every spline follower.</summary>
    public float StopMovementDistance = 0.01f;
}
