using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Animation;

/// <summary>A clip curve (keyed in clip seconds) that overwrites a float parameter each update.</summary>
public sealed record AnimatorParameterCurve(string Parameter, Curve Curve)
{
    internal int ParameterIndex { get; set; } = -1;
}
