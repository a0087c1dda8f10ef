/*
 * Checks how tweens advance, finish, turn around, loop and start in groups, by stepping a headless
 * scene frame by frame. Most tests fix the frame time at 0.125 seconds, so the share of the way
 * covered per step is 0.125 over the duration and expected positions can be counted in steps.
 * MakeTween supplies a disabled position tween from X 0 to 100 and a log that its finish callback
 * fills. A test then starts the tween, steps the host, and reads the position, the enabled flag
 * and the log.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;

namespace Zeph.Engine.Tests.Ui;

public sealed class UiTweenTests
{
    /// <summary>Notes the tween's enabled flag when its finish callback runs.</summary>
    private static (UiTweenPosition Tween, List<string> Log) MakeTween(UiScene ui, float duration)
    {
        var obj = ui.Add("Moving", Vector3.Zero, Vector2.One);
        var tween = obj.AddComponent<UiTweenPosition>();
        // Disabled until a test plays it, so frames stepped beforehand do not move it.
        tween.Enabled = false;
        tween.From = Vector3.Zero;
        tween.To = new Vector3(100f, 0f, 0f);
        tween.Duration = duration;
        var log = new List<string>();
        // The values are read inside the callback, so the log shows the state at the moment of
        // finishing and not after the frame.
        tween.OnFinished.Add(() => log.Add($"finished enabled={tween.Enabled} x={tween.Transform.LocalPosition.X:0.##} frame={EngineTime.FrameCount}"));
        return (tween, log);
    }

    [Fact]
    public void ATweenIsEnabledWhilePlayingAndFinishesDisabledWithTheEndSampled()
    {
        using var ui = new UiScene(frameTime: 0.125);
        var (tween, log) = MakeTween(ui, 0.5f);
        // Uses up frame 1, which is why the finish is expected in frame 5.
        ui.Host.Step();

        tween.PlayForward();
        Assert.True(tween.Enabled);
        var enabledAfterFrame = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            ui.Host.Step();
            enabledAfterFrame.Add(tween.Enabled);
        }

        // Steps in frames 2..5 add a quarter each; the fourth reaches the end.
        Assert.Equal([true, true, true, false, false, false, false, false], enabledAfterFrame);
        // A single entry: the four steps after the finish do not call back again. By then the flag
        // is already off and the end position already written.
        Assert.Equal(["finished enabled=False x=100 frame=5"], log);
        Assert.Equal(1f, tween.Factor);
    }

    /// <summary>
    /// With a time scale of 0, only the tween that ignores it moves. The other stays at 0, still
    /// enabled and with no callback.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 100f)]
    [InlineData(true, 1f, 100f)]
    [InlineData(false, 0f, 0f)]
    public void IgnoringTimeScaleRunsOnUnscaledTime(bool ignoreTimeScale, float timeScale, float expectedX)
    {
        using var ui = new UiScene(frameTime: 0.125);
        var (tween, log) = MakeTween(ui, 0.375f);
        tween.IgnoreTimeScale = ignoreTimeScale;
        EngineTime.TimeScale = timeScale;
        ui.Host.Step();

        tween.PlayForward();
        // A duration of 0.375 needs three steps, so ten leave ample room to finish.
        ui.Host.Step(10);

        Assert.Equal(expectedX, tween.Transform.LocalPosition.X, 3);
        Assert.Equal(expectedX == 100f ? 1 : 0, log.Count);
        Assert.Equal(expectedX != 100f, tween.Enabled);
    }

    [Fact]
    public void PlayBackwardReturnsToFromAndFinishes()
    {
        using var ui = new UiScene(frameTime: 0.125);
        var (tween, log) = MakeTween(ui, 0.25f);
        tween.PlayForward();
        ui.Host.Step(5);
        Assert.Equal(100f, tween.Transform.LocalPosition.X, 3);

        tween.PlayBackward();
        Assert.Equal(UiTweenDirection.Reverse, tween.Direction);
        ui.Host.Step();
        // At 0.25 seconds a step covers half the way, so one step back from 100 gives 50.
        Assert.Equal(50f, tween.Transform.LocalPosition.X, 2);
        ui.Host.Step(3);

        Assert.Equal(0f, tween.Transform.LocalPosition.X, 3);
        Assert.False(tween.Enabled);
        // One callback for the forward run and one for the way back.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void ToggleStartsForwardThenTurnsAround()
    {
        using var ui = new UiScene(frameTime: 0.125);
        var (tween, _) = MakeTween(ui, 0.5f);

        tween.Toggle();
        Assert.Equal(UiTweenDirection.Forward, tween.Direction);
        ui.Host.Step(2);
        Assert.Equal(50f, tween.Transform.LocalPosition.X, 3);

        // Toggling halfway turns around from the current value: two steps of 25 lead from 50 back
        // to 0, where the tween finishes.
        tween.Toggle();
        Assert.Equal(UiTweenDirection.Reverse, tween.Direction);
        ui.Host.Step(2);
        Assert.Equal(0f, tween.Transform.LocalPosition.X, 3);
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void ResetToBeginningSamplesAtOnceForTheCurrentDirection()
    {
        using var ui = new UiScene();
        var (tween, _) = MakeTween(ui, 1f);
        // A position off the tween's path, so the assertion passes only if the reset itself writes
        // the value; no frame is stepped here.
        tween.Transform.LocalPosition = new Vector3(33f, 0f, 0f);

        tween.ResetToBeginning();
        Assert.Equal(0f, tween.Transform.LocalPosition.X);

        tween.PlayBackward();
        // In reverse the beginning is the To end, hence factor 1 and X 100.
        tween.ResetToBeginning();
        Assert.Equal(100f, tween.Transform.LocalPosition.X);
        Assert.Equal(1f, tween.Factor);
    }

    [Fact]
    public void StartDelayHoldsTheValueAndLoopsNeverDisable()
    {
        using var ui = new UiScene(frameTime: 0.125);
        var (tween, log) = MakeTween(ui, 0.5f);
        tween.Style = UiTweenStyle.Loop;
        // Two steps of 0.125 use up the delay exactly, so the value has not moved yet.
        tween.StartDelay = 0.25f;
        tween.ResetToBeginning();
        tween.PlayForward();
        ui.Host.Step(2);
        Assert.Equal(0f, tween.Transform.LocalPosition.X, 3);

        // Another 2.5 seconds, several rounds of 0.5, without the loop disabling itself or calling
        // back.
        ui.Host.Step(20);
        Assert.True(tween.Enabled);
        Assert.Empty(log);
    }

    [Fact]
    public void PingPongTurnsAroundAtTheEnds()
    {
        using var ui = new UiScene(frameTime: 0.125);
        var (tween, _) = MakeTween(ui, 0.5f);
        tween.Style = UiTweenStyle.PingPong;
        tween.PlayForward();
        var xs = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            ui.Host.Step();
            // Rounding absorbs float error, so the list can be compared exactly.
            xs.Add(MathF.Round(tween.Transform.LocalPosition.X));
        }

        // Steps of 25 reach 100 on the fourth and 0 on the eighth; an end value appears once
        // before the direction flips.
        Assert.Equal([25f, 50f, 75f, 100f, 75f, 50f, 25f, 0f, 25f, 50f], xs);
    }

    [Fact]
    public void GroupsPlayTogetherAndBeginTweensFromTheCurrentValue()
    {
        using var ui = new UiScene(frameTime: 0.125);
        var obj = ui.Add("Panel", new Vector3(10f, 0f, 0f), new Vector2(50f, 50f));
        obj.AddComponent<UiTexture>();
        var alpha = obj.AddComponent<UiTweenAlpha>();
        alpha.Enabled = false;
        alpha.From = 1f;
        alpha.To = 0f;
        alpha.TweenGroup = 2;
        var scale = obj.AddComponent<UiTweenScale>();
        scale.Enabled = false;
        // A different group on the same object, so playing group 2 must leave it disabled.
        scale.TweenGroup = 3;

        UiTween.PlayGroup(obj, 2, forward: true);
        Assert.True(alpha.Enabled);
        Assert.False(scale.Enabled);

        // Begin takes From out of the object's current position, X 10, and starts playing without
        // a PlayForward call. Its 0.25 seconds need two of the four steps below.
        var move = UiTweenPosition.Begin(obj, 0.25f, new Vector3(30f, 0f, 0f));
        Assert.Equal(new Vector3(10f, 0f, 0f), move.From);
        ui.Host.Step(4);
        Assert.Equal(30f, obj.Transform.LocalPosition.X, 3);
        Assert.False(move.Enabled);
    }
}
