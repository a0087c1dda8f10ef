using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// A horizontal strip of items dragged and swiped by the player: it follows the finger with a rubber band, glides to
/// the wanted item with bounded acceleration and speed, and the item nearest to the strip's rest position is the
/// current one. The selection screens each hold one, with their own tuning.
/// </summary>
public sealed class SwipeCarousel
{
    /// <summary>The farthest the rubber band lets the strip follow a drag.</summary>
    public const float kRubberBandLength = 300f;

    /// <summary>A swipe counts as left or right only when its direction's x is beyond this.</summary>
    public const float kSwipeDirectionThreshold = 0.5f;

    /// <summary>Squared step below which a strip that moves only above the threshold stands still.</summary>
    public const float kStepThresholdSquared = 0.1f;

    private int _currentSelection = -1;
    private int _wantedSelection = -1;
    private float _wantedX;
    private Vector3 _capsulesSpeed;

    public float MaxAcceleration = 8000f;
    public float MaxSpeed = 30000f;

    /// <summary>Local x distance between two items (or pages) of the strip.</summary>
    public float ItemDistance = 800f;

    /// <summary>The strip moves only when a frame's step is longer than the threshold (the game selection's rule).</summary>
    public bool MoveOnlyAboveThreshold;

    /// <summary>The number of items (or pages).</summary>
    public int Count;

    /// <summary>The strip's transform.</summary>
    public Transform? Strip;

    /// <summary>The strip's target local x for an item; minus the item's spacing by default.</summary>
    public Func<int, float>? TargetXOf;

    /// <summary>Told whenever the current item is set to a new value.</summary>
    public Action? CurrentSelectionChanged;

    /// <summary>Told whenever the wanted item is set to a new value.</summary>
    public Action? WantedSelectionChanged;

    /// <summary>The item nearest to a strip at a local x; evenly spaced items by default.</summary>
    public Func<float, int>? NearestItemOf;

    public float WantedX => _wantedX;

    public Vector3 Speed => _capsulesSpeed;

    public int CurrentSelection
    {
        get => _currentSelection;
        set
        {
            if (value == _currentSelection)
                return;
            _currentSelection = Clamp(value);
            CurrentSelectionChanged?.Invoke();
        }
    }

    public int WantedSelection
    {
        get => _wantedSelection;
        set
        {
            if (value == _wantedSelection)
                return;
            _wantedSelection = Clamp(value);
            if (Count > 0)
                _wantedX = TargetXOf?.Invoke(_wantedSelection) ?? -ItemDistance * _wantedSelection;
            else
                _wantedX = 0f;
            WantedSelectionChanged?.Invoke();
        }
    }

    /// <summary>The strip's offset for a drag of <paramref name="pixels"/>: follows at first, never beyond 300.</summary>
    public static float RubberBand(float pixels) =>
        (1f - 1f / (MathF.Abs(pixels) / kRubberBandLength + 1f)) * kRubberBandLength * MathF.Sign(pixels);

    /// <summary>+1 (next item) for a swipe to the left, −1 for one to the right, 0 for any other direction.</summary>
    public static int SwipeStep(Vector2 direction)
    {
        if (direction.X < -kSwipeDirectionThreshold)
            return 1;
        if (direction.X > kSwipeDirectionThreshold)
            return -1;
        return 0;
    }

    /// <summary>The item nearest to a strip at local x; exactly halfway goes to the even item.</summary>
    public static int NearestItem(float stripX, float itemDistance) =>
        itemDistance == 0f ? 0 : (int)MathF.Round(-stripX / itemDistance, MidpointRounding.ToEven);

    /// <summary>
    /// One frame: a swipe on the control's first touch changes the wanted item, its drag adds the rubber band, the
    /// strip glides toward the target (or jumps there when <paramref name="snap"/>), and the nearest item becomes current.
    /// </summary>
    public void Step(InputControl? control, float deltaTime, bool snap = false)
    {
        if (!Strip.IsAlive())
            return;
        float offset = 0f;
        var touches = control.IsAlive() ? control.AssignedTouches : null;
        if (touches is { Count: > 0 })
        {
            var touch = touches[0].GetTouchInfo();
            if (touch.IsSwiped())
            {
                int step = SwipeStep(touch.GetSwipeDirection());
                if (step != 0)
                    WantedSelection = _wantedSelection + step;
            }
            offset = RubberBand(touch.GetDeltaPosFromStart().X);
        }

        var local = Strip.LocalPosition;
        var target = new Vector3(_wantedX + offset, local.Y, local.Z);
        if (snap)
        {
            Strip.LocalPosition = target;
            _capsulesSpeed = Vector3.Zero;
        }
        else
        {
            VectorTools.MoveToPosition3D(local, target, _capsulesSpeed, MaxAcceleration, MaxSpeed, deltaTime, out Vector3 change);
            _capsulesSpeed += change;
            var move = _capsulesSpeed * deltaTime;
            if (!MoveOnlyAboveThreshold || move.SqrMagnitude > kStepThresholdSquared)
                Strip.LocalPosition = local + move;
        }
        CurrentSelection = NearestItemOf?.Invoke(Strip.LocalPosition.X) ?? NearestItem(Strip.LocalPosition.X, ItemDistance);
    }

    private int Clamp(int value) => Math.Clamp(value, 0, Math.Max(0, Count - 1));
}
