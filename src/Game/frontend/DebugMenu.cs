using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;

namespace Zeph.Game.Frontend;

/// <summary>Player-level buttons for testing: the level shown, one up or one down (not saved).</summary>
public class DebugMenu : Behaviour
{
    public UiLabel? _labelLevel;

    protected override void FrameStep() => Refresh();

    public void Refresh()
    {
        if (_labelLevel.IsAlive())
            _labelLevel.Text = (GameData.Instance.PlayerLevel + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void IncreasePlayerLevel() => SetLevel(Math.Min(GameData.Instance.PlayerLevel + 1, GameManager.kMaxPlayerLevel));

    public void DecreasePlayerLevel() => SetLevel(Math.Max(GameData.Instance.PlayerLevel - 1, 0));

    private static void SetLevel(int level)
    {
        var data = GameData.Instance;
        data.GetCurrentCharacterLevelProgression().CumulativeScore = GameManager.GetCumulativeScoreForLevel(level);
        data.RefreshLevel();
    }
}
