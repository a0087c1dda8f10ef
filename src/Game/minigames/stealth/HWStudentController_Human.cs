using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>A tap on the student makes it taunt: its particles and taunt each time, its noise the first time.</summary>
public class HWStudentController_Human : HWStudentController
{
    protected override void FrameStep()
    {
        var manager = HWGameManager.Instance;
        var student = Control?.ControlledObject;
        if (manager is null || student is null || GameFlowManager.IsPaused() || manager.IsGameEnd || student.Killed
            || manager.MainCharacterControl?.GetCurrentState() is HWMainCharacterState_Intro)
        {
            return;
        }
        var touches = student.Input?.AssignedTouches;
        if (touches is null || touches.Count == 0 || !touches[0].GetTouchInfo().IsTapped())
            return;
        foreach (var system in student.CatchedParticleSystems)
            system.Play();
        student.TauntSound?.Play();
        Control!.MakeSound();
    }
}
