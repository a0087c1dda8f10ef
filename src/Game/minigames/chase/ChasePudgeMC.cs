/*
 * Holds the state of the chase player's body and the operations on it; decisions about running,
 * jumping or pouncing are left to the control that owns it. SetUp finds or creates the model, and
 * OnAnimatorSet hangs sounds, shadow and snap points on it. Each physics step refreshes the ground
 * flag against the collider chosen by SetColliderType, and each unpaused frame takes in the tap
 * events and puts the shadow down. Trigger contacts leave as body events or as the two pickup
 * events. Most accessors and helpers tolerate missing pieces, so a body without model, shadow or
 * sounds still runs.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Chase;

/// <summary>
/// The chase player's body: model and sounds, four colliders switched by posture, the ground test, the shadow, the
/// two event channels, the track follower and the run's acceleration curve. Its control moves it.
/// </summary>
public class ChasePudgeMC : Qelt_GameObject
{
    /// <summary>
    /// The posture selects both which colliders are enabled and which one mo_Collider names for the
    /// ground test; SetColliderType keeps the two in step, so change the posture only through it.
    /// </summary>
    public enum eColliderType
    {
        ke_Normal = 0,
        ke_Slide = 1,
        ke_Ride = 2,
        ke_Count = 3,
    }

    /// <summary>
    /// Events of this class's own channel, sent and read through SendEvent and CheckEvent. They are
    /// separate from the body events of ChasePudgeMCEventList, which pass through mo_EventReceiver,
    /// so the same number means different things on the two channels.
    /// </summary>
    public enum eEvents
    {
        ke_ScreenTapped = 0,
        ke_ScreenTappedRight = 1,
        ke_ScreenTappedLeft = 2,
        ke_PudgeTapped = 3,
        ke_UpperThirdOfScreenTapped = 4,
        ke_Count = 5,
    }

    /// <summary>
    /// Raised from HandleOnTriggerStay for an object whose exact type is Coin; every other
    /// collectable goes to OnHitCollectable, so a listener that wants all pickups needs both.
    /// </summary>
    public event Action<Coin>? OnHitCoin;
    public event Action<Collectable>? OnHitCollectable;

    public string mo_ModelBundle = "";
    public Template<Animator>? mo_ModelAndAnimatorPrefab;
    public Template? mo_ShadowPrefab;
    public float mf_ShadowProjectorHeight;
    public string msz_ShadowSnapPointTransformName = "";
    public string msz_EndGameShadowSnapPointTransformName = "";
    public Template? mo_LowresShadowPrefab;
    /// <summary>
    /// Used by PutShadowOnGround as an absolute world height, not as an offset from the snap point,
    /// so it fits a track whose ground lies at height zero.
    /// </summary>
    public float mf_LowresShadowProjectorHeight = 0.02f;
    public Qelt_Collider? mo_ColliderNormal;
    public Qelt_Collider? mo_ColliderNormalTrigger;
    public Qelt_Collider? mo_ColliderSlide;
    public Qelt_Collider? mo_ColliderSlideTrigger;
    public Template<SoundBank>? mo_SoundBankPrefab;
    public Template<SoundBank>? mo_VOSoundBankPrefab;
    public AudioSample? mo_RunSample;
    public TransformDictionary? mo_ParticleSnapPoints;
    public Vector3 mv3_CameraTargetOffset;
    public float _modelScaling = 1f;

    private readonly CustomMessageManager mo_CustomMessageManagerFixed = new();
    private readonly SplineFollowerData mo_SplineFollowerData = new();
    private readonly Gamelib.EventHandler<eEvents> mo_EventHandler = new();
    /// <summary>
    /// Reused by each ground test so that no list is allocated per physics step; it is emptied
    /// before the test returns and holds nothing between calls.
    /// </summary>
    private readonly List<Collider> _groundHits = [];
    private RigidBodyFollower? mo_RigidBodyFollower;
    private SceneObject? mo_ShadowObject;
    private Transform? mo_ShadowTransform;
    private Quaternion mo_ShadowProjectorRotation = Quaternion.Identity;
    private Transform? mo_ShadowSnapPointTransform;
    /// <summary>
    /// The solid collider that stands for the current posture. It supplies the collision mask of
    /// the ground test, even in the ride posture, where the collider itself is switched off.
    /// </summary>
    private Qelt_Collider? mo_Collider;
    private eColliderType me_ColliderType;
    private float mf_PounceForceForward = 8.5f;
    private float mf_PounceForceUp = 15f;
    private bool mb_IsGrounded;
    private Animator? mo_Animator;
    private SoundBank? mo_SoundBank;
    private SoundBank? mo_VOSoundBank;
    private int mi_NumTimesRidePudge;
    private float mf_RunSpeed = 7.5f;
    private float mf_TopSpeed = 20f;
    private RigidBody? mo_RigidBody;
    private SplineFollowerPhysic? mo_SplineFollowerPhysic;
    private CollectorTrigger? _collector;
    private Qelt_EventReceiver? mo_EventReceiver;
    private bool _isLockedInput;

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

    /// <summary>
    /// An animator that is not alive reads as null here, so callers can use a plain null test or a
    /// type pattern instead of repeating the IsAlive check.
    /// </summary>
    public Animator? po_Animator => mo_Animator.IsAlive() ? mo_Animator : null;

    public Vector3 CameraTargetOffset => mv3_CameraTargetOffset;

    public CollectorTrigger? CachedCollector => _collector.IsAlive() ? _collector : null;

    public SplineFollowerData po_SplineFollowerData => mo_SplineFollowerData;

    public RigidBody? po_RigidBody => mo_RigidBody.IsAlive() ? mo_RigidBody : null;

    public RigidBodyFollower? po_RigidBodyFollower => mo_RigidBodyFollower;

    /// <summary>
    /// Created on first use so that a caller may ask before SetUp has run. SetUp then puts a new
    /// follower in its place over the same SplineFollowerData, so fetch it through this property
    /// rather than keeping an early reference.
    /// </summary>
    public SplineFollowerPhysic SplineFollowerPhysic => mo_SplineFollowerPhysic ??= new SplineFollowerPhysic(this, mo_SplineFollowerData);

    /// <summary>
    /// Null until SetColliderType first runs, which happens in BeforeFirstFrame at the latest. It
    /// is handed out as stored, without an alive check.
    /// </summary>
    public Qelt_Collider? Collider => mo_Collider;

    public eColliderType ColliderType => me_ColliderType;

    /// <summary>
    /// The result of the last UpdateGroundTest, not a live query; between physics steps it can lag
    /// behind the body's position.
    /// </summary>
    public bool IsGrounded => mb_IsGrounded;

    public SoundBank? po_SoundBank => mo_SoundBank;

    public SoundBank? po_VOSoundBank => mo_VOSoundBank;

    public AudioSample? po_RunSample => mo_RunSample;

    public int pi_NumTimesRidePudge
    {
        get => mi_NumTimesRidePudge;
        set => mi_NumTimesRidePudge = value;
    }

    public float ModelScaling => _modelScaling;

    public Qelt_EventReceiver? po_EventReceiver => mo_EventReceiver.IsAlive() ? mo_EventReceiver : null;

    public bool IsLockedInput
    {
        get => _isLockedInput;
        set => _isLockedInput = value;
    }

    public float pf_PounceForceForward => mf_PounceForceForward;

    public float pf_PounceForceUp => mf_PounceForceUp;

    public SceneObject? ShadowObject => mo_ShadowObject;

    public Quaternion ShadowProjectorRotation => mo_ShadowProjectorRotation;

    public Template? po_ShadowPrefab => mo_ShadowPrefab;

    public Template? po_LowresShadowPrefab => mo_LowresShadowPrefab;

    /// <summary>
    /// The body's own components are fetched before the model, because OnAnimatorSet hands the
    /// rigid body to the model's follower. The collector is added here too, so anything that wants
    /// to subscribe to it must wait until this has run.
    /// </summary>
    protected override void SetUp()
    {
        base.SetUp();
        string name = DebugTools.GetHierarchy(SceneObject);
        _collector = SceneObject.AddComponent<CollectorTrigger>();
        mo_SplineFollowerPhysic = new SplineFollowerPhysic(this, mo_SplineFollowerData);
        mo_RigidBody = GetComponent<RigidBody>();
        DebugTools.Assert(mo_RigidBody.IsAlive(), string.Format("ChasePudgeMC {0} has no mo_RigidBody\n", name));
        DebugTools.Assert(mo_ColliderNormal.IsAlive(), string.Format("ChasePudgeMC {0} has no mo_ColliderNormal\n", name));
        DebugTools.Assert(mo_ColliderSlide.IsAlive(), string.Format("ChasePudgeMC {0} has no mo_ColliderSlide\n", name));
        mo_EventReceiver = GetComponent<Qelt_EventReceiver>();
        DebugTools.Assert(mo_EventReceiver.IsAlive(), string.Format("ChasePudgeMC {0} has no mo_EventReceiver\n", name));

        // Three sources in order of preference: an animator already among the children, then the
        // template, then the named bundle. OnAnimatorSet runs only for a model created here. With
        // none of the three the animator stays null and the accessors report that.
        mo_Animator = GetComponentInChildren<Animator>(true);
        if (!mo_Animator.IsAlive())
        {
            if (mo_ModelAndAnimatorPrefab is not null)
            {
                mo_Animator = Tools.CreateAndAttachToObject(mo_ModelAndAnimatorPrefab, Transform);
                OnAnimatorSet();
            }
            else if (!string.IsNullOrEmpty(mo_ModelBundle))
            {
                var model = GameObjectTools.InstanciateFromRessource<Animator>(mo_ModelBundle);
                if (model.IsAlive())
                {
                    Tools.AttachObjectToTarget(model.Transform, Transform);
                    mo_Animator = model;
                    OnAnimatorSet();
                }
            }
        }
        mi_NumTimesRidePudge = 0;
    }

    /// <summary>What hangs on the model: its follower, the sound banks, the shadow, the particle snap points and the scale.</summary>
    private void OnAnimatorSet()
    {
        var animator = po_Animator;
        if (animator is null)
            return;
        string name = DebugTools.GetHierarchy(SceneObject);
        var model = animator.Transform;
        // An existing follower is reused, so a model that already carries one does not end up with
        // two. It is then pointed at the body's rigid body.
        mo_RigidBodyFollower = animator.SceneObject.GetComponent<RigidBodyFollower>() ?? animator.SceneObject.AddComponent<RigidBodyFollower>();
        mo_RigidBodyFollower.RigidBodyToFollow = po_RigidBody;

        DebugTools.Assert(mo_SoundBankPrefab is not null, string.Format(" {0} has no po_SoundBankPrefab\n", name));
        DebugTools.Assert(mo_VOSoundBankPrefab is not null, string.Format(" {0} has no po_VOSoundBankPrefab\n", name));
        // The banks hang on the body rather than on the model. A missing bank template is asserted
        // but tolerated: PlaySound and PlayVoice test the bank and stay silent.
        if (mo_SoundBankPrefab is not null)
            mo_SoundBank = Tools.CreateAndAttachToObject(mo_SoundBankPrefab, Transform);
        if (mo_VOSoundBankPrefab is not null)
            mo_VOSoundBank = Tools.CreateAndAttachToObject(mo_VOSoundBankPrefab, Transform);

        DebugTools.Assert(mo_ShadowPrefab is not null, string.Format("ChasePudgeMC {0} has no po_ShadowPrefab\n", name));
        // The snap transform has to be resolved before the shadow is created, since the shadow is
        // attached to it; without it no shadow is made and the shadow methods return early or
        // touch only the stored rotation.
        mo_ShadowSnapPointTransform = model.Find(msz_ShadowSnapPointTransformName);
        DebugTools.Assert(mo_ShadowSnapPointTransform.IsAlive(), string.Format(
            "ChasePudgeMC {0} has no msz_ShadowSnapPointTransformName Transform named \"{1}\"\n", name, msz_ShadowSnapPointTransformName));
        // The low-resolution template is taken only when high quality is off, and the normal one
        // stands in if there is none. So with high quality off and no low-resolution template the
        // result is still mo_ShadowPrefab.
        var shadowTemplate = UseHighResShadow() ? mo_ShadowPrefab : mo_LowresShadowPrefab ?? mo_ShadowPrefab;
        if (shadowTemplate is not null && mo_ShadowSnapPointTransform.IsAlive())
        {
            mo_ShadowObject = Tools.CreateAndAttachToObject(shadowTemplate, mo_ShadowSnapPointTransform);
            if (mo_ShadowObject.IsAlive())
            {
                mo_ShadowTransform = mo_ShadowObject.Transform;
                mo_ShadowTransform.Position += Vector3.Up * mf_ShadowProjectorHeight;
            }
        }
        DebugTools.Assert(model.Find(msz_EndGameShadowSnapPointTransformName).IsAlive(), string.Format(
            "ChasePudgeMC {0} has no msz_EndGameShadowSnapPointTransformName Transform named \"{1}\"\n", name, msz_EndGameShadowSnapPointTransformName));

        // Hung under the model, the snap points move with it and also take on the scale set just
        // below.
        if (mo_ParticleSnapPoints.IsAlive())
            mo_ParticleSnapPoints.Transform.SetParent(model, false);
        model.LocalScale = new Vector3(_modelScaling, _modelScaling, _modelScaling);
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        SetColliderType(eColliderType.ke_Normal);
        // All four colliders sit on one body and overlap, so each is told to ignore the other
        // three; otherwise the body could collide with itself. Pairs are registered in both
        // directions, which makes 4 x 3 = 12 calls when all are present.
        Qelt_Collider?[] colliders = [mo_ColliderNormal, mo_ColliderNormalTrigger, mo_ColliderSlide, mo_ColliderSlideTrigger];
        foreach (var a in colliders)
        {
            foreach (var b in colliders)
            {
                if (a.IsAlive() && b.IsAlive() && !ReferenceEquals(a, b))
                    a.IgnoreCollider(b);
            }
        }
    }

    protected override void PhysicsStep()
    {
        // Runs in the physics step, so the flag is refreshed at the same rate as the movement.
        UpdateGroundTest();
        mo_CustomMessageManagerFixed.Update();
    }

    protected override void AfterFrame()
    {
        // While paused the tap events are not taken in and the shadow keeps its place; the physics
        // step has no such test.
        if (GameFlowManager.IsPaused())
            return;
        mo_EventHandler.ReceiveEvents();
        PutShadowOnGround();
    }

    /// <summary>
    /// The ground test: a sphere just under the body, against the layers the collider in use collides with; any solid
    /// collider but the body's own standing and sliding ones counts.
    /// </summary>
    public void UpdateGroundTest()
    {
        var settings = ChasePudgeMC_Data.Instance;
        // Before a posture is set there is no collider to ask, so the test falls back to all
        // layers.
        int mask = mo_Collider.IsAlive() ? mo_Collider.CollisionMask : LayerMask.All;
        // The centre lies the depth below the position. With a depth of 0.1 and a radius of 0.3
        // the sphere reaches from 0.4 below the position to 0.2 above it, so larger radii also
        // pick up things beside the feet.
        Vector3 center = GetPosition() - Vector3.Up * settings.GroundTestOverlapSphereDepth;
        PhysicsWorld.OverlapSphere(center, settings.GroundTestSphereRadius, _groundHits, mask, QueryTriggers.Ignore);
        var normal = mo_ColliderNormal.IsAlive() ? mo_ColliderNormal.GetCollider() : null;
        var slide = mo_ColliderSlide.IsAlive() ? mo_ColliderSlide.GetCollider() : null;
        bool grounded = false;
        foreach (var hit in _groundHits)
        {
            // The body's own solids lie within reach of the sphere and would make it permanently
            // grounded. The trigger test repeats what the query was asked to ignore.
            if (hit.IsTrigger || ReferenceEquals(hit, normal) || ReferenceEquals(hit, slide))
                continue;
            grounded = true;
            // One solid hit settles the answer, so the rest of the list need not be examined.
            break;
        }
        _groundHits.Clear();
        mb_IsGrounded = grounded;
    }

    /// <summary>Switches the four colliders for the posture.</summary>
    public void SetColliderType(eColliderType ae_ColliderType)
    {
        // Stored before the switch, so a value outside the three postures is remembered while the
        // colliders stay as they were.
        me_ColliderType = ae_ColliderType;
        switch (ae_ColliderType)
        {
            // Standing uses the upright solid together with its trigger, so the body is both
            // blocked by the world and able to notice contacts.
            case eColliderType.ke_Normal:
                SetColliders(mo_ColliderNormal, true, true, false, false);
                break;
            case eColliderType.ke_Slide:
                SetColliders(mo_ColliderSlide, false, false, true, true);
                break;
            // Riding turns off both solids and leaves only the standing trigger, so contacts are
            // still reported while nothing blocks the body. The standing collider remains the one
            // in use, which keeps its layers for the ground test.
            case eColliderType.ke_Ride:
                SetColliders(mo_ColliderNormal, false, true, false, false);
                break;
        }
    }

    /// <summary>
    /// The four flags cover every collider, so no state is carried over from the previous posture.
    /// A new collider has to be added here and to each case that calls this.
    /// </summary>
    private void SetColliders(Qelt_Collider? ao_InUse, bool ab_Normal, bool ab_NormalTrigger, bool ab_Slide, bool ab_SlideTrigger)
    {
        mo_Collider = ao_InUse;
        Enable(mo_ColliderNormal, ab_Normal);
        Enable(mo_ColliderNormalTrigger, ab_NormalTrigger);
        Enable(mo_ColliderSlide, ab_Slide);
        Enable(mo_ColliderSlideTrigger, ab_SlideTrigger);
    }

    private static void Enable(Qelt_Collider? ao_Collider, bool ab_On)
    {
        // A wrapper that is missing or has no engine collider yet is passed over, so a posture can
        // be set on a partly equipped body.
        if (ao_Collider.IsAlive() && ao_Collider.GetCollider() is Collider collider)
            collider.Enabled = ab_On;
    }

    /// <summary>The standing and sliding solids ignore the collider (the flag is not consulted).</summary>
    public void IgnoreCollisionWith(Collider? ao_Collider, bool ab_Ignore)
    {
        mo_ColliderNormal?.IgnoreCollider(ao_Collider);
        mo_ColliderSlide?.IgnoreCollider(ao_Collider);
    }

    public void SetKinematic(bool ab_IsKinematic)
    {
        if (po_RigidBody is RigidBody body)
            body.IsKinematic = ab_IsKinematic;
    }

    public void ResetModelRotation()
    {
    }

    public void SendEvent(eEvents ae_Event) => mo_EventHandler.SendEvent(ae_Event);

    public bool CheckEvent(eEvents ae_Event) => mo_EventHandler.CheckEvent(ae_Event);

    /// <summary>
    /// Silently dropped when there is no receiver; CheckBodyEvent then answers false, so the two
    /// stay consistent.
    /// </summary>
    public void SendBodyEvent(ChasePudgeMCEventList.eEvents ae_Event) => po_EventReceiver?.SendEvent(ae_Event);

    public bool CheckBodyEvent(ChasePudgeMCEventList.eEvents ae_Event) => po_EventReceiver is Qelt_EventReceiver receiver && receiver.CheckEvent(ae_Event);

    /// <summary>
    /// Clears what one run accumulates on the body. Position, speeds, posture and shadow are not
    /// touched, so whoever starts a new run must set those.
    /// </summary>
    public void Reset()
    {
        mi_NumTimesRidePudge = 0;
        CachedCollector?.Reset();
    }

    // ----- shadow -----

    private static bool UseHighResShadow() => QualityManager.Instance is not QualityManager quality || quality.UseHighResShadow;

    /// <summary>The shadow under the snap transform, at the ground height.</summary>
    public void PutShadowOnGround()
    {
        if (!mo_ShadowTransform.IsAlive() || !mo_ShadowSnapPointTransform.IsAlive())
            return;
        Vector3 snap = mo_ShadowSnapPointTransform.Position;
        // Only the horizontal place follows the snap point; the height is fixed, so the shadow
        // stays on the ground when the player jumps. With the snap point at (2, 3, 5) and a height
        // of 0.02 it goes to (2, 0.02, 5).
        mo_ShadowTransform.Position = new Vector3(snap.X, mf_LowresShadowProjectorHeight, snap.Z);
    }

    /// <summary>
    /// The half turn about Z flips the projector, and the side of -1 puts it below the snap point
    /// instead of above, so that it still faces the body.
    /// </summary>
    public void ShadowPointUp() => PointShadow(Quaternion.Euler(0f, 0f, 180f), -1f);

    public void ShadowPointDown() => PointShadow(Quaternion.Identity, 1f);

    private void PointShadow(Quaternion ao_Rotation, float af_Side)
    {
        // Stored before the alive check, so ShadowProjectorRotation gives the requested direction
        // even when no shadow exists.
        mo_ShadowProjectorRotation = ao_Rotation;
        if (!mo_ShadowTransform.IsAlive())
            return;
        mo_ShadowTransform.Rotation = ao_Rotation;
        if (UseHighResShadow() && mo_ShadowSnapPointTransform.IsAlive())
            mo_ShadowTransform.Position = mo_ShadowSnapPointTransform.Position + Vector3.Up * (af_Side * mf_ShadowProjectorHeight);
    }

    /// <summary>Re-attaches the shadow under the end-game or the running snap transform.</summary>
    public void SnapShadow(bool ab_End)
    {
        var animator = po_Animator;
        if (animator is null)
            return;
        string path = ab_End ? msz_EndGameShadowSnapPointTransformName : msz_ShadowSnapPointTransformName;
        var snap = animator.Transform.Find(path);
        DebugTools.Assert(snap.IsAlive(), string.Format(ab_End
            ? "ChasePudgeMC {0} has no msz_EndGameShadowSnapPointTransformName Transform named \"{1}\"\n"
            : "ChasePudgeMC {0} has no msz_ShadowSnapPointTransformName Transform named \"{1}\"\n", DebugTools.GetHierarchy(SceneObject), path));
        if (!snap.IsAlive() || !mo_ShadowTransform.IsAlive())
            return;
        // The new snap transform is recorded before the placement below, because PutShadowOnGround
        // and ShadowPointDown both read the position from it.
        mo_ShadowSnapPointTransform = snap;
        Tools.AttachObjectToTarget(mo_ShadowTransform, snap);
        if (UseHighResShadow())
            mo_ShadowTransform.Position += Vector3.Up * mf_ShadowProjectorHeight;
        else
            PutShadowOnGround();
        // Points the shadow down again, so a turn made by an earlier ShadowPointUp does not carry
        // over to the new snap point.
        ShadowPointDown();
    }

    public void SetShadowActive(bool ab_Active)
    {
        if (mo_ShadowObject.IsAlive())
            mo_ShadowObject.SetActive(ab_Active);
    }

    // ----- contacts -----

    public override void HandleOnTriggerEnter(Collider ao_ThisCollider, Collider ao_OtherCollider)
    {
        if (IsOwnTrigger(ao_ThisCollider) && Qelt_Collider.GetComponentFromCollider<Pudge>(ao_OtherCollider) is not null)
            SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_CollisionWithPudge);
    }

    public override void HandleOnTriggerStay(Collider ao_ThisCollider, Collider ao_OtherCollider)
    {
        if (!IsOwnTrigger(ao_ThisCollider))
            return;
        // The touch is reported while the contact lasts as well as on entry, so the event can be
        // seen again in later frames for as long as the two overlap.
        if (Qelt_Collider.GetComponentFromCollider<Pudge>(ao_OtherCollider) is not null)
            SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_CollisionWithPudge);
        // Collectables are looked for only here, not on entry.
        var collectable = Qelt_Collider.GetComponentFromCollider<Collectable>(ao_OtherCollider);
        if (collectable is null)
            return;
        // The exact type is compared, so a class derived from Coin would be reported through
        // OnHitCollectable.
        if (collectable.GetType() == typeof(Coin))
            OnHitCoin?.Invoke((Coin)collectable);
        else
            OnHitCollectable?.Invoke(collectable);
    }

    /// <summary>
    /// Only contacts of the two trigger colliders count; a contact reported for one of the solids
    /// is ignored, so one touch is not handled once per collider.
    /// </summary>
    private bool IsOwnTrigger(Collider ao_Collider) =>
        (mo_ColliderNormalTrigger.IsAlive() && ReferenceEquals(mo_ColliderNormalTrigger.GetCollider(), ao_Collider))
        || (mo_ColliderSlideTrigger.IsAlive() && ReferenceEquals(mo_ColliderSlideTrigger.GetCollider(), ao_Collider));

    // ----- run -----

    /// <summary>The acceleration of the settings' curve at the current speed ratio.</summary>
    public float GetAcceleration() => GetAcceleration(ChasePudgeMC_Data.Instance.AccelerationValues, TopSpeed > 0f ? RunSpeed / TopSpeed : 0f);

    /// <summary>
    /// The curve's acceleration at the ratio q: the first segment whose upper point is not below q (at most the last),
    /// weighted against the speed, so a segment gives its upper point's acceleration at its low end.
    /// </summary>
    public static float GetAcceleration(AccelerationValues[]? ato_Points, float af_Ratio)
    {
        // Without points the result is 0, so the speed would not rise; a single point gives its
        // value at every ratio.
        if (ato_Points is null || ato_Points.Length == 0)
            return 0f;
        if (ato_Points.Length == 1)
            return ato_Points[0].Acceleration;
        int n = ato_Points.Length;
        int i = 0;
        // The search assumes points sorted by rising Speed. The second condition keeps i at n - 2
        // or less, so i + 1 is always a valid index, even for a ratio above the last point.
        while (ato_Points[i + 1].Speed < af_Ratio && i + 1 < n - 1)
            i++;
        var low = ato_Points[i];
        var high = ato_Points[i + 1];
        // Ratios outside the segment are held at its ends, so the curve is never extrapolated.
        float clamped = af_Ratio < low.Speed ? low.Speed : (af_Ratio > high.Speed ? high.Speed : af_Ratio);
        float range = high.Speed - low.Speed;
        // Two points with the same Speed would divide by zero; p is then 0 and the upper point's
        // acceleration is returned.
        float p = range != 0f ? (clamped - low.Speed) / range : 0f;
        // For points (speed 0, acceleration 10) and (speed 1, acceleration 2), ratio 0 gives 2,
        // ratio 0.25 gives 2 + 0.25 x 8 = 4, and ratio 1 gives 10. Keep this direction in mind
        // when editing the settings.
        return high.Acceleration + p * (low.Acceleration - high.Acceleration);
    }

    // ----- animator and sounds -----

    public void SetAnimatorBool(string asz_Name, bool ab_Value)
    {
        // Nothing is set without a controller, since the parameters belong to it; callers need not
        // check first.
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
        if (mo_SoundBank.IsAlive())
            mo_SoundBank.Play(asz_Group);
    }

    public void PlayVoice(string asz_Group)
    {
        if (mo_VOSoundBank.IsAlive())
            mo_VOSoundBank.Play(asz_Group);
    }
}
