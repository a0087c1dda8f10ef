/*
 * Runs the count-in as two timers in sequence, both stepped from Execute. While the delay runs
 * nothing else happens; its end plays the voice, shows the counter and restarts the second timer.
 * That timer then feeds the HUD number until it ends, hides the counter and hands over to play.
 */
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>The count-in: a short delay, the "get set" voice, then four seconds counted on the HUD before play.</summary>
public class HWGameManagerState_Intro : HWGameManagerState
{
    public const float kDelayTime = 0.65f;
    public const float kStartTime = 4f;
    public const string kGetSetVoice = "SFX.Game.Voices.StartBrine.VO_GVPL_08_Brine_Getset";

    public bool CanStart;

    private readonly GameTimer _delayTimer = new(kDelayTime, false);
    private readonly GameTimer _startTimer = new(kStartTime, false);

    public GameTimer DelayTimer => _delayTimer;

    public GameTimer StartTimer => _startTimer;

    public override bool In()
    {
        CanStart = false;
        return true;
    }

    public override bool Execute()
    {
        var hud = HW_HUDData.Instance!;
        if (!_delayTimer.IsFinished())
        {
            if (_delayTimer.UpdateTimer(DeltaTime))
            {
                if (AudioManager.IsValid())
                    AudioManager.Instance!.GetAudioNode(kGetSetVoice)?.Play();
                hud.IsStartTimerObjectVisible = true;
                _startTimer.Restart();
            }
            // Leaves even on the frame that ends the delay, so the count loses no time until the
            // next Execute.
            return true;
        }
        if (!_startTimer.IsFinished())
        {
            if (_startTimer.UpdateTimer(DeltaTime))
            {
                hud.IsStartTimerObjectVisible = false;
                Machine?.ChangeState<HWGameManagerState_Game>();
            }
            else
            {
                // Rounding up makes 3.2 seconds left show 4 and 0.4 show 1.
                hud.StartGameTimer = (int)MathF.Ceiling(_startTimer.GetTimeLeft());
            }
        }
        return true;
    }
}
