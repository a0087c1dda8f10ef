using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Chase;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>
/// A scripted chase player, one decision a frame from the run's state: side-steps obstacles ahead, pounces when it
/// may, keeps the ride's lean near the centre. It pauses between moves by real time, so it plays alike at any frame time.
/// </summary>
internal sealed class ChaseBot
{
    // Pauses after a push on the lean and after a side-step, in seconds.
    private const float LeanPause = 0.16f;
    private const float StrafePause = 0.6f;
    // Against float drift in the pause's countdown.
    private const float Tolerance = 1e-4f;

    private float _pause;

    /// <summary>One frame of play; does nothing without a running chase.</summary>
    public void Play()
    {
        var manager = ChasePudgeGameManager.Instance;
        var body = manager?.GetMainCharacter();
        var control = manager?.GetMainCharacterControl();
        if (body is null || control is null)
            return;
        _pause = MathF.Max(0f, _pause - EngineTime.UnscaledDeltaTime);
        bool ready = _pause <= Tolerance;
        var state = control.GetCurrentState();
        if (state is ChasePudgeMCState_RidePudge ride)
        {
            if (ready && Math.Abs(ride.CurrentLeanState) >= 2)
            {
                body.SendEvent(ride.CurrentLeanState > 0 ? ChasePudgeMC.eEvents.ke_ScreenTappedLeft : ChasePudgeMC.eEvents.ke_ScreenTappedRight);
                _pause = LeanPause;
            }
            return;
        }
        if (control.CanPounce())
        {
            body.SendEvent(ChasePudgeMC.eEvents.ke_PudgeTapped);
            return;
        }
        if (state is not ChasePudgeMCState_Run || !ready)
            return;
        var forward = body.GetTransform_Forward();
        var right = body.GetTransform_Right();
        foreach (var item in SceneObject.FindAllOfType<SimpleObjectSpawnable>())
        {
            if (item.OwnItemType != ItemType.Obstacle || !item.SceneObject.ActiveInHierarchy)
                continue;
            var offset = item.Transform.Position - body.GetPosition();
            float ahead = Vector3.Dot(offset, forward);
            float side = Vector3.Dot(offset, right);
            if (ahead is > 3.5f and < 6.5f && MathF.Abs(side) < 1f)
            {
                body.SendBodyEvent(NextSideIsClear(body, forward, right) ? ChasePudgeMCEventList.eEvents.ke_StrafeRight : ChasePudgeMCEventList.eEvents.ke_StrafeLeft);
                _pause = StrafePause;
                return;
            }
        }
    }

    // No obstacle on the right within the next few metres.
    private static bool NextSideIsClear(ChasePudgeMC body, Vector3 forward, Vector3 right)
    {
        foreach (var item in SceneObject.FindAllOfType<SimpleObjectSpawnable>())
        {
            if (item.OwnItemType != ItemType.Obstacle || !item.SceneObject.ActiveInHierarchy)
                continue;
            var offset = item.Transform.Position - body.GetPosition();
            if (Vector3.Dot(offset, forward) is > 0f and < 12f && Vector3.Dot(offset, right) > 1f)
                return false;
        }
        return true;
    }
}
