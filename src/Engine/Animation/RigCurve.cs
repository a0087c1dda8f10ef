using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Animation;

/// <summary>One channel of one bone (a path under the rig's root) over clip seconds.</summary>
public sealed record RigCurve(string Bone, RigChannel Channel, Curve Curve);
