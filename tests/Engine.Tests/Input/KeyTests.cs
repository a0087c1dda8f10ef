/*
 * Checks what scripted keys, text, acceleration and mouse input look like through DeviceInput,
 * frame by frame. A test queues input on host.Input, steps the host and then reads the state,
 * which belongs to the frame just run. Key states are written as three flags for down, held and
 * up. The reader components record the same release from inside a frame, where the order of
 * execution decides who sees it before it is consumed. DeviceInput is static and answers for the
 * running host, so each test that reads live state starts its own.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Tests.Input;

public sealed class KeyTests
{
    private static readonly Action<InputScript> Nothing = static _ => { };

    /// <summary>
    /// Each case pairs one script step per frame with the flags expected after that frame. A press
    /// and release queued together are spread over two frames, so that neither edge is lost; two
    /// presses in a row therefore take four frames: down, up, down, up.
    /// </summary>
    public static TheoryData<InputCase> KeyEdges => new()
    {
        new InputCase(
            "down, held, up: each edge lasts one frame",
            [s => s.KeyDown(Key.A), Nothing, Nothing, s => s.KeyUp(Key.A), Nothing],
            ["D H -", "- H -", "- H -", "- - U", "- - -"]),
        new InputCase(
            "key press is down one frame and up the next",
            [s => s.KeyPress(Key.A), Nothing, Nothing],
            ["D H -", "- - U", "- - -"]),
        new InputCase(
            "down and up in one frame: the release lands next frame",
            [s => { s.KeyDown(Key.A); s.KeyUp(Key.A); }, Nothing],
            ["D H -", "- - U"]),
        new InputCase(
            "a second down while held is no new edge",
            [s => s.KeyDown(Key.A), s => s.KeyDown(Key.A)],
            ["D H -", "- H -"]),
        new InputCase(
            "an up without a down is ignored",
            [s => s.KeyUp(Key.A), Nothing],
            ["- - -", "- - -"]),
        new InputCase(
            "two presses in a row",
            [s => { s.KeyPress(Key.A); s.KeyPress(Key.A); }, Nothing, Nothing, Nothing, Nothing],
            ["D H -", "- - U", "D H -", "- - U", "- - -"]),
    };

    [Theory]
    [MemberData(nameof(KeyEdges))]
    public void KeyEdgesLastExactlyOneFrame(InputCase scripted)
    {
        using var host = InputHosts.Start();
        var seen = new List<string>();
        foreach (var step in scripted.Steps)
        {
            step(host.Input);
            host.Step();
            seen.Add(InputHosts.DescribeKey(Key.A));
        }

        Assert.Equal(scripted.Expected, seen);
        // Input for A must not leak into another key.
        Assert.Equal("- - -", InputHosts.DescribeKey(Key.B));
    }

    /// <summary>
    /// No host is started here: the back key can be read without one.
    /// </summary>
    [Fact]
    public void BackKeyIsEscape() => Assert.Equal(Key.Escape, DeviceInput.BackKey);

    [Fact]
    public void KeyUpReachesEveryReaderOfTheFrame()
    {
        KeyUpReader early = null!, middle = null!, late = null!;
        using var host = InputHosts.Start(() =>
        {
            var obj = new SceneObject("Readers");
            // The readers are added in the reverse of their execution order (-10, default, 10), so
            // the results depend on that order and not on the order of adding.
            late = obj.AddComponent<LateKeyUpReader>();
            middle = obj.AddComponent<KeyUpReader>();
            early = obj.AddComponent<EarlyKeyUpReader>();
        });
        host.Step();
        // Frame 1 has already run, so the press goes down in frame 2 and comes up in frame 3. That
        // is why only the frame 3 entries say True.
        host.Input.KeyPress(DeviceInput.BackKey);

        host.Step(3);

        string[] expected = ["step 1 False", "after 1 False", "step 2 False", "after 2 False", "step 3 True", "after 3 True", "step 4 False", "after 4 False"];
        Assert.Equal(expected, early.Seen);
        Assert.Equal(expected, middle.Seen);
        Assert.Equal(expected, late.Seen);
    }

    [Fact]
    public void ConsumeKeyUpHidesTheReleaseForTheRestOfTheFrame()
    {
        KeyUpReader early = null!, middle = null!, late = null!;
        using var host = InputHosts.Start(() =>
        {
            var obj = new SceneObject("Readers");
            late = obj.AddComponent<LateKeyUpReader>();
            middle = obj.AddComponent<KeyUpReader>();
            // The middle reader notes the release before it consumes it, so it still records True
            // in its own step.
            middle.Consume = true;
            early = obj.AddComponent<EarlyKeyUpReader>();
        });
        host.Step();
        host.Input.KeyDown(Key.Escape);
        host.Step();
        host.Input.KeyUp(Key.Escape);

        host.Step();

        // The early reader ran before the release was consumed and saw it; the late reader did
        // not. The after-frame hooks run once all the frame steps are done, so none of the three
        // sees it there.
        Assert.Equal(["step 3 True", "after 3 False"], early.Seen[^2..]);
        Assert.Equal(["step 3 True", "after 3 False"], middle.Seen[^2..]);
        Assert.Equal(["step 3 False", "after 3 False"], late.Seen[^2..]);
        Assert.False(DeviceInput.GetKey(Key.Escape));
    }

    [Fact]
    public void ResetInputAxesHidesHeldKeysUntilPressedAgain()
    {
        using var host = InputHosts.Start();
        host.Input.KeyDown(Key.Space);
        host.Step();
        Assert.Equal("D H -", InputHosts.DescribeKey(Key.Space));

        // The reset works at once, without a step. The key is still down in the script, but it
        // stays hidden in the next frame as well.
        DeviceInput.ResetInputAxes();
        Assert.Equal("- - -", InputHosts.DescribeKey(Key.Space));
        Assert.False(DeviceInput.AnyKey);
        host.Step();
        Assert.Equal("- - -", InputHosts.DescribeKey(Key.Space));

        // Letting go of a hidden key gives no up edge; it only clears the way for the next press
        // to count as new.
        host.Input.KeyUp(Key.Space);
        host.Step();
        Assert.Equal("- - -", InputHosts.DescribeKey(Key.Space));

        host.Input.KeyDown(Key.Space);
        host.Step();
        Assert.Equal("D H -", InputHosts.DescribeKey(Key.Space));
    }

    [Fact]
    public void TypedTextIsThereForOneFrame()
    {
        using var host = InputHosts.Start();
        host.Input.TypeText("hi");
        // Text queued twice before one step is joined in order, and the control character is kept.
        host.Input.TypeText("!\b");

        host.Step();
        Assert.Equal("hi!\b", DeviceInput.InputString);
        host.Step();
        Assert.Equal("", DeviceInput.InputString);
    }

    [Fact]
    public void AccelerationRestsAtMinusZAndPersistsOnceSet()
    {
        using var host = InputHosts.Start();
        host.Step();
        Assert.Equal(new Vector3(0, 0, -1), DeviceInput.Acceleration);

        host.Input.SetAcceleration(new Vector3(0.25f, -0.5f, -1f));
        // Unlike text and scroll, acceleration is a lasting state: three frames without new input
        // leave it as set.
        host.Step(3);

        Assert.Equal(new Vector3(0.25f, -0.5f, -1f), DeviceInput.Acceleration);
    }

    [Fact]
    public void MouseButtonsHaveEdgesAndScrollLastsOneFrame()
    {
        using var host = InputHosts.Start();
        host.Input.MouseMove(new Vector2(5, 700));
        host.Input.MouseDown(MouseButton.Left);
        host.Input.MouseScroll(new Vector2(0, 1));
        host.Input.MouseScroll(new Vector2(0, 2));
        host.Step();
        Assert.Equal(new Vector2(5, 700), DeviceInput.MousePosition);
        Assert.True(DeviceInput.GetMouseButtonDown(0) && DeviceInput.GetMouseButton(MouseButton.Left));
        Assert.False(DeviceInput.GetMouseButton(MouseButton.Right));
        // Scrolls queued for the same frame add up, 1 + 2 = 3, and the sum is back at zero in the
        // next frame.
        Assert.Equal(new Vector2(0, 3), DeviceInput.ScrollDelta);

        host.Input.MouseUp(MouseButton.Left);
        host.Step();
        Assert.True(DeviceInput.GetMouseButtonUp(MouseButton.Left));
        Assert.False(DeviceInput.GetMouseButton(0) || DeviceInput.GetMouseButtonDown(0));
        Assert.Equal(Vector2.Zero, DeviceInput.ScrollDelta);
    }

    [Fact]
    public void InputIsGoneWithTheContext()
    {
        // The block disposes the host before the assertion below, while A is still held.
        using (var host = InputHosts.Start())
        {
            host.Input.KeyDown(Key.A);
            host.Step();
        }

        Assert.Throws<InvalidOperationException>(() => DeviceInput.GetKey(Key.A));
        // A new host must start with no keys held, although the old one never got a release for A.
        using var next = InputHosts.Start();
        next.Step();
        Assert.False(DeviceInput.GetKey(Key.A));
    }
}
