using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>
/// The end of a won run: once the player starts up the ladder, the screen fades to black, the camera cuts to the top
/// of the ladder and the screen fades back in. After a loss the player never climbs, so the camera stays.
/// </summary>
public class HWCameraState_EndSequence : State
{
    public const float kWaitAfterClimbStarts = 0.1f;
    public const float kFadeTime = 1f;
    public const float kWaitInBlack = 0.2f;

    /// <summary>Where the camera stands and looks from the top of the ladder, in the end block's space.</summary>
    public Vector3 UpStairsPosition;
    public Vector3 UpStairsLookAtPosition;

    private HWCamera? _camera;
    private HWMainCharacterState_Win? _mainCharacterStateWin;
    private bool _isUpLadder;
    private Routine? _routine;

    public bool IsUpLadder => _isUpLadder;

    protected override void SetUp() => _camera = GetComponent<HWCamera>();

    public override bool In()
    {
        _mainCharacterStateWin = _camera?.GameManager?.MainCharacterControl?.GetComponent<HWMainCharacterState_Win>();
        _isUpLadder = false;
        _routine = StartRoutine(Sequence());
        return true;
    }

    public override void Out()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    private bool IsClimbing()
    {
        var control = _camera?.GameManager?.MainCharacterControl;
        var win = _mainCharacterStateWin;
        return control is not null && win is not null && ReferenceEquals(control.GetCurrentState(), win)
            && win.CurrentAnimationState != HWMainCharacterState_Win.AnimationStateType.WalkingToStairs;
    }

    private IEnumerator Sequence()
    {
        while (!IsClimbing())
            yield return null;
        yield return Wait.Seconds(kWaitAfterClimbStarts);

        float t = EngineTime.Time + kFadeTime;
        while (EngineTime.Time < t)
        {
            SetBlack(1f - (t - EngineTime.Time));
            yield return null;
        }
        SetBlack(1f);
        yield return Wait.Seconds(kWaitInBlack);

        CutToLadderTop();
        while (EngineTime.Time < t + kFadeTime)
        {
            SetBlack(t + kFadeTime - EngineTime.Time);
            yield return null;
        }
        SetBlack(0f);
        _routine = null;
    }

    private void CutToLadderTop()
    {
        var camera = _camera;
        var end = camera?.GameManager?.LastBlockGameObject;
        if (camera is null || end is null)
            return;
        var position = end.Transform.TransformPoint(UpStairsPosition);
        var lookAt = end.Transform.TransformPoint(UpStairsLookAtPosition);
        camera.Position = position;
        camera.At = (lookAt - position).Normalized;
        _isUpLadder = true;
    }

    private static void SetBlack(float alpha)
    {
        if (HW_BlackScreen.Instance is { } black)
            black.Alpha = alpha;
    }
}
