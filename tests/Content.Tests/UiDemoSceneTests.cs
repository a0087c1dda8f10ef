/*
 * Steps the UI demo scene 30 times with the game's content registered, then expects no logged
 * errors, over ten draw entries and a loadable skin atlas.
 */
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed class UiDemoSceneTests
{
    [Fact]
    public void UiDemoRunsWithoutErrorsAndDrawsWidgets()
    {
        using var host = GameHarness.Open(UiDemoScene.Name, new HarnessOptions { Content = GameContent.Register });

        host.Step(30);

        Assert.Empty(host.Log.Errors);
        Assert.True(UiDrawList.Count > 10);
        Assert.NotNull(PackagedResources.Load<UiAtlas>("Ui/Skin"));
    }
}
