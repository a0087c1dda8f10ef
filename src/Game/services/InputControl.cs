using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// Base of the touchable screen controls: new touches that hit a control's collider are offered to it by the
/// input controller, and the control reads them back as its assigned touches.
/// </summary>
public abstract class InputControl : Behaviour
{
    public enum eAxis
    {
        ke_None = -1,
        ke_A = 0,
        ke_B = 1,
        ke_C = 2,
        ke_Count = 3,
    }

    public enum eControlMode
    {
        ke_None = -1,
        ke_Normal = 0,
        ke_Cutscene = 1,
        ke_Pause = 2,
        ke_Count = 3,
    }

    /// <summary>A touch offered to this control stops here.</summary>
    public bool mb_TakeTouch;

    public eAxis me_MappedAxis = eAxis.ke_None;
    public Buttons.eButtonID me_MappedButton = Buttons.eButtonID.ke_None;
    public eControlMode[] mte_ActiveControlModes = [];

    protected Transform? mo_Transform;
    protected Collider? mo_Collider;
    protected int mi_ActiveControlModesFlags;

    protected override void SetUp()
    {
        mo_Transform = Transform;
        mi_ActiveControlModesFlags = 0;
        foreach (var mode in mte_ActiveControlModes)
        {
            if (mode > eControlMode.ke_None && mode < eControlMode.ke_Count)
                mi_ActiveControlModesFlags |= 1 << (int)mode;
        }
        mo_Collider = GetComponent<Collider>();
    }

    /// <summary>Writes the negated value to the controller's mapped axis; the axis argument is not consulted.</summary>
    public virtual void SetAxis(eAxis ae_Axis, Vector2 av2_Value) =>
        InputController.GetInstance()?.SetAxis(me_MappedAxis, -av2_Value);

    /// <summary>The touches the controller assigned to this control, or none when it never received one.</summary>
    public IReadOnlyList<InputController.sAssignedTouch>? AssignedTouches =>
        InputController.GetInstance()?.GetAssignedTouches(this);

    protected int AssignedTouchCount => AssignedTouches?.Count ?? 0;

    public bool HasTouchPressed()
    {
        var touches = AssignedTouches;
        if (touches is null)
            return false;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].GetTouchInfo().IsPressed())
                return true;
        }
        return false;
    }

    /// <summary>For the first assigned touch that came down this frame: its offset from the screen centre.</summary>
    public bool GetTouchPressDir(out Vector2 av2_Side)
    {
        var touches = AssignedTouches;
        if (touches is not null)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                var touch = touches[i].GetTouchInfo();
                if (touch.IsPressed())
                {
                    av2_Side = touch.GetPosition() - GamelibConstants.kCenterScreenPosition;
                    return true;
                }
            }
        }
        av2_Side = Vector2.Zero;
        return false;
    }

    /// <summary>For the first assigned touch whose swipe started this update: its swipe direction.</summary>
    public bool GetTouchSwipped(out Vector2 av2_Direction)
    {
        var touches = AssignedTouches;
        if (touches is not null)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                var touch = touches[i].GetTouchInfo();
                if (touch.IsSwiped())
                {
                    av2_Direction = touch.GetSwipeDirection();
                    return true;
                }
            }
        }
        av2_Direction = Vector2.Zero;
        return false;
    }

    /// <summary>Some touch tracked by the controller lies in this control's zone.</summary>
    public bool HasTouchInZone()
    {
        var controller = InputController.GetInstance();
        if (controller is null)
            return false;
        var touches = controller.GetTouchList();
        for (int i = 0; i < touches.Count; i++)
        {
            if (IsTouchInZone(touches[i].GetPosition()))
                return true;
        }
        return false;
    }

    /// <summary>A ray from some camera through the point crosses the bounding box of the control's collider.</summary>
    public bool IsTouchInZone(Vector2 av2_Position)
    {
        if (!mo_Collider.IsAlive())
            return false;
        var bounds = mo_Collider.Bounds;
        var cameras = Camera.All;
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            if (bounds.IntersectRay(cameras[i].ScreenPointToRay(av2_Position)))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The press and release of a button control: goes down with a first assigned touch, up when no touch is
    /// left, and reports the click when its only touch is released inside the control's zone.
    /// </summary>
    protected bool UpdatePressRelease(ref bool ab_Down)
    {
        var touches = AssignedTouches;
        int count = touches?.Count ?? 0;
        if (!ab_Down)
        {
            if (count > 0)
                ab_Down = true;
            return false;
        }
        if (count == 0)
        {
            ab_Down = false;
            return false;
        }
        if (count != 1)
            return false;
        var touch = touches![0].GetTouchInfo();
        if (!touch.IsReleased() || !IsTouchInZone(touch.GetPosition()))
            return false;
        ab_Down = false;
        return true;
    }

    public bool IsInActiveMode()
    {
        var controller = InputController.GetInstance();
        if (controller is null)
            return false;
        var mode = controller.CurrentMode;
        if (mode <= eControlMode.ke_None || mode >= eControlMode.ke_Count)
            return false;
        return (mi_ActiveControlModesFlags & (1 << (int)mode)) != 0;
    }

    public void EnableCollider(bool ab_Enable)
    {
        if (mo_Collider.IsAlive())
            mo_Collider.Enabled = ab_Enable;
    }

    public bool IsColliderEnabled() => mo_Collider.IsAlive() && mo_Collider.Enabled;

    public Collider? GetCollider() => mo_Collider.IsAlive() ? mo_Collider : null;
}
