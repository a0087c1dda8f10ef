using Zeph.Engine.Animation;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Engine.Ui;

namespace Zeph.Engine.Core;

/// <summary>
/// Compiles ahead, on any thread, generic code over the engine's value types that the precompiled images leave to the
/// JIT and the first scene build would otherwise compile: the static set-up of lists and empty arrays of them, and
/// the UI draw list's sort. It touches no scene and no engine state.
/// </summary>
public static class GenericCodeWarmUp
{
    public static void Run()
    {
        _ = new List<Vector2>();
        _ = new List<Vector3>();
        _ = new List<Color>();
        _ = new List<Keyframe>();
        _ = new List<AnimatorCondition>();
        _ = new List<ShapeKey>();
        _ = Array.Empty<Vector2>();
        _ = Array.Empty<Vector3>();
        _ = Array.Empty<Color>();
        _ = Array.Empty<Quaternion>();
        _ = Array.Empty<Particle>();
        UiDrawListBuilder.WarmUpSort();
    }
}
