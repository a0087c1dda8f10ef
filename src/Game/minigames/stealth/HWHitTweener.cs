/*
 * Moves two optional transforms a little each frame at constant speed, one to world z 0 and the
 * other to LocalOffset in its parent's space. SetUp records their starting local positions and
 * hooks Rewind to the parent Spawnable's ReinitCallbacks, so the motion can play again when that
 * object is reused. OnDestroyed removes the hook.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>Pulls one transform back onto the track (world z to 0) and eases another to a local offset.</summary>
public class HWHitTweener : Behaviour
{
    public Transform? TransformToSetOnTrack;
    public float SetOnTrackSpeed = 1f;
    public Transform? TransformToSetLocalOffset;
    public Vector3 LocalOffset;
    public float LocalOffsetSpeed = 1f;

    private Vector3 _trackStart;
    private Vector3 _offsetStart;
    private Spawnable? _spawnable;

    protected override void SetUp()
    {
        if (TransformToSetOnTrack.IsAlive())
            _trackStart = TransformToSetOnTrack!.LocalPosition;
        if (TransformToSetLocalOffset.IsAlive())
            _offsetStart = TransformToSetLocalOffset!.LocalPosition;
        _spawnable = GetComponentInParent<Spawnable>();
        if (_spawnable is not null)
            _spawnable.ReinitCallbacks += Rewind;
    }

    protected override void OnDestroyed()
    {
        if (_spawnable.IsAlive())
            _spawnable!.ReinitCallbacks -= Rewind;
    }

    /// <summary>Both transforms back where they were built, to be pulled in again.</summary>
    public void Rewind()
    {
        // Restores the local position although FrameStep pulls on world z, so the start point
        // follows the parent to wherever it now stands.
        if (TransformToSetOnTrack.IsAlive())
            TransformToSetOnTrack!.LocalPosition = _trackStart;
        if (TransformToSetLocalOffset.IsAlive())
            TransformToSetLocalOffset!.LocalPosition = _offsetStart;
    }

    protected override void FrameStep()
    {
        float dt = EngineTime.DeltaTime;
        if (TransformToSetOnTrack.IsAlive())
        {
            var position = TransformToSetOnTrack!.Position;
            float step = SetOnTrackSpeed * dt;
            // Snaps to 0 within one step, which prevents overshooting and jittering across the
            // track: with a step of 0.1, z runs -0.25, -0.15, -0.05, 0.
            position.Z = MathF.Abs(position.Z) <= step ? 0f : position.Z - MathF.Sign(position.Z) * step;
            TransformToSetOnTrack.Position = position;
        }
        if (TransformToSetLocalOffset.IsAlive())
            TransformToSetLocalOffset!.LocalPosition = VectorTools.MoveToward(TransformToSetLocalOffset.LocalPosition, LocalOffset, LocalOffsetSpeed * dt);
    }
}
