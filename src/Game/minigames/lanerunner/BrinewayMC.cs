/*
 * Holds the runner's physical and visual side and the state that its control and the manager
 * share. SetUp prepares the track follower, capsules and sound banks and looks for a model, and
 * OnAnimatorSet then hangs the urchin props, shadow and body follower on it; a model that arrives
 * later goes through OnModelDownloaded to the same step. Speeds, urchin count and grounded state
 * are plain values for other code to write. Events are pumped after each unpaused frame, while
 * status flags stay up until Reset clears them.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.LaneRunner;

/// <summary>
/// The lane runner's body: model, capsules, stuck-urchin props, sound banks, track follower, speeds, status flags and
/// the manager's events. Its control (<see cref="BrinewayMCControl"/>) moves it.
/// </summary>
public class BrinewayMC : Qelt_GameObject
{
    /// <summary>
    /// Chooses which of the two capsules collides; SetColliderType is the one place that applies
    /// it.
    /// </summary>
    public enum ColliderType
    {
        Normal = 0,
        Slide = 1,
    }

    /// <summary>
    /// Requests posted with SendEvent and read with CheckEvent. They pass after a frame, so
    /// anything that has to last belongs in eStatusFlags.
    /// </summary>
    public enum eEvents
    {
        SaveMe = 0,
        DeclineSaveMe = 1,
        HackFail = 2,
    }

    /// <summary>
    /// Facts about the run that stay raised until Reset. The manager raises FailByClock when the
    /// run clock ends, for instance.
    /// </summary>
    public enum eStatusFlags
    {
        Win = 0,
        DoneBreaking = 1,
        FailByClock = 2,
        FailByUrchin = 3,
    }

    /// <summary>Where the n-th stuck urchin sits: a bone path under the model and a local offset.</summary>
    [Serializable]
    public class UrchinAttachPoint
    {
        public string ObjectName = "";
        public Vector3 Offset;
    }

    public const string ksz_SoundJump = "Jump";
    public const string ksz_SoundSlide = "Slide";
    public const string ksz_SoundImpact = "Impact";

    /// <summary>
    /// Lifts the shadow a little above its snap point, along the world's up axis.
    /// </summary>
    private const float kf_ShadowLift = 0.2f;

    public Template<SoundBank>? mo_SoundBankPrefab;
    public Template<SoundBank>? mo_VOSoundBankPrefab;
    private SoundBank? mo_SoundBank;
    private SoundBank? mo_VOSoundBank;

    public AudioSample? mo_RunSample;
    public AudioSample? mo_LimbRunSample;
    public AudioSample? mo_LimbWalkSample;

    /// <summary>The animated model; when unset, <see cref="ModelBundle"/> names a packaged model.</summary>
    public Template<Animator>? ModelAndAnimatorPrefab;
    public string ModelBundle = "";

    public CapsuleCollider? ColliderNormal;
    public CapsuleCollider? ColliderSlide;

    /// <summary>The prop shown on a bone for each stuck urchin.</summary>
    public Template<BWUrchinOnMC>? mo_UrchinOnMCPrefab;
    public UrchinAttachPoint[] UrchinAnchors = [];

    public Camera? FailCam;
    public Transform? FailCamPivot;
    public Camera? WinCam;
    public Transform? WinCamPivot;

    /// <summary>One prop per anchor, built with the model; the n-th urchin that sticks shows element n.</summary>
    public BWUrchinOnMC[] Urchins = [];

    private ColliderType _colliderType;
    private CollisionMask? _collisionMask;
    /// <summary>
    /// Shared by reference with the follower physics. SetUp replaces both together, so a reference
    /// taken before SetUp no longer follows the runner.
    /// </summary>
    private SplineFollowerData _splineFollowerData = new();
    public TransformDictionary? mo_ParticleSnapPoints;
    private RigidBodyFollower? mo_RigidBodyFollower;
    public Template? mo_ShadowPrefab;
    public string msz_ShadowSnapPointTransformName = "";
    public float _modelScaling = 1f;
    private SceneObject? mo_ShadowObject;
    private Transform? mo_ShadowSnapPointTransform;

    private Animator? _animator;
    private CollectorTrigger? _collector;
    private SplineFollowerPhysic? _splineFollowerPhysic;
    private Qelt_EventReceiver? _eventReceiver;

    private float _runSpeed;
    private float _topSpeed;
    private float _targetRunSpeed;
    private bool _isGrounded = true;
    /// <summary>
    /// The capsule in use, kept in step with _colliderType by SetColliderType; it is null if that
    /// capsule was not assigned.
    /// </summary>
    private CapsuleCollider? _collider;
    private int _currentNumUrchins;

    private readonly Gamelib.EventHandler<eEvents> mo_EventHandler = new();
    private readonly Flags<eStatusFlags> mo_StatusFlags = new();

    public float RunSpeed
    {
        get => _runSpeed;
        set => _runSpeed = value;
    }

    public float TopSpeed
    {
        get => _topSpeed;
        set => _topSpeed = value;
    }

    public float TargetRunSpeed
    {
        get => _targetRunSpeed;
        set => _targetRunSpeed = value;
    }

    public bool IsGrounded
    {
        get => _isGrounded;
        set => _isGrounded = value;
    }

    /// <summary>
    /// Only the number is stored; setting it does not show or hide the props in Urchins.
    /// </summary>
    public int CurrentNumUrchins
    {
        get => _currentNumUrchins;
        set => _currentNumUrchins = value;
    }

    /// <summary>
    /// Turns a destroyed animator into a plain null, so callers can use pattern matches and ?. on
    /// the result. The manager's build routine waits until this stops being null.
    /// </summary>
    public Animator? Animator => _animator.IsAlive() ? _animator : null;

    /// <summary>
    /// Falls back to a component lookup while the cached body is not available, so the result can
    /// still be null if there is none.
    /// </summary>
    public RigidBody? RigidBody => mo_CachedRigidbody.IsAlive() ? mo_CachedRigidbody : GetComponent<RigidBody>();

    public CollectorTrigger? CachedCollector => _collector.IsAlive() ? _collector : null;

    public SplineFollowerData SplineFollowerData => _splineFollowerData;

    /// <summary>
    /// Built on first use if SetUp has not run yet, so SetKinematic has something to write to even
    /// then.
    /// </summary>
    public SplineFollowerPhysic SplineFollowerPhysic => _splineFollowerPhysic ??= new SplineFollowerPhysic(this, _splineFollowerData);

    public Qelt_EventReceiver? EventReceiver => _eventReceiver.IsAlive() ? _eventReceiver : null;

    public Flags<eStatusFlags> StatusFlags => mo_StatusFlags;

    public Gamelib.EventHandler<eEvents> EventHandler => mo_EventHandler;

    public CapsuleCollider? Collider => _collider;

    public ColliderType CurrentColliderType => _colliderType;

    public CollisionMask? CollisionMask => _collisionMask;

    public SoundBank? SoundBank => mo_SoundBank;

    public SoundBank? VOSoundBank => mo_VOSoundBank;

    public RigidBodyFollower? ModelFollower => mo_RigidBodyFollower;

    public SceneObject? ShadowObject => mo_ShadowObject;

    public Transform? ShadowSnapPointTransform => mo_ShadowSnapPointTransform;

    protected override void SetUp()
    {
        base.SetUp();
        // Data and physics are made as a pair, because the physics object keeps working on the
        // data instance it was given.
        _splineFollowerData = new SplineFollowerData();
        _splineFollowerPhysic = new SplineFollowerPhysic(this, _splineFollowerData);

        _collector = SceneObject.AddComponent<CollectorTrigger>();
        _eventReceiver = GetComponent<Qelt_EventReceiver>();
        string name = DebugTools.GetHierarchy(SceneObject);
        DebugTools.Assert(_eventReceiver.IsAlive(), string.Format("BrinewayMC {0} has no EventReceiver\n", name));
        DebugTools.Assert(ColliderNormal.IsAlive(), string.Format("BrinewayMC {0} has no ColliderNormal\n", name));
        DebugTools.Assert(ColliderSlide.IsAlive(), string.Format("BrinewayMC {0} has no ColliderSlide\n", name));
        DebugTools.Assert(mo_CachedRigidbody.IsAlive(), string.Format("BrinewayMC {0} has no RigidBody\n", name));

        // Starts on the normal capsule and has to exist before SetColliderType runs, which points
        // the mask at whichever capsule is active.
        _collisionMask = new CollisionMask(ColliderNormal);
        SetColliderType(ColliderType.Normal);

        // The model is sought in three places, and the first match wins: one already under the
        // body, then the template, then the packaged model named by ModelBundle. If all fail,
        // _animator stays unset, OnAnimatorSet returns at once, and a later OnModelDownloaded can
        // still supply the model.
        _animator = GetComponentInChildren<Animator>(true);
        if (!_animator.IsAlive())
        {
            if (ModelAndAnimatorPrefab is not null && ModelAndAnimatorPrefab.IsAlive())
            {
                _animator = Tools.CreateAndAttachToObject(ModelAndAnimatorPrefab, Transform);
            }
            else if (!string.IsNullOrEmpty(ModelBundle))
            {
                var model = GameObjectTools.InstanciateFromRessource<Animator>(ModelBundle);
                if (model.IsAlive())
                {
                    // A packaged model is created on its own, so it has to be attached to the body
                    // before anything is hung on it.
                    Tools.AttachObjectToTarget(model.Transform, Transform);
                    _animator = model;
                }
            }
        }
        // A model already under the body gets its props too, so every model path ends the same way.
        OnAnimatorSet();

        DebugTools.Assert(mo_SoundBankPrefab is not null, string.Format("BrinewayMC {0} has no mo_SoundBankPrefab\n", name));
        DebugTools.Assert(mo_VOSoundBankPrefab is not null, string.Format("BrinewayMC {0} has no mo_VOSoundBankPrefab\n", name));
        // A missing template leaves the bank null, and PlaySound then stays silent.
        if (mo_SoundBankPrefab is not null)
            mo_SoundBank = Tools.CreateAndAttachToObject(mo_SoundBankPrefab, Transform);
        if (mo_VOSoundBankPrefab is not null)
            mo_VOSoundBank = Tools.CreateAndAttachToObject(mo_VOSoundBankPrefab, Transform);
    }

    protected override void AfterFrame()
    {
        // Events are not pumped during a pause, so one posted from a pause menu becomes current
        // only after play resumes.
        if (GameFlowManager.IsPaused())
            return;
        mo_EventHandler.ReceiveEvents();
    }

    protected override void PhysicsStep()
    {
    }

    /// <summary>Builds what hangs on the model: its follower, controller set, urchin props and shadow.</summary>
    public void OnAnimatorSet()
    {
        // Works on whatever model is set now and leaves everything untouched when there is none.
        var animator = Animator;
        if (animator is null)
            return;
        var model = animator.Transform;
        string name = DebugTools.GetHierarchy(SceneObject);

        // Reuses a follower that the model already carries, so that two of them do not drive the
        // same model.
        mo_RigidBodyFollower = animator.SceneObject.GetComponent<RigidBodyFollower>() ?? animator.SceneObject.AddComponent<RigidBodyFollower>();
        mo_RigidBodyFollower.RigidBodyToFollow = RigidBody;

        var selector = animator.SceneObject.GetComponent<AnimatorControllerSelector>();
        DebugTools.Assert(selector.IsAlive(), string.Format("BrinewayMC {0} has no AnimatorControllerSelector on its model\n", name));
        if (selector.IsAlive())
            selector.AnimatorController = AnimatorControllerSelector.AnimatorType.Brine;

        // Anchors that cannot be filled are left out, so the array can be shorter than
        // UrchinAnchors and its indexes can shift: with 5 anchors and no bone for number 2, there
        // are 4 props and anchor 3 becomes element 2.
        var urchins = new List<BWUrchinOnMC>(UrchinAnchors.Length);
        for (int i = 0; i < UrchinAnchors.Length; i++)
        {
            var anchor = UrchinAnchors[i];
            // An empty anchor slot counts as a missing bone, so both are reported and skipped
            // below.
            var bone = anchor is null ? null : model.Find(anchor.ObjectName);
            if (!bone.IsAlive())
            {
                DebugTools.Assert(false, string.Format("{0} could not find transform for urchin {1} in {2}\n", name, i, anchor?.ObjectName));
                continue;
            }
            if (mo_UrchinOnMCPrefab is null)
                continue;
            var urchin = Tools.CreateAndAttachToObject(mo_UrchinOnMCPrefab, bone);
            if (!urchin.IsAlive())
                continue;
            // The offset is in the bone's space and is given to the prop as well, so the transform
            // and the prop's own record agree at the start.
            urchin.Transform.LocalPosition = anchor!.Offset;
            urchin.mv3_LocalPositionOffset = anchor.Offset;
            // Built hidden, so a run begins with no urchin showing on the body.
            urchin.SceneObject.SetActive(false);
            urchins.Add(urchin);
        }
        Urchins = [.. urchins];

        mo_ShadowSnapPointTransform = model.Find(msz_ShadowSnapPointTransformName);
        DebugTools.Assert(mo_ShadowSnapPointTransform.IsAlive(),
            string.Format("BrinewayMC {0} could not find the shadow snap point {1}\n", name, msz_ShadowSnapPointTransformName));
        // Without a snap point or a template there is no shadow object, so users of ShadowObject
        // have to accept null.
        if (mo_ShadowSnapPointTransform.IsAlive() && mo_ShadowPrefab is not null)
        {
            var shadow = Tools.CreateAndAttachToObject(mo_ShadowPrefab, mo_ShadowSnapPointTransform);
            if (shadow.IsAlive())
            {
                // The lift is applied before the model is scaled below, and the shadow hangs under
                // the model, so it scales too: on a model at scale 1, a _modelScaling of 1.5 turns
                // 0.2 into 0.3.
                shadow.Transform.Position += Vector3.Up * kf_ShadowLift;
                shadow.SetActive(false);
                mo_ShadowObject = shadow;
            }
        }

        _runSpeed = 0f;
        // One factor on all three axes keeps the proportions, and whatever hangs on the bones
        // grows or shrinks with the model.
        model.LocalScale = new Vector3(_modelScaling, _modelScaling, _modelScaling);
    }

    /// <summary>Takes the bundle's model as the runner's model.</summary>
    public void OnModelDownloaded(BundleInfo? ao_BundleInfo, object? ao_Data)
    {
        // A null bundle and an asset of another type both end here, leaving the current model in
        // place.
        if (ao_BundleInfo?.Asset is not Template template)
            return;
        var model = template.Instantiate();
        var animator = model.GetComponentInChildren<Animator>(true);
        if (animator.IsAlive())
        {
            // The animator's own object is attached, not the root of the instance, so the animator
            // sits directly under the body.
            Tools.AttachObjectToTarget(animator.Transform, Transform);
            _animator = animator;
        }
        // Done only after the instance has been made from the bundle's template.
        ao_BundleInfo.UnloadBundle(false);
        // The props, shadow and follower belong to a particular model, so they are built again for
        // the new one.
        OnAnimatorSet();
    }

    /// <summary>Switches the active capsule; the other one is disabled.</summary>
    public void SetColliderType(ColliderType ae_Type)
    {
        _colliderType = ae_Type;
        // Any type other than Normal selects the slide capsule, so a new ColliderType value would
        // need its own case here.
        var active = ae_Type == ColliderType.Normal ? ColliderNormal : ColliderSlide;
        var inactive = ae_Type == ColliderType.Normal ? ColliderSlide : ColliderNormal;
        // The new capsule is switched on before the old one goes off, so with both assigned there
        // is no moment without a collider.
        if (active.IsAlive())
            active.Enabled = true;
        if (inactive.IsAlive())
            inactive.Enabled = false;
        _collider = active;
        // The mask has to test the same capsule that physics uses. It is null only until SetUp
        // creates it.
        if (_collisionMask is not null)
            _collisionMask.Collider = active;
    }

    public void SetKinematic(bool ab_Kinematic)
    {
        // Body and track follower each hold their own kinematic flag, and both are set here so
        // that they cannot disagree. A missing body is skipped, but the follower is still told.
        var body = RigidBody;
        if (body.IsAlive())
            body.IsKinematic = ab_Kinematic;
        SplineFollowerPhysic.IsKinematic = ab_Kinematic;
    }

    /// <summary>Posts a manager event; it is current for one frame after the next unpaused after-frame step.</summary>
    public void SendEvent(eEvents ae_Event) => mo_EventHandler.SendEvent(ae_Event);

    public bool CheckEvent(eEvents ae_Event) => mo_EventHandler.CheckEvent(ae_Event);

    /// <summary>Clears every status flag.</summary>
    public void Reset() => mo_StatusFlags.ClearAllFlags();

    /// <summary>The acceleration of the settings' curve at the current speed ratio.</summary>
    public float GetAcceleration() => GetAcceleration(BrineGameManager_Data.Instance.AccelerationValues, TopSpeed > 0f ? RunSpeed / TopSpeed : 0f);

    /// <summary>
    /// The curve's acceleration at the ratio: the first segment whose upper point's speed is not below the ratio (at
    /// most the last), read from its upper point's acceleration at the segment's low end to its lower point's at the
    /// high end.
    /// </summary>
    public static float GetAcceleration(AccelerationValues[]? ato_Values, float af_Ratio)
    {
        // With no curve there is no acceleration; a single point has no segment to read, so it
        // applies at every ratio.
        if (ato_Values is null || ato_Values.Length == 0)
            return 0f;
        if (ato_Values.Length == 1)
            return ato_Values[0].Acceleration;
        int n = ato_Values.Length;
        int i = 0;
        // With speeds 0, 0.5 and 1, a ratio of 0.7 passes 0.5 and stops on the second segment. A
        // ratio of 1.4 stops there as well, because the second test keeps i + 1 on the last point.
        // The points must be sorted by rising speed for this search to work.
        while (af_Ratio > ato_Values[i + 1].Speed && i + 1 < n - 1)
            i++;
        var low = ato_Values[i];
        var high = ato_Values[i + 1];
        // Ratios outside the segment are held at its ends, so the curve is not extended: 1.4 reads
        // the same as 1 on a curve that ends at 1.
        float clamped = af_Ratio < low.Speed ? low.Speed : (af_Ratio > high.Speed ? high.Speed : af_Ratio);
        float range = high.Speed - low.Speed;
        // Two points with the same speed would divide by zero, so the position in the segment is
        // then taken as 0.
        float p = range != 0f ? (clamped - low.Speed) / range : 0f;
        // For points (speed 0, acceleration 10) and (speed 1, acceleration 2), a ratio of 0.25
        // gives 10 + (2 - 10) * 0.75 = 4.
        return low.Acceleration + (high.Acceleration - low.Acceleration) * (1f - p);
    }

    // ----- animator and sounds -----

    public void SetAnimatorBool(string asz_Name, bool ab_Value)
    {
        // A model can exist before it has a controller, and parameters live in the controller, so
        // the value is dropped in that case, not kept for later.
        if (Animator is Animator animator && animator.Controller is not null)
            animator.SetBool(asz_Name, ab_Value);
    }

    public void SetAnimatorFloat(string asz_Name, float af_Value)
    {
        if (Animator is Animator animator && animator.Controller is not null)
            animator.SetFloat(asz_Name, af_Value);
    }

    /// <summary>
    /// A result of 0 can mean either a real 0 or that there is no model or controller to ask.
    /// </summary>
    public float GetAnimatorFloat(string asz_Name) =>
        Animator is Animator animator && animator.Controller is not null ? animator.GetFloat(asz_Name) : 0f;

    /// <summary>
    /// False likewise covers a missing model or controller, so it does not prove that the parameter
    /// is off.
    /// </summary>
    public bool GetAnimatorBool(string asz_Name) =>
        Animator is Animator animator && animator.Controller is not null && animator.GetBool(asz_Name);

    /// <summary>Plays a group of the action sound bank once.</summary>
    public void PlaySound(string asz_Group)
    {
        // Uses the action bank only; voice groups are reached through VOSoundBank.
        if (mo_SoundBank.IsAlive())
            mo_SoundBank.Play(asz_Group);
    }
}
