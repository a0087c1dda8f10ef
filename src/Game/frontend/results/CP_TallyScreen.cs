using System.Collections;
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend.Results;

/// <summary>
/// The results window shared by the mini-games ("TallyScreen"). It counts the stage bonus, the coin score and the
/// time bonus, counts the total while popping up to three stars, shows a new high score, fills the experience
/// bar, flips to the level-up face with what the new level unlocked, offers the unlocked boost level or character,
/// flies in a card won during the run, saves once per showing and offers the buttons that leave it.
/// </summary>
public class CP_TallyScreen : UIWindow
{
    public enum State
    {
        PointCountingDifficultyBonus = 0,
        PointCountingCoins = 1,
        PointCountingTimeBonus = 2,
        PointCountingTotalScore = 3,
        XPCounting = 4,
        FlipToLevelUp = 5,
        FlipToScoreCounting = 6,
        LevelUp = 7,
        Unlocks = 8,
        BoostPopup = 9,
        FinalResult = 10,
        None = 11,
    }

    public const string kStageKey = "CP_Message_Stage";
    public const string kStarPopSound = "SFX.UI.Tally.StarPop";
    public const string kXPBarSound = "SFX.UI.Tally.XPBar";
    public const string kHighScoreSound = "SFX.UI.Tally.HighScore";
    public const string kLoadingBackgroundBundle = "Image_Background_Loading";
    public const int kLastStage = 30;
    public const float _kScareCardMoveTime = 1f;
    public const float _kScareCardStayTime = 5f;

    private const int kScareCardCount = (int)ScareCard.COUNT;
    private const float kDifficultyBonusTime = 2.5f;
    private const float kCoinsTime = 2.5f;
    private const float kTimeBonusTime = 4f;
    private const float kTotalScoreTime = 2f;
    private const float kXPWaitAfterCount = 1f;
    private const float kFlipTime = 0.5f;
    private const float kLevelUpTime = 0.2f;
    private const float kSliderMinimum = 0.13f;
    private const float kSliderRange = 0.87f;

    /// <summary>The player's experience when the run started; the experience bar counts from it.</summary>
    public static long sLastTotalPoints;

    /// <summary>The stage's best total before this run; the high-score label starts with it.</summary>
    public static int sLastHighScore;

    // ----- scene references -----

    public CorvaneBanner? _corvaneBanner;
    public SceneObject? _nextLevelButton;
    public SceneObject? _scorePanel;
    public SceneObject? _levelUpPanel;
    public UiLabel? _difficultyBonusLabel;
    public UiLabel? _timeBonusLabel;
    public UiLabel? _coinsLabel;
    public UiLabel? _totalScoreLabel;
    public UiLabel? _highScoreLabel;
    public ParticleSystem? _highScoreParticleSystem;
    public SceneObject? _xpBarObject;
    public UiTween? _xpBarTween;
    public UiSlider? _xpBarSlider;
    public ParticleSystem? _xpSparkleParticle;
    public SceneObject? _statusBarObject;
    public UiTween? _statusBarTween;
    public UiLabel? _statusBarCoinLabel;
    public UiLabel? _statusBarSecondChanceLabel;
    public UiLabel? _stageLabel;
    public UiLabel? _levelLabel;
    public ParticleSystem? _levelUpParticle;
    public SceneObject? _flipToLevelUpButton;
    public SceneObject? _replayButton;
    public SceneObject? _shareButton;
    public SceneObject? _nextButton;
    public List<UiLabel?> _unlockTextLabels = [];
    public List<UiSprite?> _unlockIconSprites = [];
    public List<UiSprite?> _stars = [];
    public List<UiSprite?> _starsGrayed = [];
    public List<UiTween?> _starsTweener = [];
    public List<ParticleSystem?> _starsParticle = [];
    public SceneObject? _winLabel;
    public SceneObject? _failLabel;
    public SceneObject? _homeIcon;
    public SceneObject? _levelSelectIcon;
    public UiTexture? _scareCardUITexture;
    public Transform? _scareCardGotoTransform;
    public SceneObject? _progressionSliderGO;
    public UiSlider? _progressionSlider;

    // ----- run state -----

    private State _currentState = State.None;
    private float _timeSinceLastState;
    private readonly float _animationDuration = 2f;

    private Vector3 _baseReplayPosition;
    private Vector3 _baseNextPosition;
    private bool _finishedCountingScore;
    private bool _finishedLevelUp;

    // Experience is counted in doubles: totals reach tens of millions, past a float's whole numbers.
    private double _currentXPTotalScore;
    private double _startLevelTotalScore;
    private double _nextLevelTotalScore;
    private double _xpCountSpeed;
    private int _currentXPLevel;
    private float _timeXPBarFinished;
    private float _XPBarTimeSinceFinishCounting = -1f;

    private readonly List<bool> _starsActivated = [];
    private bool _isBusy;
    private bool _hasSaved;
    private bool _hasLoadedLoadingScreen;

    private Vector3 _scareCardStartingPosition;
    private Vector3 _scareCardGotoPosition;
    private float _scareCardMoveRatio;

    private PowerupType _newUnlocked = PowerupType.None;
    private int _newUnlockLevel;
    private Store_Data.JSONTabBoost.JSONItem? _newUnlockData;

    private SharePopup.SharePopupClickDelegate? _sharePopupDelegate;
    private readonly List<LabelAnimation> _labelAnimations = [];
    private ScareCardsData? _data;

    // ----- read-outs -----

    public State CurrentState => _currentState;

    public float TimeSinceLastState => _timeSinceLastState;

    /// <summary>The total-score count of this showing, once it started.</summary>
    public LabelAnimation? TotalScoreAnimation { get; private set; }

    public bool IsBusy => _isBusy;

    public bool HasSaved => _hasSaved;

    public bool FinishedCountingScore => _finishedCountingScore;

    public bool FinishedLevelUp => _finishedLevelUp;

    public double CurrentXPTotalScore => _currentXPTotalScore;

    public int CurrentXPLevel => _currentXPLevel;

    public IReadOnlyList<bool> StarsActivated => _starsActivated;

    public PowerupType NewUnlocked => _newUnlocked;

    public int NewUnlockLevel => _newUnlockLevel;

    /// <summary>Back leaves for the level selection once the results are final.</summary>
    public override bool HandlesBackKey => IsOpenedOrOpening && _currentState == State.FinalResult;

    public override void OnBackKey() => LevelSelection();

    // ----- creation -----

    protected override void SetUp()
    {
        base.SetUp();
        string path = DebugTools.GetHierarchy(SceneObject);
        DebugTools.Assert(_nextLevelButton.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _nextLevelButton\n", path));
        DebugTools.Assert(_difficultyBonusLabel.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _levelBonusLabel\n", path));
        DebugTools.Assert(_timeBonusLabel.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _timeBonusLabel\n", path));
        DebugTools.Assert(_coinsLabel.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _coinsLabel\n", path));
        DebugTools.Assert(_totalScoreLabel.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _totalScoreLabel\n", path));
        DebugTools.Assert(_highScoreLabel.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _highScoreLabel\n", path));
        DebugTools.Assert(_levelLabel.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _levelLabel\n", path));

        _isBusy = false;
        _starsActivated.Clear();
        for (int i = 0; i < _stars.Count; i++)
        {
            _starsActivated.Add(false);
            DebugTools.Assert(_stars[i].IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no Star #{1}\n", path, i + 1));
        }

        if (_replayButton.IsAlive())
            _baseReplayPosition = _replayButton.Transform.LocalPosition;
        if (_nextButton.IsAlive())
            _baseNextPosition = _nextButton.Transform.LocalPosition;
        _sharePopupDelegate = SharePopupDelegate;

        if (GameData.Instance.CurrentPlayerData.UnlockedScareCards.Count < kScareCardCount)
            _data = PackagedResources.Load(ScareCardsData.kResourcePath) as ScareCardsData;
        if (_scareCardUITexture.IsAlive())
            _scareCardUITexture.SceneObject.SetActive(false);
    }

    // ----- window -----

    public override void Open()
    {
        base.Open();
        _isBusy = false;
        _hasSaved = false;
        var data = GameData.Instance;
        var run = data.CurrentRunData;

        SetLabelEnabled(_difficultyBonusLabel, false);
        SetLabelEnabled(_timeBonusLabel, false);
        SetLabelEnabled(_coinsLabel, false);
        SetLabelEnabled(_totalScoreLabel, false);
        SetActive(_flipToLevelUpButton, false);
        SetActive(_xpBarObject, false);
        SetActive(_statusBarObject, false);
        SetActive(_replayButton, false);
        SetActive(_nextButton, false);
        SetActive(_shareButton, false);
        SetActive(_homeIcon, false);
        SetActive(_levelSelectIcon, false);
        _newUnlocked = PowerupType.None;
        _newUnlockLevel = 0;
        _newUnlockData = null;
        ResetPanelRotation();
        foreach (var icon in _unlockIconSprites)
        {
            if (icon.IsAlive())
                icon.Enabled = false;
        }
        foreach (var label in _unlockTextLabels)
        {
            if (label.IsAlive())
                label.Enabled = false;
        }
        _labelAnimations.Clear();
        TotalScoreAnimation = null;
        _XPBarTimeSinceFinishCounting = -1f;
        if (_scareCardUITexture.IsAlive())
            _scareCardUITexture.SceneObject.SetActive(false);

        var localization = QeltLocalization.Instance;
        if (_highScoreLabel.IsAlive())
            _highScoreLabel.Text = localization.GetFormattedInt(sLastHighScore);
        if (_stageLabel.IsAlive())
        {
            _stageLabel.Text = localization.FormatText(StageFormat(localization), localization.GetFormattedInt(GameManager.SelectedDifficulty));
            _stageLabel.Enabled = true;
        }
        if (_levelLabel.IsAlive())
            _levelLabel.Text = (LevelOf(sLastTotalPoints) + 1).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < 3; i++)
        {
            if (i < _stars.Count && _stars[i].IsAlive())
                _stars[i]!.Enabled = false;
            if (i < _starsActivated.Count)
                _starsActivated[i] = false;
            if (i < _starsGrayed.Count && _starsGrayed[i].IsAlive())
                _starsGrayed[i]!.Enabled = false;
            if (i < _starsParticle.Count && _starsParticle[i].IsAlive())
                _starsParticle[i]!.Stop();
        }

        _finishedCountingScore = false;
        _finishedLevelUp = false;
        _currentState = State.None;
        SetState(State.PointCountingDifficultyBonus);

        if (_corvaneBanner.IsAlive() && AdManager_Data.Instance.CorvaneBannerEnabled)
            _corvaneBanner.Show();
        SetActive(_winLabel, run.Win);
        SetActive(_failLabel, !run.Win);
        // The stealth game's track progress; its HUD data sets the ratio.
        SetActive(_progressionSliderGO, !run.Win);
    }

    public override void Close()
    {
        base.Close();
        if (_corvaneBanner.IsAlive())
            _corvaneBanner.Hide();
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        if (!IsOpenedOrOpening)
            return;
        UpdateState();
    }

    // ----- states -----

    public void SetState(State newState)
    {
        OnStateEnd(_currentState);
        _currentState = newState;
        OnStateStart(newState);
        _timeSinceLastState = 0f;
    }

    private void UpdateState()
    {
        float dt = EngineTime.DeltaTime;
        _timeSinceLastState += dt;
        float t = _timeSinceLastState;
        switch (_currentState)
        {
            case State.PointCountingDifficultyBonus:
                if (t > kDifficultyBonusTime)
                    SetState(State.PointCountingCoins);
                break;
            case State.PointCountingCoins:
                if (t > kCoinsTime)
                    SetState(State.PointCountingTimeBonus);
                break;
            case State.PointCountingTimeBonus:
                if (t > kTimeBonusTime)
                    SetState(State.PointCountingTotalScore);
                break;
            case State.PointCountingTotalScore:
                PopStars();
                if (t > kTotalScoreTime)
                    SetState(State.XPCounting);
                break;
            case State.XPCounting:
                UpdateXPCounting(dt, t);
                break;
            case State.FlipToLevelUp:
                UpdateFlip(_scorePanel, _levelUpPanel, t);
                if (t > kFlipTime)
                    SetState(_finishedLevelUp ? State.FinalResult : State.LevelUp);
                break;
            case State.FlipToScoreCounting:
                UpdateFlip(_levelUpPanel, _scorePanel, t);
                if (t > kFlipTime)
                    SetState(_finishedCountingScore ? State.FinalResult : State.PointCountingCoins);
                break;
            case State.LevelUp:
                if (t > kLevelUpTime || !GameData.Instance.CurrentRunData.HasLevelledUp)
                    SetState(State.Unlocks);
                break;
            case State.Unlocks:
                SetState(State.BoostPopup);
                break;
            case State.FinalResult:
                SetActive(_homeIcon, true);
                SetActive(_levelSelectIcon, true);
                SetActive(_shareButton, false);
                break;
        }

        for (int i = _labelAnimations.Count - 1; i >= 0; i--)
        {
            if (_labelAnimations[i].Update(dt))
                _labelAnimations.RemoveAt(i);
        }
        MoveScareCard(dt);
        if (_XPBarTimeSinceFinishCounting != -1f)
            _XPBarTimeSinceFinishCounting += dt;
    }

    private void OnStateStart(State state)
    {
        var run = GameData.Instance.CurrentRunData;
        switch (state)
        {
            case State.PointCountingDifficultyBonus:
                SetActive(_scorePanel, true);
                SetActive(_levelUpPanel, false);
                StartCounting(_difficultyBonusLabel, run.DifficultyBonus);
                break;
            case State.PointCountingCoins:
                StartCounting(_coinsLabel, run.CoinScore);
                break;
            case State.PointCountingTimeBonus:
                StartCounting(_timeBonusLabel, run.TimeBonus);
                break;
            case State.PointCountingTotalScore:
                StartTotalScore(run);
                break;
            case State.XPCounting:
                if (ShouldSkipXPCounter())
                    SetState(run.HasLevelledUp ? State.FlipToLevelUp : State.FinalResult);
                break;
            case State.LevelUp:
                SetActive(_scorePanel, false);
                SetActive(_levelUpPanel, true);
                break;
            case State.Unlocks:
                ShowUnlocks();
                break;
            case State.BoostPopup:
                StartOffers();
                break;
            case State.FinalResult:
                SaveGameData();
                break;
        }
    }

    private void OnStateEnd(State state)
    {
        switch (state)
        {
            case State.PointCountingTotalScore:
                if (sLastHighScore < GameData.Instance.CurrentRunData.TotalScore)
                {
                    if (_highScoreLabel.IsAlive())
                        _highScoreLabel.Text = QeltLocalization.Instance.GetFormattedInt(GameData.Instance.CurrentRunData.TotalScore);
                    PlayParticle(_highScoreParticleSystem);
                    PlaySound(kHighScoreSound);
                }
                break;
            case State.XPCounting:
                EndXPCounting();
                break;
            case State.FlipToLevelUp:
                ResetPanelRotation();
                break;
            case State.Unlocks:
                _finishedLevelUp = true;
                break;
        }
    }

    // ----- counting -----

    private LabelAnimation StartCounting(UiLabel? label, float value)
    {
        var animation = new LabelAnimation(label, value, _animationDuration);
        _labelAnimations.Add(animation);
        return animation;
    }

    private void StartTotalScore(GameData.RunData run)
    {
        SetLabelEnabled(_stageLabel, false);
        foreach (var grayed in _starsGrayed)
        {
            if (grayed.IsAlive())
                grayed.Enabled = true;
        }
        _currentXPTotalScore = sLastTotalPoints;
        _currentXPLevel = LevelOf(sLastTotalPoints);
        _startLevelTotalScore = GameManager.GetCumulativeScoreForLevel(_currentXPLevel);
        _nextLevelTotalScore = GameManager.GetCumulativeScoreForLevel(_currentXPLevel + 1);
        if (!ShouldSkipXPCounter())
        {
            SetActive(_xpBarObject, true);
            StopParticle(_xpSparkleParticle);
            if (_xpBarTween.IsAlive())
            {
                _xpBarTween.ResetToBeginning();
                _xpBarTween.PlayForward();
            }
        }
        _xpCountSpeed = (GameData.Instance.CurrentCharacterLevelProgression.CumulativeScore - _currentXPTotalScore) * 0.5;
        _XPBarTimeSinceFinishCounting = -1f;
        UpdateSlider();
        TotalScoreAnimation = StartCounting(_totalScoreLabel, run.TotalScore);
        StartScareCard(run);
    }

    private void PopStars()
    {
        var total = TotalScoreAnimation;
        if (total is null)
            return;
        int starCount = GameData.Instance.CurrentRunData.StarCount;
        for (int i = 0; i < _stars.Count; i++)
        {
            float threshold = GetScoreForStar(i);
            if (!(threshold < total.CurrentValue) || i >= starCount || _starsActivated[i])
                continue;
            if (_stars[i].IsAlive())
                _stars[i]!.Enabled = true;
            _starsActivated[i] = true;
            if (i < _starsTweener.Count && _starsTweener[i].IsAlive())
            {
                _starsTweener[i]!.ResetToBeginning();
                _starsTweener[i]!.PlayForward();
            }
            if (i < _starsParticle.Count)
                PlayParticle(_starsParticle[i]);
            PlaySound(kStarPopSound);
        }
    }

    /// <summary>The running manager's threshold for a star; 0 when no manager answers.</summary>
    private static float GetScoreForStar(int star)
    {
        if (GameManager.IsValid() && GameManager.Instance is ITallyStarScores scores)
            return scores.GetScoreForStar(star);
        return 0f;
    }

    // ----- experience -----

    /// <summary>True when the experience already counted stands at the highest player level.</summary>
    public bool ShouldSkipXPCounter() => LevelOf((long)_currentXPTotalScore) == GameManager.kMaxPlayerLevel;

    /// <summary>Shows the progress inside the current level; the bar never shows less than 13 %.</summary>
    public void UpdateSlider()
    {
        if (!_xpBarSlider.IsAlive())
            return;
        double span = _nextLevelTotalScore - _startLevelTotalScore;
        double ratio = span > 0 ? (_currentXPTotalScore - _startLevelTotalScore) / span : 0;
        _xpBarSlider.Value = (float)(Math.Clamp(ratio, 0, 1) * kSliderRange + kSliderMinimum);
    }

    private void UpdateXPCounting(float dt, float t)
    {
        if (_xpBarTween.IsAlive() && _xpBarTween.Enabled)
            return;
        if (_XPBarTimeSinceFinishCounting == -1f)
        {
            if (_xpSparkleParticle.IsAlive() && !_xpSparkleParticle.IsPlaying)
                _xpSparkleParticle.Play();
            var barSound = Sound(kXPBarSound);
            if (barSound is not null && !barSound.IsPlaying())
                barSound.Play();

            long target = GameData.Instance.CurrentCharacterLevelProgression.CumulativeScore;
            double old = _currentXPTotalScore;
            double next = Math.Min(old + _xpCountSpeed * dt, target);
            if (old < _nextLevelTotalScore && next >= _nextLevelTotalScore)
            {
                _currentXPLevel++;
                _startLevelTotalScore = GameManager.GetCumulativeScoreForLevel(_currentXPLevel);
                _nextLevelTotalScore = GameManager.GetCumulativeScoreForLevel(_currentXPLevel + 1);
                PlaySound(kHighScoreSound);
                PlayParticle(_levelUpParticle);
                if (_levelLabel.IsAlive())
                    _levelLabel.Text = QeltLocalization.Instance.GetFormattedInt(_currentXPLevel + 1);
            }
            _currentXPTotalScore = next;
            UpdateSlider();
            if (next >= target || GameManager.GetLevelByCumulativeScore((long)next) >= GameManager.kMaxPlayerLevel)
                FinishXPCount(t);
        }
        if (_XPBarTimeSinceFinishCounting != -1f && t - _timeXPBarFinished > kXPWaitAfterCount)
            SetState(GameData.Instance.CurrentRunData.HasLevelledUp ? State.FlipToLevelUp : State.FinalResult);
    }

    private void FinishXPCount(float t)
    {
        _XPBarTimeSinceFinishCounting = 0f;
        _timeXPBarFinished = t;
        StopParticle(_xpSparkleParticle);
        Sound(kXPBarSound)?.Stop();
        SetActive(_xpBarObject, true);
        if (_xpBarTween.IsAlive())
            _xpBarTween.PlayBackward();
        SetActive(_statusBarObject, true);
        if (_statusBarTween.IsAlive())
        {
            _statusBarTween.ResetToBeginning();
            _statusBarTween.PlayForward();
        }
        var player = GameData.Instance.CurrentPlayerData;
        if (_statusBarCoinLabel.IsAlive())
            _statusBarCoinLabel.Text = QeltLocalization.Instance.GetFormattedInt(player.Coins);
        if (_statusBarSecondChanceLabel.IsAlive())
            _statusBarSecondChanceLabel.Text = player.SecondChanceCount.ToString(CultureInfo.InvariantCulture);
    }

    private void EndXPCounting()
    {
        SetActive(_flipToLevelUpButton, true);
        SetActive(_replayButton, true);
        var data = GameData.Instance;
        var unlocked = data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel;
        int index = (int)GameManager.CurrentMinigame;
        int highestUnlocked = index >= 0 && index < unlocked.Count ? unlocked[index] : 0;
        bool hasNext = GameManager.SelectedDifficulty < highestUnlocked;
        if (_replayButton.IsAlive())
            _replayButton.Transform.LocalPosition = hasNext ? _baseReplayPosition : _baseNextPosition;
        SetActive(_nextButton, hasNext);
        _finishedCountingScore = true;

        data.Preferences ??= new GameData.PlayerPreferences();
        if (!data.Preferences.RateMeAlreadyShowed && data.CurrentRunData.StarCount == 3 && GameManager.SelectedDifficulty >= 3)
        {
            data.Preferences.RateMeAlreadyShowed = true;
            // The rating prompt's texts; no prompt is shown.
            var localization = QeltLocalization.Instance;
            _ = localization.GetValue("RateMyAppTitle") + "\n\n" + localization.GetValue("RateMyAppMsg");
        }
    }

    /// <summary>The player level of a cumulative score, at most the highest player level.</summary>
    private static int LevelOf(long cumulativeScore) =>
        Math.Min(GameManager.kMaxPlayerLevel, GameManager.GetLevelByCumulativeScore(cumulativeScore));

    // ----- flipping -----

    private static void UpdateFlip(SceneObject? current, SceneObject? next, float t)
    {
        float c = EngineMath.Clamp01(2f * t);
        bool firstHalf = c < 0.5f;
        SetActive(current, firstHalf);
        SetActive(next, !firstHalf);
        var visible = firstHalf ? current : next;
        if (visible.IsAlive())
            visible.Transform.LocalRotation = Quaternion.Euler(0f, (firstHalf ? c : 1f - c) * 180f, 0f);
    }

    private void ResetPanelRotation()
    {
        if (_scorePanel.IsAlive())
            _scorePanel.Transform.LocalRotation = Quaternion.Identity;
        if (_levelUpPanel.IsAlive())
            _levelUpPanel.Transform.LocalRotation = Quaternion.Identity;
    }

    private bool IsFlipping => _currentState is State.FlipToLevelUp or State.FlipToScoreCounting;

    public void FlipToLevelUp()
    {
        if (!IsFlipping)
            SetState(State.FlipToLevelUp);
    }

    public void FlipToScoreCounting()
    {
        if (!IsFlipping)
            SetState(State.FlipToScoreCounting);
    }

    // ----- unlocks and offers -----

    private void ShowUnlocks()
    {
        var data = GameData.Instance;
        var localization = QeltLocalization.Instance;
        int level = data.CurrentCharacterLevelProgression.Level;
        var manager = RunningManager;
        int nextRow = 0;
        if (data.CurrentRunData.HasLevelledUp)
        {
            SetUnlockRow(0, localization.FormatText(localization.GetValue("CP_LevelUp_Description"), level + 1), "Icon_LevelUp");
            string text = localization.GetValue("Unlocked_SecondChance");
            string icon = "TallyBox_saves";
            if (manager is not null && manager.GetUnlockedPowerUpAtLevel(level, out var type, out int boostLevel)
                && FindBoostLevel(type, boostLevel, out var item, out var levelData))
            {
                _newUnlocked = type;
                _newUnlockLevel = boostLevel;
                _newUnlockData = item;
                string name = BoostName(levelData, boostLevel);
                string key = manager.GetPowerUpPrice(type, boostLevel) != 0f ? "Boost_Available" : "Boost_Unlocked";
                text = localization.FormatText(localization.GetValue(key), name);
                icon = TempGetPowerupSpriteName(type);
            }
            SetUnlockRow(1, text, icon);
            nextRow = 2;
        }
        if (manager is not null && manager.GetNextUnlockablePowerUpAtLevel(level + 1, out var nextType, out int nextLevel))
        {
            string text = localization.FormatText(localization.GetValue("BoostNextBoostAt"), manager.GetPowerupUnlockLevel(nextType, nextLevel) + 1);
            SetUnlockRow(nextRow, text, TempGetPowerupSpriteName(nextType));
        }
    }

    private void SetUnlockRow(int row, string text, string icon)
    {
        if (row < _unlockTextLabels.Count && _unlockTextLabels[row].IsAlive())
        {
            var label = _unlockTextLabels[row]!;
            label.Text = text;
            QeltLocalize.AutoFitLabel(label);
            label.Enabled = true;
        }
        if (row < _unlockIconSprites.Count && _unlockIconSprites[row].IsAlive())
        {
            var sprite = _unlockIconSprites[row]!;
            sprite.SpriteName = icon;
            sprite.Enabled = true;
        }
    }

    /// <summary>The boost table's row of the type and its level; false (logged) when the table lacks them.</summary>
    private static bool FindBoostLevel(PowerupType type, int boostLevel, out Store_Data.JSONTabBoost.JSONItem? item, out Store_Data.JSONLevels? level)
    {
        string typeName = type.ToString();
        item = Store_Data.Instance.TabBoosts?.Items?.Find(i => i?.TypeName == typeName);
        level = item?.Levels is { } levels && boostLevel >= 0 && boostLevel < levels.Count ? levels[boostLevel] : null;
        if (level is not null)
            return true;
        EngineLog.Error("TallyScreen - the boost table has no level " + boostLevel + " for " + typeName);
        return false;
    }

    private static string BoostTitle(Store_Data.JSONLevels? level) => QeltLocalization.Instance.GetValue(level?.TitleKey);

    private static string BoostName(Store_Data.JSONLevels? level, int boostLevel) =>
        BoostTitle(level) + " " + QeltLocalization.IntToRomanString(boostLevel + 1);

    private Store_Data.JSONLevels? NewUnlockLevelData =>
        _newUnlockData?.Levels is { } levels && _newUnlockLevel >= 0 && _newUnlockLevel < levels.Count ? levels[_newUnlockLevel] : null;

    private void StartOffers()
    {
        if (_newUnlocked == PowerupType.None)
            OfferCharacter();
        else
            OfferBoost();
    }

    private void OfferCharacter()
    {
        var data = GameData.Instance;
        var player = data.CurrentPlayerData;
        int character = GameSettings_Data.GetUnlockedCharacterAtLevel(_currentXPLevel);
        bool owned = character >= 0 && character < player.CharacterLockStatus.Count && player.CharacterLockStatus[character];
        if (character < 0 || character >= (int)GameManager.Characters.Count || _currentXPLevel < 2 || !data.CurrentRunData.HasLevelledUp || owned)
        {
            SetState(State.FinalResult);
            return;
        }
        if (!player.NewUnlockedCharacters.Contains(character))
            player.NewUnlockedCharacters.Add(character);
        var who = (GameManager.Characters)character;
        var localization = QeltLocalization.Instance;
        int price = GameSettings_Data.GetPriceOfCharacter(who);
        bool shown = PopupDialogBuyMonster.ShowPopup(localization.GetValue("monster_unlocked_title"), who,
            localization.FormatText(localization.GetValue("monster_unlocked"), GameManager.GetCharacterName(who)),
            price.ToString(CultureInfo.InvariantCulture), isYes => OnCharacterOfferAnswered(isYes, who, price));
        if (!shown)
            SetState(State.FinalResult);
    }

    private void OnCharacterOfferAnswered(bool isYes, GameManager.Characters character, int price)
    {
        if (isYes)
        {
            var data = GameData.Instance;
            var player = data.CurrentPlayerData;
            if (player.Coins < price)
            {
                ShowNotEnoughCoins();
            }
            else
            {
                data.SpendCoins(price);
                player.CharacterLockStatus[(int)character] = true;
                AnalyticsEvent.SendInAppCurrencyAction(price, "Monster purchase", GameManager.GetAnalyticsCharacterName(character), 1,
                    player.Coins, "Tally", 1);
            }
        }
        // The final state saves at once, so a purchase reaches the file with this showing's save.
        SetState(State.FinalResult);
    }

    private void OfferBoost()
    {
        var player = GameData.Instance.CurrentPlayerData;
        player.NewUnlockedBoostLevel.Add(((int)_newUnlocked).ToString(CultureInfo.InvariantCulture) + "_"
            + _newUnlockLevel.ToString(CultureInfo.InvariantCulture));
        player.HasNewPowerUpUnlocked = true;

        var localization = QeltLocalization.Instance;
        var level = NewUnlockLevelData;
        string title = BoostTitle(level);
        string numeral = QeltLocalization.IntToRomanString(_newUnlockLevel + 1);
        var manager = RunningManager;
        float price = manager?.GetPowerUpPrice(_newUnlocked, _newUnlockLevel) ?? 0f;
        bool shown;
        if (price != 0f)
        {
            int cost = level?.Price ?? 0;
            shown = PopupDialogBuy.ShowPopup(localization.GetValue("Boost_Available_Title"), _newUnlocked,
                localization.FormatText(localization.GetValue("Boost_Available_Content"), title, numeral),
                cost.ToString(CultureInfo.InvariantCulture), isYes => OnBoostOfferAnswered(isYes, title, numeral, cost));
        }
        else
        {
            shown = PopupDialogBuy.ShowPopup(localization.GetValue("tally_congratulation"), _newUnlocked,
                localization.FormatText(localization.GetValue("Boost_Unlocked"), title + " " + numeral), _ => SetState(State.FinalResult));
        }
        if (!shown)
            SetState(State.FinalResult);
    }

    private void OnBoostOfferAnswered(bool isYes, string title, string numeral, int price)
    {
        if (isYes)
        {
            var data = GameData.Instance;
            var player = data.CurrentPlayerData;
            if (player.Coins < price)
            {
                ShowNotEnoughCoins();
            }
            else
            {
                string typeName = _newUnlockData?.TypeName ?? "";
                if (Enum.TryParse(typeName, out PowerupType type) && Enum.IsDefined(type))
                    data.IncreaseBoostItemLevel(type, _newUnlockLevel);
                else
                    EngineLog.Error("TallyScreen - the boost type " + typeName + " is not a powerup type");
                data.SpendCoins(price);
                AnalyticsEvent.SendInAppCurrencyAction(price, "boost purchase", typeName, 1, player.Coins, "Tally", _newUnlockLevel);
                var localization = QeltLocalization.Instance;
                string unlocked = localization.FormatText(localization.GetValue("Boost_Unlocked"), title + " " + numeral);
                foreach (var label in _unlockTextLabels)
                {
                    if (label.IsAlive() && title.Length > 0 && label.Text.Contains(title, StringComparison.Ordinal))
                        label.Text = unlocked;
                }
            }
        }
        SetState(State.FinalResult);
    }

    private static void ShowNotEnoughCoins() => PopupMenu.ShowPopup("StoreNoEnoughCoinTitle", "StoreNoEnoughCoinDescription");

    /// <summary>The unlock icon of a boost type; empty for anything else.</summary>
    public static string TempGetPowerupSpriteName(PowerupType type) => type switch
    {
        PowerupType.Magnet => "TallyBox_Magnet",
        PowerupType.Invulnerability => "TallyBox_Invulnerability",
        PowerupType.BigCoin => "Icon_Big_Coin",
        PowerupType.TimeBonus => "TallyBox_Time",
        PowerupType.CoinMultiplier => "TallyBox_2X",
        PowerupType.SpeedBoost => "TallyBox_Speed",
        _ => "",
    };

    // ----- scare card -----

    private void StartScareCard(GameData.RunData run)
    {
        try
        {
            var card = run.ScareCardWon;
            if (card < 0 || card >= ScareCard.COUNT)
                return;
            if (_data is null)
            {
                EngineLog.Error("Scarecards data is null (could not be init?): bypassing scare card code");
                return;
            }
            var info = _data.GetScareCard(card);
            if (info is null || !_scareCardUITexture.IsAlive() || !_scareCardGotoTransform.IsAlive())
                return;
            _scareCardMoveRatio = 0f;
            _scareCardStartingPosition = _scareCardGotoTransform.Position;
            _scareCardGotoPosition = _scareCardUITexture.Transform.Position;
            _scareCardUITexture.Transform.Position = _scareCardStartingPosition;
            var setter = new CDNUITextureSetter(info.ThumbnailAssetName, SceneObject.Name, _scareCardUITexture, _scareCardUITexture.SceneObject);
            StartRoutine(setter.LoadTextureAsync());
        }
        catch (Exception e)
        {
            EngineLog.Warning("Caught an exception: " + e);
        }
    }

    private void MoveScareCard(float dt)
    {
        if (!_scareCardUITexture.IsAlive() || !_scareCardUITexture.SceneObject.ActiveSelf)
            return;
        var card = _scareCardUITexture.Transform;
        _scareCardMoveRatio += dt;
        float r = _scareCardMoveRatio;
        float flyOutStart = _kScareCardMoveTime + _kScareCardStayTime;
        if (r < _kScareCardMoveTime)
        {
            card.Position = Vector3.Lerp(_scareCardStartingPosition, _scareCardGotoPosition, r * r);
        }
        else if (r < flyOutStart)
        {
            card.Position = _scareCardGotoPosition;
        }
        else if (r < flyOutStart + _kScareCardMoveTime)
        {
            float u = r - flyOutStart;
            card.Position = Vector3.Lerp(_scareCardGotoPosition, _scareCardStartingPosition, u * u);
        }
        else
        {
            card.Position = _scareCardStartingPosition;
            _scareCardUITexture.SceneObject.SetActive(false);
        }
    }

    // ----- saving -----

    /// <summary>Writes the save data once per showing, after adding a won run's total to the mini-game's scores.</summary>
    public void SaveGameData()
    {
        if (_hasSaved)
            return;
        var data = GameData.Instance;
        var run = data.CurrentRunData;
        if (run.Win)
        {
            switch (GameManager.CurrentMinigame)
            {
                case GameManager.Minigame.ChasePudge:
                    data.AddScoreToCatchPudge(run.TotalScore);
                    break;
                case GameManager.Minigame.Brineway:
                    data.AddScoreToBrine(run.TotalScore);
                    break;
                case GameManager.Minigame.Hushwatch:
                    data.AddScoreToHushwatch(run.TotalScore);
                    break;
            }
        }
        GameData.Save();
        _hasSaved = true;
    }

    // ----- leave buttons -----

    /// <summary>Plays the stage again.</summary>
    public void Restart()
    {
        if (TakeLeave())
            StartRoutine(RestartRoutine());
    }

    /// <summary>The replay button's former name.</summary>
    public void Replay() => Restart();

    public void PlayNext()
    {
        if (TakeLeave())
            StartRoutine(PlayNextRoutine());
    }

    public void Home()
    {
        if (TakeLeave())
            StartRoutine(HomeRoutine());
    }

    public void LevelSelection()
    {
        if (TakeLeave())
            StartRoutine(LeaveRoutine(static manager => manager.ReturnToLevelSelection(false), "LevelSelection"));
    }

    public void Store()
    {
        if (TakeLeave())
            StartRoutine(LeaveRoutine(static manager => manager.ReturnToStore(false), "Store"));
    }

    /// <summary>Opens the share dialog; the screen stays busy until it closes.</summary>
    public void Share()
    {
        if (_isBusy)
            return;
        _isBusy = true;
        if (!SharePopup.ShowPopup(_sharePopupDelegate))
            _isBusy = false;
    }

    public void SharePopupDelegate() => _isBusy = false;

    public void OnAtlasLoaded(BundleInfo? bundleInfo, object? data) => _hasLoadedLoadingScreen = true;

    public void OnAtlasLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data) =>
        _hasLoadedLoadingScreen = true;

    private bool TakeLeave()
    {
        if (_isBusy)
            return false;
        _isBusy = true;
        SaveGameData();
        return true;
    }

    private IEnumerator RestartRoutine()
    {
        Close();
        if (GameManager.IsValid())
            GameManager.Instance!.RestartLevel(false);
        yield break;
    }

    private IEnumerator PlayNextRoutine()
    {
        if (GameManager.SelectedDifficulty >= kLastStage)
            return LeaveRoutine(static manager => manager.ReturnToGameSelection(false), "GameSelection");
        return NextStageRoutine();
    }

    private IEnumerator NextStageRoutine()
    {
        _hasLoadedLoadingScreen = false;
        BundleDownloadManager.Instance.LoadBundle(kLoadingBackgroundBundle, false, OnAtlasLoaded, OnAtlasLoadFailed, null);
        while (!_hasLoadedLoadingScreen)
            yield return null;
        GameManager.SelectedDifficulty += 1;
        var manager = RunningManager;
        if (manager is not null)
            manager.RestartLevel(true);
        else
            GameManager.StartGame();
    }

    private IEnumerator HomeRoutine()
    {
        yield return Wait.NextFrame;
        var leave = LeaveRoutine(static manager => manager.ReturnToMenu(false), "MainMenu");
        while (leave.MoveNext())
            yield return leave.Current;
    }

    /// <summary>Fades the music, closes and leaves through the running manager (or straight to the scene without one).</summary>
    private IEnumerator LeaveRoutine(Action<GameManager> leave, string sceneName)
    {
        if (AudioManager.IsValid())
            AudioManager.Instance!.FadeMusic(true);
        Close();
        var manager = RunningManager;
        if (manager is not null)
            leave(manager);
        else
            GameFlowManager.LoadScene(sceneName, "LoadingScreen_Black");
        yield break;
    }

    // ----- helpers -----

    private static GameManager? RunningManager => GameManager.IsValid() ? GameManager.Instance : null;

    private static string StageFormat(QeltLocalization localization)
    {
        string? text = localization.GetValue(kStageKey, out bool failed);
        if (!failed && text is not null)
            return text;
        EngineLog.Error(string.Format("TallyScreen - key {0} not found in {1}", kStageKey, localization.CurrentLanguage));
        return "Stage {0}";
    }

    private static AudioNode? Sound(string path) => AudioManager.IsValid() ? AudioManager.Instance!.GetAudioNode(path) : null;

    private static void PlaySound(string path) => Sound(path)?.Play();

    private static void PlayParticle(ParticleSystem? particle)
    {
        if (particle.IsAlive())
            particle.Play();
    }

    private static void StopParticle(ParticleSystem? particle)
    {
        if (particle.IsAlive())
            particle.Stop();
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsAlive())
            obj.SetActive(active);
    }

    private static void SetLabelEnabled(UiLabel? label, bool enabled)
    {
        if (label.IsAlive())
            label.Enabled = enabled;
    }

    internal static void ResetStatics()
    {
        sLastTotalPoints = 0;
        sLastHighScore = 0;
    }
}
