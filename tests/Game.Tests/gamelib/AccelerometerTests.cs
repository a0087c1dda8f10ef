/*
 * Checks that the Accelerometer component leaves its label alone until an InputController exists,
 * then writes the tilt into it.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

public sealed class AccelerometerTests
{
    [Fact]
    public void TheLabelFollowsTheControllersTiltForceAndWaitsForAController()
    {
        using var host = CoreHost.Empty();
        var readout = new SceneObject("Accelerometer");
        var label = readout.AddComponent<UiLabel>();
        label.Text = "none";
        readout.AddComponent<Accelerometer>();
        host.Step(2);
        Assert.Equal("none", label.Text);

        new SceneObject("Input").AddComponent<InputController>();
        host.Input.SetAcceleration(new Vector3(0f, -0.25f, -1f));
        host.Step(3);

        // Only the Y part is shown, without its minus sign; the magnitude of the whole vector
        // would be about 1.03.
        Assert.Equal("0.25", label.Text);
    }
}
