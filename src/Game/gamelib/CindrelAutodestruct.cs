using Zeph.Engine.Core;
using Zeph.Engine.Particles;

namespace Zeph.Game.Gamelib;

/// <summary>Destroys its object once the given particle system has run out.</summary>
public class CindrelAutodestruct : Behaviour
{
    /// <summary>The system to watch (a scene value).</summary>
    public ParticleSystem? mo_ParticleSystem;

    protected override void FrameStep()
    {
        if (mo_ParticleSystem.IsAlive() && !mo_ParticleSystem.IsAlive)
            Destroy(SceneObject);
    }
}
