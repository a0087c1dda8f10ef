/*
 * Replays the student's idle sound at each wrap of its animation, and silences it once the run
 * counts as played. Execute moves to HWStudentState_Caught as soon as CatchedBy is set, and Out
 * stops the sound.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>The student reads, murmuring each time its reading loop comes round, until the librarian grabs it.</summary>
public class HWStudentState_Reading : State
{
    private float _previousNormalizedAnimationTime;
    private HWStudentControl? _control;

    private HWStudentControl? Control => _control.IsAlive() ? _control : (_control = GetComponent<HWStudentControl>());

    public override bool Execute()
    {
        var student = Control?.ControlledObject;
        if (student is null)
            return true;
        if (!GameData.Instance.CurrentRunData.Played)
        {
            if (student.IdleSound.IsAlive() && student.Animator is { } animator)
            {
                float time = animator.GetCurrentStateInfo(0).NormalizedTime;
                // Only the fraction within the loop is kept, so a drop means a new loop: 1.97
                // gives 0.97, then 2.02 gives 0.02, which is smaller and plays the sound.
                float t = time - MathF.Floor(time);
                if (t < _previousNormalizedAnimationTime)
                    student.IdleSound!.Play();
                _previousNormalizedAnimationTime = t;
            }
        }
        else if (student.IdleSound.IsAlive())
        {
            student.IdleSound!.Stop();
        }
        if (student.CatchedBy is not null)
            GetSM()?.ChangeState<HWStudentState_Caught>();
        return true;
    }

    public override void Out()
    {
        var student = Control?.ControlledObject;
        if (student?.IdleSound is { } idle && idle.IsAlive())
            idle.Stop();
    }
}
