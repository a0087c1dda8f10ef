namespace Zeph.Engine.Rendering;

/// <summary>
/// The rendering quality level, 0 (lowest) to <see cref="LevelCount"/> − 1. The level is data for the game;
/// it starts at 0 and out-of-range values are clamped.
/// </summary>
public static class Quality
{
    public const int LevelCount = 6;

    private static readonly string[] s_names = ["Lowest", "Low", "Medium", "High", "Higher", "Highest"];
    private static int s_level;

    public static IReadOnlyList<string> Names => s_names;

    public static int Level
    {
        get => s_level;
        set => s_level = Math.Clamp(value, 0, LevelCount - 1);
    }

    public static string LevelName => s_names[s_level];

    internal static void Reset() => s_level = 0;
}
