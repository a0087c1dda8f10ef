/*
 * Runs the main menu screen: it puts the selected character on its stand, offers the free gift and
 * leads to the other scenes. SetUp places the model and ribbons, BeforeFirstFrame starts the music
 * and hooks the web page event, and FrameStep runs the button timer, the first-boot reload and the
 * pending voice line. Button handlers return early while IsBusy is true and store the result of
 * their scene load in _isBusy, so a failed load leaves the menu usable. The static fields outlive
 * the scene and carry state from one showing of the menu to the next.
 */
using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// The main menu: the selected character turning on its stand, play (through the update screen when a check is
/// due), store, cards, settings and the character card; Back asks before quitting; a new player gets a free gift of
/// coins once; a voice line chosen on the character selection plays here.
/// </summary>
public class MainMenu : UIWindow
{
    public enum DelayedActions
    {
        MoreCorvane = 0,
        MoreGrimlings = 1,
        Count = 2,
    }

    /// <summary>A character's menu model.</summary>
    public sealed class CharacterType
    {
        public GameManager.Characters Character;
        public Template? Animator;
    }

    public const float kTimeToDeactivateButtonsAfterWebpageClicked = 1.0f;
    public const float kf_SecondsBeforeDelayedAction = 0.3f;
    public const int kFreeGiftCoins = 22000;
    public const string kFirstBootKey = "isFirstBoot";
    public const string kLoadingBackground = "Image_Background_Loading";

    /// <summary>
    /// True until the first unpaused frame of any main menu in this process. Being static, it is
    /// already false after the first-boot reload, so the second menu keeps its camera on and does
    /// not reload again.
    /// </summary>
    public static bool firstTimeUpdate = true;
    /// <summary>
    /// Name of an audio group to play on the next unpaused frame; empty means none.
    /// </summary>
    public static string voToPlay = "";

    public CorvaneBanner? CorvaneBanner;
    public LittleCard? LittleCard;
    public Transform? CharacterParent;
    public List<CharacterType> Characters = [];
    public Transform? ShopNewRibbon;
    public Transform? ScareCardNewRibbon;
    public SceneObject? GameCenterButton;
    public SceneObject? inputBlocker;

    private bool _corvaneStoreOpen;
    /// <summary>
    /// This screen's own lock, for popups, web pages and scene changes. Handlers should test
    /// IsBusy, which adds the conditions held elsewhere.
    /// </summary>
    private bool _isBusy;
    private readonly Timer _webPageBusyTimer = new(kTimeToDeactivateButtonsAfterWebpageClicked);
    private SceneObject? _characterModel;

    /// <summary>
    /// True while anything should block the buttons: this screen's lock, a scene load, an active
    /// web page, the store view, the short timer or an active GUIHelper. WebManager.IsValid is
    /// tested first, so Instance is only read when there is one.
    /// </summary>
    public bool IsBusy => _isBusy || GameFlowManager.IsLoading() || (WebManager.IsValid() && WebManager.Instance!.IsActive)
        || _corvaneStoreOpen || !_webPageBusyTimer.IsDone() || GUIHelper.IsActive;

    /// <summary>The selected character's model on the stand, when there is one.</summary>
    public SceneObject? CharacterModel => _characterModel;

    protected override void SetUp()
    {
        base.SetUp();
        QualityManager.Instantiate();
        _ = PackagedResources.Load(kLoadingBackground);
        if (LittleCard.IsAlive())
            LittleCard.OnLittleCardClicked += OnLittleCardClicked;
        PlaceCharacter();
        _webPageBusyTimer.Stop();
        var player = GameData.Instance.CurrentPlayerData;
        if (ShopNewRibbon.IsAlive())
            ShopNewRibbon.SceneObject.SetActive(player.HasNewPowerUpUnlocked);
        if (ScareCardNewRibbon.IsAlive())
            ScareCardNewRibbon.SceneObject.SetActive(player.HasNewScareCardUnlocked);
    }

    private void PlaceCharacter()
    {
        var selected = GameManager.SelectedCharacter;
        var entry = Characters.Find(c => c.Character == selected);
        // A character without an entry or without a model leaves the stand empty and
        // CharacterModel null.
        if (entry?.Animator is null)
            return;
        var model = entry.Animator.Instantiate(CharacterParent);
        if (!model.IsAlive())
            return;
        // The pose is reset after parenting, so the model takes the place, turn and size of
        // CharacterParent whatever the template holds.
        model.Transform.LocalPosition = Engine.Mathematics.Vector3.Zero;
        model.Transform.LocalRotation = Engine.Mathematics.Quaternion.Identity;
        model.Transform.LocalScale = Engine.Mathematics.Vector3.One;
        model.AddComponent<IdleBreakController>();
        _characterModel = model;
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        // On the first boot of a matching device the picture stays off, since FrameStep is about
        // to load the menu again. This relies on FrameStep not having cleared firstTimeUpdate yet.
        if (firstTimeUpdate && IsWorkaroundDevice() && Camera.Main is { } main)
            main.Enabled = false;
        var data = GameData.Instance;
        // The gift check at the end of this method reads Preferences without a null test, so it
        // must exist by then.
        data.Preferences ??= new GameData.PlayerPreferences();
        StartRoutine(MenuScenes.MenuMusicRoutine());
        if (GameCenterButton.IsAlive())
            GameCenterButton.SetActive(false);
        // A static event: OnDestroyed must remove this handler, or the event would keep calling a
        // destroyed menu.
        WebManager.OnShowWebPage += OnShowWebPage;
        var popup = PopupMenu.Instance;
        if (popup is not null)
        {
            popup.Close();
            popup.incrementZCoordinates(0.5f);
        }
        StartRoutine(AdRoutine());
        // Offered each time the menu starts until the gift has been taken, because only
        // GiveFreeGift sets the flag.
        if (!data.Preferences.GivenFreeCoins)
            PopupDialogFree.ShowPopup(GiveFreeGift);
    }

    /// <summary>The gift handler: 22000 coins once (not counted into the run), saved with the next save.</summary>
    public static void GiveFreeGift()
    {
        var data = GameData.Instance;
        data.Preferences ??= new GameData.PlayerPreferences();
        // Checked again here, so a second call of the handler adds no coins.
        if (data.Preferences.GivenFreeCoins)
            return;
        data.AddCoins(kFreeGiftCoins, false);
        data.Preferences.GivenFreeCoins = true;
    }

    /// <summary>
    /// Matches the model name in any letter case. Only the presence of the key counts, so the
    /// stored value 0 still marks the first boot as done.
    /// </summary>
    private static bool IsWorkaroundDevice() =>
        Device.Model.ToLowerInvariant().Contains("samsung", StringComparison.Ordinal) && !PreferenceStore.HasKey(kFirstBootKey);

    private static IEnumerator AdRoutine()
    {
        yield return null;
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        // While the game is paused the button timer stands still, and the reload and the voice
        // line wait.
        if (GameFlowManager.IsPaused())
            return;
        _webPageBusyTimer.Update(EngineTime.DeltaTime);
        if (firstTimeUpdate)
        {
            firstTimeUpdate = false;
            // The key is written only after this test, and before the load, so that later starts
            // of the game no longer match.
            if (IsWorkaroundDevice())
            {
                EngineLog.Info("MainMenu - device " + Device.Model + ": first boot, the menu is loaded once more");
                PreferenceStore.SetInt(kFirstBootKey, 0);
                MenuScenes.Load(MenuScenes.MainMenu);
            }
        }
        var preferences = GameData.Instance.Preferences;
        if (preferences is { PushNotificationPromptAlreadyShown: false } && !IsBusy)
        {
            var localization = QeltLocalization.Instance;
            localization.GetValue("PushNotificationPromptTitle", out _);
            localization.GetValue("PushNotificationPromptMessage", out _);
            localization.GetValue("Popup_ButtonOk", out _);
            localization.GetValue("PopupButton_DontAllow", out _);
        }
        // Handed to the routine and cleared in the same frame, so that the line is started only
        // once.
        if (!string.IsNullOrEmpty(voToPlay))
        {
            StartRoutine(PlaySoundWhenReady(voToPlay));
            voToPlay = "";
        }
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    /// <summary>Back asks before quitting.</summary>
    public override void OnBackKey()
    {
        if (IsBusy || GameFlowManager.IsPaused())
            return;
        // Locks the buttons behind the question. ConfirmExit releases them on a no; on a yes they
        // stay locked until the process ends.
        _isBusy = true;
        PopupMenu.ShowPopup("MainMenu_ExitTitle", "MainMenu_ExitMsg", ConfirmExit);
    }

    public void ConfirmExit(bool isYes)
    {
        if (!isYes)
        {
            _isBusy = false;
            return;
        }
        // Sent first, since nothing after KillProcess can be relied on to run.
        AnalyticsEvent.SendAppEnd();
        Application.KillProcess();
    }

    /// <summary>Plays the audio group once the scene's assets are loaded.</summary>
    public static IEnumerator PlaySoundWhenReady(string sound)
    {
        var loader = AssetsSceneManager.Instance;
        // Checks once per frame. A missing or destroyed loader ends the wait as well, so the sound
        // cannot be held up forever; a missing audio manager or group plays nothing.
        while (loader.IsAlive() && !loader.IsFinished)
            yield return null;
        AudioManager.Instance?.GetAudioGroup(sound)?.PlayOneShot();
    }

    public override void Open()
    {
        base.Open();
        _isBusy = false;
        _webPageBusyTimer.Stop();
    }

    // ----- buttons -----

    public void Play()
    {
        if (IsBusy)
            return;
        // The lock takes the result: true keeps the menu locked while the scene changes, false
        // frees the buttons again.
        _isBusy = StartNextSceneToPlay(MenuScenes.GameSelection, MenuScenes.kBlackLoadingScreen);
    }

    public void OnSettingsClicked() => Leave(MenuScenes.Settings);

    public void OnClickShop() => Leave(MenuScenes.Store);

    public void OnClickScareCards()
    {
        if (IsBusy)
            return;
        ScareCardsSelection.LastSceneName = MenuScenes.MainMenu;
        _isBusy = MenuScenes.Load(MenuScenes.ScareCards);
    }

    public void OnLittleCardClicked(LittleCard card)
    {
        if (IsBusy)
            return;
        CharacterSelection.LastSceneName = MenuScenes.MainMenu;
        _isBusy = MenuScenes.Load(MenuScenes.CharacterSelect);
    }

    private void Leave(string scene)
    {
        if (!IsBusy)
            _isBusy = MenuScenes.Load(scene);
    }

    /// <summary>Sends the player through the update screen when the delivery manager asks for an update check.</summary>
    public static bool OpenDownloadSceneIfNeeded(string nextScene, string loadingScene)
    {
        var delivery = ZephGameManager.IsValid() ? ZephGameManager.Instance : null;
        if (delivery is null || !delivery.IsCheckForUpdateNeeded)
            return false;
        // The next scene and the check options are static fields of the update screen, so they are
        // filled in before it loads.
        DownloadingScreen.sNextSceneName = nextScene;
        DownloadingScreen.sNextLoadingSceneName = loadingScene;
        DownloadingScreen.CheckForUpdateOnly = true;
        DownloadingScreen.NotifyOnNetworkDown = false;
        // False here, when the update screen cannot be loaded, makes StartNextSceneToPlay load the
        // wanted scene directly, just as when no check is due.
        return MenuScenes.Load(MenuScenes.DownloadScene, loadingScene);
    }

    /// <summary>Loads the scene, through the update screen when a check is due; false when nothing was loaded.</summary>
    public static bool StartNextSceneToPlay(string scene, string loadingScene) =>
        OpenDownloadSceneIfNeeded(scene, loadingScene) || MenuScenes.Load(scene, loadingScene);

    public void OnShowWebPage(bool show) => _isBusy = show;

    /// <summary>The publisher's store view's callback; nothing calls it on this platform.</summary>
    public void OnShowReferralStore(bool shown)
    {
        EngineLog.Info("ShowReferralStore " + shown + "\n");
        _corvaneStoreOpen = _isBusy = shown;
        if (shown)
            return;
        if (inputBlocker.IsAlive())
            inputBlocker.SetActive(false);
        // The audio goes back to its state before the store view: nothing pauses it here.
        AudioManager.Instance?.PauseAudioManager(false);
    }

    public void OnClickMoreCorvane()
    {
        if (IsBusy || !GUIHelper.CheckInternetAvailability(false))
            return;
        // Both flags are set, so the menu stays locked after this method returns. They are cleared
        // when the app resumes or when OnShowReferralStore reports the view closed.
        _corvaneStoreOpen = _isBusy = true;
        if (inputBlocker.IsAlive())
            inputBlocker.SetActive(true);
        StartRoutine(LaunchDelayedAction(kf_SecondsBeforeDelayedAction, DelayedActions.MoreCorvane));
    }

    public void OnClickMoreGrimlings()
    {
    }

    public void HideBanners()
    {
    }

    public void OnClickGameCenter()
    {
        // Keeps IsBusy true for one second, counted down by FrameStep.
        if (!IsBusy)
            _webPageBusyTimer.Start(kTimeToDeactivateButtonsAfterWebpageClicked);
    }

    public IEnumerator LaunchDelayedAction(float seconds, DelayedActions action)
    {
        yield return Wait.Seconds(seconds);
        if (action == DelayedActions.MoreGrimlings)
            _webPageBusyTimer.Start(kTimeToDeactivateButtonsAfterWebpageClicked);
    }

    protected override void OnAppPause(bool paused)
    {
        // Acts only on a resume with the store view open, so a lock held for another reason
        // survives an ordinary pause.
        if (paused || !_corvaneStoreOpen)
            return;
        _corvaneStoreOpen = false;
        _isBusy = false;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        WebManager.OnShowWebPage -= OnShowWebPage;
        if (LittleCard.IsAlive())
            LittleCard.OnLittleCardClicked -= OnLittleCardClicked;
    }

    internal static void ResetStatics()
    {
        firstTimeUpdate = true;
        voToPlay = "";
    }
}
