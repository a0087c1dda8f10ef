using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>
/// The player's touch input: swipes up and down change stance, right and left the speed, a long hold stops. One
/// gesture per touch; a two-slot queue keeps a gesture made during a jump for a short while.
/// </summary>
public class HWMainCharacterController_Human : HWMainCharacterController
{
    public enum MoveType
    {
        None = 0,
        SwippingUp = 1,
        SwippingDown = 2,
        SwippingLeft = 3,
        SwippingRight = 4,
        Holding = 5,
    }

    /// <summary>A queued gesture; consumed once its type is None.</summary>
    public sealed class Move
    {
        public const float kLifeTime = 0.3f;

        public MoveType Type;
        public float TimeBeforeReset = kLifeTime;
    }

    /// <summary>A touch held longer than this (in all) stops the player.</summary>
    public const float kHoldTimeToStop = 0.7f;

    public float HorizontalAngleRange = 40f;
    public float MinimumSwipeDistance = 40f;

    private readonly List<Move> _moves = [];
    private int _queueCount = 2;
    private bool _currentMoveHandled;
    private float _holdTime;

    public IReadOnlyList<Move> Moves => _moves;

    public int QueueCount
    {
        get => _queueCount;
        set => _queueCount = value;
    }

    public float HoldTime => _holdTime;

    /// <summary>The gesture of a swipe at the angle (degrees from +x, counter-clockwise) over the distance.</summary>
    public static MoveType ClassifySwipe(float angle, float distance, float range, float minimumDistance)
    {
        if (distance <= minimumDistance)
            return MoveType.None;
        if (angle <= range || angle >= 360f - range)
            return MoveType.SwippingRight;
        if (angle < 180f - range)
            return MoveType.SwippingUp;
        if (angle < 180f + range)
            return MoveType.SwippingLeft;
        return MoveType.SwippingDown;
    }

    /// <summary>Queues a gesture (dropping the oldest past the capacity) and marks the touch as handled.</summary>
    public void RegisterMove(MoveType type)
    {
        while (_moves.Count >= _queueCount && _moves.Count > 0)
            _moves.RemoveAt(0);
        _moves.Add(new Move { Type = type });
        _currentMoveHandled = true;
    }

    /// <summary>Drops the head of the queue once it has been carried out.</summary>
    public void RemoveMove()
    {
        if (_moves.Count > 0 && _moves[0].Type == MoveType.None)
            _moves.RemoveAt(0);
    }

    protected override void FrameStep()
    {
        var manager = HWGameManager.Instance;
        if (GameFlowManager.IsPaused() || (manager is not null && manager.IsLockedInput))
        {
            // A touch made while the input is held gives no gesture once it is released.
            if (GetInputControl()?.AssignedTouches is { Count: > 0 })
                _currentMoveHandled = true;
            return;
        }
        var control = Control;
        if (control is not null && control.GetCurrentState() is HWMainCharacterState_Intro)
            return;
        var player = control?.ControlledObject;
        if (player is not null && manager?.Librarian?.CharacterToThrowOut is { } target && ReferenceEquals(target, player))
            return;

        var input = GetInputControl();
        var touches = input?.AssignedTouches;
        if (control is null || input is null || touches is null || touches.Count == 0)
        {
            _currentMoveHandled = false;
            _holdTime = 0f;
            RemoveMove();
        }
        else if (!_currentMoveHandled)
        {
            ReadTouch(touches[0].GetTouchInfo());
        }

        float dt = EngineTime.DeltaTime;
        for (int i = _moves.Count - 1; i >= 0; i--)
        {
            var move = _moves[i];
            if (move.Type == MoveType.None)
                continue;
            move.TimeBeforeReset -= dt;
            if (move.TimeBeforeReset <= 0f)
                _moves.RemoveAt(i);
        }

        if (control is not null && player is not null && _moves.Count > 0 && _moves[0].Type != MoveType.None && !player.IsJumping)
        {
            Execute(control, _moves[0].Type);
            _moves[0].Type = MoveType.None;
        }
    }

    private void ReadTouch(Services.TouchInfo touch)
    {
        if (touch.IsSwipping())
        {
            float angle = VectorTools.GetAbsoluteAngle(touch.GetSwipeDirection());
            float distance = touch.GetMovement().Magnitude;
            var type = ClassifySwipe(angle, distance, HorizontalAngleRange, MinimumSwipeDistance);
            if (type != MoveType.None)
                RegisterMove(type);
        }
        else if (touch.IsHeld())
        {
            _holdTime += EngineTime.DeltaTime;
            if (_holdTime > kHoldTimeToStop)
                RegisterMove(MoveType.Holding);
        }
    }

    private static void Execute(HWMainCharacterControl control, MoveType type)
    {
        switch (type)
        {
            case MoveType.SwippingUp:
                control.RaiseStanceUp();
                break;
            case MoveType.SwippingDown:
                control.RaiseStanceDown();
                break;
            case MoveType.SwippingLeft:
                control.CurrentSpeedState = control.CurrentSpeedState - 1;
                break;
            case MoveType.SwippingRight:
                control.CurrentSpeedState = control.CurrentSpeedState + 1;
                break;
            case MoveType.Holding:
                control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
                break;
        }
    }
}
