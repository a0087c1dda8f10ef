/*
 * Checks how normalized animation time becomes moments that fire once per loop, first on the bare
 * functions and then in a running scene. AnimationCrossing.Crossed takes the previous position by
 * reference and lowers it by one when the loop has wrapped, so one variable serves several moments
 * of a frame. The tracker test builds a two-state controller, attaches its listeners after the
 * host has started, then steps frames and compares what was raised with the loops that elapsed.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class AnimationCrossingTests
{
    /// <summary>
    /// The window is half open: previous &lt;= moment &lt; current. A current below previous means
    /// the loop wrapped, so 0.9 to 0.05 is tested as -0.1 to 0.05, which holds 0.03 but not 0.95.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.05f, 0.95f, false)]
    [InlineData(0.9f, 0.05f, 0.03f, true)]
    [InlineData(0.98f, 0.02f, 0f, true)]
    [InlineData(0.02f, 0.1f, 0f, false)]
    [InlineData(0.2f, 0.8f, 0.25f, true)]
    [InlineData(0.2f, 0.8f, 0.75f, true)]
    [InlineData(0.2f, 0.8f, 0.8f, false)]
    [InlineData(0.2f, 0.8f, 0.2f, true)]
    public void AMomentIsCrossedFromThePreviousPositionUpToButNotIncludingTheCurrent(float previous, float current, float moment, bool crossed)
    {
        float p = previous;
        Assert.Equal(crossed, AnimationCrossing.Crossed(ref p, current, moment));
    }

    [Fact]
    public void AWrapLowersThePreviousPositionOnceForAllMomentsOfTheFrame()
    {
        float previous = 0.9f;
        // The call for 0.95 already lowers previous to -0.1; that is below 0.05, so the later
        // calls leave it alone. ToList runs the lazy query here, before previous is asserted.
        var fired = new[] { 0.95f, 0.03f, 0.04f }.Where(m => AnimationCrossing.Crossed(ref previous, 0.05f, m)).ToList();
        Assert.Equal([0.03f, 0.04f], fired);
        Assert.Equal(-0.1f, previous, 4);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3.5f, 0.5f)]
    [InlineData(1f, 0f)]
    public void ThePositionInTheLoopIsTheNormalizedTimeModuloOne(float normalized, float expected) =>
        Assert.Equal(expected, AnimationCrossing.PositionInLoop(normalized), 4);
}

public sealed class AnimationEventTrackerTests
{
    private static AnimatorControllerAsset Controller()
    {
        var controller = new AnimatorControllerAsset("Runner");
        var layer = controller.AddLayer("Base");
        // Nothing in the test requests a state, and Run, added first, is the one that plays.
        layer.AddState("Run", 1f);
        layer.AddState("Idle", 1f);
        return controller;
    }

    [Fact]
    public void EventsOfTheMatchingStateFireOncePerLoopAndOtherStatesRaiseNothing()
    {
        AnimationEventTracker? tracker = null;
        StepTracker? steps = null;
        using var host = InGameUiHost.Start(() =>
        {
            var obj = new SceneObject("Runner");
            var animator = obj.AddComponent<Animator>();
            animator.Controller = Controller();
            tracker = obj.AddComponent<AnimationEventTracker>();
            tracker.LayerEvents =
            [
                new AnimationEventTracker.LayerEventList
                {
                    AnimationStateFullName = "Base.Run",
                    Events = [new() { NormalizedTime = 0.25f, Name = "Left" }, new() { NormalizedTime = 0.75f, Name = "Right" }],
                },
                new AnimationEventTracker.LayerEventList
                {
                    AnimationStateFullName = "Base.Idle",
                    Events = [new() { NormalizedTime = 0.5f, Name = "Yawn" }],
                },
            ];
            tracker.Animator = animator;
            steps = obj.AddComponent<StepTracker>();
            steps._normalizedStepTimes = [0.1f, 0.6f];
            steps.Animator = animator;
        });
        var raised = new List<string>();
        int stepCount = 0;
        tracker!.EventTriggered += e => raised.Add(e.Name);
        steps!.OnStepCallback = () => stepCount++;
        // At 60 frames a second, 125 frames are about 2.08 loops of Run: past the second 0.75
        // event, but short of a third step at 0.1.
        host.Step(60 * 2 + 5);
        Assert.Equal(["Left", "Right", "Left", "Right"], raised);
        Assert.Equal(4, stepCount);
    }
}
