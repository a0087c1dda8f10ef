using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>
/// Names, in the scene asset table, the bundle material a lane-runner mesh takes when a bundle-composed object is
/// set up; empty for none.
/// </summary>
public class BWOriginalMaterial : Behaviour
{
    public string originalMaterialName = "";
}
