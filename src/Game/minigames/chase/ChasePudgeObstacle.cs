using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>An obstacle object of a chase block, driven by its own small state machine.</summary>
public class ChasePudgeObstacle : Qelt_GameObject
{
    public Transform? mo_ExitPosition;

    public Transform? ExitPosition => mo_ExitPosition;

    /// <summary>One step of the triggered animation; true once it is done.</summary>
    public virtual bool UpdateTriggered(float af_FrameTime) => true;
}
