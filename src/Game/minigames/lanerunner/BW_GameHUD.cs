using System.Globalization;
using Zeph.Engine;

namespace Zeph.Game;

/// <summary>The lane runner's in-game window "HUD": the clock, the run's coins and the start countdown.</summary>
public class BW_GameHUD : UIWindow
{
    public UiLabel? _clockLabel;
    public UiLabel? _coinsLabel;
    public UiLabel? StartTimerLabel;

    private int _shownSeconds = -1;
    private int _shownCoins = -1;

    protected override void SetUp()
    {
        base.SetUp();
        BW_HUDData.Instance!.Register(this);
    }

    protected override void OnDestroyed()
    {
        if (BW_HUDData.IsValid())
            BW_HUDData.Instance!.Unregister(this);
        base.OnDestroyed();
    }

    public override void Open()
    {
        _shownSeconds = -1;
        _shownCoins = -1;
        base.Open();
    }

    /// <summary>Pauses the run through the window manager when the game allows it.</summary>
    public void Pause()
    {
        if (!GameFlowManager.IsPaused() && BW_HUDData.Instance!.IsPauseEnabled)
            GameUIManager.Instance?.Pause();
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    public override void OnBackKey() => Pause();

    public override void UpdateHUD()
    {
        var data = BW_HUDData.Instance!;
        var manager = BrinewayGameManager.Instance;
        if (_clockLabel.IsAlive())
        {
            _clockLabel!.SceneObject.SetActive(data.IsGameTimerVisible);
            int seconds = manager is null ? 0 : (int)MathF.Ceiling(manager.GameTimer.GetTimeLeft());
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _clockLabel.Text = seconds.ToString(CultureInfo.InvariantCulture);
            }
        }
        int coins = GameData.Instance.CurrentRunData.Coins;
        if (_coinsLabel.IsAlive() && coins != _shownCoins)
        {
            _shownCoins = coins;
            _coinsLabel!.Text = coins.ToString(CultureInfo.InvariantCulture);
        }
        if (StartTimerLabel.IsAlive())
        {
            StartTimerLabel!.SceneObject.SetActive(data.IsStartTimerObjectVisible);
            StartTimerLabel.Text = data.StartGameTimer.ToString(CultureInfo.InvariantCulture);
        }
    }
}
