/*
 * Runs the results demo scene headless, from its opening to the boost offer and through a restart.
 * OpenDemo builds the scene with a fixed seed and frame time, and the tests step frames until the
 * wanted window state appears. Tally finds the results window through the current window manager,
 * so it gives a different object once the scene has been reloaded.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class ResultsDemoSceneTests
{
    /// <summary>
    /// At 0.05 s a frame, the 800-frame limits below allow 40 s of game time and the 200-frame
    /// limit 10 s.
    /// </summary>
    private static SceneHarness OpenDemo() =>
        GameHarness.Open(ResultsDemoScene.Name, ResultsDemoScene.Build, new HarnessOptions
        {
            FrameTime = 0.05,
            Seed = 3,
            TemporaryAppFolder = true,
            Reset = ResultsHost.ResetTestStatics,
            Content = static () =>
            {
                GameLayers.Register();
                UiSkin.Register();
                LoadingScreenBlack.Register();
                QualityContent.Register();
                LocalizationContent.Register();
                AudioContent.Register();
                ScareCardsContent.Register();
                BundleContent.Register();
                InGameUiContent.Register();
                ResultsContent.Register();
            },
        });

    private static CP_TallyScreen Tally => (CP_TallyScreen)GameUIManager.Instance!.FindWindow(GameUIManager.kTallyScreenWindow)!;

    [Fact]
    public void TheDemoOpensTheResultsOfAWonRunAndReachesTheBoostOffer()
    {
        using var host = OpenDemo();
        host.Step(2);
        var tally = (CP_TallyScreen)GameUIManager.Instance!.FindWindow(GameUIManager.kTallyScreenWindow)!;
        Assert.True(tally.IsOpenedOrOpening);
        // The loop also ends when its frames run out, so the assertion after it is what reports a
        // missing offer.
        for (int i = 0; i < 800 && !PopupDialogBuy.PopupActive; i++)
            host.Step();
        Assert.True(PopupDialogBuy.PopupActive);
        Assert.Equal([true, true, true], tally.StarsActivated);
        Assert.Equal(PowerupType.CoinMultiplier, tally.NewUnlocked);
        // The demo is the first to use bundles: the card's picture is still found and shown.
        Assert.Equal("NettaBramwell_Thumb", tally._scareCardUITexture!.MainTexture?.Name);
        host.AssertNoErrors();
    }

    [Fact]
    public void RestartPlaysTheDemoAgain()
    {
        using var host = OpenDemo();
        host.Step(2);
        // Kept to tell the old window from the one that the restart builds.
        var first = Tally;
        host.StepUntil(() => PopupDialogBuy.PopupActive, 800, "the boost offer");
        host.Step(2);
        var camera = GameUIManager.Instance!.SceneObject.Transform.Root.GetComponentInChildren<UiCamera>()!;
        // Taps take screen points, so the button's world position goes through the UI camera
        // first.
        void TapButton(SceneObject root) => host.Tap(camera.WorldToScreen(root.GetComponentInChildren<UiButton>()!.Transform.Position));
        TapButton(PopupDialogBuy.Instance!.ButtonNo!);
        host.Step();
        Assert.Equal(CP_TallyScreen.State.FinalResult, first.CurrentState);

        TapButton(first._replayButton!);
        // The order matters: the old window must be gone and a live manager present before Tally
        // looks the new window up through it.
        host.StepUntil(() => !first.IsAlive() && GameUIManager.Instance.IsAlive() && Tally.IsOpened, 200, "the demo's results again");

        Assert.Equal(ResultsDemoScene.Name, SceneDirector.ActiveSceneName);
        Assert.False(GameFlowManager.IsLoading());
        host.AssertNoErrors();
    }
}
