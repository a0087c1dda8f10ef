using Zeph.Engine.Core;
using Zeph.Game.Chase;

namespace Zeph.Content;

/// <summary>Points the scene's riding camera at the chase player once the manager has made it.</summary>
public sealed class ChaseCameraTarget : Behaviour
{
    public TrackCameraRig? Rig;

    protected override void FrameStep()
    {
        if (!Rig.IsAlive() || Rig.Target.IsAlive())
            return;
        var player = ChasePudgeGameManager.Instance?.GetMainCharacter();
        if (player is null || ChasePudgeGameManager.Instance is not { IsInited: true })
            return;
        Rig.Target = player.Transform;
        Rig.Snap();
    }
}
