/*
 * Checks the GoToValue overloads and the gamelib constants. The float and colour overloads move
 * the value they get by reference, whereas the accelerated one changes only the speed and leaves
 * the caller to move the value; all of them return true on arrival. The screen centre is tested as
 * a plain calculation and then through a harness opened with a fixed screen size.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class MathToolsTests
{
    /// <summary>
    /// The sign of the speed is ignored, as the direction comes from the target. From 9 a step of 3
    /// would reach 12, so it is cut to 10 and counts as arrived.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f, false)]
    [InlineData(0f, 10f, -3f, 3f, false)]
    [InlineData(10f, 0f, 3f, 7f, false)]
    [InlineData(9f, 10f, 3f, 10f, true)]
    [InlineData(5f, 5f, 0f, 5f, true)]
    [InlineData(0f, 1f, 1f, 1f, true)]
    public void ConstantStepNeverPassesTheTarget(float current, float target, float speed, float expected, bool arrived)
    {
        float value = current;
        Assert.Equal(arrived, MathTools.GoToValue(ref value, target, speed));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void ColourStepCoversTheFractionOfTheRest()
    {
        var colour = new Color(0, 0, 0, 0);
        Assert.False(MathTools.GoToValue(ref colour, new Color(1, 1, 1, 1), 0.25f));
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), colour);
        // A negative fraction works like its positive value: 0.25 plus half of the remaining 0.75
        // gives 0.625.
        Assert.False(MathTools.GoToValue(ref colour, new Color(1, 1, 1, 1), -0.5f));
        Assert.Equal(new Color(0.625f, 0.625f, 0.625f, 0.625f), colour);
        Assert.True(MathTools.GoToValue(ref colour, new Color(1, 0, 1, 0), 1f));
        Assert.Equal(new Color(1, 0, 1, 0), colour);

        var same = Color.Red;
        // Already at the target counts as arrived, even with a fraction of 0.
        Assert.True(MathTools.GoToValue(ref same, Color.Red, 0f));
    }

    [Fact]
    public void AcceleratedSpeedRisesCapsBrakesAndArrives()
    {
        const float dt = 0.02f;
        const float acceleration = 10f;
        const float maxSpeed = 5f;
        float value = 0f;
        float speed = 0f;
        float topSpeed = 0f;
        bool braked = false;
        bool arrived = false;
        int steps = 0;
        // The step limit ends the loop if the value never arrives, and the check on arrived then
        // fails instead of the test hanging.
        while (!arrived && steps < 5000)
        {
            float before = speed;
            arrived = MathTools.GoToValue(value, 20f, ref speed, acceleration, maxSpeed, dt);
            braked |= speed < before && before > 0f;
            // The caller moves the value itself, with the speed just updated by the call.
            value += speed * dt;
            topSpeed = MathF.Max(topSpeed, speed);
            steps++;
        }
        Assert.True(arrived);
        Assert.Equal(0f, speed);
        Assert.True(braked);
        // The cap may be passed by one step's gain: 5 + 10 * 0.02 = 5.2.
        Assert.InRange(topSpeed, maxSpeed - 0.01f, maxSpeed + acceleration * dt);
        Assert.Equal(20f, value, 0);
    }

    [Fact]
    public void AcceleratedSpeedDoesNotMoveTheValue()
    {
        float speed = 0f;
        Assert.False(MathTools.GoToValue(0f, -10f, ref speed, 4f, 10f, 0.5f));
        // An acceleration of 4 over 0.5 s gives 2, negative because the target lies below.
        Assert.Equal(-2f, speed);
    }

    [Fact]
    public void ConstantsAndScreenCentre()
    {
        Assert.Equal(0.0001f, GamelibConstants.kf_AlmostZero);
        Assert.Equal(0.001f, GamelibConstants.kf_LittleMoreThanZero);
        // Odd sizes drop the half: 567.5 and 320.5 become 567 and 320.
        Assert.Equal(new Vector2(567, 320), GamelibConstants.CenterOf(1135, 641));

        using var host = GameHarness.Open("S", () => { }, new HarnessOptions { Engine = options => options with { ScreenWidth = 1135, ScreenHeight = 641 } });
        // Has to follow the opening of the harness, so that the centre is worked out from its 1135
        // by 641 screen.
        GamelibConstants.ResetStatics();
        Assert.Equal(new Vector2(567, 320), GamelibConstants.kCenterScreenPosition);
    }
}
