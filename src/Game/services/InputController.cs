/*
 * Tracks touches from the frame they begin until they stop existing, and records which controls
 * each one reached. FrameStep drives it: known touches are updated and finished ones dropped, axes
 * are cleared, buttons and touch targets stepped, then each touch in phase Began goes through
 * OfferTouch, which casts rays through the cameras and files the touch under the controls it hit.
 * Controls get no callback; their touches are read back with GetAssignedTouches. Axes, buttons and
 * touch targets are shared state, written and read through the methods here. SetUp registers the
 * instance that GetInstance returns.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// The scene's input controller: turns the engine's touches into gesture touches, offers each new touch to the
/// controls it lands on and keeps the rest; holds the virtual buttons, axes, touch targets and the accelerometer.
/// Stepped every frame, also while the game is paused, before the controls read their touches.
/// </summary>
[ExecutionOrder(-5000)]
public class InputController : InputControl
{
    /// <summary>A touch assigned to a control, with the camera through which it hit.</summary>
    public readonly struct sAssignedTouch
    {
        public readonly TouchInfo mo_TouchInfo;
        /// <summary>
        /// Can be null: when no control takes the touch, mo_DefaultCamera is passed on as it
        /// stands, even if no main camera was found.
        /// </summary>
        public readonly Camera? mo_Camera;

        public sAssignedTouch(TouchInfo ao_TouchInfo, Camera? ao_Camera)
        {
            mo_TouchInfo = ao_TouchInfo;
            mo_Camera = ao_Camera;
        }

        public TouchInfo GetTouchInfo() => mo_TouchInfo;

        public Camera? GetCamera() => mo_Camera;
    }

    /// <summary>A control hit by a screen point.</summary>
    public readonly struct sTouchCollision
    {
        public readonly InputControl o_CollidedControl;
        public readonly RayHit o_HitInfo;
        public readonly Camera o_Camera;

        public sTouchCollision(InputControl ao_Control, RayHit ao_Hit, Camera ao_Camera)
        {
            o_CollidedControl = ao_Control;
            o_HitInfo = ao_Hit;
            o_Camera = ao_Camera;
        }
    }

    /// <summary>
    /// Reach of the touch rays, in world units. A collider farther than this along the ray is not
    /// hit, in the static overloads as well.
    /// </summary>
    public const float mf_CollisionRayLength = 200f;
    /// <summary>
    /// Starting capacity of the touch lists, not a limit; they grow if more touches arrive.
    /// </summary>
    private const int ki_TouchListSize = 10;
    private const int ki_AssignedTouchListSize = 1;

    private static InputController? mo_Instance;

    public Camera? mo_DefaultCamera;
    /// <summary>
    /// Gates new touches only. While false, FrameStep still updates and drops known touches, clears
    /// the axes and reads the accelerometer.
    /// </summary>
    public bool mb_Enabled = true;

    /// <summary>Layers whose colliders can receive touches.</summary>
    public int mo_ClickableLayers;

    public float SimulatedTiltAmount;
    public float SimulatedTiltRecovery = 1f;
    public float SimulatedTileSpeed = 1f;

    private readonly List<TouchInfo> mto_Touches = new(ki_TouchListSize);
    /// <summary>
    /// A control gets its entry with its first touch and keeps it, possibly with an empty list,
    /// until the control is no longer alive. Readers must therefore handle both null and an empty
    /// list.
    /// </summary>
    private readonly Dictionary<InputControl, List<sAssignedTouch>> mto_AssignedTouchMap = [];
    private readonly List<TouchInfo> mto_NewTouches = new(ki_TouchListSize);
    private readonly List<TouchInfo> mto_TouchesToRemove = new(ki_TouchListSize);
    private readonly List<InputControl> mto_InputControlsToRemove = [];
    private readonly Dictionary<InputControl, List<sAssignedTouch>> mto_AssignedTouchToRemoveMap = [];
    /// <summary>
    /// Scratch list for OfferTouch, refilled for each new touch and reused to avoid an allocation
    /// per touch.
    /// </summary>
    private readonly List<sTouchCollision> mto_Collisions = [];
    private readonly List<RayHit> mto_Hits = [];

    /// <summary>
    /// Indexed by the eAxis value, in step with mb_AxisValid; both are sized by ke_Count, so a new
    /// axis must come before that member.
    /// </summary>
    private readonly Vector2[] mv2_Axis = new Vector2[(int)eAxis.ke_Count];
    private readonly bool[] mb_AxisValid = new bool[(int)eAxis.ke_Count];

    private eControlMode me_CurrentMode = eControlMode.ke_None;
    private Buttons mo_Buttons = new();
    private TouchTargets mo_TouchTargets = new();
    private Vector3 mv3_AccelerometerValue;
    private bool mb_UseAccelerometer = true;

    /// <summary>The registered controller, or none.</summary>
    public static InputController? GetInstance() => mo_Instance.IsAlive() ? mo_Instance : null;

    public eControlMode CurrentMode => me_CurrentMode;

    public void SetCurrentMode(eControlMode ae_Mode) => me_CurrentMode = ae_Mode;

    public bool pb_UseAccelerometer
    {
        get => mb_UseAccelerometer;
        set => mb_UseAccelerometer = value;
    }

    public void Enable() => mb_Enabled = true;

    public void Disable() => mb_Enabled = false;

    protected override void SetUp()
    {
        base.SetUp();
        // Tests IsAlive rather than null, so a destroyed controller still held in the static field
        // does not trip the assertion.
        DebugTools.Assert(!mo_Instance.IsAlive(),
            string.Format(CultureInfo.InvariantCulture, "{0} There is already an instance of InputController\n", SceneObject.Name));
        mo_Instance = this;
        mo_Buttons = new Buttons();
        mo_TouchTargets = new TouchTargets();
        ResetAxis();
        if (!mo_DefaultCamera.IsAlive())
            mo_DefaultCamera = Camera.Main;
    }

    protected override void OnDestroyed()
    {
        // Clears the field only if it still points here; otherwise the late destruction of an old
        // controller would unregister its successor.
        if (ReferenceEquals(mo_Instance, this))
            mo_Instance = null;
    }

    protected override void FrameStep()
    {
        // Known touches are stepped before CleanUp asks each one whether it still exists, and
        // before new ones are added, so a new touch gets its first Update here in the next frame.
        for (int i = 0; i < mto_Touches.Count; i++)
            mto_Touches[i].Update();

        CleanUp();

        // An axis value lives until this point of the next frame, so whoever drives an axis has to
        // call SetAxis again every frame.
        ResetAxis();
        mo_Buttons.Update();
        mo_TouchTargets.Update();

        // With the accelerometer switched off the last reading is kept, not zeroed.
        if (mb_UseAccelerometer)
            mv3_AccelerometerValue = DeviceInput.Acceleration;

        if (!mb_Enabled)
            return;

        // Only phase Began creates a touch. A finger that goes down while the controller is
        // disabled or a scene is loading is therefore not picked up here later, when its phase has
        // moved on.
        mto_NewTouches.Clear();
        int count = DeviceInput.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = DeviceInput.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
                mto_NewTouches.Add(new TouchscreenTouch(touch.FingerId));
        }

        if (GameFlowManager.IsLoading())
        {
            mto_NewTouches.Clear();
            return;
        }

        for (int i = 0; i < mto_NewTouches.Count; i++)
            OfferTouch(mto_NewTouches[i]);
        mto_NewTouches.Clear();
    }

    /// <summary>
    /// Walks the hits in order and gives the touch to each control up to and including the first
    /// with mb_TakeTouch. Example: hits A (does not take), B (takes), C: A and B get the touch, C
    /// does not. With A alone, A gets it and so does this controller, as the touch was never taken.
    /// </summary>
    private void OfferTouch(TouchInfo ao_Touch)
    {
        bool taken = false;
        if (CollideTouchPoint(ao_Touch.GetPosition(), mto_Collisions))
        {
            for (int i = 0; i < mto_Collisions.Count; i++)
            {
                var collision = mto_Collisions[i];
                AssignTouch(ao_Touch, collision.o_CollidedControl, collision.o_Camera);
                if (collision.o_CollidedControl.mb_TakeTouch)
                {
                    taken = true;
                    break;
                }
            }
        }
        if (!taken)
        {
            // The default camera may have been destroyed since SetUp, so the main camera is looked
            // up again before the touch is filed.
            if (!mo_DefaultCamera.IsAlive())
                mo_DefaultCamera = Camera.Main;
            AssignTouch(ao_Touch, this, mo_DefaultCamera);
        }
        // Added once, however many controls received it, because FrameStep calls Update for each
        // entry in this list.
        AddTouch(ao_Touch);
    }

    /// <summary>
    /// Drops dead controls first, then finished touches, so the second pass only searches the lists
    /// of living controls. Removals are gathered in scratch lists so that neither collection
    /// changes while it is being walked.
    /// </summary>
    private void CleanUp()
    {
        mto_InputControlsToRemove.Clear();
        foreach (var control in mto_AssignedTouchMap.Keys)
        {
            if (!control.IsAlive())
                mto_InputControlsToRemove.Add(control);
        }
        foreach (var control in mto_InputControlsToRemove)
            mto_AssignedTouchMap.Remove(control);
        mto_InputControlsToRemove.Clear();

        mto_TouchesToRemove.Clear();
        for (int i = 0; i < mto_Touches.Count; i++)
        {
            if (!mto_Touches[i].Exists())
                mto_TouchesToRemove.Add(mto_Touches[i]);
        }
        if (mto_TouchesToRemove.Count == 0)
            return;
        foreach (var touch in mto_TouchesToRemove)
        {
            mto_Touches.Remove(touch);
            // One touch can sit under several controls, so each list is searched. The match is on
            // the object itself, not on its finger.
            foreach (var list in mto_AssignedTouchMap.Values)
                list.RemoveAll(a => ReferenceEquals(a.mo_TouchInfo, touch));
        }
        mto_TouchesToRemove.Clear();
    }

    // ----- touches -----

    public IReadOnlyList<TouchInfo> GetTouchList() => mto_Touches;

    /// <summary>The control's assigned touches, or none when it never received a touch.</summary>
    public IReadOnlyList<sAssignedTouch>? GetAssignedTouches(InputControl ao_Control) =>
        ao_Control is not null && mto_AssignedTouchMap.TryGetValue(ao_Control, out var list) ? list : null;

    /// <summary>
    /// Creates the control's list on first use and appends without looking for duplicates: a
    /// control that is hit through two cameras and does not take the touch gets two entries, one
    /// for each camera.
    /// </summary>
    public void AssignTouch(TouchInfo ao_Touch, InputControl ao_Control, Camera? ao_Camera)
    {
        if (!mto_AssignedTouchMap.TryGetValue(ao_Control, out var list))
        {
            list = new List<sAssignedTouch>(ki_AssignedTouchListSize);
            mto_AssignedTouchMap.Add(ao_Control, list);
        }
        list.Add(new sAssignedTouch(ao_Touch, ao_Camera));
    }

    public void AddTouch(TouchInfo ao_Touch) => mto_Touches.Add(ao_Touch);

    // ----- buttons, axes, touch targets -----

    public void ButtonDown(Buttons.eButtonID ae_Id) => mo_Buttons.ButtonDown(ae_Id);

    public bool IsButtonDown(Buttons.eButtonID ae_Id) => mo_Buttons.IsButtonDown(ae_Id);

    public void ResetButtons() => mo_Buttons.ResetButtons();

    /// <summary>Stores the value and marks it valid; ignored for none.</summary>
    public override void SetAxis(eAxis ae_Axis, Vector2 av2_Value)
    {
        // ke_None and ke_Count are exclusive bounds; the check keeps the index inside both arrays.
        if (ae_Axis is <= eAxis.ke_None or >= eAxis.ke_Count)
            return;
        mv2_Axis[(int)ae_Axis] = av2_Value;
        mb_AxisValid[(int)ae_Axis] = true;
    }

    /// <summary>
    /// Returns zero for an axis that is not set as well as for an invalid one; HasAxisValue tells a
    /// stored zero from a missing value.
    /// </summary>
    public Vector2 GetAxis(eAxis ae_Axis) =>
        ae_Axis is <= eAxis.ke_None or >= eAxis.ke_Count ? Vector2.Zero : mv2_Axis[(int)ae_Axis];

    public bool HasAxisValue(eAxis ae_Axis) =>
        ae_Axis is > eAxis.ke_None and < eAxis.ke_Count && mb_AxisValid[(int)ae_Axis];

    public void ResetAxis()
    {
        for (int i = 0; i < mv2_Axis.Length; i++)
        {
            mv2_Axis[i] = Vector2.Zero;
            mb_AxisValid[i] = false;
        }
    }

    public void SendTouchTarget(TouchTargets.eTouchTargetID ae_Id, Vector3 av3_Position) =>
        mo_TouchTargets.SendTouchTarget(ae_Id, av3_Position);

    public bool HasTouchTarget(TouchTargets.eTouchTargetID ae_Id) => mo_TouchTargets.HasTouchTarget(ae_Id);

    public Vector3 GetTouchTarget(TouchTargets.eTouchTargetID ae_Id) => mo_TouchTargets.GetTouchTarget(ae_Id);

    public void ResetTouchTargets() => mo_TouchTargets.ResetTouchTargets();

    /// <summary>Puts buttons, axes and touch targets at rest (the game flow calls it on pause and on resume).</summary>
    public void Reset()
    {
        // Touches, their assignments and the accelerometer value are left alone, so a finger held
        // across the call stays assigned.
        ResetButtons();
        ResetAxis();
        ResetTouchTargets();
    }

    // ----- accelerometer and layers -----

    public float GetAccelerometerForceX() => -mv3_AccelerometerValue.Y;

    public Vector3 GetAccelerometerValue() => mv3_AccelerometerValue;

    public int GetClickableLayerMask() => mo_ClickableLayers;

    /// <summary>Keyboard tilt: Z tilts towards -1, X towards 1 (X wins), neither eases back to 0.</summary>
    public void SimulateTilt()
    {
        // With speed 1 and a delta of 0.02, holding X takes 0.5 to 0.52, and the limit stops it at
        // 1.
        float delta = EngineTime.SmoothDeltaTime;
        if (DeviceInput.GetKey(Key.X))
        {
            SimulatedTiltAmount = MathF.Min(1f, SimulatedTiltAmount + SimulatedTileSpeed * delta);
        }
        else if (DeviceInput.GetKey(Key.Z))
        {
            SimulatedTiltAmount = MathF.Max(-1f, SimulatedTiltAmount - SimulatedTileSpeed * delta);
        }
        else
        {
            // The clamp to 0 stops the recovery from overshooting and swinging about the centre:
            // 0.01 with a step of 0.02 becomes 0, not -0.01. A tilt of exactly 0 takes the second
            // branch and stays 0.
            float step = SimulatedTiltRecovery * delta;
            SimulatedTiltAmount = SimulatedTiltAmount > 0f
                ? MathF.Max(0f, SimulatedTiltAmount - step)
                : MathF.Min(0f, SimulatedTiltAmount + step);
        }
    }

    // ----- ray casts -----

    /// <summary>Every control hit by the point, cameras from last to first, each camera's hits nearest first.</summary>
    public bool CollideTouchPoint(Vector2 av2_Position, List<sTouchCollision> ao_Collisions)
    {
        // Replaces the caller's content. Results are grouped by camera and not sorted across
        // cameras, so a far hit through a later camera comes before a near one through an earlier
        // camera.
        ao_Collisions.Clear();
        var cameras = Camera.All;
        for (int i = cameras.Count - 1; i >= 0; i--)
            AddCollisions(av2_Position, cameras[i], ao_Collisions);
        return ao_Collisions.Count > 0;
    }

    /// <summary>The controls hit by the point through one camera, nearest first.</summary>
    public bool CollideTouchPoint(Vector2 av2_Position, Camera ao_Camera, List<sTouchCollision> ao_Collisions)
    {
        ao_Collisions.Clear();
        if (ao_Camera.IsAlive())
            AddCollisions(av2_Position, ao_Camera, ao_Collisions);
        return ao_Collisions.Count > 0;
    }

    private void AddCollisions(Vector2 av2_Position, Camera ao_Camera, List<sTouchCollision> ao_Collisions)
    {
        // A layer must be both clickable and drawn by this camera. Example: clickable 0110 and
        // culling 0011 leave 0010. With nothing left the ray cast is skipped.
        int mask = mo_ClickableLayers & ao_Camera.CullingMask;
        if (mask == 0)
            return;
        // mto_Hits is shared by all calls, so it is emptied before the cast, and again at the end
        // so that it does not hold on to colliders.
        mto_Hits.Clear();
        PhysicsWorld.RaycastAll(ao_Camera.ScreenPointToRay(av2_Position), mto_Hits, mf_CollisionRayLength, mask);
        for (int i = 0; i < mto_Hits.Count; i++)
        {
            var hit = mto_Hits[i];
            if (!hit.Collider.IsAlive())
                continue;
            // A collider without an enabled control is passed over and does not block the controls
            // behind it.
            var control = FindEnabledControl(hit.Collider.SceneObject);
            if (control is not null)
                ao_Collisions.Add(new sTouchCollision(control, hit, ao_Camera));
        }
        mto_Hits.Clear();
    }

    /// <summary>
    /// Takes the first active and enabled control in component order, so a disabled one does not
    /// hide another on the same object.
    /// </summary>
    private static InputControl? FindEnabledControl(SceneObject ao_Object)
    {
        var controls = ao_Object.GetComponents<InputControl>();
        for (int i = 0; i < controls.Length; i++)
        {
            if (controls[i].IsActiveAndEnabled)
                return controls[i];
        }
        return null;
    }

    /// <summary>For each camera, last to first, the nearest hit point of the point's ray on the mask.</summary>
    public static bool CollideTouchPoint(Vector2 av2_Position, int ai_LayerMask, List<Vector3> ao_Points)
    {
        // Appends to ao_Points without clearing it, unlike the overloads that fill a collision
        // list; the caller empties the list if it reuses it.
        bool any = false;
        var cameras = Camera.All;
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            if (CollideTouchPoint(cameras[i], av2_Position, ai_LayerMask, out RayHit hit))
            {
                ao_Points.Add(hit.Point);
                any = true;
            }
        }
        return any;
    }

    /// <summary>The nearest hit point of the point's ray through one camera.</summary>
    public static bool CollideTouchPoint(Camera ao_Camera, Vector2 av2_Position, int ai_LayerMask, List<Vector3> ao_Points)
    {
        if (!CollideTouchPoint(ao_Camera, av2_Position, ai_LayerMask, out RayHit hit))
            return false;
        ao_Points.Add(hit.Point);
        return true;
    }

    /// <summary>One ray cast of the collision length through the camera.</summary>
    public static bool CollideTouchPoint(Camera ao_Camera, Vector2 av2_Position, int ai_LayerMask, out RayHit ao_Hit)
    {
        // Gives the out value a defined content for the early return when the camera is not alive.
        ao_Hit = default;
        if (!ao_Camera.IsAlive())
            return false;
        return PhysicsWorld.Raycast(ao_Camera.ScreenPointToRay(av2_Position), out ao_Hit, mf_CollisionRayLength, ai_LayerMask);
    }

    /// <summary>The world point under the touch at the object's depth in front of the camera.</summary>
    public static bool CollideTouchPointRelativeToObject(Camera ao_Camera, Vector2 av2_Position, Vector3 av3_ObjectPosition, out Vector3 av3_Point)
    {
        // Z of the screen point is the depth in front of the camera. For an object 5 units ahead,
        // the result is the point 5 units ahead under the touch, so the object can follow the
        // finger without changing depth.
        float depth = ao_Camera.WorldToScreenPoint(av3_ObjectPosition).Z;
        av3_Point = ao_Camera.ScreenToWorldPoint(av2_Position.X, av2_Position.Y, depth);
        return true;
    }

    /// <summary>The world point under the touch at the given distance in front of the camera.</summary>
    public static bool CollideTouchPointWithCamera(Camera ao_Camera, float af_Distance, Vector2 av2_Position, out Vector3 av3_Point)
    {
        av3_Point = ao_Camera.ScreenToWorldPoint(av2_Position.X, av2_Position.Y, af_Distance);
        return true;
    }

    /// <summary>
    /// Only drops the registration; GetInstance then returns null until a controller runs SetUp.
    /// </summary>
    internal static void ResetStatics() => mo_Instance = null;
}
