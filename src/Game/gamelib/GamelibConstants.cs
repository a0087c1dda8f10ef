using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Gamelib;

/// <summary>Near-zero thresholds of the game library and the screen centre.</summary>
public static class GamelibConstants
{
    public const float kf_AlmostZero = 0.0001f;
    public const float kf_LittleMoreThanZero = 0.001f;

    /// <summary>The screen centre in pixels, each coordinate halved as an integer; fixed on first use.</summary>
    public static Vector2 kCenterScreenPosition { get; private set; } = ReadScreenCenter();

    internal static Vector2 CenterOf(int width, int height) => new(width / 2, height / 2);

    /// <summary>Reads the centre of the current screen again.</summary>
    internal static void ResetStatics() => kCenterScreenPosition = ReadScreenCenter();

    private static Vector2 ReadScreenCenter()
    {
        if (EngineContext.Current is null)
            return CenterOf(new EngineOptions().ScreenWidth, new EngineOptions().ScreenHeight);
        return CenterOf(Screen.Width, Screen.Height);
    }
}
