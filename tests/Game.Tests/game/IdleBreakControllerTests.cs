/*
 * Runs the idle-break component in a headless scene and checks its timing from outside, by reading
 * the animator's three IdleBreak flags after each frame or the component's own timer. One test
 * records when the flags come on over two minutes; the other holds the game paused and expects the
 * timer to stand still.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class IdleBreakControllerTests
{
    [Fact]
    public void BreaksComeFiveToFifteenSecondsApartAsOneFramePulses()
    {
        IdleBreakController? breaks = null;
        using var host = InGameUiHost.Start(() =>
        {
            var controller = new AnimatorControllerAsset("Menu");
            controller.AddLayer("Base").AddState("Idle", 1f);
            for (int i = 1; i <= 3; i++)
                controller.AddBool("IdleBreak" + i);
            var obj = new SceneObject("Character");
            obj.AddComponent<Animator>().Controller = controller;
            breaks = obj.AddComponent<IdleBreakController>();
        });
        var animator = breaks!.GetComponent<Animator>()!;
        var pulses = new List<(int Frame, int Break)>();
        int framesOn = 0;
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            host.Step();
            for (int i = 1; i <= 3; i++)
            {
                if (animator.GetBool("IdleBreak" + i))
                {
                    framesOn++;
                    // A flag seen on in the frame right after the last recorded one is a
                    // continuation and not a new break, so a longer pulse would raise framesOn
                    // above the number of pulses.
                    if (pulses.Count == 0 || pulses[^1].Frame != frame - 1)
                        pulses.Add((frame, i));
                }
            }
        }
        // Gaps of at most 15 seconds in 120 seconds leave room for at least seven breaks.
        Assert.True(pulses.Count >= 7, "breaks: " + pulses.Count);
        Assert.Equal(pulses.Count, framesOn);
        Assert.All(pulses, p => Assert.InRange(p.Break, 1, 3));
        for (int i = 1; i < pulses.Count; i++)
            Assert.InRange((pulses[i].Frame - pulses[i - 1].Frame) / 60f, 5f - 0.05f, 15f + 0.05f);
        Assert.Equal(3, pulses.Select(p => p.Break).Distinct().Count());
    }

    [Fact]
    public void NoBreakComesWhileTheGameIsPaused()
    {
        IdleBreakController? breaks = null;
        using var host = InGameUiHost.Start(() => breaks = new SceneObject("Character").AddComponent<IdleBreakController>());
        host.Step();
        GameFlowManager.SetPause(true);
        float left = breaks!.IdleBreakTimer.GetTimeLeft();
        // Twenty paused seconds outlast the longest gap, so a running timer would have fired.
        host.Step(60 * 20);
        Assert.Equal(left, breaks.IdleBreakTimer.GetTimeLeft());
        Assert.Equal(1, breaks.IdleBreak);
    }
}
