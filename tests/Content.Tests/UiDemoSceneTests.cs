using Zeph.Engine.Hosting;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;

namespace Zeph.Content.Tests;

public sealed class UiDemoSceneTests
{
    [Fact]
    public void UiDemoRunsWithoutErrorsAndDrawsWidgets()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RegisterContent = GameContent.Register, StartScene = UiDemoScene.Name });

        host.Step(30);

        Assert.Empty(host.Log.Errors);
        Assert.True(UiDrawList.Count > 10);
        Assert.NotNull(PackagedResources.Load<UiAtlas>("Ui/Skin"));
    }
}
