/*
 * Holds the window's lifetime and the helpers that the other code of the class shares. SetUp reads
 * what the scene provides, Open puts the display and the run state back to their starting values
 * and enters the first counting state, and FrameStep then advances the state machine while the
 * window is open or opening. The last experience and high score are static and must be set before
 * Open, which writes them to the labels. Scene references may be absent, so code checks IsAlive
 * before it touches them.
 */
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
/// This part holds the scene values and the window; the counting, stars, experience, unlocks, offers and buttons
/// live in the other parts of the class.
/// </summary>
public partial class CP_TallyScreen : UIWindow
{
    /// <summary>
    /// The numbers do not give the running order: FlipToLevelUp (5) leads to LevelUp (7), while
    /// FlipToScoreCounting (6) turns back to the score face. None has no start, update or end work,
    /// which makes it a neutral state to begin from.
    /// </summary>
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

    /// <summary>
    /// Looked up by StageFormat, which falls back to an English text when the key is missing.
    /// </summary>
    public const string kStageKey = "CP_Message_Stage";
    public const string kHighScoreSound = "SFX.UI.Tally.HighScore";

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
    /// <summary>
    /// Row n of the level-up face is entry n in both lists; they may differ in length, since
    /// SetUnlockRow checks each on its own.
    /// </summary>
    public List<UiLabel?> _unlockTextLabels = [];
    public List<UiSprite?> _unlockIconSprites = [];
    /// <summary>
    /// The four star lists share one index, star 0 first. _stars sets how many stars can pop; the
    /// other lists may be shorter, and a star without a tween or particle still pops.
    /// </summary>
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
    /// <summary>
    /// Seconds spent in the current state; it grows only while the window is open or opening.
    /// </summary>
    private float _timeSinceLastState;

    /// <summary>
    /// Local positions as placed in the scene, read once in SetUp.
    /// </summary>
    private Vector3 _baseReplayPosition;
    private Vector3 _baseNextPosition;
    /// <summary>
    /// Decides where FlipToScoreCounting ends: FinalResult when true, otherwise the counts resume
    /// at the coins.
    /// </summary>
    private bool _finishedCountingScore;
    /// <summary>
    /// Set when the Unlocks state ends and cleared by Open.
    /// </summary>
    private bool _finishedLevelUp;

    private bool _isBusy;
    /// <summary>
    /// Cleared by Open, so each showing starts out unsaved.
    /// </summary>
    private bool _hasSaved;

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

    /// <summary>
    /// A live view of the list, not a snapshot: entries turn true as stars pop and false again on
    /// Open.
    /// </summary>
    public IReadOnlyList<bool> StarsActivated => _starsActivated;

    public PowerupType NewUnlocked => _newUnlocked;

    public int NewUnlockLevel => _newUnlockLevel;

    /// <summary>Back leaves for the level selection once the results are final.</summary>
    public override bool HandlesBackKey => IsOpenedOrOpening && _currentState == State.FinalResult;

    /// <summary>
    /// Does not test the state itself; the FinalResult condition lives in HandlesBackKey, so
    /// callers must ask that first.
    /// </summary>
    public override void OnBackKey() => LevelSelection();

    // ----- creation -----

    protected override void SetUp()
    {
        base.SetUp();
        // Only used to name the window's place in the scene in the messages below.
        string path = DebugTools.GetHierarchy(SceneObject);
        DebugTools.Assert(_nextLevelButton.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _nextLevelButton\n", path));
        DebugTools.Assert(_difficultyBonusLabel.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _levelBonusLabel\n", path));
        DebugTools.Assert(_timeBonusLabel.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _timeBonusLabel\n", path));
        DebugTools.Assert(_coinsLabel.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _coinsLabel\n", path));
        DebugTools.Assert(_totalScoreLabel.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _totalScoreLabel\n", path));
        DebugTools.Assert(_highScoreLabel.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _highScoreLabel\n", path));
        DebugTools.Assert(_levelLabel.IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no _levelLabel\n", path));

        _isBusy = false;
        // PopStars indexes this list by star without a bounds check, so it needs exactly one entry
        // for each star; clearing first keeps a repeated SetUp from adding extras.
        _starsActivated.Clear();
        for (int i = 0; i < _stars.Count; i++)
        {
            _starsActivated.Add(false);
            DebugTools.Assert(_stars[i].IsAlive(), string.Format("ChasePudge_TallyScreen {0} has no Star #{1}\n", path, i + 1));
        }

        // Must be read before anything moves the buttons, or the stored positions would be the
        // moved ones.
        if (_replayButton.IsAlive())
            _baseReplayPosition = _replayButton.Transform.LocalPosition;
        if (_nextButton.IsAlive())
            _baseNextPosition = _nextButton.Transform.LocalPosition;
        _sharePopupDelegate = SharePopupDelegate;

        // The card data is loaded only while the player still lacks cards. The cast gives null
        // when the resource is missing or of another type. The test is made here and not repeated
        // in Open.
        if (GameData.Instance.CurrentPlayerData.UnlockedScareCards.Count < kScareCardCount)
            _data = PackagedResources.Load(ScareCardsData.kResourcePath) as ScareCardsData;
        if (_scareCardUITexture.IsAlive())
            _scareCardUITexture.SceneObject.SetActive(false);
    }

    // ----- window -----

    public override void Open()
    {
        // Close leaves the fields as they are, so everything a showing changes has to be reset
        // here. The resets come before SetState at the end, because that call already starts the
        // first count.
        base.Open();
        _isBusy = false;
        _hasSaved = false;
        var data = GameData.Instance;
        var run = data.CurrentRunData;

        // Labels stay hidden until their count starts; the LabelAnimation constructor enables its
        // label again.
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
        // Without this, a boost unlocked in an earlier showing would still be reported by
        // NewUnlocked and NewUnlockLevelData.
        _newUnlocked = PowerupType.None;
        _newUnlockLevel = 0;
        _newUnlockData = null;
        // An earlier showing may have been closed in the middle of a flip, with its panels still
        // turned.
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
        // Drops counts left from a showing that was closed early, which would otherwise go on
        // writing to the same labels.
        _labelAnimations.Clear();
        // While this is null PopStars returns at once, so no star can pop against the previous
        // showing's total.
        TotalScoreAnimation = null;
        _XPBarTimeSinceFinishCounting = -1f;
        if (_scareCardUITexture.IsAlive())
            _scareCardUITexture.SceneObject.SetActive(false);

        var localization = QeltLocalization.Instance;
        // Starts with the best from before the run; ShowNewHighScore replaces it only if the run's
        // total is greater, so an equal total changes nothing.
        if (_highScoreLabel.IsAlive())
            _highScoreLabel.Text = localization.GetFormattedInt(sLastHighScore);
        if (_stageLabel.IsAlive())
        {
            _stageLabel.Text = localization.FormatText(StageFormat(localization), localization.GetFormattedInt(GameManager.SelectedDifficulty));
            _stageLabel.Enabled = true;
        }
        // Shows the level held at the start of the run, not the one just reached. LevelOf counts
        // from 0, so its result 0 is shown as 1.
        if (_levelLabel.IsAlive())
            _levelLabel.Text = (LevelOf(sLastTotalPoints) + 1).ToString(CultureInfo.InvariantCulture);
        // Each list is checked against its own length, so a scene with fewer than three stars, or
        // with incomplete lists, is accepted.
        for (int i = 0; i < 3; i++)
        {
            if (i < _stars.Count && _stars[i].IsAlive())
                _stars[i]!.Enabled = false;
            // PopStars skips stars already marked, so a mark left over would keep that star hidden
            // in this showing.
            if (i < _starsActivated.Count)
                _starsActivated[i] = false;
            if (i < _starsGrayed.Count && _starsGrayed[i].IsAlive())
                _starsGrayed[i]!.Enabled = false;
            if (i < _starsParticle.Count && _starsParticle[i].IsAlive())
                _starsParticle[i]!.Stop();
        }

        _finishedCountingScore = false;
        _finishedLevelUp = false;
        // SetState runs the end work of the state it leaves. Starting from None avoids, for
        // example, ShowNewHighScore being called because the last showing was closed during the
        // total count.
        _currentState = State.None;
        SetState(State.PointCountingDifficultyBonus);

        if (_corvaneBanner.IsAlive() && AdManager_Data.Instance.CorvaneBannerEnabled)
            _corvaneBanner.Show();
        // Exactly one of the two labels is requested, by the run's Win flag.
        SetActive(_winLabel, run.Win);
        SetActive(_failLabel, !run.Win);
        // The stealth game's track progress; its HUD data sets the ratio.
        SetActive(_progressionSliderGO, !run.Win);
    }

    public override void Close()
    {
        // The state and running counts are left in place; they stand still because FrameStep stops
        // updating a closed window.
        base.Close();
        if (_corvaneBanner.IsAlive())
            _corvaneBanner.Hide();
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        // Keeps the state clock and label counts from advancing while the window is closed or
        // closing.
        if (!IsOpenedOrOpening)
            return;
        UpdateState();
    }

    // ----- helpers -----

    private static GameManager? RunningManager => GameManager.IsValid() ? GameManager.Instance : null;

    /// <summary>
    /// Returns a format with one placeholder for the stage number. If the lookup fails or gives
    /// null, it logs the key and language and returns the fallback, so a number formatted as 3
    /// reads "Stage 3".
    /// </summary>
    private static string StageFormat(QeltLocalization localization)
    {
        string? text = localization.GetValue(kStageKey, out bool failed);
        if (!failed && text is not null)
            return text;
        EngineLog.Error(string.Format("TallyScreen - key {0} not found in {1}", kStageKey, localization.CurrentLanguage));
        return "Stage {0}";
    }

    /// <summary>
    /// Null when no audio manager is valid; PlaySound then does nothing, so the sequence also runs
    /// without sound.
    /// </summary>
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

    /// <summary>
    /// Ignores a missing or destroyed object, which lets callers pass optional scene references
    /// without a check of their own.
    /// </summary>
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

    /// <summary>
    /// Both values are static and outlive any single window, so they keep the last run's numbers
    /// until they are set again or cleared here.
    /// </summary>
    internal static void ResetStatics()
    {
        sLastTotalPoints = 0;
        sLastHighScore = 0;
    }
}
