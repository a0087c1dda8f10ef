using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend.Results;

/// <summary>The level-up window: the player's level, written when it changes.</summary>
public class CP_LevelUpScreen : UIWindow
{
    public UiLabel? _labelLevel;

    private int _levelShownValue = -1;

    public UiLabel? LabelLevel => _labelLevel;

    /// <summary>Writes the level in the label when it differs from the one shown.</summary>
    public int Level
    {
        set
        {
            if (value == _levelShownValue)
                return;
            _levelShownValue = value;
            if (_labelLevel.IsAlive())
                _labelLevel.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void Open()
    {
        base.Open();
        Level = GameData.Instance.CurrentCharacterLevelProgression.Level + 1;
    }

    /// <summary>The window's button handler; it does nothing.</summary>
    public void Next()
    {
    }
}
