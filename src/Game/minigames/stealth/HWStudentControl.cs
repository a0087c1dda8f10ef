using Zeph.Game.Gamelib;
using SoundType = Zeph.Game.Assets.HWLibrarian.SoundType;

namespace Zeph.Game.Stealth;

/// <summary>The student's state machine (reading, caught); its states change each other directly.</summary>
public class HWStudentControl : StateMachine
{
    public const float kTauntPower = 1.1f;

    public HWStudent? ControlledObject;
    public bool mb_MadeSound;

    public override bool CheckAndExecuteTransition(int ai_Transition) => false;

    /// <summary>The taunt's noise, once per reset.</summary>
    public void MakeSound()
    {
        if (mb_MadeSound || ControlledObject is null)
            return;
        mb_MadeSound = true;
        HWGameManager.Instance?.StaticSoundEvent(ControlledObject, kTauntPower, SoundType.Obstacle);
    }
}
