using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>The librarian's grabbing arm: follows its target along the floor while its animation reaches down.</summary>
public class HWLibrarianTentacle : Qelt_GameObject
{
    public enum TentacleState
    {
        Inactive = 0,
        GoingDown = 1,
        Grab = 2,
        GoingUp = 3,
        Done = 4,
    }

    public const float kCurveGrabValueForGrab = 0.95f;

    public Transform? GrabPoint;
    public TentacleState State = TentacleState.Inactive;

    private Animator? _animator;
    private HWCharacter? _target;

    public Animator? Animator => _animator.IsAlive() ? _animator : (_animator = GetComponentInChildren<Animator>(true));

    public HWCharacter? Target => _target.IsAlive() ? _target : null;

    protected override void SetUp()
    {
        base.SetUp();
        _animator = GetComponentInChildren<Animator>(true);
    }

    /// <summary>Shows the arm on the target with the grab kind of that target.</summary>
    public void Grab(HWCharacter target)
    {
        SceneObject.SetActive(true);
        _target = target;
        Transform.Position = target.Transform.Position;
        Transform.Rotation = target.Transform.Rotation;
        Animator?.SetInteger("GrabType", GrabTypeOf(target));
    }

    /// <summary>1 for the player and students not reading, 2 for a reading student, 3 for the lure.</summary>
    public static int GrabTypeOf(HWCharacter target) => target switch
    {
        HWStudent { Control: { } control } when control.GetCurrentState() is HWStudentState_Reading => 2,
        HWPunchableCoinBox => 3,
        _ => 1,
    };

    protected override void FrameStep()
    {
        var target = Target;
        if (target is null)
            return;
        var position = target.Transform.Position;
        Transform.Position = new Vector3(position.X, Transform.Position.Y, position.Z);
    }

    public bool IsDone() => Animator is { } animator && animator.GetFloat("Curve_Grab") > kCurveGrabValueForGrab;

    public void Deactivate()
    {
        SceneObject.SetActive(false);
        _target = null;
        Animator?.SetInteger("GrabType", 0);
    }
}
