/*
 * Tips the model by blending from the pose saved in SetUp to the end pose as UpdateTriggered is
 * called. The timer moves only in those calls, so the can stays still until then.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>A trash can whose model, once triggered, tips over to its end pose and then wakes an object.</summary>
public class ChasePudge_TrashCan : ChasePudgeObstacle
{
    public float mf_AnimationTime = 1f;
    public Transform? mo_Model;
    public Transform? mo_ModelEndPosition;
    public SceneObject? mo_ObjectToTrigger;

    private readonly Timer mo_AnimationTimer = new();
    private Vector3 mv3_ModelStartPosition;
    private Vector3 mv3_ModelStartRotation;

    public Transform? Model => mo_Model;

    public Transform? ModelEndPosition => mo_ModelEndPosition;

    public SceneObject? ObjectToTrigger => mo_ObjectToTrigger;

    protected override void SetUp()
    {
        base.SetUp();
        mo_AnimationTimer.Start(mf_AnimationTime);
        if (mo_Model.IsAlive())
        {
            // Saved once, so each step blends from a fixed start. Both poses are local, so the
            // model and its end marker need matching parent spaces.
            mv3_ModelStartPosition = mo_Model.LocalPosition;
            mv3_ModelStartRotation = mo_Model.LocalEulerAngles;
        }
    }

    public override bool UpdateTriggered(float af_FrameTime)
    {
        mo_AnimationTimer.Update(af_FrameTime);
        // Progress from 0 to 1: with a quarter of the time left, t is 0.75.
        float t = 1f - mo_AnimationTimer.GetPercentTimeLeft();
        if (mo_Model.IsAlive() && mo_ModelEndPosition.IsAlive())
        {
            var end = mo_ModelEndPosition.LocalEulerAngles;
            mo_Model.LocalPosition = Vector3.Lerp(mv3_ModelStartPosition, mo_ModelEndPosition.LocalPosition, t);
            // Blending each axis as an angle handles the wrap at 360 degrees, so 350 to 10 turns
            // through 20 degrees rather than 340.
            mo_Model.LocalEulerAngles = new Vector3(
                EngineMath.LerpAngle(mv3_ModelStartRotation.X, end.X, t),
                EngineMath.LerpAngle(mv3_ModelStartRotation.Y, end.Y, t),
                EngineMath.LerpAngle(mv3_ModelStartRotation.Z, end.Z, t));
        }
        if (!mo_AnimationTimer.IsDone())
            return false;
        // Reached only once the time is up, even if the model or end marker is missing.
        if (mo_ObjectToTrigger.IsAlive())
            mo_ObjectToTrigger.SetActive(true);
        return true;
    }
}
