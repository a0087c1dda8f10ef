/*
 * Checks which renderers a visual list gathers and that one visibility call switches them
 * together, including those of nested lists. The tests fill the list while its object is inactive,
 * because activation triggers the gathering and must see the finished setup. They then read the
 * result through the renderers' enabled flags.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class VisualListTests
{
    [Fact]
    public void ListedAndChildRenderersAreGroupedOnceAndShownTogether()
    {
        using var host = CoreHost.Empty();
        var body = new SceneObject("Body");
        body.SetActive(false);
        var own = body.AddComponent<MeshRenderer>();
        var arm = ToolsHost.Object("Arm", body.Transform).AddComponent<MeshRenderer>();
        var hat = new SceneObject("Hat").AddComponent<MeshRenderer>();
        var shadow = new SceneObject("Shadow");
        var shadowRenderer = shadow.AddComponent<MeshRenderer>();
        var shadowList = shadow.AddComponent<VisualList>();
        var list = body.AddComponent<VisualList>();
        list.mto_Renderers = [arm, hat];
        // The list also names itself, so SetVisible must end despite the cycle. The shadow's
        // renderer is reachable only through its own list.
        list.mto_SubVisualLists = [shadowList, list];
        body.SetActive(true);

        // arm is both listed and a child, yet appears once; listed renderers come before the
        // gathered one.
        Assert.Equal([arm, hat, own], list.Renderers);
        Assert.Empty(list.mto_Renderers);

        list.SetVisible(false);
        Assert.All(new Renderer[] { own, arm, hat, shadowRenderer }, r => Assert.False(r.Enabled));
        list.SetVisible(true);
        Assert.All(new Renderer[] { own, arm, hat, shadowRenderer }, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void WithoutAutoAddOnlyTheListedRenderersBelong()
    {
        using var host = CoreHost.Empty();
        var body = new SceneObject("Body");
        body.SetActive(false);
        var own = body.AddComponent<MeshRenderer>();
        var arm = ToolsHost.Object("Arm", body.Transform).AddComponent<MeshRenderer>();
        var list = body.AddComponent<VisualList>();
        list.mto_Renderers = [arm];
        list.mb_AutoAddRenderers = false;
        body.SetActive(true);
        list.Init();

        list.SetVisible(false);
        Assert.False(arm.Enabled);
        Assert.True(own.Enabled);
    }
}
