using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Game.Gamelib;

/// <summary>Wraps the rigid body of its own object.</summary>
public class Qelt_RigidBody : Behaviour
{
    protected RigidBody? mo_rigidBody;

    protected override void SetUp()
    {
        mo_rigidBody = GetComponent<RigidBody>();
        DebugTools.Assert(mo_rigidBody is not null, string.Format("Qelt_RigidBody {0} has no mo_rigidBody\n", SceneObject.Name));
    }

    /// <summary>Adds the force with the engine's default force mode.</summary>
    public void AddForce(Vector3 av3_Force)
    {
        if (mo_rigidBody.IsAlive())
            mo_rigidBody.AddForce(av3_Force);
    }
}
