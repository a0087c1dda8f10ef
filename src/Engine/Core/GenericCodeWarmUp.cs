using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Dynamics;
using Zeph.Engine.Animation;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Engine.Ui;

namespace Zeph.Engine.Core;

/// <summary>
/// Compiles ahead, on any thread, generic code over the engine's value types that the precompiled images leave to the
/// JIT and the first scene build would otherwise compile: the static set-up of lists and empty arrays of them, the
/// default equality of the values its tables and records compare, and the UI draw list's sort; and the physics
/// package's methods it marks to be always compiled at full optimisation, which a first contact would compile. It
/// touches no scene and no engine state.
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
        CompareDefaults(new ShapeKey(ShapeKind.Box, Vector3.One, Vector3.Zero, Quaternion.Identity));
        CompareDefaults(new Rect(0f, 0f, 1f, 1f));
        CompareDefaults(1f);
        CompareDefaults(new ArbiterKey(1, 2));
        _ = Enumerable.Range(0, 2).ToList();
        // The vector types the span helpers and the physics package's accelerated code use.
        _ = typeof(Vector128<int>).TypeHandle;
        _ = typeof(Vector128<float>).TypeHandle;
        UiDrawListBuilder.WarmUpSort();
        PreparePhysicsPackage();
    }

    /// <summary>Loads the generic types and methods the physics package's code names (see <see cref="TypeWarmUp"/>).</summary>
    public static int LoadPhysicsPackageTypes() => TypeWarmUp.Load(typeof(ContactData).Assembly);

    /// <summary>
    /// Compiles the physics package's always-optimised methods that are not generic, waiting out frames and builds on
    /// other threads as <see cref="TypeWarmUp"/> does; gives how many.
    /// </summary>
    public static int PreparePhysicsPackage()
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int prepared = 0;
        TypeWarmUp.WaitForIdle();
        foreach (var type in typeof(ContactData).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (var method in type.GetMethods(declared))
            {
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0 || method.ContainsGenericParameters || method.IsAbstract)
                    continue;
                TypeWarmUp.WaitForIdle();
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                prepared++;
            }
        }
        return prepared;
    }

    private static void CompareDefaults<T>(T value)
    {
        var comparer = EqualityComparer<T>.Default;
        _ = comparer.Equals(value, value);
        _ = comparer.GetHashCode(value!);
    }
}
