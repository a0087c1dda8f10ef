/*
 * Keeps an edited copy of the game options in step with five sliders and hands it to
 * SettingsManager on each change. SetUp binds the sliders, loads the applied options into them and
 * takes a snapshot as the start settings. After that a slider event goes to its handler, which
 * changes one value in the copy and calls Apply. FrameStep measures how long the screen has been
 * busy, and the Back and Info buttons use that time to ignore clicks for a limited while. Both
 * buttons lead to another scene, except that Back in a gameplay scene closes the window and shows
 * the pause menu.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// The settings screen: music and effects volume, subtitles, tilt control and its sensitivity, each change applied
/// and saved at once. Placed in a gameplay scene (<see cref="_isInGame"/>) Back returns to the pause menu.
/// </summary>
public class SettingsMenu : UIWindow
{
    public const float kTimeToDeactivateButtonsAfterWebpageClicked = 1.0f;

    public UiSlider? SliderMusic;
    public UiSlider? SliderSound;
    public UiSlider? SliderSubtitles;
    public UiSlider? SliderAccelerometerEnable;
    public UiSlider? SliderAccelerometerSensitivity;
    public string SliderDownSoundPath = "";
    public string SliderUpSoundPath = "";
    public string SliderSlideSoundPath = "";
    public float TimeOutToEnableButtons = 2f;
    public SceneObject? _facebookLoggedInButtonVisuals;
    public SceneObject? _facebookLoggedOutButtonVisuals;
    public SceneObject? _twitterLoggedInButtonVisuals;
    public SceneObject? _twitterLoggedOutButtonVisuals;
    public bool _isInGame;

    private GameSettings _startSettings = new();
    /// <summary>
    /// The working copy that the slider handlers edit. The manager gets its values through Apply,
    /// and UpdateInterfaceValues replaces the whole object.
    /// </summary>
    private GameSettings _currentSettings = new();
    private bool _isBusy;
    private float _busyTime;
    private AudioNode? _sliderDownSoundNode;
    private AudioNode? _sliderUpSoundNode;
    private AudioNode? _sliderSlideSoundNode;
    private readonly Timer _webPageBusyTimer = new(kTimeToDeactivateButtonsAfterWebpageClicked);
    /// <summary>
    /// Holds the result of the last scene load request. Once true, Back and Info do nothing, so a
    /// second click can't request another load.
    /// </summary>
    private bool _leaving;
    /// <summary>
    /// True while UpdateInterfaceValues writes the sliders. The wrapper made in Bind then drops the
    /// change events.
    /// </summary>
    private bool _filling;

    public bool IsBusy => _isBusy || !_webPageBusyTimer.IsDone() || GUIHelper.IsActive || (WebManager.IsValid() && WebManager.Instance!.IsActive);

    public GameSettings CurrentSettings => _currentSettings;

    public GameSettings StartSettings => _startSettings;

    public float BusyTime => _busyTime;

    protected override void SetUp()
    {
        base.SetUp();
        AssertSet(_facebookLoggedInButtonVisuals, "_facebookLoggedInButtonVisuals");
        AssertSet(_facebookLoggedOutButtonVisuals, "_facebookLoggedOutButtonVisuals");
        AssertSet(_twitterLoggedInButtonVisuals, "_twitterLoggedInButtonVisuals");
        AssertSet(_twitterLoggedOutButtonVisuals, "_twitterLoggedOutButtonVisuals");
        var audio = AudioManager.Instance;
        // With no audio manager the three nodes stay null, and the handlers skip the sounds
        // through their null checks.
        _sliderDownSoundNode = audio?.GetAudioNode(SliderDownSoundPath);
        _sliderUpSoundNode = audio?.GetAudioNode(SliderUpSoundPath);
        _sliderSlideSoundNode = audio?.GetAudioNode(SliderSlideSoundPath);
        Bind(SliderMusic, OnMusicSliderChanged);
        Bind(SliderSound, OnSoundSliderChanged);
        Bind(SliderSubtitles, OnSubSwithChanged);
        Bind(SliderAccelerometerEnable, OnAccSwitchChanged);
        Bind(SliderAccelerometerSensitivity, OnAccSliderChanged);
        // Loading must come before SetStartValues, which copies _currentSettings; the other way
        // round the snapshot would hold plain defaults.
        UpdateInterfaceValues();
        SetStartValues();
        _webPageBusyTimer.Stop();
    }

    /// <summary>
    /// The name becomes part of the format string, so it must contain no braces; {0} is filled with
    /// the hierarchy path of this object.
    /// </summary>
    private void AssertSet(SceneObject? target, string name) =>
        DebugTools.Assert(target.IsAlive(), string.Format(CultureInfo.InvariantCulture, "SettingsMenu {0} has no " + name + "\n", SceneObject.HierarchyPath));

    /// <summary>
    /// Each call adds one more listener, so a slider is bound once, in SetUp. A slider missing from
    /// the scene is skipped.
    /// </summary>
    private void Bind(UiSlider? slider, Action<float> handler)
    {
        if (slider.IsAlive())
            slider.OnValueChange.Add(value =>
            {
                // The sliders set from the options are no change of the player's.
                if (!_filling)
                    handler(value);
            });
    }

    /// <summary>The sliders show the applied options.</summary>
    public void UpdateInterfaceValues()
    {
        // Works on a clone, so edits don't touch the manager's object before Apply. Without a
        // manager the sliders show the defaults of a new GameSettings.
        _currentSettings = (SettingsManager.Instance?.GameSettings ?? new GameSettings()).Clone();
        // Without this flag, each assignment below that raises a change event would run its
        // handler, playing the slide sound for the volumes and saving options that were only being
        // displayed.
        _filling = true;
        SetValue(SliderMusic, _currentSettings.MusicVolume);
        SetValue(SliderSound, _currentSettings.SFXVolume);
        SetValue(SliderSubtitles, _currentSettings.EnableSubtitles ? 1f : 0f);
        SetValue(SliderAccelerometerEnable, _currentSettings.UseAccelerometer ? 1f : 0f);
        SetValue(SliderAccelerometerSensitivity, _currentSettings.AccelerometerSensitivity);
        _filling = false;
    }

    private static void SetValue(UiSlider? slider, float value)
    {
        if (slider.IsAlive())
            slider.Value = value;
    }

    public void SetStartValues() => _startSettings = _currentSettings.Clone();

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        StartRoutine(MenuScenes.MenuMusicRoutine());
        // The value is discarded; the line is there for the access to the instance itself.
        _ = AdManager_Data.Instance;
    }

    public override void Open()
    {
        base.Open();
        _isBusy = false;
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        _webPageBusyTimer.Update(EngineTime.DeltaTime);
        // Adds up the time of one unbroken busy spell. A single frame that isn't busy sets it back
        // to 0, and the time-out then starts afresh.
        _busyTime = IsBusy ? _busyTime + EngineTime.DeltaTime : 0f;
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    public override void OnBackKey() => OnBackClicked();

    /// <summary>Busy blocks the guarded buttons, but no longer than the time-out.</summary>
    private bool IsGuardBlocking => IsBusy && _busyTime < TimeOutToEnableButtons;

    public void OnBackClicked()
    {
        if (IsGuardBlocking || _leaving)
            return;
        Apply();
        if (_isInGame)
        {
            // In game no scene is loaded and _leaving stays false, so Back works again when this
            // window is reopened.
            Close();
            GameUIManager.Instance?.ShowWindow(UIManager.kPauseMenuWindow);
            return;
        }
        if (WebManager.IsValid())
            WebManager.Instance!.IsLoadingScene = true;
        // If the load is refused, the result is false and the button can be tried again.
        _leaving = MenuScenes.Load(MenuScenes.MainMenu);
    }

    public void OnInfoClicked()
    {
        if (IsGuardBlocking || _leaving)
            return;
        _leaving = MenuScenes.Load(MenuScenes.About);
    }

    /// <summary>The edited options become the applied ones, sent to the audio and written to the options file.</summary>
    public void Apply()
    {
        var settings = SettingsManager.Instance;
        if (settings is null)
            return;
        // Passes a clone, so that later slider edits stay in the working copy until the next
        // Apply.
        settings.GameSettings = _currentSettings.Clone();
        settings.ApplyGameSettings(true);
    }

    /// <summary>The options of the opening back in the edited copy; the sliders show the applied options.</summary>
    public void Revert()
    {
        _currentSettings = _startSettings.Clone();
        UpdateInterfaceValues();
    }

    public void OnMusicSliderChanged(float value)
    {
        _sliderSlideSoundNode?.Play();
        _currentSettings.MusicVolume = value;
        Apply();
    }

    public void OnMusicSliderPressed() => _sliderDownSoundNode?.Play();

    public void OnMusicSliderRelease() => _sliderUpSoundNode?.Play();

    public void OnSoundSliderChanged(float value)
    {
        _sliderSlideSoundNode?.Play();
        _currentSettings.SFXVolume = value;
        Apply();
    }

    public void OnSoundSliderPressed() => _sliderDownSoundNode?.Play();

    public void OnSoundSliderRelease() => _sliderUpSoundNode?.Play();

    public void OnSubSwithChanged(float value)
    {
        // The slider's float is read as a switch: 0.5 and below is off, anything above is on.
        // UpdateInterfaceValues writes back exactly 0 or 1.
        _currentSettings.EnableSubtitles = value > 0.5f;
        Apply();
    }

    public void OnAccSwitchChanged(float value)
    {
        _currentSettings.UseAccelerometer = value > 0.5f;
        Apply();
    }

    public void OnAccSliderChanged(float value)
    {
        _currentSettings.AccelerometerSensitivity = value;
        Apply();
    }

    /// <summary>Both volumes back to full; the other options stay.</summary>
    public void OnResetClicked()
    {
        _currentSettings.MusicVolume = 1f;
        _currentSettings.SFXVolume = 1f;
        // Apply has to run before the refresh, because UpdateInterfaceValues reloads the copy from
        // the manager and would otherwise bring the old volumes back.
        Apply();
        UpdateInterfaceValues();
    }

    public void OnResetPopupResult(bool mustReset)
    {
        // A declined reset still reloads the sliders and takes a new start snapshot from the
        // applied options.
        if (mustReset)
            SettingsManager.Instance?.ResetGameSettings(true, true);
        UpdateInterfaceValues();
        SetStartValues();
    }

    public void OnFacebookClick()
    {
        // Tests IsBusy directly, so unlike Back and Info this button stays blocked for as long as
        // the screen is busy.
        if (!IsBusy)
            GUIHelper.CheckInternetAvailability(false);
    }

    public void OnTwitterClick()
    {
    }

    public void FacebookCommandComplete()
    {
        EngineLog.Info("FacebookCommandComplete\n");
        _isBusy = false;
    }

    public void TwitterCommandComplete(bool success, string error)
    {
        EngineLog.Info("TwitterCommandComplete\n");
        _isBusy = false;
        // The volume factor returns to 1 whether or not the command succeeded.
        if (AudioManager.IsValid())
            AudioManager.Instance!.VolumeFactorForTwitterFacebook = 1f;
    }

    public void UpdateFacebookButtonVisuals()
    {
    }

    public void UpdateTwitterButtonVisuals()
    {
    }

    public void OnClickPrivavy()
    {
    }

    public void OnClickTermsOfUse()
    {
    }
}
