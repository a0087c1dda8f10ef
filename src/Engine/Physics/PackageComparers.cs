using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zeph.Engine.Physics;

/// <summary>
/// Makes the default comparers of the package types whose lists the package searches when a shape, a contact or a
/// body's link leaves. The runtime builds a type's default comparer at its first use, which in play is an allocation
/// on the step a piece is first taken away from under a body.
/// </summary>
internal static class PackageComparers
{
    public static void Make()
    {
        _ = EqualityComparer<RigidBodyShape>.Default;
        _ = EqualityComparer<JBody>.Default;
        _ = EqualityComparer<Arbiter>.Default;
        _ = EqualityComparer<Island>.Default;
    }
}
