using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>The gameplay scene's window manager: the mini-game HUDs pause through it and the results open through it.</summary>
public class GameUIManager : UIManager
{
    public const string kTallyScreenWindow = "TallyScreen";
    public const string kLevelUpScreenWindow = "LevelUpScreen";

    /// <summary>The window manager when it is a game UI manager; none otherwise, also when there is none.</summary>
    public static new GameUIManager? Instance => UIManager.IsValid() ? UIManager.Instance as GameUIManager : null;

    public void ShowTallyScreen() => ShowWindow(kTallyScreenWindow);

    public void ShowLevelUpScreen() => ShowWindow(kLevelUpScreenWindow);
}
