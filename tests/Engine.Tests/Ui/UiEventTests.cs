/*
 * Drives scripted touch, mouse and keyboard input through a headless UI scene and checks which
 * messages and callbacks reach the widgets, and in what order. Each test opens its own UiScene,
 * adds targets, queues input at virtual points turned into screen pixels, and steps the host so
 * that the input is processed before the asserts read a Recorder or a control's state. The earlier
 * tests settle which object wins a press; the later ones cover hover, drag and the button, toggle,
 * slider and input controls. The last one moves hit areas under a resting mouse.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;

namespace Zeph.Engine.Tests.Ui;

public sealed class UiEventTests
{
    /// <summary>
    /// A second receiver on the same object as the Recorder, so that a test can disable it and
    /// compare what the two were sent.
    /// </summary>
    private sealed class SecondReceiver : Behaviour
    {
        public readonly List<string> Got = [];

        public void OnPress(bool pressed) => Got.Add($"OnPress({pressed})");

        public void OnClick() => Got.Add("OnClick");
    }

    [Fact]
    public void PressAndReleaseSendPressTrueFalseAndClickToEveryComponent()
    {
        using var ui = new UiScene();
        var (obj, recorder) = ui.AddTarget("Button", Vector3.Zero, new Vector2(200f, 80f));
        var second = obj.AddComponent<SecondReceiver>();
        // Disabling the component must not cut it off from messages: its list ends with the same
        // three entries as the enabled recorder's.
        second.Enabled = false;

        ui.Input.TouchDown(0, UiScene.Screen(10f, 5f));
        ui.Host.Step();
        Assert.Equal(["OnPress(True)"], recorder.PressesAndClicks);

        // The finger lifts two pixels from where it went down, still on the 200 by 80 target, so
        // the release also gives a click.
        ui.Input.TouchUp(0, UiScene.Screen(12f, 5f));
        ui.Host.Step();
        Assert.Equal(["OnPress(True)", "OnPress(False)", "OnClick"], recorder.PressesAndClicks);
        Assert.Equal(["OnPress(True)", "OnPress(False)", "OnClick"], second.Got);
        Assert.Empty(ui.Host.Log.Errors);
    }

    [Fact]
    public void EventsArriveAtTimeScaleZero()
    {
        using var ui = new UiScene();
        var (_, recorder) = ui.AddTarget("Button", Vector3.Zero, new Vector2(100f, 100f));
        // The zero scale is set and stepped before the tap, so press, release and click are all
        // handled with scaled time at a standstill.
        EngineTime.TimeScale = 0f;
        ui.Host.Step();

        ui.Input.Tap(UiScene.Screen(0f, 0f));
        ui.Host.Step(3);

        Assert.Equal(["OnPress(True)", "OnPress(False)", "OnClick"], recorder.PressesAndClicks);
    }

    /// <summary>
    /// Only Z differs between the rows, and the smaller Z wins. The widgets span x -50..50 and
    /// -30..70, so the tap at x = 10 lies on both; the loser must get nothing at all, not even a
    /// hover.
    /// </summary>
    [Theory]
    [InlineData(-5f, 5f, "Front")]
    [InlineData(5f, -5f, "Back")]
    public void TheNearerWidgetWins(float frontZ, float backZ, string expected)
    {
        using var ui = new UiScene();
        var (_, front) = ui.AddTarget("Front", new Vector3(0f, 0f, frontZ), new Vector2(100f, 100f));
        var (_, back) = ui.AddTarget("Back", new Vector3(20f, 0f, backZ), new Vector2(100f, 100f));

        ui.Input.Tap(UiScene.Screen(10f, 0f));
        ui.Host.Step(3);

        var winner = expected == "Front" ? front : back;
        var loser = expected == "Front" ? back : front;
        Assert.Equal(["OnPress(True)", "OnPress(False)", "OnClick"], winner.PressesAndClicks);
        Assert.Empty(loser.Got);
    }

    /// <summary>
    /// Both targets share one position and size, so only the depth of the parent panels, 5 against
    /// 1, can decide. The panels have a scale of one, which leaves the children's sizes as given.
    /// </summary>
    [Fact]
    public void OverlappingPanelsAtTheSameDistanceGoToTheHigherPanelDepth()
    {
        using var ui = new UiScene();
        var high = ui.Add("HighPanel", Vector3.Zero, Vector2.One);
        high.AddComponent<UiPanel>().Depth = 5;
        var low = ui.Add("LowPanel", Vector3.Zero, Vector2.One);
        low.AddComponent<UiPanel>().Depth = 1;
        var (_, onHigh) = ui.AddTarget("OnHigh", Vector3.Zero, new Vector2(100f, 100f), high.Transform);
        var (_, onLow) = ui.AddTarget("OnLow", Vector3.Zero, new Vector2(100f, 100f), low.Transform);

        ui.Input.Tap(UiScene.Screen(0f, 0f));
        ui.Host.Step(3);

        Assert.Contains("OnClick", onHigh.Got);
        Assert.Empty(onLow.Got);
    }

    /// <summary>
    /// Panel depth outranks distance. In the first and third rows the widget of the deeper-numbered
    /// panel lies farther away (Z 5 against -5, and 2 against -1) and still takes the press; the
    /// second row has it nearer. The 1000 by 600 backdrop covers the whole of the other widget, so
    /// the tap lies on both.
    /// </summary>
    [Theory]
    [InlineData(5f, -5f)]
    [InlineData(-5f, 5f)]
    [InlineData(2f, -1f)]
    public void AHigherPanelDepthTakesThePressWhereverItsWidgetLies(float highZ, float lowZ)
    {
        using var ui = new UiScene();
        var low = ui.Add("LowPanel", Vector3.Zero, Vector2.One);
        low.AddComponent<UiPanel>().Depth = 15;
        var high = ui.Add("HighPanel", Vector3.Zero, Vector2.One);
        high.AddComponent<UiPanel>().Depth = 37;
        var (_, onLow) = ui.AddTarget("OnLow", new Vector3(0f, 0f, lowZ), new Vector2(100f, 100f), low.Transform);
        var (_, onHigh) = ui.AddTarget("Backdrop", new Vector3(0f, 0f, highZ), new Vector2(1000f, 600f), high.Transform);

        ui.Input.Tap(UiScene.Screen(10f, 0f));
        ui.Host.Step(3);

        Assert.Equal(["OnPress(True)", "OnPress(False)", "OnClick"], onHigh.PressesAndClicks);
        Assert.Empty(onLow.Got);
    }

    /// <summary>
    /// Camera depth outranks distance: the overlay camera at depth 20 comes before the fixture's
    /// camera at 10, although its target sits at Z 5 behind the other at -5.
    /// </summary>
    [Fact]
    public void TheHighestDepthUiCameraTakesThePress()
    {
        using var ui = new UiScene();
        const int otherLayer = 5;
        var overlayObject = new SceneObject("OverlayCamera") { Layer = otherLayer };
        overlayObject.Transform.SetParent(ui.RootObject.Transform, keepWorldPose: false);
        // The mask holds one bit for the layer, 1 << 5 = 32, while the fixture's camera has 1 << 1
        // = 2, so the two cameras see separate sets of objects.
        UiCamera.Create(overlayObject, depth: 20f, cullingMask: 1 << otherLayer);
        var (_, under) = ui.AddTarget("Under", new Vector3(0f, 0f, -5f), new Vector2(100f, 100f));
        var (overObj, over) = ui.AddTarget("Over", new Vector3(0f, 0f, 5f), new Vector2(100f, 100f));
        // AddTarget puts objects on the fixture's UI layer, so the target has to be moved to the
        // overlay camera's layer afterwards. Left there, both targets would belong to the same
        // camera and the nearer one would win.
        overObj.Layer = otherLayer;

        ui.Input.Tap(UiScene.Screen(0f, 0f));
        ui.Host.Step(3);

        Assert.Contains("OnClick", over.Got);
        Assert.Empty(under.Got);
    }

    /// <summary>
    /// The release at x = 300 is far outside the target's -50..50. The pressed object still hears
    /// OnPress(False), so it can undo its pressed state, but no click follows.
    /// </summary>
    [Fact]
    public void AReleaseElsewhereSendsNoClick()
    {
        using var ui = new UiScene();
        var (_, recorder) = ui.AddTarget("Button", Vector3.Zero, new Vector2(100f, 100f));

        ui.Input.TouchDown(0, UiScene.Screen(0f, 0f));
        ui.Host.Step();
        ui.Input.TouchMove(0, UiScene.Screen(300f, 0f));
        ui.Host.Step();
        ui.Input.TouchUp(0, UiScene.Screen(300f, 0f));
        ui.Host.Step();

        Assert.Equal(["OnPress(True)", "OnPress(False)"], recorder.PressesAndClicks);
    }

    /// <summary>
    /// The whole of Got is checked here, hover included: a touch that went down on empty space
    /// sends the button nothing when it slides onto it and lifts there.
    /// </summary>
    [Fact]
    public void APressOutsideThenAReleaseInsideSendsNothing()
    {
        using var ui = new UiScene();
        var (_, recorder) = ui.AddTarget("Button", Vector3.Zero, new Vector2(100f, 100f));

        ui.Input.TouchDown(0, UiScene.Screen(300f, 0f));
        ui.Host.Step();
        ui.Input.TouchMove(0, UiScene.Screen(0f, 0f));
        ui.Host.Step();
        ui.Input.TouchUp(0, UiScene.Screen(0f, 0f));
        ui.Host.Step();

        Assert.Empty(recorder.Got);
    }

    /// <summary>
    /// At 0.02 s a frame, 6 frames are 0.12 s and 20 frames are 0.4 s, one on either side of a
    /// quarter second. Both taps send OnClick in either case; OnDoubleClick comes in addition to
    /// the second one.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(20, false)]
    public void ASecondClickWithinAQuarterSecondIsADoubleClick(int framesBetween, bool expectDouble)
    {
        using var ui = new UiScene(frameTime: 0.02);
        var (_, recorder) = ui.AddTarget("Button", Vector3.Zero, new Vector2(100f, 100f));

        ui.Input.Tap(UiScene.Screen(0f, 0f));
        ui.Host.Step(2);
        // Together with the two steps above this makes framesBetween frames from tap to tap, so a
        // row needs a value of at least 2.
        ui.Host.Step(framesBetween - 2);
        ui.Input.Tap(UiScene.Screen(0f, 0f));
        ui.Host.Step(3);

        Assert.Equal(2, recorder.Got.Count(g => g == "OnClick"));
        Assert.Equal(expectDouble ? 1 : 0, recorder.Got.Count(g => g == "OnDoubleClick"));
    }

    [Fact]
    public void TheMouseHoversInAndOut()
    {
        using var ui = new UiScene();
        var (obj, recorder) = ui.AddTarget("Button", Vector3.Zero, new Vector2(100f, 100f));

        ui.Input.MouseMove(UiScene.Screen(0f, 0f));
        ui.Host.Step();
        Assert.Equal(["OnHover(True)"], recorder.Got);
        Assert.Same(obj, UiCamera.HoveredObject);

        // The target ends at x = 50, so at 400 the mouse is over nothing: the object is told it
        // was left and the static HoveredObject goes back to null.
        ui.Input.MouseMove(UiScene.Screen(400f, 0f));
        ui.Host.Step();
        Assert.Equal(["OnHover(True)", "OnHover(False)"], recorder.Got);
        Assert.Null(UiCamera.HoveredObject);
    }

    /// <summary>
    /// The full order is pinned. Touching down sends hover, select and press. The moves give drags
    /// of 30 and then 200 - 30 = 170, so a delta counts from the previous point, not from the
    /// press. The second drag still goes to the button although the finger has left it, and comes
    /// before OnHover(False). Lifting off the button sends the release without a click.
    /// </summary>
    [Fact]
    public void AHeldTouchHoversOnlyWhileOnItsPressedObjectAndDragsWithPixelDeltas()
    {
        using var ui = new UiScene();
        var (_, recorder) = ui.AddTarget("Button", Vector3.Zero, new Vector2(100f, 100f));

        ui.Input.TouchDown(0, UiScene.Screen(0f, 0f));
        ui.Host.Step();
        ui.Input.TouchMove(0, UiScene.Screen(30f, 0f));
        ui.Host.Step();
        ui.Input.TouchMove(0, UiScene.Screen(200f, 0f));
        ui.Host.Step();
        ui.Input.TouchUp(0, UiScene.Screen(200f, 0f));
        ui.Host.Step();

        Assert.Equal(
            ["OnHover(True)", "OnSelect(True)", "OnPress(True)", "OnDrag(30, 0)", "OnDrag(170, 0)", "OnHover(False)", "OnPress(False)"],
            recorder.Got);
    }

    [Fact]
    public void ADisabledButtonIgnoresPressesAndAnEnabledOneRunsItsCallbacks()
    {
        using var ui = new UiScene();
        var (obj, _) = ui.AddTarget("Button", Vector3.Zero, new Vector2(100f, 100f));
        var button = obj.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        var widget = obj.GetComponent<UiTexture>()!;

        // The widget takes the disabled tint as soon as the property is set; no step lies between
        // this and the colour check.
        button.IsEnabled = false;
        Assert.Equal(Color.White * button.DisabledColor, widget.Color);
        ui.Input.Tap(UiScene.Screen(0f, 0f));
        ui.Host.Step(3);
        Assert.Equal(0, clicks);

        button.IsEnabled = true;
        Assert.Equal(Color.White, widget.Color);
        // Separate down and up calls, where the disabled case used a tap, leave a frame in between
        // in which the pressed colour can be read.
        ui.Input.TouchDown(0, UiScene.Screen(0f, 0f));
        ui.Host.Step();
        Assert.Equal(button.PressedColor, widget.Color);
        ui.Input.TouchUp(0, UiScene.Screen(0f, 0f));
        ui.Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(Color.White, widget.Color);
    }

    /// <summary>
    /// Two toggles in one group: switching B on switches A off, and tapping the one that is already
    /// on neither switches it off nor reports a change.
    /// </summary>
    [Fact]
    public void ToggleGroupsAreExclusive()
    {
        using var ui = new UiScene();
        var (a, _) = ui.AddTarget("A", new Vector3(-100f, 0f, 0f), new Vector2(50f, 50f));
        var (b, _) = ui.AddTarget("B", new Vector3(100f, 0f, 0f), new Vector2(50f, 50f));
        var ta = a.AddComponent<UiToggle>();
        var tb = b.AddComponent<UiToggle>();
        ta.Group = tb.Group = 3;
        ta.Value = true;
        int changes = 0;
        // Added after the group and A's value are set, so the count holds only what the taps
        // cause. It stays at 1 after the second tap.
        tb.OnChange.Add(() => changes++);

        ui.Input.Tap(UiScene.Screen(100f, 0f));
        ui.Host.Step(3);
        Assert.False(ta.Value);
        Assert.True(tb.Value);

        ui.Input.Tap(UiScene.Screen(100f, 0f));
        ui.Host.Step(3);
        Assert.True(tb.Value);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// The slider spans x -200..200, so the value is (x + 200) / 400: 100 gives 0.75, and -250
    /// gives -0.125, which is held at 0. With 5 steps the values lie 1 / (5 - 1) = 0.25 apart, so
    /// 40 gives 0.6 and snaps to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, 0.75f)]
    [InlineData(0, -250f, 0f)]
    [InlineData(5, 40f, 0.5f)]
    public void DraggingASliderSetsTheValueUnderTheFinger(int steps, float dragToX, float expected)
    {
        using var ui = new UiScene();
        var sliderObject = ui.Add("Slider", Vector3.Zero, new Vector2(400f, 40f));
        sliderObject.AddComponent<UiTexture>().DrawWithoutTexture = true;
        sliderObject.AddComponent<UiHitArea>();
        var bar = ui.Add("Bar", new Vector3(-200f, 0f, 0f), new Vector2(400f, 40f));
        var foreground = bar.AddComponent<UiTexture>();
        // With its pivot at the left edge and its position at -200, the bar grows rightwards from
        // the slider's start. Its full width of 400 is what the value scales.
        foreground.Pivot = UiPivot.Left;
        var slider = sliderObject.AddComponent<UiSlider>();
        slider.Foreground = foreground;
        slider.NumberOfSteps = steps;
        var seen = new List<float>();
        slider.OnValueChange.Add(seen.Add);

        ui.Input.TouchDown(0, UiScene.Screen(-100f, 0f));
        ui.Host.Step();
        // The press alone sets the value, before any drag: (-100 + 200) / 400 = 0.25, which is
        // also a step of the five-step row.
        Assert.Equal(0.25f, slider.Value, 3);
        ui.Input.TouchMove(0, UiScene.Screen(dragToX, 0f));
        ui.Host.Step();
        ui.Input.TouchUp(0, UiScene.Screen(dragToX, 0f));
        ui.Host.Step();

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(400f * expected, foreground.Width, 2);
        Assert.Equal(expected, seen[^1], 3);
    }

    [Fact]
    public void AnInputFieldTakesTypedTextWhileSelected()
    {
        using var ui = new UiScene();
        var (field, _) = ui.AddTarget("Field", Vector3.Zero, new Vector2(300f, 50f));
        // The label hangs beside the field, under the field's parent, because the field's size is
        // its scale: as a child the text would be stretched by 300 by 50.
        var labelObject = ui.Add("Label", Vector3.Zero, new Vector2(28f, 28f), field.Transform.Parent);
        var label = labelObject.AddComponent<UiLabel>();
        var input = field.AddComponent<UiInput>();
        input.Label = label;
        input.DefaultText = "Your name";
        input.MaxChars = 5;
        Assert.Equal("Your name", label.Text);

        ui.Input.Tap(UiScene.Screen(0f, 0f));
        ui.Host.Step(2);
        Assert.True(input.Selected);
        // Nine characters against a limit of five: the first five are kept and the rest dropped.
        // The label adds a caret bar while the field is selected, which Text does not contain.
        ui.Input.TypeText("Alexander");
        ui.Host.Step();
        Assert.Equal("Alexa", input.Text);
        Assert.Equal("Alexa|", label.Text);

        // The characters are taken in order: the backspace removes the last letter, then the line
        // feed ends the selection, which also removes the caret from the label.
        ui.Input.TypeText("\b\n");
        ui.Host.Step();
        Assert.Equal("Alex", input.Text);
        Assert.False(input.Selected);
        Assert.Equal("Alex", label.Text);
    }

    /// <summary>
    /// Each row names a move and the x where the button, first at 150, ends up. NaN stands for no
    /// place at all, because the group is hidden.
    /// </summary>
    public static TheoryData<string, float> Moves => new()
    {
        { "own position", 350f },
        { "parent position", 350f },
        { "parent scale", 350f },
        { "parent rotation", -150f },
        { "parent hidden", float.NaN },
    };

    /// <summary>
    /// The strings must match the keys of Moves; any other text hides the group, so a new row needs
    /// a case of its own.
    /// </summary>
    private static void Move(string move, SceneObject button, SceneObject group)
    {
        switch (move)
        {
            case "own position":
                button.Transform.LocalPosition = new Vector3(350f, 0f, 0f);
                break;
            case "parent position":
                group.Transform.LocalPosition = new Vector3(200f, 0f, 0f);
                break;
            case "parent scale":
                // Scaling about the group's origin takes the button from 150 to 150 * 350 / 150 =
                // 350. Its width grows to about 233, so it covers roughly 233..467 and the old
                // point at 150 is clear of it.
                group.Transform.LocalScale = new Vector3(350f / 150f, 350f / 150f, 1f);
                break;
            case "parent rotation":
                group.Transform.LocalRotation = Quaternion.Euler(0f, 0f, 180f);
                break;
            default:
                group.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// The button is clicked once at its old place, then moved, so a hit test that kept the old
    /// place would fail. Afterwards a tap at 150 must do nothing and one at the new x must click,
    /// giving two clicks, or one if the group is hidden.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void TouchesAndTheStillMouseFindAHitAreaWhereItWasMoved(string move, float newX)
    {
        using var ui = new UiScene();
        var group = ui.Add("Group", Vector3.Zero, Vector2.One);
        var (button, recorder) = ui.AddTarget("Button", new Vector3(150f, 0f, 0f), new Vector2(100f, 100f), group.Transform);
        ui.Input.Tap(UiScene.Screen(150f, 0f));
        ui.Host.Step(3);
        // The mouse is parked where the button will arrive, or on the button itself if it is about
        // to vanish, so the hover has to change without further mouse input.
        ui.Input.MouseMove(UiScene.Screen(float.IsNaN(newX) ? 150f : newX, 0f));
        ui.Host.Step(2);
        Assert.Single(recorder.Got, "OnClick");
        Assert.Same(float.IsNaN(newX) ? button : null, UiCamera.HoveredObject);

        Move(move, button, group);
        ui.Host.Step();

        // The mouse has not moved: the hit area came to it, or left it.
        Assert.Same(float.IsNaN(newX) ? null : button, UiCamera.HoveredObject);
        ui.Input.Tap(UiScene.Screen(150f, 0f));
        ui.Host.Step(3);
        if (!float.IsNaN(newX))
        {
            ui.Input.Tap(UiScene.Screen(newX, 0f));
            ui.Host.Step(3);
        }
        Assert.Equal(float.IsNaN(newX) ? 1 : 2, recorder.Got.Count(static g => g == "OnClick"));
    }
}
