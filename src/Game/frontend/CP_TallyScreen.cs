namespace Zeph.Game;

/// <summary>The shared results screen; the mini-game managers write its last-score statics.</summary>
public class CP_TallyScreen : UIWindow
{
    /// <summary>The character's experience before the run.</summary>
    public static long sLastTotalPoints;

    /// <summary>The stored best total of the stage before the run was merged in.</summary>
    public static int sLastHighScore;

    /// <summary>Plays the stage again.</summary>
    public void Replay()
    {
        if (GameManager.IsValid())
            GameManager.Instance!.RestartLevel(false);
    }

    internal static void ResetStatics()
    {
        sLastTotalPoints = 0;
        sLastHighScore = 0;
    }
}
