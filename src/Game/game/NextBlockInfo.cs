using Zeph.Engine.Mathematics;

namespace Zeph.Game.Runner;

/// <summary>The generator's choice: a block template and the Euler rotation of its out connection; a value, so a lay makes nothing.</summary>
public readonly struct NextBlockInfo
{
    private readonly PathComponent? mo_Prefab;
    private readonly Vector3 mv_LocalRotationEulerAngles;

    public NextBlockInfo(PathComponent? prefab, Vector3 localRotationEulerAngles)
    {
        mo_Prefab = prefab;
        mv_LocalRotationEulerAngles = localRotationEulerAngles;
    }

    public PathComponent? Prefab => mo_Prefab;

    public Vector3 LocalRotationEulerAngles => mv_LocalRotationEulerAngles;
}
