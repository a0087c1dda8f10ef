/*
 * Builds one carousel page per capsule prefab, with a row of dots that follows the selection, and
 * saves the player's data once they stand. Each frame moves the carousel and eases the card's
 * angle towards the wanted one. A tap travels from a page's OnClick through OnCapsuleClick to
 * TryOpenScareCard, which sets _isBusy and starts loading the pictures; OnClosePictureClicked
 * releases it. The Back key closes an open card first and only then leaves for LastSceneName.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// The scare-card album: pages of cards on a carousel; an owned card opens in a full view and, in English with its
/// back picture held locally, flips with a short rotation.
/// </summary>
public class ScareCardsSelection : UIWindow
{
    public static string LastSceneName = MenuScenes.GameSelection;
    public static string CapsuleToShowOnStart = "";

    public float MaxAcceleration = 8000f;
    public float MaxSpeed = 30000f;
    public float DistanceBetweenCapsules = 800f;
    public float DistanceBetweenSelectedDots = 50f;

    public SceneObject? CapsuleObject;
    public Template[] CapsulePrefabs = [];
    public SceneObject? SelectDotObject;
    public Template? SelectDotPrefab;
    public InputControl? SwipeInputControl;
    public SceneObject? CardTransform;
    public UiTexture? Picture;
    public UiTexture? PictureBack;
    public Transform? RotateCardObject;
    public SceneObject? ButtonRotate;
    public SceneObject? ButtonRotateBack;
    public bool DEBUG_UnlockAll;

    private readonly SwipeCarousel _carousel = new();
    private readonly List<ScareCardsCapsule> _capsules = [];
    /// <summary>
    /// One entry per prefab, in order, and the source of the carousel's count and positions;
    /// _capsules can be shorter, as it holds only pages with a ScareCardsCapsule.
    /// </summary>
    private readonly List<Transform> _characterTransforms = [];
    private List<GameSelectionSelectDot> _selectDots = [];
    private ScareCardsData? _data;
    private float _currentCardAngle;
    private float _desiredCardAngle;
    /// <summary>
    /// True while a card is open, so that a tap on another card does nothing until it is closed.
    /// </summary>
    private bool _isBusy;
    private bool _leaving;
    public bool front = true;

    public bool IsBusy => _isBusy;

    public float CurrentCardAngle => _currentCardAngle;

    public float DesiredCardAngle => _desiredCardAngle;

    public IReadOnlyList<ScareCardsCapsule> Capsules => _capsules;

    public SwipeCarousel Carousel => _carousel;

    protected override void SetUp()
    {
        base.SetUp();
        var player = GameData.Instance.CurrentPlayerData;
        player.HasNewScareCardUnlocked = false;
        // Set before the pages are made, because they are instantiated under this strip.
        _carousel.Strip = CapsuleObject.IsAlive() ? CapsuleObject.Transform : null;
        _carousel.MaxAcceleration = MaxAcceleration;
        _carousel.MaxSpeed = MaxSpeed;
        _carousel.ItemDistance = DistanceBetweenCapsules;
        // The strip moves opposite to the page: at a distance of 800, page 2 sits at X 1600 and is
        // centred with the strip at -1600.
        _carousel.TargetXOf = index => -_characterTransforms[index].LocalPosition.X;
        // Reads _selectDots when called, so it works with the row assigned further down; until
        // then the list is empty.
        _carousel.CurrentSelectionChanged = () => GameSelectionSelectDot.Select(_selectDots, _carousel.CurrentSelection);
        _data = PackagedResources.Load<ScareCardsData>(ScareCardsData.kResourcePath);
        // Fills the list only for a player who owns no card, and before the pages are made, since
        // ScareCardsCapsule.SetUp reads it to decide which cards are covered.
        if (DEBUG_UnlockAll && player.UnlockedScareCards.Count == 0)
        {
            for (var card = ScareCard.NettaBramwell; card < ScareCard.COUNT; card++)
                player.UnlockedScareCards.Add(card);
        }
        for (int i = 0; i < CapsulePrefabs.Length; i++)
        {
            var page = CapsulePrefabs[i].Instantiate(_carousel.Strip);
            page.Transform.LocalPosition = new Vector3(DistanceBetweenCapsules * i, 0f, 0f);
            page.Transform.LocalScale = Vector3.One;
            _characterTransforms.Add(page.Transform);
            if (page.GetComponent<ScareCardsCapsule>() is { } capsule)
            {
                capsule.OnClick += OnCapsuleClick;
                _capsules.Add(capsule);
            }
        }
        _carousel.Count = _characterTransforms.Count;
        _selectDots = GameSelectionSelectDot.CreateRow(SelectDotPrefab, SelectDotObject.IsAlive() ? SelectDotObject.Transform : null,
            _characterTransforms.Count, DistanceBetweenSelectedDots);
        _carousel.CurrentSelection = 0;
        _carousel.WantedSelection = 0;
        // Comes last so that the cleared HasNewScareCardUnlocked flag is saved along with the
        // other changes made above.
        GameData.Save();
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        StartRoutine(MenuScenes.MenuMusicRoutine());
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        _carousel.Step(SwipeInputControl, EngineTime.DeltaTime);
        if (_currentCardAngle != _desiredCardAngle)
        {
            float dt = EngineTime.DeltaTime;
            // Each of the four passes covers a dt share of the remaining angle. At dt 0.02, 180
            // degrees shrink to about 166 in one frame (180 × 0.98^4), so the turn slows towards
            // its end.
            for (int i = 0; i < 4; i++)
                _currentCardAngle += (_desiredCardAngle - _currentCardAngle) * dt;
            // Easing alone only creeps closer, so the last 0.3 degrees are jumped; the angles are
            // then equal and the block is skipped.
            if (MathF.Abs(_desiredCardAngle - _currentCardAngle) < 0.3f)
                _currentCardAngle = _desiredCardAngle;
        }
        if (RotateCardObject.IsAlive())
            RotateCardObject.Rotation = Quaternion.Euler(0f, _currentCardAngle, 0f);
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    /// <summary>Back closes an open card, else leaves the album.</summary>
    public override void OnBackKey()
    {
        if (CardTransform.IsAlive() && CardTransform.ActiveSelf)
            OnClosePictureClicked();
        else
            OnBackClicked();
    }

    public void OnCapsuleClick(string cardName)
    {
        if (!_isBusy)
            TryOpenScareCard(cardName);
    }

    /// <summary>Opens the card's full view (its front first), with the flip when its back is held locally in English.</summary>
    public void TryOpenScareCard(string cardName)
    {
        var info = _data?.GetScareCard(cardName);
        // Covers both missing card data and an unknown name, and returns before _isBusy is set, so
        // the album stays usable.
        if (info is null)
            return;
        // Drops any turn left from the previous card; 0.001 is within the 0.3 limit, so the next
        // frame step settles it at exactly 0.
        _currentCardAngle = 0.001f;
        _desiredCardAngle = 0f;
        _isBusy = true;
        var library = BundleLibrary.Instance;
        var full = library.GetBundleInfo(info.FullViewAssetName, true);
        // The thumbnail stands in when the full view has no bundle info or no local bundle.
        string frontAsset = full is { HasLocalBundle: true } ? info.FullViewAssetName : info.ThumbnailAssetName;
        StartRoutine(new CDNUITextureSetter(frontAsset, SceneObject.Name, Picture, CardTransform).LoadTextureAsync());
        var back = library.GetBundleInfo(info.BackViewAssetName, true);
        if (QeltLocalization.Instance.CurrentLanguage == "English" && back is { HasLocalBundle: true })
        {
            SetActive(ButtonRotate, true);
            SetActive(ButtonRotateBack, false);
            StartRoutine(new CDNUITextureSetter(info.BackViewAssetName, SceneObject.Name, PictureBack, CardTransform).LoadTextureAsync());
        }
        else
        {
            SetActive(ButtonRotate, false);
            SetActive(ButtonRotateBack, false);
        }
    }

    /// <summary>Turns the card half a turn, always the same way.</summary>
    public void OnRotateCardClicked()
    {
        front = !front;
        SetActive(ButtonRotate, front);
        SetActive(ButtonRotateBack, !front);
        _desiredCardAngle += 180f;
        // Shifts both angles by the same full turn, which keeps the picture and the remaining
        // rotation unchanged while the numbers stay small. From 360, a click asks for 540, which
        // becomes 0 turning to 180; exactly 360 is left alone.
        if (_desiredCardAngle > 360f)
        {
            _currentCardAngle -= 360f;
            _desiredCardAngle -= 360f;
        }
    }

    public void OnClosePictureClicked()
    {
        _isBusy = false;
        SetActive(CardTransform, false);
        SetActive(ButtonRotate, true);
        SetActive(ButtonRotateBack, false);
        // Reset here because TryOpenScareCard resets the angles but not this flag, and the next
        // flip starts from it.
        front = true;
    }

    public void OnBackClicked()
    {
        // Keeps the result of the load: once it succeeds further clicks are ignored, while a
        // failed load can be tried again.
        if (!_leaving)
            _leaving = MenuScenes.Load(LastSceneName);
    }

    private static void SetActive(SceneObject? target, bool active)
    {
        if (target.IsAlive())
            target.SetActive(active);
    }

    internal static void ResetStatics()
    {
        LastSceneName = MenuScenes.GameSelection;
        CapsuleToShowOnStart = "";
    }
}
