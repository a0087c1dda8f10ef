/*
 * Drives a scripted input host frame by frame and compares the touches that DeviceInput reports
 * with the expected ones. Each test starts its own host, queues touches or gestures through
 * host.Input and then steps the host; queued input shows up only after a step, so a read has to
 * follow the step it is meant to observe. The table cases go through InputHosts.Run, which pairs
 * one scripted action with one line of text per frame. The others step by hand and read
 * DeviceInput directly, where they need deltas, tap counts or errors that the text does not carry.
 */
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Tests.Input;

public sealed class TouchTests
{
    private static readonly Vector2 P = new(10, 10);

    /// <summary>
    /// Packs several actions into one step so that they are queued within the same frame. They run
    /// in argument order, which matters where a press and its release share a frame.
    /// </summary>
    private static Action<InputScript> Frame(params Action<InputScript>[] actions) => s =>
    {
        foreach (var a in actions)
            a(s);
    };

    /// <summary>
    /// Lets a frame pass without new input, to show what follows by itself, such as Stationary
    /// after a press or an empty list after Ended.
    /// </summary>
    private static readonly Action<InputScript> Nothing = static _ => { };

    /// <summary>
    /// Each expected string describes one frame: finger id, phase and position, with touches joined
    /// by a bar and an empty string when there are none. A press and release queued together, at
    /// (10, 10) and (12, 10), still give Began in one frame and Ended in the next, so a release
    /// never hides its press. Phases compare positions between frames, not single events: moving to
    /// (40, 40) and back to (10, 10) within one frame is Stationary.
    /// </summary>
    public static TheoryData<InputCase> Lifecycles => new()
    {
        new InputCase(
            "press, hold, move, release",
            [Frame(s => s.TouchDown(0, P)), Nothing, Frame(s => s.TouchMove(0, new Vector2(20, 10))), Frame(s => s.TouchUp(0, new Vector2(25, 10))), Nothing],
            ["0 Began (10, 10)", "0 Stationary (10, 10)", "0 Moved (20, 10)", "0 Ended (25, 10)", ""]),
        new InputCase(
            "cancel is listed once",
            [Frame(s => s.TouchDown(0, P)), Frame(s => s.TouchCancel(0)), Nothing],
            ["0 Began (10, 10)", "0 Canceled (10, 10)", ""]),
        new InputCase(
            "release in the press frame lands next frame",
            [Frame(s => s.TouchDown(0, P), s => s.TouchUp(0, new Vector2(12, 10))), Nothing, Nothing],
            ["0 Began (10, 10)", "0 Ended (12, 10)", ""]),
        new InputCase(
            "cancel in the press frame lands next frame",
            [Frame(s => s.TouchDown(0, P), s => s.TouchCancel(0)), Nothing, Nothing],
            ["0 Began (10, 10)", "0 Canceled (10, 10)", ""]),
        new InputCase(
            "move in the press frame keeps Began",
            [Frame(s => s.TouchDown(0, P), s => s.TouchMove(0, new Vector2(14, 10))), Nothing],
            ["0 Began (14, 10)", "0 Stationary (14, 10)"]),
        new InputCase(
            "move and release in one frame end at the release position",
            [Frame(s => s.TouchDown(0, P)), Frame(s => s.TouchMove(0, new Vector2(15, 10)), s => s.TouchUp(0, new Vector2(30, 10))), Nothing],
            ["0 Began (10, 10)", "0 Ended (30, 10)", ""]),
        new InputCase(
            "a press in the release frame begins next frame",
            [Frame(s => s.TouchDown(0, P)), Frame(s => s.TouchUp(0, P), s => s.TouchDown(0, new Vector2(50, 50))), Nothing],
            ["0 Began (10, 10)", "0 Ended (10, 10)", "0 Began (50, 50)"]),
        new InputCase(
            "fingers are listed oldest first",
            [Frame(s => s.TouchDown(3, P)), Frame(s => s.TouchDown(1, new Vector2(90, 90))), Frame(s => s.TouchUp(3, P)), Nothing],
            ["3 Began (10, 10)", "3 Stationary (10, 10) | 1 Began (90, 90)", "3 Ended (10, 10) | 1 Stationary (90, 90)", "1 Stationary (90, 90)"]),
        new InputCase(
            "moving back to the same place is stationary",
            [Frame(s => s.TouchDown(0, P)), Frame(s => s.TouchMove(0, new Vector2(40, 40)), s => s.TouchMove(0, P))],
            ["0 Began (10, 10)", "0 Stationary (10, 10)"]),
        new InputCase(
            "events for fingers that are not down are ignored",
            [Frame(s => s.TouchMove(5, P), s => s.TouchUp(6, P), s => s.TouchCancel(7)), Nothing],
            ["", ""]),
    };

    [Theory]
    [MemberData(nameof(Lifecycles))]
    public void ScriptedTouchesFollowTheirPhases(InputCase scripted)
    {
        using var host = InputHosts.Start();

        var seen = InputHosts.Run(host, scripted.Steps);

        Assert.Equal(scripted.Expected, seen);
    }

    [Fact]
    public void NothingIsAppliedBeforeTheNextFrame()
    {
        using var host = InputHosts.Start();
        host.Step();

        host.Input.TouchDown(0, P);

        // TouchDown has only queued the press, so the count stays 0 until the following step
        // applies it.
        Assert.Equal(0, DeviceInput.TouchCount);
        host.Step();
        Assert.Equal(1, DeviceInput.TouchCount);
    }

    [Fact]
    public void DeltaPositionAndDeltaTimeCoverTheLastFrame()
    {
        // The frame time is set explicitly so that DeltaTime can be checked against a known 0.05.
        using var host = InputHosts.Start(frameTime: 0.05);
        host.Input.TouchDown(0, P);
        host.Step();
        var began = DeviceInput.GetTouch(0);

        host.Input.TouchMove(0, new Vector2(16, 2));
        host.Step();
        // The touches are kept and checked after later steps, so the asserts also need a returned
        // touch to stay unchanged: moved must still hold its delta once the still frame has
        // passed.
        var moved = DeviceInput.GetTouch(0);
        host.Step();
        var still = DeviceInput.GetTouch(0);

        Assert.Equal((Vector2.Zero, 0f), (began.DeltaPosition, began.DeltaTime));
        // The delta is the new position minus that of the previous frame: (16, 2) - (10, 10) = (6,
        // -8).
        Assert.Equal(new Vector2(6, -8), moved.DeltaPosition);
        Assert.Equal(0.05f, moved.DeltaTime, 5);
        Assert.Equal(Vector2.Zero, still.DeltaPosition);
    }

    /// <summary>
    /// The path is split evenly, so 60 units over 3 frames move 20 at a time: 120, 140, 160. Press,
    /// release and the final empty frame come on top, which makes frames + 3 entries.
    /// </summary>
    public static TheoryData<int, string[]> Swipes => new()
    {
        { 1, ["0 Began (100, 100)", "0 Moved (160, 100)", "0 Ended (160, 100)", ""] },
        {
            3,
            ["0 Began (100, 100)", "0 Moved (120, 100)", "0 Moved (140, 100)", "0 Moved (160, 100)", "0 Ended (160, 100)", ""]
        },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void SwipeMovesOncePerFrameThenReleasesAtTheEnd(int frames, string[] expected)
    {
        using var host = InputHosts.Start();
        host.Input.Swipe(new Vector2(100, 100), new Vector2(160, 100), frames);

        var seen = new List<string>();
        for (int i = 0; i < expected.Length; i++)
        {
            host.Step();
            seen.Add(InputHosts.DescribeTouches());
        }

        Assert.Equal(expected, seen);
        // The gesture has to be used up by now; a leftover event would keep the input from being
        // idle.
        Assert.True(host.Input.IsIdle);
    }

    [Fact]
    public void TapIsDownOneFrameAndReleasedTheNext()
    {
        using var host = InputHosts.Start();
        host.Input.Tap(new Vector2(30, 40), fingerId: 2);

        var seen = InputHosts.Run(host, [Nothing, Nothing, Nothing]);

        Assert.Equal(["2 Began (30, 40)", "2 Ended (30, 40)", ""], seen);
    }

    [Fact]
    public void GesturesOnOneFingerPlayOneAfterTheOther()
    {
        using var host = InputHosts.Start();
        host.Input.Tap(new Vector2(1, 1));
        // Both gestures use finger 0, so the swipe waits for the tap's two frames. It then begins
        // in the third, passes the midpoint (5, 15) and ends in the sixth.
        host.Input.Swipe(new Vector2(5, 5), new Vector2(5, 25), 2);

        var seen = InputHosts.Run(host, [Nothing, Nothing, Nothing, Nothing, Nothing, Nothing]);

        Assert.Equal(["0 Began (1, 1)", "0 Ended (1, 1)", "0 Began (5, 5)", "0 Moved (5, 15)", "0 Moved (5, 25)", "0 Ended (5, 25)"], seen);
    }

    /// <summary>
    /// The second tap counts as 2 at the same spot, but 290 units away the count starts again at 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 2)]
    [InlineData(300f, 10f, 1)]
    public void TapCountGrowsForQuickTapsInOnePlace(float secondX, float secondY, int expectedTapCount)
    {
        using var host = InputHosts.Start();
        host.Input.Tap(P);
        host.Input.Tap(new Vector2(secondX, secondY));
        // These two steps play the first tap's Began and Ended, so the touch read next is the
        // released one. The step after that begins the second tap.
        host.Step(2);
        Assert.Equal(1, DeviceInput.GetTouch(0).TapCount);

        host.Step();

        Assert.Equal(TouchPhase.Began, DeviceInput.GetTouch(0).Phase);
        Assert.Equal(expectedTapCount, DeviceInput.GetTouch(0).TapCount);
    }

    [Fact]
    public void GetTouchOutOfRangeThrows()
    {
        using var host = InputHosts.Start();
        host.Step();

        // With no touches even index 0 is out of range, and it throws instead of returning an
        // empty touch.
        Assert.Throws<ArgumentOutOfRangeException>(() => DeviceInput.GetTouch(0));
    }
}
