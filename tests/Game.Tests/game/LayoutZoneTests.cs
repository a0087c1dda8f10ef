/*
 * Covers the screen area left free for an advertising banner, the banner objects themselves and
 * the way a full-screen advertisement ends. The layout tests start a host at a given resolution,
 * let the zone place itself in a frame and compare its transform or banner height. The
 * advertisement test uses a subclass whose query comes from the test, so the test decides whether
 * a query exists and when it starts.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>An advertisement whose query the test controls.</summary>
public sealed class TestInterstitial : Interstitial
{
    /// <summary>
    /// Null unless a test sets it, and a null query makes the ad switch itself off on its first
    /// frame.
    /// </summary>
    public AdQuery? NextQuery;

    protected override AdQuery? CreateAdQuery() => NextQuery;

    /// <summary>
    /// Sets the inherited query directly, without CreateAdQuery, so that a test can begin a query
    /// after the first frame.
    /// </summary>
    public void StartQuery(AdQuery query) => _query = query;
}

public sealed class LayoutZoneTests
{
    private static (SceneHarness Host, LayoutZone Zone) Start(int width, int height, bool banner, int force = 0)
    {
        LayoutZone? zone = null;
        var host = InGameUiHost.Start(() =>
        {
            var rootObject = new SceneObject("UIRoot");
            var root = rootObject.AddComponent<UiRoot>();
            // The root is 720 units high whatever the screen's pixel height, so the tests convert
            // pixels with 720 / height.
            root.ManualHeight = 720;
            zone = InGameUiHost.Child(rootObject, "Zone").AddComponent<LayoutZone>();
            zone.UIRoot = root;
            zone.isCorvaneBannerEnabled = banner;
            zone.ForceResolution = force;
        }, width: width, height: height);
        return (host, zone!);
    }

    /// <summary>
    /// Width alone does not settle the value: 1280 by 800 gives 150 and 1280 by 752 gives 90. A
    /// non-zero forced resolution takes the width's place, so 2048 gives 180 on a 1280 screen.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 0, 150f)]
    [InlineData(1280, 752, 0, 90f)]
    [InlineData(1024, 600, 0, 95f)]
    [InlineData(1024, 768, 0, 90f)]
    [InlineData(720, 1280, 0, 90f)]
    [InlineData(480, 320, 0, 50f)]
    [InlineData(854, 480, 0, 75f)]
    [InlineData(1136, 640, 0, 100f)]
    [InlineData(1280, 720, 2048, 180f)]
    public void TheBannerHeightComesFromTheWidthTable(int width, int height, int force, float expected)
    {
        var (host, zone) = Start(width, height, true, force);
        using (host)
            Assert.Equal(expected, zone.GetBannerHeight());
    }

    [Fact]
    public void TheZoneLeavesABandForTheBannerInVirtualUnits()
    {
        var (host, zone) = Start(1280, 800, true);
        using (host)
        {
            host.Step();
            // One pixel is 720 / 800 = 0.9 units. The zone is 1280 * 0.9 = 1152 wide and 650 * 0.9
            // = 585 high, and its centre moves by half the band, 75 * 0.9 = 67.5, to keep clear of
            // it.
            Approx.Near(new Vector3(1280f / 800f * 720f, (800f - 150f) / 800f * 720f, 1f), zone.Transform.LocalScale, Approx.Coarse);
            Approx.Near(new Vector3(0f, 150f * 0.5f / 800f * 720f, 1f), zone.Transform.LocalPosition, Approx.Coarse);
        }
    }

    [Fact]
    public void WithoutTheBannerTheZoneCoversTheWholeScreen()
    {
        var (host, zone) = Start(1280, 720, false);
        using (host)
        {
            host.Step();
            Assert.Equal(0f, zone.GetBannerHeight());
            Approx.Near(new Vector3(1280f, 720f, 1f), zone.Transform.LocalScale, Approx.Coarse);
            Approx.Near(new Vector3(0f, 0f, 1f), zone.Transform.LocalPosition, Approx.Coarse);
        }
    }
}

public sealed class CorvaneBannerTests
{
    [Fact]
    public void TheBannerRemovesItselfAndThePauseMenuSkipsIt()
    {
        InGameUiHost.GameplayScene(out var manager, out var menu, out _);
        CorvaneBanner? banner = null;
        using var host = InGameUiHost.Start(() =>
        {
            InGameUiHost.BuildGameplay();
            var bannerObject = new SceneObject("Banner");
            bannerObject.AddComponent<UiTexture>();
            banner = bannerObject.AddComponent<CorvaneBanner>();
            menu().CorvaneBanner = banner;
        });
        host.Step(2);
        Assert.Equal("Image_CorvaneBanner", CorvaneBanner.kAssetName);
        // The menu was given a reference to the banner that has now removed itself, so pausing and
        // resuming must work with a destroyed object.
        Assert.False(banner.IsAlive());
        manager().Pause();
        host.Step(2);
        Assert.True(menu().IsOpened);
        menu().Resume();
        host.Step(3);
        Assert.False(GameFlowManager.IsPaused());
    }

    [Fact]
    public void ABannerTapOpensNothing()
    {
        using var host = InGameUiHost.Start(static () => new SceneObject("BannerButton").AddComponent<CorvaneBannerButton>());
        host.Step();
        SceneObject.Find("BannerButton")!.GetComponent<CorvaneBannerButton>()!.OnClick();
        host.Step();
        // The check stops early when there is no web manager, which also counts as nothing opened.
        Assert.False(WebManager.IsValid() && WebManager.Instance!.WebViewIsOpen);
    }
}

public sealed class InterstitialTests
{
    [Fact]
    public void WithoutAQueryTheAdDeactivatesItselfAndShowingOnlyRecordsCallbacks()
    {
        TestInterstitial? ad = null;
        using var host = InGameUiHost.Start(() => ad = new SceneObject("Ad").AddComponent<TestInterstitial>());
        host.Step();
        Assert.False(ad!.SceneObject.ActiveSelf);
        Assert.True(ad.IsDone);

        int ends = 0, events = 0;
        ad.OnEnd += () => events++;
        // The casts pick the overload, since a bare parameterless lambda would fit both handler
        // types.
        ad.ShowAd((Interstitial.OnStartHandler)(() => { }));
        ad.ShowAd((Interstitial.OnEndHandler)(() => ends++));
        Assert.True(ad.IsDone);
        // The ad has switched itself off, and it has to be active again for a frame to carry the
        // query to its end.
        ad.SceneObject.SetActive(true);
        ad.StartQuery(new AdQuery());
        Assert.False(ad.IsDone);
        host.Step();
        Assert.True(ad.IsDone);
        Assert.False(ad.SceneObject.ActiveSelf);
        Assert.Equal((1, 1), (ends, events));
    }
}
