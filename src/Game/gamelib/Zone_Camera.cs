using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Describes the offset, field of view and boundaries a camera eases to, and how long that takes.</summary>
public class Zone_Camera : Qelt_GameObject
{
    // Scene values.
    public Vector3 mv3_CameraOffset;
    public float mf_FOV;
    public float mf_TransitionTime = 1f;
    public Qelt_Camera.CameraBoundaries mo_CameraBoundaries = new();

    public Vector3 GetOffset() => mv3_CameraOffset;

    public float GetFOV() => mf_FOV;

    public float GetTransitionTime() => mf_TransitionTime;

    public Qelt_Camera.CameraBoundaries GetCameraBoundaries() => mo_CameraBoundaries;
}
