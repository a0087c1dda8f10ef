using Zeph.Engine.Core;
using Zeph.Engine.Particles;

namespace Zeph.Game.Stealth;

/// <summary>A kept impact effect: once its particles have run out it leaves its impact point and waits, inactive, for the next hit.</summary>
public class HWImpactEffect : Behaviour
{
    public ParticleSystem? System { get; private set; }

    protected override void SetUp() => System = GetComponent<ParticleSystem>();

    /// <summary>Idle: off and under no impact point.</summary>
    public bool IsFree => !SceneObject.ActiveSelf;

    protected override void FrameStep()
    {
        if (System.IsAlive() && System!.IsAlive)
            return;
        Transform.SetParent(null, false);
        SceneObject.SetActive(false);
    }
}
