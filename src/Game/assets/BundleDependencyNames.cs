using Zeph.Engine;

namespace Zeph.Game;

/// <summary>Carries a list of bundle names; no behaviour.</summary>
public class BundleDependencyNames : Behaviour
{
    public List<string> BundlesDependencies = [];
}
