using Zeph.Game.Runner;

namespace Zeph.Game.LaneRunner;

/// <summary>An urchin on the track: a collectable whose collection is an urchin hit for the runner.</summary>
public class BWUrchin : Collectable
{
    /// <summary>Optional activity test of every urchin; none means urchins are always shown.</summary>
    public static Func<bool>? UrchinsActiveDelegate;

    /// <summary>Urchins ignore the collectables' gate and spawn permission.</summary>
    public override bool ShouldBeActive() => UrchinsActiveDelegate?.Invoke() ?? true;

    internal static new void ResetStatics() => UrchinsActiveDelegate = null;
}
