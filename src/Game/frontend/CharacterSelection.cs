using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// The character selection: a carousel of one capsule per character. An owned character is selected and the screen
/// returns where it was opened from; one for sale is bought with coins (saved at once) when its level allows it.
/// </summary>
public class CharacterSelection : UIWindow
{
    /// <summary>One capsule's data, set in the scene.</summary>
    public sealed class CharacterData
    {
        public string BundleID = "";
        public GameManager.Characters Character;
        public string SpriteName = "";
        public string ModelBundleId = "";
        public Template? ModelPrefab;
        public bool ComingSoon;
    }

    /// <summary>The scene the selection returns to.</summary>
    public static string LastSceneName = MenuScenes.GameSelection;

    public float MaxAcceleration = 8000f;
    public float MaxSpeed = 30000f;
    public float DistanceBetweenCapsules = 800f;
    public float DistanceBetweenSelectedDots = 35f;

    public SceneObject? CapsuleObject;
    public Template? CapsulePrefab;
    public SceneObject? SelectDotObject;
    public Template? SelectDotPrefab;
    public InputControl? SwipeInputControl;
    public List<CharacterData> CharacterDataList = [];
    public bool DEBUG_UnlockAll;

    private readonly SwipeCarousel _carousel = new();
    private readonly List<CharacterCapsule> _capsules = [];
    private readonly List<Transform> _characterTransforms = [];
    private List<GameSelectionSelectDot> _selectDots = [];
    private bool _leaving;

    public IReadOnlyList<CharacterCapsule> Capsules => _capsules;

    public SwipeCarousel Carousel => _carousel;

    protected override void SetUp()
    {
        base.SetUp();
        _carousel.MaxAcceleration = MaxAcceleration;
        _carousel.MaxSpeed = MaxSpeed;
        _carousel.ItemDistance = DistanceBetweenCapsules;
        _carousel.Strip = CapsuleObject.IsAlive() ? CapsuleObject.Transform : null;
        _carousel.TargetXOf = index => -_characterTransforms[index].LocalPosition.X;
        _carousel.CurrentSelectionChanged = () => GameSelectionSelectDot.Select(_selectDots, _carousel.CurrentSelection);
        CreateCapsules();
        _carousel.CurrentSelection = 0;
        _carousel.WantedSelection = 0;
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        StartRoutine(MenuScenes.MenuMusicRoutine());
    }

    public void CreateCapsules()
    {
        _characterTransforms.Clear();
        _selectDots.Clear();
        _capsules.Clear();
        EngineLog.Info("CharacterDataList.Count: " + CharacterDataList.Count);
        for (int i = 0; i < CharacterDataList.Count && CapsulePrefab is not null; i++)
        {
            var data = CharacterDataList[i];
            var obj = CapsulePrefab.Instantiate(_carousel.Strip);
            obj.Transform.LocalPosition = new Vector3(DistanceBetweenCapsules * i, 0f, 0f);
            obj.Transform.LocalScale = Vector3.One;
            _characterTransforms.Add(obj.Transform);
            var capsule = obj.GetComponent<CharacterCapsule>();
            if (capsule is null)
                continue;
            capsule.BundleID = data.BundleID;
            capsule.Character = data.Character;
            capsule.SpriteName = data.SpriteName;
            capsule.ModelBundleId = data.ModelBundleId;
            capsule.ModelPrefab = data.ModelPrefab;
            capsule.IsComingSoon = data.ComingSoon;
            capsule.OnClick += OnCapsuleClick;
            capsule.UpdateValues();
            _capsules.Add(capsule);
            if (DEBUG_UnlockAll)
                capsule.IsLocked = false;
        }
        _carousel.Count = _characterTransforms.Count;
        _selectDots = GameSelectionSelectDot.CreateRow(SelectDotPrefab, SelectDotObject.IsAlive() ? SelectDotObject.Transform : null,
            _characterTransforms.Count, DistanceBetweenSelectedDots);
        GameData.Save();
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        _carousel.Step(SwipeInputControl, EngineTime.DeltaTime);
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    public override void OnBackKey()
    {
        if (!PopupMenu.PopupActive)
            OnBackClicked();
    }

    /// <summary>Returns to the scene that opened the selection, saving a seen new-character flag first.</summary>
    public void OnBackClicked()
    {
        if (_leaving)
            return;
        var player = GameData.Instance.CurrentPlayerData;
        if (player.HasNewCharacterUnlocked)
        {
            player.HasNewCharacterUnlocked = false;
            GameData.Save();
        }
        _leaving = MenuScenes.Load(LastSceneName);
    }

    public void OnCapsuleClick(CharacterCapsule capsule)
    {
        if (_leaving || !capsule.IsAlive())
            return;
        var data = GameData.Instance;
        var player = data.CurrentPlayerData;
        if (capsule.IsOwned)
        {
            capsule.UpdateDownloadedStatus();
            player.HasNewCharacterUnlocked = false;
            GameData.Save();
            if (capsule.IsDownloaded)
            {
                GameManager.SelectedCharacter = capsule.Character;
                MainMenu.voToPlay = "SFX/Game/" + capsule.Character + "/VO/Select";
                OnBackClicked();
                return;
            }
            PopupMenu.ShowPopup("ItemNotDownloadedTitle", "CharacterNotDownloadedDescription", isYes =>
            {
                if (!isYes)
                    return;
                DownloadingScreen.sNextSceneName = MenuScenes.CharacterSelect;
                DownloadingScreen.sNextLoadingSceneName = MenuScenes.kBlackLoadingScreen;
                DownloadingScreen.sFileToDownload.Add("Grimlings");
                _leaving = MenuScenes.Load(MenuScenes.DownloadScene);
            });
            return;
        }

        // Only a character that its level unlocks and that is no longer coming soon is for sale.
        if (capsule.IsLocked || capsule.IsComingSoon)
            return;
        int price = GameSettings_Data.GetPriceOfCharacter(capsule.Character);
        if (player.Coins < price)
        {
            PopupMenu.ShowPopup("StoreNoEnoughCoinTitle", "StoreNoEnoughCoinDescription");
            return;
        }
        data.SpendCoins(price);
        int index = (int)capsule.Character;
        if (index >= 0 && index < player.CharacterLockStatus.Count)
            player.CharacterLockStatus[index] = true;
        capsule.UpdateInterface();
        AnalyticsEvent.SendInAppCurrencyAction(price, "Coins", GameManager.GetAnalyticsCharacterName(capsule.Character), 1, player.Coins,
            "CharacterSelection", data.PlayerLevel);
        GameData.Save();
    }

    internal static void ResetStatics() => LastSceneName = MenuScenes.GameSelection;
}
