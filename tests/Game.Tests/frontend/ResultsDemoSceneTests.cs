using Zeph.Content;
using Zeph.Engine.Platform;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class ResultsDemoSceneTests
{
    [Fact]
    public void TheDemoOpensTheResultsOfAWonRunAndReachesTheBoostOffer()
    {
        using var host = GameHarness.Open(ResultsDemoScene.Name, ResultsDemoScene.Build, new HarnessOptions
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
        host.Step(2);
        var tally = (CP_TallyScreen)GameUIManager.Instance!.FindWindow(GameUIManager.kTallyScreenWindow)!;
        Assert.True(tally.IsOpenedOrOpening);
        for (int i = 0; i < 800 && !PopupDialogBuy.PopupActive; i++)
            host.Step();
        Assert.True(PopupDialogBuy.PopupActive);
        Assert.Equal([true, true, true], tally.StarsActivated);
        Assert.Equal(PowerupType.CoinMultiplier, tally.NewUnlocked);
        // Started alone, the demo runs before the bundle dictionaries of the start-up screens exist: the card's
        // picture is not found and the card stays hidden; nothing else may fail.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error && !e.Text.EndsWith("_Thumb does not exist", StringComparison.Ordinal));
    }
}
