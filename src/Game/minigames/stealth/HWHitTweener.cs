using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>Pulls one transform back onto the track (world z to 0) and eases another to a local offset.</summary>
public class HWHitTweener : Behaviour
{
    public Transform? TransformToSetOnTrack;
    public float SetOnTrackSpeed = 1f;
    public Transform? TransformToSetLocalOffset;
    public Vector3 LocalOffset;
    public float LocalOffsetSpeed = 1f;

    protected override void FrameStep()
    {
        float dt = EngineTime.DeltaTime;
        if (TransformToSetOnTrack.IsAlive())
        {
            var position = TransformToSetOnTrack!.Position;
            float step = SetOnTrackSpeed * dt;
            position.Z = MathF.Abs(position.Z) <= step ? 0f : position.Z - MathF.Sign(position.Z) * step;
            TransformToSetOnTrack.Position = position;
        }
        if (TransformToSetLocalOffset.IsAlive())
            TransformToSetLocalOffset!.LocalPosition = VectorTools.MoveToward(TransformToSetLocalOffset.LocalPosition, LocalOffset, LocalOffsetSpeed * dt);
    }
}
