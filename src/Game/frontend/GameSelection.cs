/*
 * Builds a swipeable row of capsules from MinigameDataList and routes a tap on one to the
 * tutorial, the level selection or the download screen. SetUp configures the carousel, then
 * BuildCapsules creates the capsules and page dots; after that FrameStep passes swipe input to the
 * carousel, which reports a new selection back to UpdateSelectionInterface. Every way out of the
 * screen checks IsBusy first, and _busy holds further input off while a scene load or the download
 * question is pending.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// The game selection: a carousel of one capsule per mini-game. A first play of a mini-game with a tutorial goes to
/// its tutorial, any other to the level selection; a mini-game whose bundle is missing asks before the update screen.
/// </summary>
public class GameSelection : UIWindow
{
    /// <summary>One capsule's data, set in the scene.</summary>
    public sealed class MiniGameData
    {
        public Texture? BaseTexture;
        public string BundleID = "";
        public GameManager.Minigame MiniGame;
        public bool HasTutorial;
        public bool Playable;
    }

    /// <summary>
    /// The two limits and the capsule spacing are copied into the carousel in SetUp, so changing
    /// them later does not reach it.
    /// </summary>
    public float MaxAcceleration = 8000f;
    public float MaxSpeed = 30000f;
    public float DistanceBetweenCapsules = 800f;
    public float DistanceBetweenSelectedDots = 35f;

    public SceneObject? CapsuleObject;
    public Template? CapsulePrefab;
    public SceneObject? SelectDotObject;
    public Template? SelectDotPrefab;
    public InputControl? SwipeInputController;

    public List<MiniGameData> MinigameDataList = [];
    public UiLabel? PlayerLevel;
    public UiLabel? GameTitle;
    public LittleCard? LittleCard;
    public bool DEBUG_UnlockAll;

    private readonly SwipeCarousel _carousel = new() { MoveOnlyAboveThreshold = true };
    /// <summary>
    /// Looked up by the carousel's selection to find the title of the current mini-game.
    /// </summary>
    private readonly List<GameCapsule> _capsules = [];
    /// <summary>
    /// Capsule positions by carousel index; TargetXOf reads them, so an index must stay below this
    /// list's count.
    /// </summary>
    private readonly List<Transform> _minigameTransforms = [];
    private List<GameSelectionSelectDot> _selectDots = [];
    private bool _busy;

    /// <summary>
    /// GUIHelper's own active state blocks input here too, even when this screen has nothing
    /// pending.
    /// </summary>
    public bool IsBusy => _busy || GUIHelper.IsActive;

    public SwipeCarousel Carousel => _carousel;

    public IReadOnlyList<GameCapsule> Capsules => _capsules;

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
        _carousel.MaxAcceleration = MaxAcceleration;
        _carousel.MaxSpeed = MaxSpeed;
        _carousel.ItemDistance = DistanceBetweenCapsules;
        // Has to be set before BuildCapsules, which uses the strip as the parent of the new
        // capsules.
        _carousel.Strip = CapsuleObject.IsAlive() ? CapsuleObject.Transform : null;
        // The strip moves against the capsule's offset: with a spacing of 800, capsule 2 sits at x
        // 1600, so the strip goes to -1600 to bring it into place.
        _carousel.TargetXOf = index => -_minigameTransforms[index].LocalPosition.X;
        _carousel.CurrentSelectionChanged = UpdateSelectionInterface;
        BuildCapsules();

        // The level is shown one higher than it is stored, so a stored 0 reads as 1.
        if (PlayerLevel.IsAlive())
            PlayerLevel.Text = (GameData.Instance.GetCurrentCharacterLevelProgression().Level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (LittleCard.IsAlive())
            LittleCard.OnLittleCardClicked += OnLittleCardClicked;
        StartRoutine(MenuScenes.MenuMusicRoutine());
    }

    private void BuildCapsules()
    {
        _minigameTransforms.Clear();
        _selectDots.Clear();
        _capsules.Clear();
        var strip = _carousel.Strip;
        // Without a capsule template the loop never runs, which leaves the carousel with a count
        // of 0 and no dots.
        for (int i = 0; i < MinigameDataList.Count && CapsulePrefab is not null; i++)
        {
            var data = MinigameDataList[i];
            var obj = CapsulePrefab.Instantiate(strip);
            obj.Transform.LocalPosition = new Vector3(DistanceBetweenCapsules * i, 0f, 0f);
            obj.Transform.LocalScale = Vector3.One;
            _minigameTransforms.Add(obj.Transform);
            var capsule = obj.GetComponent<GameCapsule>();
            if (capsule is null)
                continue;
            if (capsule.Background.IsAlive())
                capsule.Background.MainTexture = data.BaseTexture;
            capsule.BundleID = data.BundleID;
            capsule.MiniGame = data.MiniGame;
            capsule.HasTutorial = data.HasTutorial;
            capsule.Playable = data.Playable;
            capsule.OnClick += OnCapsuleClick;
            capsule.UpdateValues();
            // Has to follow UpdateValues, which sets IsLocked from the save and would undo the
            // unlock.
            if (DEBUG_UnlockAll)
                capsule.IsLocked = false;
            _capsules.Add(capsule);
        }
        // The count is set before the selection below, so index 0 is chosen against the new row.
        // Capsules and dots both take their number from the transforms.
        _carousel.Count = _minigameTransforms.Count;
        _selectDots = GameSelectionSelectDot.CreateRow(SelectDotPrefab, SelectDotObject.IsAlive() ? SelectDotObject.Transform : null,
            _minigameTransforms.Count, DistanceBetweenSelectedDots);
        CurrentSelection = 0;
        WantedSelection = 0;
        // Called directly so that the dots and title are filled in even if selecting index 0 again
        // reports no change.
        UpdateSelectionInterface();
    }

    /// <summary>The dots and the title of the current mini-game.</summary>
    private void UpdateSelectionInterface()
    {
        int current = _carousel.CurrentSelection;
        GameSelectionSelectDot.Select(_selectDots, current);
        if (GameTitle.IsAlive() && current >= 0 && current < _capsules.Count)
            GameTitle.Text = GameManager.GetMinigameName(_capsules[current].MiniGame);
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        _carousel.Step(SwipeInputController, EngineTime.DeltaTime);
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    /// <summary>
    /// While a PopupMenu dialog is up, Back does not leave this screen.
    /// </summary>
    public override void OnBackKey()
    {
        if (!PopupMenu.PopupActive)
            OnBackClicked();
    }

    public void OnBackClicked()
    {
        // _busy is set only when the load is accepted; a refused one leaves the screen usable.
        if (!IsBusy && MenuScenes.Load(MenuScenes.MainMenu))
            _busy = true;
    }

    public void OnInfoButtonClicked()
    {
    }

    /// <summary>
    /// Decides by download state first, then by progress. The status is refreshed at the click, so
    /// a bundle that arrived since the capsule was drawn counts as downloaded.
    /// </summary>
    public void OnCapsuleClick(GameCapsule capsule)
    {
        if (IsBusy || !capsule.IsAlive())
            return;
        capsule.UpdateDownloadedStatus();
        if (capsule.IsDownloaded)
        {
            // Chosen before any scene is loaded, for the tutorial as well as for the level
            // selection.
            GameManager.CurrentMinigame = capsule.MiniGame;
            var data = GameData.Instance.CurrentPlayerData;
            int index = (int)capsule.MiniGame;
            // A first play is a stored unlock level of 0. An index outside the list counts as not
            // first, so that mini-game goes to the level selection.
            bool firstPlay = index >= 0 && index < data.MiniGamesUnlockDifficultyLevel.Count && data.MiniGamesUnlockDifficultyLevel[index] == 0;
            if (capsule.HasTutorial && firstPlay)
            {
                GameManager.SelectedDifficulty = 0;
                PreTutorialMovieMenu.ReturnToStageSelectAfterMovie = false;
                // Without a tutorial movie the game starts directly. Either call's result becomes
                // _busy, so a failed start lets the player tap again.
                _busy = PreTutorialMovieMenu.TutorialMovieExists(capsule.MiniGame)
                    ? MenuScenes.Load(MenuScenes.PreTutorialMovie)
                    : MenuScenes.StartGame();
                return;
            }
            _busy = MenuScenes.Load(MenuScenes.LevelSelection);
            return;
        }

        // The window is disabled and marked busy until the question is answered; the callback
        // undoes both first, so a "no" returns to a working carousel.
        Enabled = false;
        _busy = true;
        PopupMenu.ShowPopup("ItemNotDownloadedTitle", "GameNotDownloadedDescription", isYes =>
        {
            _busy = false;
            Enabled = true;
            if (!isYes)
                return;
            // Tells the download screen to come back to this selection when it goes on to its next
            // scene.
            DownloadingScreen.sNextSceneName = MenuScenes.GameSelection;
            DownloadingScreen.sNextLoadingSceneName = MenuScenes.kBlackLoadingScreen;
            // Adds to whatever the list already holds. A mini-game without a case here adds no
            // files, yet the download scene is still loaded.
            DownloadingScreen.sFileToDownload.AddRange(capsule.MiniGame switch
            {
                GameManager.Minigame.Hushwatch => ["Hushwatch", "Video_Tutorial_HW"],
                GameManager.Minigame.Brineway => ["Brine", "Video_Tutorial_BW"],
                GameManager.Minigame.ChasePudge => ["ChasePudge", "Video_Tutorial_CP"],
                _ => Array.Empty<string>(),
            });
            MenuScenes.Load(MenuScenes.DownloadScene);
        });
    }

    public void OnLittleCardClicked(LittleCard card)
    {
        if (IsBusy)
            return;
        // Records this screen as the one the character selection was opened from, before that
        // scene loads.
        CharacterSelection.LastSceneName = MenuScenes.GameSelection;
        _busy = MenuScenes.Load(MenuScenes.CharacterSelect);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The card is assigned from outside and can outlive this window, so the handler is removed
        // to keep it from calling a destroyed screen.
        if (LittleCard.IsAlive())
            LittleCard.OnLittleCardClicked -= OnLittleCardClicked;
    }
}
