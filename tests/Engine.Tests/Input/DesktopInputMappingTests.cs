/*
 * Checks how desktop keys and mouse events become fingers, tilt, key states and typed text, as
 * seen through DeviceInput. Desk joins a harness host to a mapping that feeds the host's input
 * module, and its Frame method passes in events, advances the mapping, steps the host and returns
 * the touches of that frame. The expected strings follow the format of InputHosts.DescribeTouches,
 * with positions measured from the bottom left of a 1280x720 screen. The mouse drives finger 0,
 * swipe keys finger 1 and tap keys finger 2. Only the coordinate test works without a host.
 */
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Input;

public sealed class DesktopInputMappingTests
{
    /// <summary>
    /// A tenth of a second makes the tilt steps easy to follow: at 2 per second the tilt changes by
    /// 0.2 a frame.
    /// </summary>
    private const float FrameTime = 0.1f;

    /// <summary>Drives the mapping like the desktop backend: events, then Advance, then the frame.</summary>
    private sealed class Desk : IDisposable
    {
        public readonly SceneHarness Host = InputHosts.Start(frameTime: FrameTime);
        public readonly DesktopInputMapping Mapping;

        /// <summary>
        /// The host comes from a field initializer, which runs before this body, so its input
        /// module is there to receive what the mapping sends. The size given here has to match the
        /// host's screen for the expected positions to hold.
        /// </summary>
        public Desk() => Mapping = new DesktopInputMapping(Host.Context.GetModule<InputModule>()!, 1280, 720);

        /// <summary>
        /// The mapping has to advance before the host steps, so that its output counts for this
        /// very frame; the tilt cases rely on the first frame already adding 0.2. Without events, a
        /// call still runs a full frame.
        /// </summary>
        public string Frame(Action<DesktopInputMapping>? events = null)
        {
            events?.Invoke(Mapping);
            Mapping.Advance(FrameTime);
            Host.Step();
            return InputHosts.DescribeTouches();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Each swipe covers 240 pixels from the centre (640, 360), in six moves of 40: right ends at
    /// 640 + 240 = 880, and up ends at 360 + 240 = 600, since Y grows upwards.
    /// </summary>
    public static TheoryData<Key, string> SwipeKeys => new()
    {
        { Key.RightArrow, "1 Ended (880, 360)" },
        { Key.D, "1 Ended (880, 360)" },
        { Key.LeftArrow, "1 Ended (400, 360)" },
        { Key.A, "1 Ended (400, 360)" },
        { Key.UpArrow, "1 Ended (640, 600)" },
        { Key.W, "1 Ended (640, 600)" },
        { Key.DownArrow, "1 Ended (640, 120)" },
        { Key.S, "1 Ended (640, 120)" },
    };

    [Theory]
    [MemberData(nameof(SwipeKeys))]
    public void ArrowsAndWasdSwipeFingerOneFromTheCentreOverSixFrames(Key key, string release)
    {
        using var desk = new Desk();

        string first = desk.Frame(m => m.KeyDown(key));
        bool keyDown = DeviceInput.GetKeyDown(key);
        var moves = new List<string>();
        // The key goes up in the first of the six move frames, yet the swipe must run its full
        // length.
        for (int i = 0; i < 6; i++)
            moves.Add(desk.Frame(i == 0 ? m => m.KeyUp(key) : null));
        string last = desk.Frame();
        string gone = desk.Frame();

        Assert.Equal("1 Began (640, 360)", first);
        Assert.True(keyDown);
        Assert.All(moves, m => Assert.StartsWith("1 Moved", m));
        // The sixth move already reaches the end point, and the finger lifts there one frame later
        // without moving further.
        Assert.Equal(release.Replace("Ended", "Moved"), moves[^1]);
        Assert.Equal(release, last);
        Assert.Equal("", gone);
    }

    [Fact]
    public void RightSwipeStepsFortyPixelsAFrame()
    {
        using var desk = new Desk();
        var seen = new List<string> { desk.Frame(m => m.KeyDown(Key.RightArrow)) };
        for (int i = 0; i < 7; i++)
            seen.Add(desk.Frame());

        Assert.Equal(
            ["1 Began (640, 360)", "1 Moved (680, 360)", "1 Moved (720, 360)", "1 Moved (760, 360)", "1 Moved (800, 360)",
             "1 Moved (840, 360)", "1 Moved (880, 360)", "1 Ended (880, 360)"],
            seen);
    }

    /// <summary>
    /// Space taps the centre, Q a quarter of the way across (1280 / 4 = 320) and E three quarters
    /// (960), all at half height.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, "2 Began (640, 360)")]
    [InlineData(Key.Q, "2 Began (320, 360)")]
    [InlineData(Key.E, "2 Began (960, 360)")]
    public void SpaceQAndETap(Key key, string began)
    {
        using var desk = new Desk();

        var seen = new[] { desk.Frame(m => m.KeyDown(key)), desk.Frame(m => m.KeyUp(key)), desk.Frame() };

        Assert.Equal([began, began.Replace("Began", "Ended"), ""], seen);
    }

    /// <summary>
    /// Each row holds a name for failure messages, the keys held, the number of frames run and the
    /// tilt expected. Three frames give 3 * 0.2 = 0.6, while eight would give 1.6 but stop at 1.
    /// With both keys held, X counts alone, so four frames give 0.8 and not 0.
    /// </summary>
    public static TheoryData<string, Key[], int, float> TiltCases => new()
    {
        { "X ramps up at 2 per second", [Key.X], 3, 0.6f },
        { "X stops at 1", [Key.X], 8, 1f },
        { "Z ramps down", [Key.Z], 2, -0.4f },
        { "X wins over Z", [Key.Z, Key.X], 4, 0.8f },
        { "nothing held stays at rest", [], 3, 0f },
    };

    [Theory]
    [MemberData(nameof(TiltCases))]
    public void ZAndXTiltTheAccelerometer(string name, Key[] held, int frames, float expectedTilt)
    {
        using var desk = new Desk();
        desk.Frame(m =>
        {
            foreach (var key in held)
                m.KeyDown(key);
        });
        desk.Frame();
        // Two frames have already run, so counting starts at 2, and a case needs a frame count of
        // at least 2.
        for (int i = 2; i < frames; i++)
            desk.Frame();

        var a = DeviceInput.Acceleration;
        Assert.True(MathF.Abs(desk.Mapping.Tilt - expectedTilt) < 1e-4f, $"{name}: tilt {desk.Mapping.Tilt}");
        // Tilt shows up negated on the Y axis, while X stays exactly 0 and Z exactly -1.
        Assert.True(MathF.Abs(a.Y + expectedTilt) < 1e-4f && a.X == 0f && a.Z == -1f, $"{name}: acceleration {a}");
    }

    [Fact]
    public void TiltReturnsToZeroAtTwoPerSecondAfterRelease()
    {
        using var desk = new Desk();
        desk.Frame(m => m.KeyDown(Key.X));
        // Together with the key press frame this makes six frames, enough for 1.2 and so held at
        // the limit of 1.
        for (int i = 0; i < 5; i++)
            desk.Frame();
        Assert.Equal(1f, desk.Mapping.Tilt, 4);

        desk.Frame(m => m.KeyUp(Key.X));
        // The frame that brings the release already takes off 0.2.
        Assert.Equal(0.8f, desk.Mapping.Tilt, 4);
        // Four frames bring 0.8 down to zero; the fifth shows that the tilt settles there, exactly
        // and without swinging to the negative side.
        for (int i = 0; i < 5; i++)
            desk.Frame();

        Assert.Equal(0f, desk.Mapping.Tilt);
        Assert.Equal(new Vector3(0, 0, -1), DeviceInput.Acceleration);
    }

    [Fact]
    public void LeftMouseIsFingerZeroAndFocusLossCancelsIt()
    {
        using var desk = new Desk();
        // FromWindow turns the raw Y of 700 into 720 - 700 = 20. The mouse events below take
        // positions already converted this way.
        var press = desk.Mapping.FromWindow(100, 700);

        var seen = new[]
        {
            desk.Frame(m => m.MouseButtonDown(MouseButton.Left, press)),
            desk.Frame(m => m.MouseMoved(new Vector2(130, 20))),
            desk.Frame(),
            desk.Frame(m => m.FocusLost()),
            desk.Frame(),
        };

        // Losing focus cancels the finger at its last position instead of ending it, and the mouse
        // position stays readable afterwards.
        Assert.Equal(["0 Began (100, 20)", "0 Moved (130, 20)", "0 Stationary (130, 20)", "0 Canceled (130, 20)", ""], seen);
        Assert.False(desk.Mapping.IsLeftButtonHeld);
        Assert.Equal(new Vector2(130, 20), DeviceInput.MousePosition);
    }

    [Fact]
    public void LeftMouseReleaseEndsFingerZeroWhereTheButtonWentUp()
    {
        using var desk = new Desk();

        var seen = new[]
        {
            desk.Frame(m => m.MouseButtonDown(MouseButton.Left, new Vector2(10, 10))),
            desk.Frame(m => m.MouseButtonUp(MouseButton.Left, new Vector2(60, 10))),
        };

        // No move comes before the release, so the finger can end at (60, 10) only by taking the
        // position that the button event carries.
        Assert.Equal(["0 Began (10, 10)", "0 Ended (60, 10)"], seen);
        Assert.True(DeviceInput.GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void RightMouseIsNoFinger()
    {
        using var desk = new Desk();

        string seen = desk.Frame(m => m.MouseButtonDown(MouseButton.Right, new Vector2(10, 10)));

        Assert.Equal("", seen);
        Assert.True(DeviceInput.GetMouseButtonDown(MouseButton.Right));
    }

    [Theory]
    [InlineData(0f, 720f)]
    [InlineData(720f, 0f)]
    [InlineData(200f, 520f)]
    public void WindowYIsFlippedToBottomLeft(float rawY, float expectedY)
    {
        // The conversion needs just the window height given here, so a source that drops its input
        // is enough.
        var mapping = new DesktopInputMapping(new InputScriptSink(), 1280, 720);

        Assert.Equal(new Vector2(33, expectedY), mapping.FromWindow(33, rawY));
    }

    [Fact]
    public void KeysStayReadableAndFocusLossReleasesThem()
    {
        using var desk = new Desk();
        desk.Frame(m => m.KeyDown(Key.H));
        Assert.True(DeviceInput.GetKey(Key.H));

        desk.Frame(m => m.FocusLost());

        // No KeyUp event was sent: the mapping itself releases held keys on focus loss, which
        // readers see as a normal release edge.
        Assert.True(DeviceInput.GetKeyUp(Key.H));
        Assert.False(DeviceInput.GetKey(Key.H));
    }

    [Fact]
    public void BackspaceAndReturnAlsoArriveAsText()
    {
        using var desk = new Desk();

        desk.Frame(m =>
        {
            m.TextTyped("ab");
            m.KeyDown(Key.Backspace);
            m.KeyDown(Key.Return);
        });

        // Backspace adds \b and Return adds \n to the typed text, in the order the events came.
        Assert.Equal("ab\b\n", DeviceInput.InputString);
    }

    /// <summary>A source that ignores everything (for the pure coordinate helper).</summary>
    private sealed class InputScriptSink : IInputSource
    {
        public void FingerDown(int fingerId, Vector2 position) { }
        public void FingerMove(int fingerId, Vector2 position) { }
        public void FingerUp(int fingerId, Vector2 position) { }
        public void FingerCancel(int fingerId) { }
        public void KeyDown(Key key) { }
        public void KeyUp(Key key) { }
        public void Text(string text) { }
        public void SetAcceleration(Vector3 acceleration) { }
        public void MouseMove(Vector2 position) { }
        public void MouseButtonDown(MouseButton button) { }
        public void MouseButtonUp(MouseButton button) { }
        public void MouseScroll(Vector2 delta) { }
    }
}
