namespace Zeph.Game.Services;

/// <summary>Asks the device whether its own music player is playing.</summary>
public class QeltMediaDetector
{
    /// <summary>This system never sees the device's music player playing.</summary>
    public static bool IsMusicPlaying() => false;
}
