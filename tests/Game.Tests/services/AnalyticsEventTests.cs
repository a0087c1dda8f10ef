/*
 * Drives the static service classes directly inside a headless host and reads each effect back
 * from where it lands: PreferenceStore for the identifier, AnalyticsEvent's list and flag for
 * events, ActivityIndicator for the spinner. Each test holds its own host until it ends, and the
 * empty scene callback means no scene object takes part.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>The inert analytics, advert and indicator hooks and the stored device identifier.</summary>
public sealed class AnalyticsEventTests
{
    [Fact]
    public void TheIdentifierIsCreatedOnceInTheStatedFormatAndKept()
    {
        using var host = ServiceSceneHost.Start(static () => { });
        string id = AnalyticsEvent.GetDeviceID();
        Assert.Matches("^[0-9A-F]{8}-[0-9A-F]{4}-[0-9A-F]{4}-[0-9A-F]{4}-[0-9A-F]{12}$", id);
        Assert.Equal(id, PreferenceStore.GetString(ID.kPreferenceKey));
        Assert.Equal(id, AnalyticsEvent.GetPlayerID());

        // A stored value wins over generation and is not checked against the format: KNOWN-ID
        // comes back as it stands.
        PreferenceStore.SetString(ID.kPreferenceKey, "KNOWN-ID");
        Assert.Equal("KNOWN-ID", ID.GetUniqueIdentifier());
    }

    [Fact]
    public void EventsAreKeptOnlyUntilProcessedAndAPageViewSetsTheFlag()
    {
        using var host = ServiceSceneHost.Start(static () => { });
        AnalyticsEvent.SendOrAccumulateLogEventForLater("Run", new Dictionary<string, object?> { ["level"] = 3 });
        Assert.Empty(AnalyticsEvent.EventList);
        Assert.True(AnalyticsEvent.CanSendFirstPlayerInfoLogEvent());
        // The page view alone turns the flag; the logged event before it left
        // CanSendFirstPlayerInfoLogEvent true, and now it is false.
        AnalyticsEvent.showWebPage("Help", "https://example.invalid/");
        Assert.True(AnalyticsEvent.isPlayerInfoLogEventSent);
        Assert.False(AnalyticsEvent.CanSendFirstPlayerInfoLogEvent());
        Assert.Same(AdsManager.Instance, AdsManager.Instance);
        Assert.Equal(0, AdsManager.Instance.BurstlyPreGameInterstitialShowCount);
    }

    [Fact]
    public void TheIndicatorHooksDriveTheEngineSpinner()
    {
        using var host = ServiceSceneHost.Start(static () => { });
        IndicatorPluginBinding.IndicatorShow(0.25f, 0.75f);
        Assert.True(ActivityIndicator.IsShown);
        Assert.Equal(new Vector2(0.25f, 0.75f), ActivityIndicator.ScreenFraction);
        IndicatorPluginBinding.IndicatorHide();
        Assert.False(ActivityIndicator.IsShown);
    }
}
