/*
 * Checks that a settings file overrides only the values it names, leaving the built-in
 * acceleration curve untouched.
 */
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class ChasePudgeMC_DataTests
{
    [Fact]
    public void AFileThatOmitsTheAccelerationCurveKeepsTheFiveBuiltInPointsInOrder()
    {
        using var env = SettingsHost.Start(("ZephData/MainCharacterSettings.json", """{ "StrafeTime": 0.75 }"""));

        var data = ChasePudgeMC_Data.Instance;

        Assert.Equal(0.75f, data.StrafeTime);
        // Compared in stored order: the last point's speed, 0.1, lies below the others, so sorting
        // the curve would fail here.
        Assert.Equal([(0f, 20f), (0.5f, 10f), (0.75f, 3.5f), (0.875f, 1.5f), (0.1f, 0f)],
            data.AccelerationValues.Select(point => (point.Speed, point.Acceleration)));
    }
}
