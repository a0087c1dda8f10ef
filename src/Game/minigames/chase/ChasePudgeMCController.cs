using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>Base of the chase player's input controllers: keeps the control it drives, under whose object it hangs.</summary>
public class ChasePudgeMCController : Behaviour
{
    public Qelt_GameObject? mo_FollowTarget;

    protected ChasePudgeMCControl? mo_Control;

    public ChasePudgeMCControl? Control => mo_Control.IsAlive() ? mo_Control : null;

    public Qelt_GameObject? FollowTarget
    {
        get => mo_FollowTarget;
        set => mo_FollowTarget = value;
    }

    public virtual void AttachToControl(ChasePudgeMCControl ao_Control)
    {
        mo_Control = ao_Control;
        if (ao_Control.IsAlive())
            Tools.AttachObjectToTarget(Transform, ao_Control.Transform);
    }
}
