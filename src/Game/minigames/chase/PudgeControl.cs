/*
 * Decides when the mascot changes state and links its body, its player and its particles. States
 * pass a mask of transitions to the inherited machine, which comes back to
 * CheckAndExecuteTransition with a transition value; a check on the body's flags or events then
 * guards the change of state. The states reach the body and the player's control through the
 * properties here, which give null for anything no longer alive.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>The mascot's state machine: start, run, obstacle hit and dodge, and the end of the run.</summary>
public class PudgeControl : StateMachine
{
    /// <summary>
    /// Each transition is one bit, so a state can combine several: ke_End, ke_HitObstacle and
    /// ke_DodgeObstacle make 2 + 4 + 8 = 14. ke_All sets the low 16 bits.
    /// </summary>
    public enum eTransitions
    {
        ke_Death = 1,
        ke_End = 2,
        ke_HitObstacle = 4,
        ke_DodgeObstacle = 8,
        ke_Run = 16,
        ke_All = 65535,
    }

    public const string ksz_ParticleRidingPudge = "RidingPudge";
    public const string ksz_ParticleLandPudge = "LandPudge";
    public const string ksz_ParticleSpeedBoost = "SpeedBoost";
    public const string ksz_SoundSqueel = "Squeel";
    public const string ksz_SoundSpeedBoost = "SpeedBoost";
    public const string ksz_SoundLandReaction = "LandReaction";

    public Pudge? mo_ControlledObject;
    public ParticlePrefabDictionary? _particleDictionary;

    private readonly CustomMessageManager mo_CustomMessageManager = new();
    private readonly CustomMessage<Vector3> mo_Target;
    private Qelt_Animation? mo_Animation;
    private ChasePudgeMCControl? mo_ChasePudgeMC;

    public PudgeControl()
    {
        // Built in the constructor because a C# field initialiser cannot refer to another instance
        // field, here the manager.
        mo_Target = new CustomMessage<Vector3>(mo_CustomMessageManager);
    }

    public Pudge? ControlledObject => mo_ControlledObject.IsAlive() ? mo_ControlledObject : null;

    public CustomMessage<Vector3> Target => mo_Target;

    public Qelt_Animation? Animation => mo_Animation.IsAlive() ? mo_Animation : null;

    public ChasePudgeMCControl? MainCharacterControl
    {
        get => mo_ChasePudgeMC.IsAlive() ? mo_ChasePudgeMC : null;
        set => mo_ChasePudgeMC = value;
    }

    public ParticlePrefabDictionary? ParticleDictionary
    {
        get => _particleDictionary.IsAlive() ? _particleDictionary : null;
        set => _particleDictionary = value;
    }

    public SplineFollowerData? po_SplineFollowerData => ControlledObject?.po_SplineFollowerData;

    protected override void SetUp()
    {
        base.SetUp();
        mo_Animation = GetComponentInChildren<Qelt_Animation>(true);
        DebugTools.Assert(_particleDictionary.IsAlive(), string.Format(" {0} has no ParticleDictionary\n", DebugTools.GetHierarchy(SceneObject)));
    }

    protected override void BeforeFirstFrame()
    {
        // The base start is skipped if the machine is already running, so it is not started twice;
        // the snap points are handed over either way.
        if (!IsStarted())
            base.BeforeFirstFrame();
        if (ParticleDictionary is ParticlePrefabDictionary particles && ControlledObject?.po_ParticleSnapPoints is TransformDictionary snaps && snaps.IsAlive())
            particles.SetSnapPoints(snaps.GeneratedDictionary);
    }

    protected override void AfterFrame()
    {
        base.AfterFrame();
        // Runs after the base pass, so the messages are updated once that pass has finished with
        // them.
        mo_CustomMessageManager.Update();
    }

    public override bool CheckAndExecuteTransition(int ai_Transition)
    {
        // The && runs ChangeState only after its check passes, and the result is true only if both
        // succeed. ke_Death and combined masks have no case and return false.
        switch ((eTransitions)ai_Transition)
        {
            case eTransitions.ke_End:
                return CheckEnd() && ChangeState<PudgeState_End>();
            case eTransitions.ke_HitObstacle:
                return CheckHitObstacle() && ChangeState<PudgeState_HitObstacle>();
            case eTransitions.ke_DodgeObstacle:
                return CheckDodgeObstacle() && ChangeState<PudgeState_DodgeObstacle>();
            case eTransitions.ke_Run:
                return CheckRun() && ChangeState<PudgeState_Run>();
            default:
                return false;
        }
    }

    /// <summary>
    /// Reads a flag, which holds until it is cleared, for example by Reset; the hit and dodge
    /// checks below depend on events instead.
    /// </summary>
    public bool CheckEnd() => ControlledObject is Pudge body && body.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_EndSequence);

    public bool CheckHitObstacle() => ControlledObject is Pudge body && body.CheckEvent(PudgeEventList.eEvents.ke_Hit);

    public bool CheckDodgeObstacle() => ControlledObject is Pudge body && body.CheckEvent(PudgeEventList.eEvents.ke_Dodge);

    public bool CheckRun() => ControlledObject is not null;

    /// <summary>Straight-line distance from the mascot to the player's body; 0 without either.</summary>
    public float GetDistanceFromMainCharacter()
    {
        var body = ControlledObject;
        var player = MainCharacterControl?.ControlledObject;
        // Since 0 also means that a body is missing, it is not proof of contact.
        return body is null || player is null ? 0f : Vector3.Distance(body.GetPosition(), player.GetPosition());
    }

    public override void Reset()
    {
        base.Reset();
        // Clears the body's flags too, so a finished run's ke_EndSequence cannot send the next run
        // straight to its end.
        ControlledObject?.Reset();
    }

    public void PlayParticle(string asz_Name) => ParticleDictionary?.Play(asz_Name);

    public void StopParticle(string asz_Name) => ParticleDictionary?.Stop(asz_Name);
}
