using Zeph.Engine.Core;
using Zeph.Game.Chase;

namespace Zeph.Content;

/// <summary>Gives the rig's zooming cameras the mascot once the manager has spawned it.</summary>
public sealed class ChaseCameraTarget : Behaviour
{
    public ChasePudgeCameraManager? Director;
    private Transform? _pudge;

    protected override void FrameStep()
    {
        var pudge = ChasePudgeGameManager.Instance?.GetPudge();
        if (!Director.IsAlive() || pudge is null || ReferenceEquals(pudge.Transform, _pudge))
            return;
        _pudge = pudge.Transform;
        foreach (var lerp in Director.GetComponentsInChildren<CP_LerpCamera>(true))
            lerp._pudgeTransform = _pudge;
    }
}
