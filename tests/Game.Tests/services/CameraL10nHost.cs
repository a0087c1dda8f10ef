using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>Headless hosts for the localization and camera tests; the services' statics start fresh in each.</summary>
internal static class CameraL10nHost
{
    public const string SceneName = "CameraL10nTest";

    public static HeadlessHost Start(Action? scene = null, Action? content = null, SystemLanguage language = SystemLanguage.English,
        string? country = "US", string? currency = "USD", bool development = false, double frameTime = 1.0 / 60.0)
    {
        QeltLocalization.ResetStatics();
        GameFlowManager.ResetStatics();
        return new HeadlessHost(new HeadlessOptions
        {
            Language = language,
            LocaleCountry = country,
            CurrencyCode = currency,
            IsDevelopmentBuild = development,
            FrameTime = frameTime,
            RegisterContent = () =>
            {
                ContentRegistry.RegisterScene(SceneName, scene ?? (static () => { }));
                content?.Invoke();
            },
        });
    }

    public static List<string> Errors(this HeadlessHost host) => host.Log.Errors.Select(e => e.Text).ToList();

    public static List<string> Texts(this HeadlessHost host) => host.Log.Entries.Select(e => e.Text).ToList();

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b) => Quaternion.Angle(a, b);
}
