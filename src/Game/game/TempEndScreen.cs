namespace Zeph.Game.Runner;

/// <summary>A placeholder end screen with one button back to the main menu.</summary>
public class TempEndScreen : GrimhollowMenu
{
    public void ReturnToMenu()
    {
        if (GameManager.IsValid())
            GameManager.Instance!.ReturnToMenu(false);
    }
}
