using Zeph.Engine.Core;

namespace Zeph.Game.Assets;

/// <summary>Carries a list of bundle names; no behaviour.</summary>
public class BundleDependencyNames : Behaviour
{
    public List<string> BundlesDependencies = [];
}
