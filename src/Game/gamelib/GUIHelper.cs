using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Status answers for the debug read-out and network checks; nothing turns it on in this game.</summary>
public class GUIHelper : Behaviour
{
    private static bool _isActive;
    private static bool _initialized;

    public static bool IsActive => _isActive;

    internal static bool IsInitialized => _initialized;

    /// <summary>The game never reports a connection through this check.</summary>
    public static bool CheckInternetAvailability(bool silent) => false;

    public static void showMessageConnectionError()
    {
    }

    internal static void ResetStatics()
    {
        _isActive = false;
        _initialized = false;
    }
}
