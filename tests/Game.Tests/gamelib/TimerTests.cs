/*
 * Checks the time keepers and the flag sets. Timer, GameTimer and Chrono move only when given a
 * time step, so their tests call them directly. RealTimeTimer, SystemTimer and SystemChrono follow
 * a clock that advances with the harness frames, so they need a CoreHost. TimeKeeperOwner holds
 * both kinds side by side to show how a pause separates them. Steps such as 0.25 and 0.75 are
 * exact in binary, which lets floats be compared without a tolerance.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;
using Timer = Zeph.Game.Gamelib.Timer;

namespace Zeph.Game.Tests;

public sealed class TimerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the static game state is
    /// reset before every one of them.
    /// </summary>
    public TimerTests() => GameStatics.ResetAll();

    /// <summary>
    /// The first update goes from 1 to 0.25 and so passes 0.5 but not 0. The second would reach
    /// -0.5, is held at 0 and counts as passing 0. The third starts at 0 already and crosses
    /// nothing.
    /// </summary>
    [Fact]
    public void TimerStopsAtExactlyZeroAndJustPassedFiresInTheCrossingUpdateOnly()
    {
        var timer = new Timer(1f);
        timer.Update(0.75f);
        Assert.False(timer.IsDone());
        Assert.False(timer.JustPassed(0f));
        Assert.True(timer.JustPassed(0.5f));
        timer.Update(0.75f);
        Assert.Equal(0f, timer.GetTimeLeft());
        Assert.True(timer.IsDone());
        Assert.True(timer.JustPassed(0f));
        Assert.True(timer.JustPassedTimeElapsed(1f));
        timer.Update(0.75f);
        Assert.False(timer.JustPassed(0f));
    }

    [Fact]
    public void APausedTimerKeepsItsLastAnswers()
    {
        var timer = new Timer(1f);
        timer.Update(0.5f);
        timer.SetPause(true);
        timer.Update(0.4f);
        Assert.Equal(0.5f, timer.GetTimeLeft());
        // The paused update is ignored, so this still answers for the step from 1 to 0.5.
        Assert.True(timer.JustPassed(0.75f));
        // Start loads a new time but does not lift the pause.
        timer.Start(2f);
        Assert.True(timer.IsPaused());
        Assert.Equal(2f, timer.GetTimeLeft());
    }

    [Fact]
    public void TimerHelpers()
    {
        var timer = new Timer(4f);
        timer.Update(2.5f);
        Assert.Equal(1.5f, timer.GetTimeLeft());
        Assert.Equal(2.5f, timer.GetTimeElapsed());
        Assert.Equal(0.375f, timer.GetPercentTimeLeft());
        Assert.Equal(0.625f, timer.GetPercentTimeElapsed());
        // Time left (1.5) and time elapsed (2.5) both give 0.5 within a period of 1, so this value
        // does not show which one is used.
        Assert.Equal(0.5f, timer.GetTimePercentInPeriod(1f));
        Assert.Equal("1", timer.GetSecondsLeftString());
        // The sum of 11.5 is capped at the timer's duration of 4.
        timer.AddTime(10f);
        Assert.Equal(4f, timer.GetTimeLeft());
        timer.SetPercentTimeLeft(0.25f);
        Assert.Equal(1f, timer.GetTimeLeft());
        timer.Reset();
        Assert.Equal(4f, timer.GetTimeLeft());
        timer.Stop();
        Assert.True(timer.IsDone());

        // Fractions are cut, not rounded: 125.7 becomes 2 minutes and 5 seconds.
        var minutes = new Timer(125.7f);
        Assert.Equal("02:05", minutes.GetTimeLeftString());
        Assert.Equal("125", minutes.GetSecondsLeftString());

        // A zero duration gives fixed ratios, 0 left and 1 elapsed, where a plain division would
        // yield NaN.
        var empty = new Timer();
        Assert.True(empty.IsDone());
        Assert.Equal(0f, empty.GetPercentTimeLeft());
        Assert.Equal(1f, empty.GetPercentTimeElapsed());
    }

    /// <summary>
    /// A step of 2.5 on a 2-second timer wraps to 0.5 with auto-restart and stops at 2 without it.
    /// A step of 1.5 does not finish the timer.
    /// </summary>
    [Theory]
    [InlineData(true, 2.5f, true, 0.5f, 0.5f, 1.5f)]
    [InlineData(false, 2.5f, true, 2.5f, 2f, 0f)]
    [InlineData(true, 1.5f, false, 1.5f, 1.5f, 0.5f)]
    public void GameTimerOverflowsOnlyWithAutoRestart(bool autoRestart, float step, bool result, float elapsed, float current, float left)
    {
        var timer = new GameTimer(2f, autoRestart);
        Assert.Equal(result, timer.UpdateTimer(step));
        Assert.Equal(current, timer.GetCurrentTime());
        Assert.Equal(left, timer.GetTimeLeft());
        timer.Finish();
        timer.Restart();
        // Removing remaining time moves the current time forward from 0, capped at the maximum:
        // 2.5 gives 2. The elapsed column serves only as this amount.
        timer.RemoveTime(elapsed);
        Assert.Equal(MathF.Min(elapsed, 2f), timer.GetCurrentTime());
    }

    /// <summary>
    /// A paused timer that has finished still returns true from UpdateTimer. Restart lifts the
    /// pause; a negative argument keeps the old maximum, while zero replaces it and makes the ratio
    /// 1.
    /// </summary>
    [Fact]
    public void GameTimerPauseRestartAndRatios()
    {
        var timer = new GameTimer(2f, autoRestart: false);
        timer.UpdateTimer(3f);
        timer.TogglePause();
        Assert.True(timer.UpdateTimer(1f));
        Assert.True(timer.IsFinished());

        timer.Restart(-1f);
        Assert.False(timer.IsPaused);
        Assert.Equal(2f, timer.GetMaxTime());
        timer.UpdateTimer(0.5f);
        Assert.Equal(0.25f, timer.GetCurrentRatio());
        Assert.Equal(0.75f, timer.GetRatioLeft());
        // Adding time lengthens what is left, so the current time drops from 0.5 and is held at 0.
        timer.AddTime(1f);
        Assert.Equal(0f, timer.GetCurrentTime());

        timer.Restart(0f);
        Assert.Equal(0f, timer.GetMaxTime());
        Assert.Equal(1f, timer.GetCurrentRatio());
    }

    [Fact]
    public void ChronoCountsOnlyWhileStartedAndResetKeepsItRunning()
    {
        var chrono = new Chrono();
        chrono.Update(1f);
        Assert.Equal(0f, chrono.GetTime());
        chrono.Start();
        chrono.Update(2.5f);
        Assert.Equal(0.5f, chrono.GetTimeInPeriod(1f));
        // 2.5 lies 0.5 into the second period of 2 seconds, and 0.5 / 2 is 0.25.
        Assert.Equal(0.25f, chrono.GetTimePercentInPeriod(2f));
        chrono.Reset();
        chrono.Update(0.5f);
        Assert.Equal(0.5f, chrono.GetTime());
        chrono.Stop();
        chrono.Update(1f);
        Assert.Equal(0.5f, chrono.GetTime());
        // A period of zero answers 0 instead of dividing by it.
        Assert.Equal(0f, chrono.GetTimePercentInPeriod(0f));
    }

    /// <summary>
    /// Only the low five bits of the index count, as with a C# shift on a uint: 33 becomes 1 and -1
    /// becomes 31.
    /// </summary>
    [Theory]
    [InlineData(1, 1u << 1)]
    [InlineData(33, 1u << 1)]
    [InlineData(31, 1u << 31)]
    [InlineData(-1, 1u << 31)]
    public void FlagIndicesAreTakenModulo32(int index, uint word)
    {
        var flags = new Flags();
        flags.SetFlag(index);
        Assert.Equal(word, flags.GetFlags());
        Assert.True(flags.GetFlag(index));
        flags.ClearFlag(index);
        Assert.Equal(0u, flags.GetFlags());
    }

    /// <summary>
    /// The values are bit positions, not masks: ke_Hurt sets bit 3, which is the word 0b1000.
    /// </summary>
    private enum eStatus
    {
        ke_Running = 0,
        ke_Hurt = 3,
    }

    [Fact]
    public void FlagSetsCombineReplaceAndPrint()
    {
        var flags = new Flags<eStatus>();
        flags.SetFlag(eStatus.ke_Hurt);
        flags.SetFlag(eStatus.ke_Running, true);
        Assert.Equal(0b1001u, flags.GetFlags());
        flags.SetFlag(eStatus.ke_Running, false);
        Assert.False(flags.GetFlag(eStatus.ke_Running));

        var other = new Flags();
        other.SetFlags(0b0110u);
        // The two SetFlags overloads differ. Given a Flags object it merges (1000 | 0110 = 1110),
        // while given a uint it replaces the whole word.
        flags.SetFlags(other);
        Assert.Equal(0b1110u, flags.GetFlags());
        flags.SetFlags(1u);
        Assert.Equal(1u, flags.GetFlags());
        flags.SetAllFlags();
        Assert.Equal(uint.MaxValue, flags.GetFlags());
        flags.ClearAllFlags();
        Assert.Equal(0u, flags.GetFlags());

        // The string is 32 digits long with the highest bit first; bits 31, 2 and 0 are set.
        Assert.Equal("10000000000000000000000000000101", Flags.ToBitString(0x80000005u));
    }

    /// <summary>Steps its game-time keepers with the frame time and holds real-time ones.</summary>
    private sealed class TimeKeeperOwner : Behaviour
    {
        public readonly Timer CountDown = new(10f);
        public readonly GameTimer CountUp = new(10f, false);
        public readonly Chrono Stopwatch = new();
        public readonly RealTimeTimer RealCountDown = new(10f);
        public readonly SystemTimer SystemCountDown = new();
        public readonly SystemChrono SystemStopwatch = new();

        /// <summary>
        /// A new RealTimeTimer counts as finished until Restart, and SystemCountDown has no
        /// duration until Start gives it one. CountDown and CountUp need no start call.
        /// </summary>
        protected override void SetUp()
        {
            Stopwatch.Start();
            RealCountDown.Restart();
            SystemCountDown.Start(10f);
            SystemStopwatch.Start();
        }

        protected override void FrameStep()
        {
            CountDown.Update(EngineTime.DeltaTime);
            CountUp.UpdateTimer(EngineTime.DeltaTime);
            Stopwatch.Update(EngineTime.DeltaTime);
        }
    }

    /// <summary>
    /// Four frames of 0.25 make one second for every keeper. The eight paused frames add two
    /// seconds to the real-time ones only, leaving 7 of 10, while a TimeScale of 0 holds the others
    /// at their values.
    /// </summary>
    [Fact]
    public void GameTimeKeepersStopWhilePausedAndRealTimeOnesRunOn()
    {
        TimeKeeperOwner? owner = null;
        using var host = CoreHost.Start(() => owner = new SceneObject("Owner").AddComponent<TimeKeeperOwner>(), frameTime: 0.25);
        host.Step(4);
        Assert.Equal(9f, owner!.CountDown.GetTimeLeft());
        Assert.Equal(1f, owner.CountUp.GetCurrentTime());
        Assert.Equal(1f, owner.Stopwatch.GetTime());
        Assert.Equal(9f, owner.RealCountDown.GetTimeLeft());

        GameFlowManager.SetPause(true);
        host.Step(8);
        Assert.Equal(0f, EngineTime.TimeScale);
        Assert.Equal(9f, owner.CountDown.GetTimeLeft());
        Assert.Equal(1f, owner.CountUp.GetCurrentTime());
        Assert.Equal(1f, owner.Stopwatch.GetTime());
        Assert.Equal(7f, owner.RealCountDown.GetTimeLeft());
        Assert.Equal(7f, owner.SystemCountDown.GetTimeLeft());
        Assert.Equal(3f, owner.SystemStopwatch.GetTime());
        Assert.Equal(0.3f, owner.RealCountDown.GetPercentTimeElapsed(), 5);

        GameFlowManager.SetPause(false);
        host.Step(4);
        Assert.Equal(8f, owner.CountDown.GetTimeLeft());
    }

    [Fact]
    public void RealTimeTimersFinishRestartAndValidate()
    {
        using var host = CoreHost.Empty(frameTime: 0.25);
        var timer = new RealTimeTimer(1f, autoRestart: true);
        Assert.True(timer.IsFinished());
        timer.Restart();
        host.Step(10);
        Assert.True(timer.IsFinished());
        // The full second is left, not 0.5 as carrying over the 2.5 seconds would give. GameTimer,
        // by contrast, keeps its overflow.
        Assert.Equal(1f, timer.GetTimeLeft());

        var systemTimer = new SystemTimer(-1f);
        Assert.True(systemTimer.IsDone());
        Assert.Equal(["Invalid time : -1, SystemTimer time must be >= 0!"], host.Errors());

        // Never started, the chrono reads the whole time the host has run: ten frames of 0.25.
        var chrono = new SystemChrono();
        Assert.Equal(2.5f, chrono.GetTime());
        Assert.Equal(0.5f, chrono.GetTimeInPeriod(1f));
        Assert.Equal(0.25f, chrono.GetTimePercentInPeriod(2f));
    }
}
