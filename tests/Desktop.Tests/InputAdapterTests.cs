/*
 * Drives a DesktopInputModule on a headless host from a ScriptedWindow and checks what DeviceInput
 * reports afterwards. Each test gets its host and window from Start, sets window state or queues
 * events, then calls host.Step so that the module polls them, and reads the touches, keys or text
 * of that frame. Whatever a step should see has to be in the window before that step. DeviceInput
 * is read through static members, while the host belongs to the test, which disposes it.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Engine.Hosting;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;

namespace Zeph.Desktop.Tests;

/// <summary>The window input adapter on a headless host with a scripted window: no display needed.</summary>
public sealed class InputAdapterTests
{
    /// <summary>
    /// Keeps the pause notices in order of arrival, so a test comparing the whole list also catches
    /// a repeated or missing one.
    /// </summary>
    private sealed class PauseRecorder : Behaviour
    {
        public readonly List<bool> Notices = [];

        protected override void OnAppPause(bool paused) => Notices.Add(paused);
    }

    /// <summary>
    /// Builds a host with one empty scene and the input module already attached. The caller owns
    /// the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, ScriptedWindow Window) Start()
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            RegisterContent = () => ContentRegistry.RegisterScene("Input", static () => { }),
        });
        var window = new ScriptedWindow();
        host.Context.AddModule(new DesktopInputModule(host.Context, window));
        return (host, window);
    }

    /// <summary>
    /// The window counts y from the top and touches count it from the bottom of a 720-pixel screen:
    /// raw y 300 arrives as 720 - 300 = 420, while x passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 100f, 720f)]
    [InlineData(0f, 720f, 0f, 0f)]
    [InlineData(640f, 300f, 640f, 420f)]
    public void APressArrivesAsFingerZeroWithYCountedFromTheBottom(float rawX, float rawY, float x, float y)
    {
        var (host, window) = Start();
        using (host)
        {
            window.MousePosition = new Vector2(rawX, rawY);
            window.LeftDown = true;
            host.Step();

            Assert.Equal(1, DeviceInput.TouchCount);
            var touch = DeviceInput.GetTouch(0);
            Assert.Equal(0, touch.FingerId);
            Assert.Equal(TouchPhase.Began, touch.Phase);
            Assert.Equal(new Vector2(x, y), touch.Position);
        }
    }

    /// <summary>Per frame: whether the window reports a left press since the poll, whether the left button reads down.</summary>
    public static TheoryData<string, (bool Reported, bool Down)[], string[]> Clicks => new()
    {
        {
            "pressed and released between two polls: a touch begins a frame later and ends the next",
            [(true, false), (false, false), (false, false), (false, false)],
            ["", "Began D", "Ended U", ""]
        },
        {
            "a press the poll shows down is that press, no click beside it",
            [(true, true), (false, true), (false, false), (false, false)],
            ["Began D", "Stationary", "Ended U", ""]
        },
        {
            "a press reported a poll before it reads down is that press too",
            [(true, false), (false, true), (false, true), (false, false), (false, false)],
            ["", "Began D", "Stationary", "Ended U", ""]
        },
        {
            "two clicks between polls in consecutive frames",
            [(true, false), (true, false), (false, false), (false, false)],
            ["", "Began D", "Ended U", "Began D"]
        },
    };

    /// <summary>
    /// Each tuple is applied before one step and yields one string, so frames and expected must
    /// have equal length. In the two-click case the second press is reported while the first touch
    /// is only beginning; it waits until that touch has ended and begins in the fourth frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clicks))]
    public void AClickReleasedBeforeThePollStillBeginsAndEndsATouch(string name, (bool Reported, bool Down)[] frames, string[] expected)
    {
        var (host, window) = Start();
        using (host)
        {
            window.MousePosition = new Vector2(200f, 100f);
            var seen = new List<string>();
            foreach (var (reported, down) in frames)
            {
                // The queued press and the button's state are set separately, which lets a frame
                // report a press while the button already reads up.
                if (reported)
                    window.PressedButtons.Enqueue(MouseButton.Left);
                window.LeftDown = down;
                host.Step();
                string touch = DeviceInput.TouchCount == 0 ? "" : DeviceInput.GetTouch(0).Phase.ToString();
                // Raw y 100 becomes 720 - 100 = 620, and the position must hold in the ending
                // frame too.
                Assert.True(DeviceInput.TouchCount == 0 || DeviceInput.GetTouch(0).Position == new Vector2(200f, 620f), name);
                // Down is tested first, so a frame with both edges would be recorded as " D"
                // alone.
                string edge = DeviceInput.GetMouseButtonDown(MouseButton.Left) ? " D" : DeviceInput.GetMouseButtonUp(MouseButton.Left) ? " U" : "";
                seen.Add(touch + edge);
            }
            Assert.Equal(expected, seen);
        }
    }

    [Fact]
    public void FocusLossPausesAndCancelsTheHeldFingerAndFocusBackResumes()
    {
        var (host, window) = Start();
        using (host)
        {
            var recorder = new SceneObject("Recorder").AddComponent<PauseRecorder>();
            window.MousePosition = new Vector2(10f, 10f);
            window.LeftDown = true;
            // The second step takes the touch past its first frame, so it is a held finger that
            // loses focus.
            host.Step(2);

            // LeftDown stays true here, so the cancellation comes from the focus loss and not from
            // a release.
            window.IsFocused = false;
            host.Step();
            Assert.Equal([true], recorder.Notices);
            Assert.Equal(TouchPhase.Canceled, DeviceInput.GetTouch(0).Phase);

            window.IsFocused = true;
            // The button is released before focus returns; the resumed frame therefore has no
            // touch to report.
            window.LeftDown = false;
            host.Step();
            Assert.Equal([true, false], recorder.Notices);
            Assert.Equal(0, DeviceInput.TouchCount);

            // The window still has focus, so this pause comes from minimizing alone.
            window.IsMinimized = true;
            host.Step();
            Assert.Equal([true, false, true], recorder.Notices);
        }
    }

    [Fact]
    public void KeysArriveAsKeysAndAPressReleasedWithinOnePollStillCounts()
    {
        var (host, window) = Start();
        using (host)
        {
            window.Held.Add(Key.Escape);
            host.Step();
            Assert.True(DeviceInput.GetKeyDown(Key.Escape));

            window.Held.Remove(Key.Escape);
            // F5 is queued but never added to Held: it counts as down in this step and as up in
            // the next, though no poll ever finds it held.
            window.Pressed.Enqueue(Key.F5);
            host.Step();
            Assert.True(DeviceInput.GetKeyUp(Key.Escape));
            Assert.True(DeviceInput.GetKeyDown(Key.F5));

            host.Step();
            Assert.True(DeviceInput.GetKeyUp(Key.F5));
        }
    }

    [Fact]
    public void TypedCharactersBecomeTheInputString()
    {
        var (host, window) = Start();
        using (host)
        {
            foreach (char c in "Hé!")
                window.Typed.Enqueue(c);
            // The queue takes whole code points. This one lies above U+FFFF and becomes a
            // surrogate pair, so the resulting string has five UTF-16 units.
            window.Typed.Enqueue(0x1F600);
            host.Step();
            Assert.Equal("Hé!\U0001F600", DeviceInput.InputString);
        }
    }

    [Fact]
    public void TheShortcutKeysGoThroughTheCoresMapping()
    {
        var (host, window) = Start();
        using (host)
        {
            window.Held.Add(Key.Space);
            host.Step(2);
            // All touches of the frame are gathered and searched by finger, so the check does not
            // depend on the tap's index.
            var taps = Enumerable.Range(0, DeviceInput.TouchCount).Select(DeviceInput.GetTouch).ToList();
            Assert.Contains(taps, t => t.FingerId == DesktopInputMapping.TapFinger && t.Position == new Vector2(640f, 360f));
        }
    }
}
