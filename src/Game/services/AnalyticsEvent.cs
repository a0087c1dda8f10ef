using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>The analytics reporting points; nothing is sent in this game.</summary>
public class AnalyticsEvent : Behaviour
{
    public static bool isPlayerInfoLogEventSent;
    public static readonly List<AccumulateLogEvent> EventList = new(50);
    public static int MaxAccumulateLogEvent = 50;
    private static bool _initialised;

    /// <summary>A run started, restarted, was won or lost, or was left from the pause menu.</summary>
    public static void SendGameAction(string context, string action, string type, string message, int level)
    {
    }

    /// <summary>The player leaves the app from the main menu or the update screen.</summary>
    public static void SendAppEnd()
    {
    }

    public static void SendNavigationOption(string buttonPressed, string fromLocation, string toLocation, string targetUrl)
    {
    }

    /// <summary>A run is quit.</summary>
    public static void SendTimingAction(string location, float elapsedTime)
    {
    }

    public static void SendUserInfo(string userId, string userIdDomain)
    {
    }

    /// <summary>Coins are spent.</summary>
    public static void SendInAppCurrencyAction(int price, string type, string itemId, int itemCount, int balance, string context, int level)
    {
    }

    public static void DebugLog(string message)
    {
    }

    public static void SendPageViewLogEvent(string location, string pageUrl) => isPlayerInfoLogEventSent = true;

    public static void showWebPage(string title, string url) => SendPageViewLogEvent(title, url);

    public static bool CanSendFirstPlayerInfoLogEvent() => !isPlayerInfoLogEventSent;

    public static void SendOrAccumulateLogEventForLater(string eventId, Dictionary<string, object?> parameters)
    {
        EventList.Add(new AccumulateLogEvent(eventId, parameters));
        ProcessToSendAccumulateLogEvent();
    }

    /// <summary>Empties the kept events (nothing is sent).</summary>
    public static void ProcessToSendAccumulateLogEvent() => EventList.Clear();

    public static string GetDeviceID() => ID.GetUniqueIdentifier();

    public static string GetPlayerID() => ID.GetUniqueIdentifier();

    internal static void ResetStatics()
    {
        isPlayerInfoLogEventSent = false;
        EventList.Clear();
        MaxAccumulateLogEvent = 50;
        _initialised = false;
    }

    internal static bool IsInitialised => _initialised;
}
