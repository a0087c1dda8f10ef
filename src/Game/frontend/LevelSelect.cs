/*
 * Builds the stage grid, pages it by swipe and turns a tap on a capsule into a run or a
 * locked-stage popup. SetUp wires the carousel, the popup callbacks and the low-battery handler;
 * BeforeFirstFrame then creates the capsules and page dots, and FrameStep moves the strip. The
 * handlers for taps, Back, the character card and the info popup all check _isBusy, which also
 * stops the swiping. ClosePopupDelegate and Open clear that flag, and a scene load that returns
 * false leaves it clear, so the screen stays usable.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// The level selection: the current mini-game's 30 stages as numbered capsules on pages of a grid, swiped page by
/// page; it opens on the page of the highest unlocked stage. Unlocked stages start a run, locked ones answer with a
/// popup.
/// </summary>
public class LevelSelect : UIWindow
{
    public const int kStageCount = 30;
    public const string kLoadingBackgroundBundle = "Image_Background_Loading";
    public const string kLowBatteryObjectName = "LowBatteryHandler";

    /// <summary>
    /// Static, so it can be set before the window exists; Open reads it once and clears it.
    /// </summary>
    private static bool _autoOpenInfoScreen;

    public SceneObject? CapsulesGameObject;
    public SceneObject? CapsulesZoneTopLeft;
    public SceneObject? CapsulesZoneBottomRight;
    public Template? CapsulePrefab;
    public InputControl? SwippingZoneInputControl;
    public SceneObject? SelectDotObject;
    public Template? SelectDotPrefab;
    public LittleCard? LittleCard;
    public UiLabel? LabelLevel;
    public UiLabel? LabelTitle;

    public int ColumnCount = 5;
    public int RowCountPerPage = 2;
    public float MaxAcceleration = 40f;
    public float MaxSpeed = 150f;
    public float DistanceBetweenPages = 4f;
    public float CapsuleZoneCellPixelWidth;
    public float CapsuleZoneCellPixelHeight;
    public float DistanceBetweenSelectedDots = 50f;

    private readonly SwipeCarousel _carousel = new();
    private readonly List<LevelCapsule> _capsules = [];
    private List<GameSelectionSelectDot> _selectDots = [];
    /// <summary>
    /// Level last written to the label. It starts at -1, so a PlayerLevel of 0, shown as 1, already
    /// counts as a change on the first call.
    /// </summary>
    private int _levelShownValue = -1;
    private bool _isBusy;
    private bool _justReturned;
    private int _totalPageCount;
    private Transform? _popupInfoParent;
    /// <summary>
    /// Makes the next carousel step snap instead of glide. CreateCapsules sets it again after each
    /// rebuild, and it stays set while a popup keeps the carousel from stepping.
    /// </summary>
    private bool _firstUpdate = true;
    /// <summary>
    /// Set once a run has really been started; nothing in this class clears it. LowBattery ignores
    /// notices until then.
    /// </summary>
    private bool _levelSelected;
    private PopupInfo.PopupInfoBackDelegate? _closeInfoPopupDelegate;
    private PopupMenu.PopupMenuOkDelegate? _closePopupMenuOkDelegate;
    private LowBatteryHandler? _lowBatteryHandler;

    /// <summary>When set, the next opening of the window shows the information popup.</summary>
    public static bool AutoOpenInfoScreen
    {
        set => _autoOpenInfoScreen = value;
    }

    public bool IsBusy => _isBusy;

    public bool IsLevelSelected => _levelSelected;

    public int TotalPageCount => _totalPageCount;

    public IReadOnlyList<LevelCapsule> Capsules => _capsules;

    public SwipeCarousel Carousel => _carousel;

    public Transform? PopupInfoParent => _popupInfoParent;

    public int CurrentSelection
    {
        get => _carousel.CurrentSelection;
        set => _carousel.CurrentSelection = value;
    }

    public int WantedSelection
    {
        get => _carousel.WantedSelection;
        set => _carousel.WantedSelection = value;
    }

    protected override void SetUp()
    {
        base.SetUp();
        _popupInfoParent = Transform.Parent;
        _carousel.Strip = CapsulesGameObject.IsAlive() ? CapsulesGameObject.Transform : null;
        _carousel.MaxAcceleration = MaxAcceleration;
        _carousel.MaxSpeed = MaxSpeed;
        _carousel.ItemDistance = DistanceBetweenPages;
        // The lambda reads the _selectDots field when it runs, so it still reaches the right dots
        // after CreateCapsules has replaced the list.
        _carousel.CurrentSelectionChanged = () => GameSelectionSelectDot.Select(_selectDots, _carousel.CurrentSelection);
        // Both popups end in the same method, but each expects its own delegate type, hence two
        // fields.
        _closeInfoPopupDelegate = ClosePopupDelegate;
        _closePopupMenuOkDelegate = ClosePopupDelegate;
        UpdateInterfaceValues();
        BundleDownloadManager.Instance.LoadBundle(kLoadingBackgroundBundle, false, null, null, null);
        if (LittleCard.IsAlive())
            LittleCard.OnLittleCardClicked += OnLittleCardClicked;
        _lowBatteryHandler = new SceneObject(kLowBatteryObjectName).AddComponent<LowBatteryHandler>();
        _lowBatteryHandler.mo_OnLowBatteryMethod = LowBattery;
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        CreateCapsules();
        StartRoutine(MenuScenes.MenuMusicRoutine());
        _ = AdManager_Data.Instance;
    }

    /// <summary>The player's level and the mini-game's title.</summary>
    public void UpdateInterfaceValues()
    {
        int level = GameData.Instance.PlayerLevel + 1;
        // FrameStep calls this each frame; the comparison avoids formatting the number again while
        // the level is unchanged.
        if (level != _levelShownValue)
        {
            _levelShownValue = level;
            if (LabelLevel.IsAlive())
                LabelLevel.Text = level.ToString(CultureInfo.InvariantCulture);
        }
        if (!LabelTitle.IsAlive())
            return;
        LabelTitle.Text = GameManager.GetMinigameName(GameManager.CurrentMinigame);
        if (QeltLocalization.Instance.CurrentLanguage == "Japanese")
            LabelTitle.Transform.LocalScale = new Vector3(67f, 67f, 67f);
    }

    /// <summary>Lays the 30 stages out on the pages of the grid and puts the strip on the page of the highest unlocked stage.</summary>
    public void CreateCapsules()
    {
        if (!CapsulesGameObject.IsAlive())
            return;
        var strip = CapsulesGameObject.Transform;
        var topLeft = CapsulesZoneTopLeft.IsAlive() ? CapsulesZoneTopLeft.Transform.Position : Vector3.Zero;
        var bottomRight = CapsulesZoneBottomRight.IsAlive() ? CapsulesZoneBottomRight.Transform.Position : Vector3.Zero;

        // Objects from an earlier call are destroyed before the lists are cleared, because the
        // lists hold the references needed to find them. This lets the method be called again to
        // rebuild the grid.
        foreach (var old in _capsules)
        {
            if (old.IsAlive())
                SceneObject.Destroy(old.SceneObject);
        }
        foreach (var dot in _selectDots)
        {
            if (dot.IsAlive())
                SceneObject.Destroy(dot.SceneObject);
        }
        _capsules.Clear();
        _selectDots.Clear();

        // At least one column and one row, since the divisions below would fail on zero.
        int columns = Math.Max(1, ColumnCount);
        int rowsPerPage = Math.Max(1, RowCountPerPage);
        int rows = Math.Min(31 / columns, rowsPerPage);
        int perPage = columns * rowsPerPage;
        // Rounds 30 / perPage up. With 10 per page it gives 29 / 10 + 1 = 3, with 12 also 3, and
        // with 30 exactly 1. The 29 is kStageCount - 1 and has to change together with it.
        _totalPageCount = 29 / perPage + 1;
        _carousel.Count = _totalPageCount;

        var data = GameData.Instance.CurrentPlayerData;
        int minigame = (int)GameManager.CurrentMinigame;
        // A mini-game index outside the save's lists counts as nothing unlocked and no records,
        // rather than throwing.
        int unlocked = minigame >= 0 && minigame < data.MiniGamesUnlockDifficultyLevel.Count ? data.MiniGamesUnlockDifficultyLevel[minigame] : 0;
        var records = minigame >= 0 && minigame < data.RunsBestData.Count ? data.RunsBestData[minigame].LevelData : [];

        float cellWidth = CapsuleZoneCellPixelWidth * Transform.TransformPoint(new Vector3(1f, 0f, 0f)).X;
        float cellHeight = CapsuleZoneCellPixelHeight * Transform.TransformPoint(new Vector3(0f, 1f, 0f)).Y;
        float pageOffset = strip.TransformPoint(new Vector3(DistanceBetweenPages, 0f, 0f)).X;
        // The width the cells leave free is split into equal gaps, one before each column and one
        // after the last. A zone 11 wide with 5 cells of width 1 leaves 6 for 6 gaps, so each gap
        // is 1 and the first cell's centre lies 1.5 from the left edge.
        float gapX = (MathF.Abs(bottomRight.X - topLeft.X) - cellWidth * columns) / (columns + 1);
        float gapY = (MathF.Abs(bottomRight.Y - topLeft.Y) - cellHeight * rows) / (rows + 1);

        for (int n = 1; n <= kStageCount && CapsulePrefab is not null; n++)
        {
            // Stage numbers start at 1, grid positions at 0. With 5 columns and 2 rows, stage 18
            // has k = 17: column 2, row 17 / 5 % 2 = 1, page 17 / 10 = 1, which is the second
            // page.
            int k = n - 1;
            int column = k % columns;
            int row = k / columns % rowsPerPage;
            int page = k / perPage;
            var obj = CapsulePrefab.Instantiate(strip);
            obj.Transform.LocalScale = Vector3.One;
            var position = obj.Transform.Position;
            // Columns run right from the left edge and rows run down from the top, so the Y terms
            // are subtracted. The prefab's own depth is kept.
            obj.Transform.Position = new Vector3(
                cellWidth / 2f + cellWidth * column + topLeft.X + gapX * (column + 1) + pageOffset * page,
                topLeft.Y - gapY * (row + 1) - cellHeight * row - cellHeight / 2f,
                position.Z);
            var capsule = obj.GetComponent<LevelCapsule>();
            if (capsule is null)
                continue;
            // Records are indexed by stage number and entry 0 is not used, so stage n needs at
            // least n + 1 entries: 31 entries cover all 30 stages. A capsule without a record
            // stays in the grid but gets no level, state or click handler here.
            if (k < records.Count - 1)
            {
                var record = records[n];
                capsule.Level = n;
                capsule.StarCount = record.StarCount;
                // The unlock count decides first: with 12 unlocked, stage 12 (k = 11) is new or
                // played, while stage 13 is locked even if its record says played.
                capsule.CurrentState = k < unlocked
                    ? record.Played ? LevelCapsule.StateType.Played : LevelCapsule.StateType.New
                    : LevelCapsule.StateType.Locked;
                capsule.OnCapsuleClick += OnCapsuleClick;
            }
            _capsules.Add(capsule);
        }

        // Page of the highest unlocked stage: 12 unlocked with 10 per page gives 11 / 10 = 1. With
        // 0 unlocked, -1 / 10 truncates to 0, the first page.
        WantedSelection = (unlocked - 1) / perPage;
        _firstUpdate = true;
        _selectDots = GameSelectionSelectDot.CreateRow(SelectDotPrefab, SelectDotObject.IsAlive() ? SelectDotObject.Transform : null,
            _totalPageCount, DistanceBetweenSelectedDots);
        GameSelectionSelectDot.Select(_selectDots, _carousel.CurrentSelection);
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        if (DeviceInput.GetKeyDown(Key.I))
            OnInfoButtonClicked();
        // Dropped each frame, so a closed popup holds off Back only until the next step.
        _justReturned = false;
        UpdateInterfaceValues();
        if (_isBusy)
            return;
        _carousel.Step(SwippingZoneInputControl, EngineTime.DeltaTime, snap: _firstUpdate);
        _firstUpdate = false;
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    /// <summary>Back leaves for the game selection, except in the frame a popup was answered.</summary>
    public override void OnBackKey()
    {
        if (!_justReturned)
            OnBackClicked();
    }

    /// <summary>Shows the game-information popup under the window's parent; the screen is busy until it closes.</summary>
    public void OnInfoButtonClicked()
    {
        if (_isBusy)
            return;
        var popup = PopupInfo.Instance;
        if (popup is null)
        {
            EngineLog.Warning("LevelSelect - the game information popup is not in this build");
            return;
        }
        _isBusy = true;
        popup.Show(_closeInfoPopupDelegate, _popupInfoParent);
    }

    public void OnBackClicked()
    {
        if (_isBusy)
            return;
        _isBusy = MenuScenes.Load(MenuScenes.GameSelection);
    }

    public void OnCapsuleClick(LevelCapsule capsule)
    {
        if (_isBusy || !capsule.IsAlive())
            return;
        var data = GameData.Instance.CurrentPlayerData;
        int minigame = (int)GameManager.CurrentMinigame;
        int unlocked = minigame >= 0 && minigame < data.MiniGamesUnlockDifficultyLevel.Count ? data.MiniGamesUnlockDifficultyLevel[minigame] : 0;
        // The same rule as in CreateCapsules, with Level counted from 1: stage 12 starts when 12
        // are unlocked. The count is read from the save again at the tap, not taken from the
        // capsule's state.
        if (unlocked < capsule.Level)
        {
            _isBusy = true;
            PopupMenu.ShowPopup("PopupLockedLevel_Title", "PopupLockedLevel_Content", _closePopupMenuOkDelegate);
            return;
        }
        GameManager.SelectedDifficulty = capsule.Level;
        StartGame();
    }

    /// <summary>Starts the selected stage of the current mini-game.</summary>
    public void StartGame()
    {
        // For a title without a loadable gameplay scene, MenuScenes.StartGame only logs its
        // warning. Returning here keeps the music playing and the screen free for another choice.
        if (!MenuScenes.IsPlayable(GameManager.CurrentMinigame))
        {
            MenuScenes.StartGame();
            return;
        }
        AudioManager.Instance?.FadeMusic(true);
        MenuScenes.StartGame();
        _levelSelected = true;
        _isBusy = true;
    }

    public void OnLittleCardClicked(LittleCard card)
    {
        if (_isBusy)
            return;
        CharacterSelection.LastSceneName = MenuScenes.LevelSelection;
        _isBusy = MenuScenes.Load(MenuScenes.CharacterSelect);
    }

    /// <summary>A popup's close callback: the screen takes touches again, and swallows this frame's Back release.</summary>
    public void ClosePopupDelegate()
    {
        _isBusy = false;
        _justReturned = true;
    }

    public override void Open()
    {
        base.Open();
        // The flag has to be cleared before the info popup is requested, because
        // OnInfoButtonClicked does nothing while the screen is busy.
        _isBusy = false;
        if (_autoOpenInfoScreen)
        {
            _autoOpenInfoScreen = false;
            OnInfoButtonClicked();
        }
    }

    /// <summary>A low-battery notice after a stage was started makes the next run pause at once.</summary>
    public void LowBattery()
    {
        if (!_levelSelected)
            return;
        EngineLog.Info("LevelSelect - LowBattery Triggered");
        LowBatteryHandler.TriggeredOutsideGameplay = true;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (LittleCard.IsAlive())
            LittleCard.OnLittleCardClicked -= OnLittleCardClicked;
    }

    internal static void ResetStatics() => _autoOpenInfoScreen = false;
}
