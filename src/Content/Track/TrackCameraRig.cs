using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Content;

/// <summary>Rides behind and above a target, easing toward its pose and looking a little ahead of it.</summary>
public sealed class TrackCameraRig : Behaviour
{
    public Transform? Target;
    public float Distance = 14f;
    public float Height = 7f;
    public float LookAhead = 10f;
    public float Smoothing = 4f;

    /// <summary>Puts the camera at its place behind the target at once.</summary>
    public void Snap()
    {
        if (Target.IsAlive())
            Pose(1f);
    }

    protected override void AfterFrame()
    {
        if (Target.IsAlive())
            Pose(EngineMath.Clamp01(Smoothing * EngineTime.DeltaTime));
    }

    private void Pose(float blend)
    {
        var target = Target!;
        var forward = target.Forward;
        var wanted = target.Position - forward * Distance + Vector3.Up * Height;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, blend);
        Transform.LookAt(target.Position + forward * LookAhead + Vector3.Up);
    }
}
