using Zeph.Engine.Native;

namespace Zeph.Game.Services;

/// <summary>Cached handles on the engine's Android player activity and the application context.</summary>
public static class AndroidUtils
{
    /// <summary>The engine's Android player class, whose static current activity receivers are registered with.</summary>
    public const string kPlayerClassName = "com.zeph.engine.EnginePlayerActivity";

    private static object? s_activity;
    private static bool s_activityRead;
    private static object? s_context;
    private static bool s_contextRead;

    /// <summary>The cached current activity; none until first asked (and while no native side answers).</summary>
    public static object? ActivityInstance => s_activity;

    /// <summary>The cached application context; none until first asked.</summary>
    public static object? ContextInstance => s_context;

    /// <summary>Reads the player class's current activity on first call and caches it (none while no native side answers).</summary>
    public static object? GetAndroidActivity()
    {
        if (!s_activityRead)
        {
            s_activityRead = true;
            using var player = NativeBridge.CreateObject(kPlayerClassName);
            s_activity = player.Call<object>("currentActivity");
        }
        return s_activity;
    }

    /// <summary>Asks the activity for its application context on first call and caches it.</summary>
    public static object? GetAndroidContext()
    {
        if (!s_contextRead)
        {
            s_contextRead = true;
            s_context = (GetAndroidActivity() as NativeObject)?.Call<object>("getApplicationContext");
        }
        return s_context;
    }

    internal static void ResetStatics()
    {
        s_activity = null;
        s_activityRead = false;
        s_context = null;
        s_contextRead = false;
    }
}
