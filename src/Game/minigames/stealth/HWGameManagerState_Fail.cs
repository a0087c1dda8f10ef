using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>The fail jingle; the results wait for the end of the throw-out (the player's object goes inactive) or the clock.</summary>
public class HWGameManagerState_Fail : HWGameManagerState
{
    public const string kJingle = "Music.Game.Lose.GH_Grimh_Fail_Jingle";

    public override bool In()
    {
        if (AudioManager.IsValid())
            AudioManager.Instance!.PlayMusic(kJingle, 0f, true, false);
        return false;
    }

    public override bool Execute()
    {
        var manager = Manager;
        if (manager is null)
            return true;
        var player = manager.MainCharacter;
        bool playerActive = player is not null && player.SceneObject.ActiveSelf;
        if (!playerActive || manager.GameTimer.IsDone())
            Machine?.ChangeState<HWGameManagerState_TallyScreen>();
        return true;
    }
}
