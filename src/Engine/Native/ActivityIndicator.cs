using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Native;

/// <summary>The device's busy spinner; the desktop draws it while shown.</summary>
public static class ActivityIndicator
{
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    public static bool IsShown { get; private set; }

    public static ActivityIndicatorStyle Style { get; private set; }

    /// <summary>Where it is centred, as fractions of the screen width and height from the bottom-left.</summary>
    public static Vector2 ScreenFraction { get; private set; } = s_centre;

    public static void Show(ActivityIndicatorStyle style = ActivityIndicatorStyle.Large) => Show(style, s_centre.X, s_centre.Y);

    public static void Show(ActivityIndicatorStyle style, float widthRatio, float heightRatio)
    {
        Style = style;
        ScreenFraction = new Vector2(EngineMath.Clamp01(widthRatio), EngineMath.Clamp01(heightRatio));
        IsShown = true;
    }

    public static void Hide() => IsShown = false;

    internal static void Reset()
    {
        IsShown = false;
        Style = ActivityIndicatorStyle.Large;
        ScreenFraction = s_centre;
    }
}
