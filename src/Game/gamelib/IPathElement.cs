using System.Diagnostics.CodeAnalysis;
using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>
/// A track block as the spline followers and cameras of the lower layers see it: where it stands and its splines
/// by kind. The runner's track blocks are path elements.
/// </summary>
public interface IPathElement
{
    Transform CachedTransform { get; }

    /// <summary>The first spline from the kind's slot down to the lowest kind; none when there is none.</summary>
    SplineFrom3DPoint? GetSpline(SplineType type, bool isForceLastValid = false);

    /// <summary>Whether the element is set and its component not destroyed.</summary>
    static bool IsAlive([NotNullWhen(true)] IPathElement? element) => element is EngineObject engineObject && engineObject.IsAlive();
}
