/*
 * Finds the particle system at set-up and polls it each frame.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Particles;

namespace Zeph.Game.Gamelib;

/// <summary>Destroys its object once the object's own particle system has run out.</summary>
public class AutoDestructCindrel : Behaviour
{
    private ParticleSystem? mo_ParticleSystem;

    protected override void SetUp()
    {
        mo_ParticleSystem = GetComponent<ParticleSystem>();
        DebugTools.Assert(mo_ParticleSystem is not null,
            string.Format("AutoDestructCindrel {0} has no mo_ParticleSystem\n", SceneObject.Name));
    }

    protected override void FrameStep()
    {
        // The IsAlive() call covers a missing or destroyed component and must come first; the
        // IsAlive property then tells whether the system still runs.
        if (mo_ParticleSystem.IsAlive() && !mo_ParticleSystem.IsAlive)
            Destroy(SceneObject);
    }
}
