using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zeph.Engine.Physics;

/// <summary>A package shape placed in its body's frame that knows the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape shape, JVector translation, JMatrix transformation, Collider owner)
        : base(shape, in translation, in transformation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
