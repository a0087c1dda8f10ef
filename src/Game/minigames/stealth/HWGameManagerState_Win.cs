/*
 * Starts the victory music on entry, then asks for the tally screen from Execute without waiting
 * for the jingle to end or checking any timer.
 */
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>The victory jingle, then the results.</summary>
public class HWGameManagerState_Win : HWGameManagerState
{
    public const string kJingle = "Music.Game.Win.GH_Grimh_Victory_Jingle";

    public override bool In()
    {
        if (AudioManager.IsValid())
            AudioManager.Instance!.PlayMusic(kJingle, 0f, true, false);
        return false;
    }

    public override bool Execute()
    {
        Machine?.ChangeState<HWGameManagerState_TallyScreen>();
        return true;
    }
}
