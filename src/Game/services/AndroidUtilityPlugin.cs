using System.Globalization;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;

namespace Zeph.Game.Services;

/// <summary>
/// The Android utility plug-in's native alert and inline web view, reached through the engine's bridge. Where no
/// native side serves the class (the desktop), each call is logged instead.
/// </summary>
public static class AndroidUtilityPlugin
{
    public const string kPluginClassName = "com.qelt.utility.AndroidUtilityPlugin";

    /// <summary>A native alert with a title, a message and one button.</summary>
    public static void ShowAlert(string asz_Title, string asz_Message, string asz_Button) =>
        Call("ShowAlert", "native alert \"" + asz_Title + "\": " + asz_Message + " [" + asz_Button + "]",
            asz_Title, asz_Message, asz_Button);

    /// <summary>The inline web view showing the URL over a screen rectangle in pixels.</summary>
    public static void ShowWebView(string asz_Url, int ai_X, int ai_Y, int ai_Width, int ai_Height) =>
        Call("ShowWebView", string.Format(CultureInfo.InvariantCulture, "web view shows \"{0}\" at {1},{2} {3}x{4}",
            asz_Url, ai_X, ai_Y, ai_Width, ai_Height), asz_Url, ai_X, ai_Y, ai_Width, ai_Height);

    public static void SetWebViewUrl(string asz_Url) =>
        Call("SetWebViewUrl", "web view url \"" + asz_Url + "\"", asz_Url);

    public static void CloseWebView() => Call("CloseWebView", "web view closed");

    private static void Call(string asz_Method, string asz_Description, params object?[] ato_Args)
    {
        using var plugin = NativeBridge.CreateObject(kPluginClassName);
        if (plugin.IsInert)
        {
            EngineLog.Info("AndroidUtilityPlugin - " + asz_Description);
            return;
        }
        plugin.Call(asz_Method, ato_Args);
    }
}
