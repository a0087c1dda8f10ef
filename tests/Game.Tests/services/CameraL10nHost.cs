using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>Headless hosts for the localization and camera tests; the services' statics start fresh in each.</summary>
internal static class CameraL10nHost
{
    public const string SceneName = "CameraL10nTest";

    public static SceneHarness Start(Action? scene = null, Action? content = null, SystemLanguage language = SystemLanguage.English,
        string? country = "US", string? currency = "USD", bool development = false, double frameTime = 1.0 / 60.0) =>
        GameHarness.Open(SceneName, scene ?? (static () => { }), new HarnessOptions
        {
            FrameTime = frameTime,
            Development = development,
            Content = content,
            Engine = options => options with { Language = language, LocaleCountry = country, CurrencyCode = currency },
        });

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b) => Quaternion.Angle(a, b);
}
