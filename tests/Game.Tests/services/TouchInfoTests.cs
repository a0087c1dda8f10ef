/*
 * Drives a real input controller with scripted touch events, one frame at a time, and checks the
 * gesture state each frame yields. A test queues events on the host's input, then steps the host,
 * and the step is what makes the controller create, update or drop its TouchInfo. StartHost builds
 * the scene and hands out the controller, while StepState steps and reads the state of a single
 * finger. The last tests cover the pixel thresholds behind those states, which are lengths in
 * centimetres converted through the screen density.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;
using Zeph.Tests.Shared;
using static Zeph.Game.Services.TouchInfo;

namespace Zeph.Game.Tests;

/// <summary>Gesture state sequences of scripted touches followed by a real input controller.</summary>
public sealed class TouchInfoTests
{
    private static readonly Vector2 Start = new(400f, 300f);

    /// <summary>
    /// The controller exists on return only because the start callback runs inside Start. A dpi of
    /// 0 stands for an unknown density, for which the device manager reports 130, so tests that
    /// pass no dpi work with the 130 dpi distances.
    /// </summary>
    private static SceneHarness StartHost(out InputController controller, float dpi = 0f)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local and the out
        // value is copied from it afterwards.
        InputController? created = null;
        var host = ServiceSceneHost.Start(() => created = ServiceSceneHost.AddController(0), dpi: dpi);
        controller = created!;
        return host;
    }

    /// <summary>Runs one frame and returns the state of the only tracked touch (Invalid once it was dropped).</summary>
    private static eState StepState(SceneHarness host, InputController controller, ref TouchInfo? touch)
    {
        host.Step();
        // The first touch found is kept in the caller's variable, so later frames ask the same
        // object even after the controller's list is empty; that is how a dropped touch can still
        // answer Invalid. SingleOrDefault throws when two touches are listed, so this helper suits
        // one finger.
        touch ??= controller.GetTouchList().SingleOrDefault();
        return touch?.GetState() ?? eState.ke_Invalid;
    }

    [Fact]
    public void ALiftInTheNextFrameIsAOneUpdateTapThatIsClickedThenDropped()
    {
        using var host = StartHost(out var controller);
        TouchInfo? touch = null;
        host.Input.TouchDown(0, Start);
        Assert.Equal(eState.ke_Pressed, StepState(host, controller, ref touch));
        Assert.True(touch!.IsPressed());

        host.Input.TouchUp(0, Start);
        Assert.Equal(eState.ke_Tapped, StepState(host, controller, ref touch));
        Assert.True(touch!.IsClicked());
        Assert.True(touch!.IsReleased());
        Assert.False(touch!.IsSwiped());

        // The tap lasts one update. A further frame without input drops the touch from both of the
        // controller's lists.
        Assert.Equal(eState.ke_Invalid, StepState(host, controller, ref touch));
        Assert.False(touch!.Exists());
        Assert.Empty(controller.GetTouchList());
        Assert.Empty(controller.Kept());
    }

    [Fact]
    public void ADownAndUpInOneFrameIsPressedThenAClickedTap()
    {
        using var host = StartHost(out var controller);
        TouchInfo? touch = null;
        // Both events are queued before one step, yet the press is not lost: the first frame
        // reports Pressed and the release shows up in the second, just as if the finger had lifted
        // a frame later.
        host.Input.TouchDown(0, Start);
        host.Input.TouchUp(0, Start);

        Assert.Equal(eState.ke_Pressed, StepState(host, controller, ref touch));
        Assert.Equal(eState.ke_Tapped, StepState(host, controller, ref touch));
        Assert.True(touch!.IsClicked());
        Assert.Equal(Start, touch.GetPosition());
        Assert.Equal(eState.ke_Invalid, StepState(host, controller, ref touch));
        Assert.Empty(controller.GetTouchList());
    }

    [Fact]
    public void AQuickFlickIsTappedAndSwipedButNotClicked()
    {
        using var host = StartHost(out var controller);
        TouchInfo? touch = null;
        host.Input.TouchDown(0, Start);
        StepState(host, controller, ref touch);
        // The 100 px happen between the press frame and the lift, with no move in between. That is
        // far past the 25.6 px swipe distance, so the touch counts as a swipe and not as a click,
        // although its short life still makes the state Tapped.
        host.Input.TouchUp(0, Start + new Vector2(100f, 0f));
        Assert.Equal(eState.ke_Tapped, StepState(host, controller, ref touch));
        Assert.True(touch!.IsTapped());
        Assert.True(touch!.IsSwiped());
        Assert.True(touch!.IsStopped());
        Assert.False(touch!.IsClicked());
        Assert.Equal(new Vector2(1f, 0f), touch!.GetSwipeDirection());
    }

    [Fact]
    public void AStillFingerIsHeldAfterItsIdleUpdatesSumToATenthAndThenReleasesNotTaps()
    {
        using var host = StartHost(out var controller);
        TouchInfo? touch = null;
        host.Input.TouchDown(0, Start);
        var states = new List<eState>();
        for (int i = 0; i < 12; i++)
            states.Add(StepState(host, controller, ref touch));
        Assert.Equal(eState.ke_Pressed, states[0]);
        Assert.Equal(eState.ke_Idle, states[1]);
        // Index 0 is the press, so six idle updates fill 1 to 6 and put the first Held at 7, and
        // seven put it at 8. If the touch were never held, IndexOf would give -1 and the range
        // check would fail.
        int firstHeld = states.IndexOf(eState.ke_Held);
        // Six or seven idle updates of 1/60 s make the tenth of a second (float rounding decides).
        Assert.InRange(firstHeld, 7, 8);
        // Held is lasting: once reached, a still finger does not fall back to Idle.
        Assert.All(states.Skip(firstHeld), s => Assert.Equal(eState.ke_Held, s));
        Assert.True(touch!.WasHeld());

        // Having been held rules out a tap, so the lift ends in Released. It is still a click,
        // because the finger did not travel.
        host.Input.TouchUp(0, Start);
        Assert.Equal(eState.ke_Released, StepState(host, controller, ref touch));
        Assert.False(touch!.IsTapped());
        Assert.True(touch!.IsClicked());
        Assert.Equal(eState.ke_Invalid, StepState(host, controller, ref touch));
    }

    [Fact]
    public void AFastDragMovesThenSwipesAndItsReleaseMarksNoSecondSwipe()
    {
        using var host = StartHost(out var controller);
        TouchInfo? touch = null;
        host.Input.TouchDown(0, Start);
        StepState(host, controller, ref touch);

        // 20 px is past the move distance (7.7 px at 130 dpi) but short of the swipe distance (25.6 px).
        host.Input.TouchMove(0, Start + new Vector2(20f, 0f));
        Assert.Equal(eState.ke_Move, StepState(host, controller, ref touch));
        Assert.True(touch!.IsMoved());
        Assert.True(touch!.WasMoved());
        // The move's start is where the finger rested before moving, not the 20 px point at which
        // the move was detected.
        Assert.Equal(Start, touch!.GetStartMovePosition());

        // At 40 px from the start the travel exceeds 25.6 px, which turns the move into a swipe.
        host.Input.TouchMove(0, Start + new Vector2(40f, 0f));
        Assert.Equal(eState.ke_Swiping, StepState(host, controller, ref touch));
        Assert.True(touch!.IsSwiped());
        Assert.Equal(new Vector2(1f, 0f), touch!.GetSwipeDirection());

        // IsSwiped marks the frame in which the swipe begins. The state stays Swiping in the next
        // frame, but the mark is gone.
        host.Input.TouchMove(0, Start + new Vector2(80f, 0f));
        Assert.Equal(eState.ke_Swiping, StepState(host, controller, ref touch));
        Assert.False(touch!.IsSwiped());

        // The lift is another 40 px on, yet a touch already swiping gets no new mark on release.
        // WasSwiped is what still tells that a swipe took place, and it goes with the click being
        // refused.
        host.Input.TouchUp(0, Start + new Vector2(120f, 0f));
        Assert.Equal(eState.ke_Released, StepState(host, controller, ref touch));
        Assert.False(touch!.IsSwiped());
        Assert.True(touch!.IsStopped());
        Assert.True(touch!.WasSwiped());
        Assert.False(touch!.IsClicked());
        Assert.Equal(Start, touch!.GetStartPosition());
    }

    [Fact]
    public void AReleaseFromMoveThatMeetsTheSwipeTestMarksASwipe()
    {
        using var host = StartHost(out var controller);
        TouchInfo? touch = null;
        host.Input.TouchDown(0, Start);
        StepState(host, controller, ref touch);
        host.Input.TouchMove(0, Start + new Vector2(0f, 20f));
        Assert.Equal(eState.ke_Move, StepState(host, controller, ref touch));
        // The finger was still in Move at 20 px, and the lift itself carries it to 60 px, past
        // 25.6 px. No swipe has been marked so far, so the release marks it, with the direction
        // along positive y.
        host.Input.TouchUp(0, Start + new Vector2(0f, 60f));
        Assert.Equal(eState.ke_Released, StepState(host, controller, ref touch));
        Assert.True(touch!.IsSwiped());
        Assert.True(touch!.IsStopped());
        Assert.Equal(new Vector2(0f, 1f), touch!.GetSwipeDirection());
    }

    [Fact]
    public void ASwipeThatTurnsBackStopsInIdleAtTheCurrentPosition()
    {
        using var host = StartHost(out var controller);
        TouchInfo? touch = null;
        host.Input.TouchDown(0, Start);
        StepState(host, controller, ref touch);
        host.Input.TouchMove(0, Start + new Vector2(40f, 0f));
        Assert.Equal(eState.ke_Swiping, StepState(host, controller, ref touch));

        // From 40 px back to 30 px the finger is still more than 25.6 px from its start. The
        // reversal is therefore what ends the swipe, not the distance, and the stop position is
        // the turned-back point (430, 300).
        var back = Start + new Vector2(30f, 0f);
        host.Input.TouchMove(0, back);
        Assert.Equal(eState.ke_Idle, StepState(host, controller, ref touch));
        Assert.True(touch!.IsStopped());
        Assert.Equal(back, touch!.GetStoppedPosition());
    }

    [Fact]
    public void ACancelledTouchEndsThroughItsDisappearanceAsATap()
    {
        using var host = StartHost(out var controller);
        TouchInfo? touch = null;
        host.Input.TouchDown(0, Start);
        StepState(host, controller, ref touch);
        // A cancel brings no lift event. The touch spends one frame in Idle and is ended in the
        // next, so it takes one frame more than a normal lift to reach Tapped, at its last known
        // position.
        host.Input.TouchCancel(0);
        Assert.Equal(eState.ke_Idle, StepState(host, controller, ref touch));
        Assert.Equal(eState.ke_Tapped, StepState(host, controller, ref touch));
        Assert.Equal(Start, touch!.GetPosition());
        Assert.Equal(eState.ke_Invalid, StepState(host, controller, ref touch));
    }

    [Fact]
    public void ASecondFingerStartsAtItsOwnPosition()
    {
        using var host = StartHost(out var controller);
        // StepState cannot be used here, since it accepts a single touch. The step between the two
        // presses puts them in different frames, and the list keeps the earlier finger first.
        host.Input.TouchDown(0, Start);
        host.Step();
        var second = new Vector2(900f, 500f);
        host.Input.TouchDown(1, second);
        host.Step();
        var touches = controller.GetTouchList();
        Assert.Equal(2, touches.Count);
        Assert.Equal(1, touches[1].GetId());
        Assert.Equal(second, touches[1].GetStartPosition());
        Assert.Equal(Start, touches[0].GetStartPosition());
    }

    [Fact]
    public void WhileTimeIsFrozenAStillTouchStaysIdleAndNeverHolds()
    {
        using var host = StartHost(out var controller);
        TouchInfo? touch = null;
        host.Input.TouchDown(0, Start);
        StepState(host, controller, ref touch);
        // Pausing makes the touch's delta time 0, so its idle time does not grow. Twenty frames
        // are well beyond the seven or eight that lead to Held at normal speed.
        GameFlowManager.SetPause(true);
        for (int i = 0; i < 20; i++)
            Assert.Equal(eState.ke_Idle, StepState(host, controller, ref touch));
        Assert.Equal(0f, touch!.GetDeltaTime());
        // The average speed must be exactly 0 with no time elapsed; a division by zero giving NaN
        // would fail this check.
        Assert.Equal(0f, touch!.GetAverageSpeed());
    }

    [Theory]
    [InlineData(0f, 130f)]
    [InlineData(96f, 96f)]
    [InlineData(160f, 160f)]
    public void ThresholdsAreCentimetresThroughTheScreenDensity(float screenDpi, float usedDpi)
    {
        using var host = StartHost(out _, screenDpi);
        Assert.Equal(usedDpi, DeviceManager.Instance!.Dpi);
        // Centimetres become inches, then pixels: at 130 dpi, 0.5 cm is 130 * (0.5 / 2.54), about
        // 25.6 px, and 0.15 cm is about 7.7 px.
        float Px(float cm) => usedDpi * (cm / 2.54f);
        Assert.Equal(Px(0.15f), GetMoveDetectMinimumDistance(), 3);
        Assert.Equal(Px(0.5f), GetSwipeDetectMinimumDistance(), 3);
        Assert.Equal(Px(1.5f), GetMoveStartDetectSpeed(), 3);
        Assert.Equal(Px(1.5f), GetMoveStopDetectSpeed(), 3);
        Assert.Equal(Px(0.75f), GetSwipeStartDetectSpeed(), 3);
        Assert.Equal(Px(0.75f), GetSwipeStopDetectSpeed(), 3);
        // As many pixels as the density make one inch, so the inverse conversions must give 2.54
        // cm and 1 inch.
        Assert.Equal(2.54f, DeviceManager.Instance.GetCentimeters(usedDpi), 4);
        Assert.Equal(1f, DeviceManager.Instance.GetInches(usedDpi), 4);
    }

    [Theory]
    [InlineData(0f, 28f, eState.ke_Swiping)] // 130 dpi: swipe distance 25.6 px
    [InlineData(160f, 28f, eState.ke_Move)] // 160 dpi: swipe distance 31.5 px
    [InlineData(160f, 7f, eState.ke_Idle)] // under the move distance (9.4 px)
    [InlineData(96f, 20f, eState.ke_Swiping)] // 96 dpi: swipe distance 18.9 px
    public void TheSameTravelIsAMoveOrASwipeDependingOnTheDensity(float dpi, float travel, eState expected)
    {
        using var host = StartHost(out var controller, dpi);
        TouchInfo? touch = null;
        host.Input.TouchDown(0, Start);
        StepState(host, controller, ref touch);
        // One move event decides the state, so a long enough travel goes from Pressed straight to
        // Swiping without a frame in Move.
        host.Input.TouchMove(0, Start + new Vector2(travel, 0f));
        Assert.Equal(expected, StepState(host, controller, ref touch));
    }

    [Fact]
    public void SettingTheDensityChangesTheThresholdsButNotTheInverse()
    {
        using var host = StartHost(out _);
        var device = DeviceManager.Instance!;
        // At 254 dpi, 0.5 cm is 254 * (0.5 / 2.54) = 50 px. The pixel-to-centimetre conversion
        // keeps the ratio of the starting 130 dpi: 130 px still give 2.54 cm, where the new
        // density would give 1.3 cm.
        device.Dpi = 254f;
        Assert.Equal(50f, GetSwipeDetectMinimumDistance(), 3);
        Assert.Equal(2.54f, device.GetCentimeters(130f), 4);
    }
}
