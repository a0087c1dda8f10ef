/*
 * Gives the chase mascot its body: it gathers and checks its parts at set-up, keeps the shadow on
 * the ground, and offers small guarded operations that the mascot's states call. The states write
 * RunSpeed and move the body through the spline follower or by setting its position; nothing here
 * advances it along the track. Contacts with the player become events in the receiver, which
 * PudgeControl polls through CheckEvent to choose transitions, while longer-lasting conditions sit
 * in the status flags. Set-up must run before the sound bank, shadow and original material are
 * available.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Chase;

/// <summary>
/// The mascot's body: a physics body that follows the track's target spline, with its seat for the rider, shadow,
/// tap zone, sound bank, status flags and event receiver. Its control (<see cref="PudgeControl"/>) chooses its speed.
/// </summary>
public class Pudge : Qelt_GameObject
{
    /// <summary>
    /// ke_EndSequence opens the transition to PudgeState_End, and ke_Win then selects braking
    /// instead of running off.
    /// </summary>
    public enum eStatusFlags
    {
        ke_EndTransition = 0,
        ke_EndSequence = 1,
        ke_Win = 2,
        ke_CanPounce = 3,
        ke_Uncatchable = 4,
        ke_Started = 5,
        keCount = 6,
    }

    /// <summary>
    /// Multiplies TopSpeed, not RunSpeed: with the default top speed of 20 the mascot leaves at 40
    /// after a loss.
    /// </summary>
    public const float kPercentMCSpeedDuringFailEndTransition = 2f;

    private const string ksz_GroundLayer = "c_Environment";
    /// <summary>
    /// Ground further than this below the anchor is not found, and the shadow then keeps its last
    /// position.
    /// </summary>
    private const float kf_ShadowRayLength = 50f;

    public Collider? mo_Collider;
    public Animator? mo_Animator;
    public Transform? mo_CharacterSnapPosition;
    public Template<SoundBank>? mo_PudgeSoundBankPrefab;
    public AudioSample? mo_RunSample;
    public SceneObject? mo_TiredParticles;
    public Template? mo_ShadowPrefab;
    public float mf_ShadowProjectorHeight;
    public Transform? mo_ShadowAnchorPoint;
    public Template? mo_LowresShadowPrefab;
    public float mf_LowresShadowProjectorHeight;
    public InputControl? mo_TapZone;
    public TransformDictionary? mo_ParticleSnapPoints;
    public SceneObject? _grabButton;
    public Material? _hightlightedMaterial;
    public Renderer? _cachedRenderer;

    private readonly CustomMessageManager mo_CustomMessageManagerFixed = new();
    private readonly SplineFollowerData mo_SplineFollowerData = new();
    private readonly Flags<eStatusFlags> mo_StatusFlags = new();
    private SoundBank? mo_PudgeSoundBank;
    private float mf_RunSpeed = 7.5f;
    private float mf_TopSpeed = 20f;
    private RigidBody? mo_RigidBody;
    private SplineFollowerPhysic? mo_SplineFollowerPhysic;
    private SceneObject? mo_ShadowObject;
    private Transform? mo_ShadowTransform;
    private bool _isNeededOffScreen;
    private bool _isNeededNearMC;
    private Material? _originalMaterial;
    private Qelt_EventReceiver? mo_EventReceiver;

    /// <summary>The shadow laid on the ground under the mascot, when it has one.</summary>
    internal Transform? ShadowTransform => mo_ShadowTransform;

    public virtual float RunSpeed
    {
        get => mf_RunSpeed;
        set => mf_RunSpeed = value;
    }

    public virtual float TopSpeed
    {
        get => mf_TopSpeed;
        set => mf_TopSpeed = value;
    }

    public Flags<eStatusFlags> StatusFlags => mo_StatusFlags;

    public Collider? Collider => mo_Collider;

    /// <summary>
    /// The getter turns a reference that is no longer alive into null, so callers can rely on a
    /// plain null or type check. The rigid body and event receiver properties do the same.
    /// </summary>
    public Animator? po_Animator
    {
        get => mo_Animator.IsAlive() ? mo_Animator : null;
        set => mo_Animator = value;
    }

    public Transform? CharacterSnapPosition
    {
        get => mo_CharacterSnapPosition;
        set => mo_CharacterSnapPosition = value;
    }

    public Template<SoundBank>? po_PudgeSoundBankPrefab => mo_PudgeSoundBankPrefab;

    public SoundBank? po_PudgeSoundBank
    {
        get => mo_PudgeSoundBank;
        set => mo_PudgeSoundBank = value;
    }

    public AudioSample? po_RunSample => mo_RunSample;

    public RigidBody? po_RigidBody
    {
        get => mo_RigidBody.IsAlive() ? mo_RigidBody : null;
        set => mo_RigidBody = value;
    }

    public SplineFollowerData po_SplineFollowerData => mo_SplineFollowerData;

    /// <summary>
    /// Created on demand for callers that come before SetUp. SetUp then replaces it with a new
    /// follower over the same data, so fetch it through this property rather than keeping a
    /// reference from earlier.
    /// </summary>
    public SplineFollowerPhysic SplineFollowerPhysic => mo_SplineFollowerPhysic ??= new SplineFollowerPhysic(this, mo_SplineFollowerData);

    public InputControl? po_TapZone => mo_TapZone;

    public TransformDictionary? po_ParticleSnapPoints => mo_ParticleSnapPoints;

    public SceneObject? po_TiredParticles => mo_TiredParticles;

    public Template? po_ShadowPrefab => mo_ShadowPrefab;

    public Transform? po_ShadowAnchorPoint => mo_ShadowAnchorPoint;

    public float pf_ShadowProjectorHeight => mf_ShadowProjectorHeight;

    public Template? po_LowresShadowPrefab => mo_LowresShadowPrefab;

    public float pf_LowresShadowProjectorHeight => mf_LowresShadowProjectorHeight;

    public SceneObject? GrabButton => _grabButton;

    public Material? HightlightedMaterial => _hightlightedMaterial;

    public Renderer? CachedRenderer => _cachedRenderer;

    public SceneObject? ShadowObject => mo_ShadowObject;

    public Qelt_EventReceiver? po_EventReceiver
    {
        get => mo_EventReceiver.IsAlive() ? mo_EventReceiver : null;
        set => mo_EventReceiver = value;
    }

    public bool IsNeededOffScreen
    {
        get => _isNeededOffScreen;
        set => _isNeededOffScreen = value;
    }

    public bool IsNeededNearMC
    {
        get => _isNeededNearMC;
        set => _isNeededNearMC = value;
    }

    protected override void SetUp()
    {
        base.SetUp();
        mo_SplineFollowerPhysic = new SplineFollowerPhysic(this, mo_SplineFollowerData);
        string name = DebugTools.GetHierarchy(SceneObject);
        mo_RigidBody = GetComponent<RigidBody>();
        // The assertions name the object that lacks a part; the methods below still check for
        // missing parts themselves, so an incomplete mascot loses a feature rather than stopping
        // here.
        DebugTools.Assert(mo_RigidBody.IsAlive(), string.Format("Pudge {0} has no mo_RigidBody\n", name));
        DebugTools.Assert(mo_CharacterSnapPosition.IsAlive(), string.Format("Pudge {0} has no mo_CharacterSnapPosition\n", name));
        mo_EventReceiver = GetComponent<Qelt_EventReceiver>();
        DebugTools.Assert(mo_EventReceiver.IsAlive(), string.Format("Pudge {0} has no mo_EventReceiver\n", name));
        DebugTools.Assert(mo_Collider.IsAlive(), string.Format("Pudge {0} has no mo_Collider\n", name));
        DebugTools.Assert(mo_PudgeSoundBankPrefab is not null, string.Format("Pudge {0} has no po_PudgeSoundBankPrefab\n", name));
        // Each mascot gets its own bank, attached to its transform. Without a prefab the field
        // stays null and PlaySound does nothing.
        if (mo_PudgeSoundBankPrefab is not null)
            mo_PudgeSoundBank = Tools.CreateAndAttachToObject(mo_PudgeSoundBankPrefab, Transform);

        // The shadow's template is picked once, here; a later change of quality does not replace
        // the object already created.
        bool highRes = UseHighResShadow();
        var shadowTemplate = highRes ? mo_ShadowPrefab : mo_LowresShadowPrefab;
        DebugTools.Assert(shadowTemplate is not null,
            string.Format(highRes ? "Pudge {0} has no po_ShadowPrefab\n" : "Pudge {0} has no po_LowresShadowPrefab\n", name));
        DebugTools.Assert(mo_ShadowAnchorPoint.IsAlive(), string.Format("Pudge {0} has no po_ShadowAnchorPoint\n", name));
        if (shadowTemplate is not null && mo_ShadowAnchorPoint.IsAlive())
        {
            mo_ShadowObject = Tools.CreateAndAttachToObject(shadowTemplate, mo_ShadowAnchorPoint);
            if (mo_ShadowObject.IsAlive())
            {
                mo_ShadowTransform = mo_ShadowObject.Transform;
                // This lift only lasts until PutShadowOnGround finds ground, because that method
                // writes an absolute position.
                mo_ShadowTransform.Position += Vector3.Up * mf_ShadowProjectorHeight;
            }
        }
        DebugTools.Assert(_cachedRenderer.IsAlive(), string.Format("Pudge {0} has no _cachedRenderer\n", name));
        DebugTools.Assert(_hightlightedMaterial is not null, string.Format("Pudge {0} has no _hightlightedMaterial\n", name));
        // Taken before SetHighlighted can swap the material, so that switching the highlight off
        // has the right one to put back.
        if (_cachedRenderer.IsAlive())
            _originalMaterial = _cachedRenderer.SharedMaterial;
        Reset();
    }

    protected override void FrameStep()
    {
        if (GameFlowManager.IsPaused())
            return;
        // The animator flag is rewritten every unpaused frame from the event check, so it drops
        // back to false by itself once ke_RideStart is no longer reported.
        if (po_Animator is Animator animator && animator.Controller is not null)
            animator.SetBool("LandReaction", CheckEvent(PudgeEventList.eEvents.ke_RideStart));
    }

    protected override void PhysicsStep() => mo_CustomMessageManagerFixed.Update();

    protected override void AfterFrame()
    {
        if (GameFlowManager.IsPaused())
            return;
        // Repeated each unpaused frame, because the shadow hangs from the moving anchor and would
        // otherwise rise and turn with the mascot, during a hop for instance.
        PutShadowOnGround();
    }

    /// <summary>The track's layer, so the ray passes through the mascot's own colliders.</summary>
    public static int GroundMask()
    {
        // A layer index becomes a one-bit mask: index 8 gives 1 << 8 = 256. A negative index means
        // the name was not found, and the ray then tests all layers.
        int layer = PhysicsWorld.NameToLayer(ksz_GroundLayer);
        return layer >= 0 ? 1 << layer : LayerMask.All;
    }

    /// <summary>
    /// With no quality manager present the high-resolution shadow is used.
    /// </summary>
    private static bool UseHighResShadow() => QualityManager.Instance is not QualityManager quality || quality.UseHighResShadow;

    /// <summary>Tired particles off, status cleared, model at full scale.</summary>
    public void Reset()
    {
        // Speeds, material, kinematic state and pending events are not touched here; a caller that
        // needs them back at their starting values must set them itself.
        DisableFX();
        mo_StatusFlags.ClearAllFlags();
        SetModelScaling(1f);
    }

    public void DisableFX()
    {
        if (mo_TiredParticles.IsAlive())
            mo_TiredParticles.SetActive(false);
    }

    public void SetModelScaling(float af_Scaling)
    {
        // The scale goes on the animator's transform, evenly on the three axes. PudgeState_End
        // uses it to blend from 1 to the rider's scale while braking.
        if (po_Animator is Animator animator)
            animator.Transform.LocalScale = new Vector3(af_Scaling, af_Scaling, af_Scaling);
    }

    public void SetKinematic(bool ab_IsKinematic)
    {
        // PudgeState_DodgeObstacle makes the body kinematic so that its scripted positions are not
        // disturbed by gravity or contacts, and PudgeState_End does so to hold the mascot still.
        // Each of them must release it on the way out.
        if (po_RigidBody is RigidBody body)
            body.IsKinematic = ab_IsKinematic;
    }

    public void SetHighlighted(bool ab_Highlighted)
    {
        if (!_cachedRenderer.IsAlive())
            return;
        // Swaps the shared material rather than editing it, so other objects using that material
        // keep their look. If the wanted material is missing, the present one stays.
        var material = ab_Highlighted ? _hightlightedMaterial : _originalMaterial;
        if (material is not null)
            _cachedRenderer.SharedMaterial = material;
    }

    /// <summary>Shows or hides the high-resolution shadow; the low-resolution one stays as it is.</summary>
    public void SetShadowActive(bool ab_Active)
    {
        // Quality is read again on this call, so the shadow is only switched if high resolution
        // applies at that moment.
        if (UseHighResShadow() && mo_ShadowObject.IsAlive())
            mo_ShadowObject.SetActive(ab_Active);
    }

    public void ShadowPointDown() => PutShadowOnGround();

    /// <summary>Lays the shadow where a ray down from the anchor meets the ground; without ground it stays.</summary>
    public void PutShadowOnGround()
    {
        if (!mo_ShadowAnchorPoint.IsAlive() || !mo_ShadowTransform.IsAlive())
            return;
        var ray = new Ray(mo_ShadowAnchorPoint.Position, Vector3.Down);
        // Triggers are ignored, since the obstacle and contact zones over the track would
        // otherwise catch the ray before the ground does.
        if (!PhysicsWorld.Raycast(ray, out var hit, kf_ShadowRayLength, GroundMask(), QueryTriggers.Ignore))
            return;
        mo_ShadowTransform.Position = hit.Point;
        // The world rotation is cleared so the shadow does not turn with the mascot; it stays
        // level even where the ground slopes.
        mo_ShadowTransform.Rotation = Quaternion.Identity;
    }

    public override void HandleOnTriggerEnter(Collider ao_ThisCollider, Collider ao_OtherCollider) => SendRideOnPlayer(ao_OtherCollider);

    /// <summary>
    /// The event is sent again while the contact lasts, so a listener that starts checking after
    /// the first touch still receives it.
    /// </summary>
    public override void HandleOnTriggerStay(Collider ao_ThisCollider, Collider ao_OtherCollider) => SendRideOnPlayer(ao_OtherCollider);

    private void SendRideOnPlayer(Collider ao_Other)
    {
        // Only a collider that leads to a ChasePudgeMC counts; track, obstacles and other bodies
        // send nothing.
        if (Qelt_Collider.GetComponentFromCollider<ChasePudgeMC>(ao_Other) is not null)
            SendEvent(PudgeEventList.eEvents.ke_Ride);
    }

    /// <summary>
    /// Without a living receiver the event is dropped, and CheckEvent answers false, so the hit and
    /// dodge transitions stay closed.
    /// </summary>
    public void SendEvent(PudgeEventList.eEvents ae_Event) => po_EventReceiver?.SendEvent(ae_Event);

    public bool CheckEvent(PudgeEventList.eEvents ae_Event) => po_EventReceiver is Qelt_EventReceiver receiver && receiver.CheckEvent(ae_Event);

    public void SetAnimatorBool(string asz_Name, bool ab_Value)
    {
        // An animator without a controller has no parameters to set, so it is skipped;
        // SetAnimatorFloat follows the same rule.
        if (po_Animator is Animator animator && animator.Controller is not null)
            animator.SetBool(asz_Name, ab_Value);
    }

    public void SetAnimatorFloat(string asz_Name, float af_Value)
    {
        if (po_Animator is Animator animator && animator.Controller is not null)
            animator.SetFloat(asz_Name, af_Value);
    }

    public void PlaySound(string asz_Group)
    {
        if (mo_PudgeSoundBank.IsAlive())
            mo_PudgeSoundBank.Play(asz_Group);
    }
}
