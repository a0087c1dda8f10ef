using Zeph.Game.Gamelib;

namespace Zeph.Game.Assets;

/// <summary>Names every bundle the scene's track needs; read by the scene asset loader.</summary>
public class BundleTrackGeneratorData : ManagerSingleton<BundleTrackGeneratorData>
{
    public List<string> BundlesNames = [];
}
