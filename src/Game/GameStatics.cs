using Zeph.Game.Assets;
using Zeph.Game.Chase;
using Zeph.Game.Frontend;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Game.Stealth;

namespace Zeph.Game;

/// <summary>
/// Forgets every piece of game state kept in statics (singletons, flags, caches, settings), as a fresh process would
/// start. The program runs one engine context per process and never needs it; hosts that run several contexts in one
/// process (tests) call it between them. It resets statics of every layer, so it lives in the composition root; the
/// hooks that <see cref="GameSetup"/> fills are wiring, not state, and stay.
/// </summary>
internal static class GameStatics
{
    public static void ResetAll()
    {
        // Flow, input and windows first, since the others may be read through them.
        GameFlowManager.ResetStatics();
        InputController.ResetStatics();
        UIWindow.ResetWindowStatics();
        BackKeyRouter.ResetStatics();
        WidgetLoadingScreen.ResetStatics();
        PopupMenu.ResetPopupStatics();
        MessagePopup.ResetPopupStatics();
        PopupSaveMe.ResetPopupStatics();
        PopupDialogBuy.ResetPopupStatics();
        PopupDialogBuyMonster.ResetPopupStatics();
        SharePopup.ResetPopupStatics();

        // Asset delivery and settings.
        AssetsSceneManager.ResetStatics();
        BundleConfig.ResetStatics();
        BundleLibrary.ResetStatics();
        BundleInfo.ResetStatics();
        BundleDownloadManager.ResetStatics();
        EngineServiceManager.ResetStatics();
        CDNAtlasConfig.ResetStatics();
        CDNBlockReferences.ResetStatics();
        ImageSourceTool.ResetStatics();
        LocalAssetPathManager.ResetStatics();
        XmlSaveFile.ResetStatics();
        ZephGameManager.ResetStatics();
        ZephWrapper.ResetStatics();
        BuildConfig_Data.ResetStatics();
        GameSettings_Data.ResetStatics();
        Store_Data.ResetStatics();
        AdManager_Data.ResetStatics();
        BrineGameManager_Data.ResetStatics();
        ChasePudgeGameManager_Data.ResetStatics();
        ChasePudgeMC_Data.ResetStatics();
        Pudge_Data.ResetStatics();
        HWGame_Data.ResetStatics();

        // Game state and its helpers.
        GameManager.ResetStatics();
        GameData.ResetStatics();
        GameDataManager.ResetStatics();
        QualityManager.ResetStatics();
        TrackGenerator.ResetStatics();
        MultiCollectableSpawner.ResetStatics();
        Collectable.ResetStatics();
        Coin.ResetStatics();
        BWUrchin.ResetStatics();
        SimpleObjectSpawnable.ResetStatics();
        Deactivator.ResetStatics();
        BecomeTransparentWhenBehindMC.ResetStatics();
        CP_TallyScreen.ResetStatics();
        BW_TutorialManager.ResetStatics();
        PrefabHelper.ResetStatics();
        BrinewayCamera.ResetStatics();
        HWGameManager.ResetStatics();
        HW_TutorialManager.ResetStatics();
        HW_BlackScreen.ResetStatics();
        ChasePudgeCameraManager.ResetStatics();
        CP_TutorialManager.ResetStatics();
        ChangeCameraTrigger.ResetStatics();
        CameraInterestPointTrigger.ResetStatics();
        DissapearWhenRidingPudge.ResetStatics();
        SingletonInstances.ResetStatics();

        // The front end's screens.
        DownloadingScreen.ResetStatics();
        MainMenu.ResetStatics();
        LevelSelect.ResetStatics();
        CharacterSelection.ResetStatics();
        PopupDialogFree.ResetStatics();
        EnterTextPopup.ResetStatics();
        FullScreenEndLevelImage.ResetStatics();
        MoviePlayer.ResetStatics();
        PreTutorialMovieMenu.ResetStatics();
        PopupInfo.ResetStatics();
        ScareCardsSelection.ResetStatics();

        // Services and tools.
        WebManager.ResetStatics();
        AnalyticsEvent.ResetStatics();
        AdsManager.ResetStatics();
        AndroidUtils.ResetStatics();
        LowBatteryHandler.ResetStatics();
        DeviceEventDevKeys.ResetStatics();
        QeltLocalization.ResetStatics();
        GamelibConstants.ResetStatics();
        DebugTools.ResetStatics();
        GUIHelper.ResetStatics();
    }
}
