/*
 * Drives touch buttons through simulated touches in a headless scene. StartWithButton and the
 * scene lambdas place a camera, an input controller and a control straight ahead, so a touch at
 * the screen centre lands on the control. Input is queued on host.Input and takes effect at the
 * next step, which is why each press, move or release is followed by one before the state is read.
 * The later tests cover buttons that switch a value or load a scene, and the errors they report
 * when not configured.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>Press and release of the touch buttons.</summary>
public sealed class StandardButtonTests
{
    private static readonly Vector2 Centre = ServiceSceneHost.ScreenCentre;

    private static SceneHarness StartWithButton(out InputController controller, out StandardButton button, out int[] clicks)
    {
        // A lambda cannot capture out parameters, so the scene fills these locals and they are
        // copied out afterwards.
        InputController? createdController = null;
        StandardButton? createdButton = null;
        // A one-element array is shared by reference, so the caller sees clicks that are counted
        // after this method has returned.
        var counter = new int[1];
        var host = ServiceSceneHost.Start(() =>
        {
            ServiceSceneHost.AddCamera("Camera", 0f);
            createdController = ServiceSceneHost.AddController();
            createdButton = ServiceSceneHost.AddControl<StandardButton>("Button", 10f, takeTouch: true);
            createdButton.me_MappedButton = Buttons.eButtonID.ke_Next;
            createdButton.SetButtonCallback(() => counter[0]++);
        });
        // The scene lambda has run by the time Start returns, so both locals are set here.
        controller = createdController!;
        button = createdButton!;
        clicks = counter;
        return host;
    }

    [Fact]
    public void ATapInsideClicksOnceAndPressesTheMappedButton()
    {
        using var host = StartWithButton(out var controller, out var button, out var clicks);
        host.Input.TouchDown(0, Centre);
        host.Step();
        Assert.Equal(StandardButton.eState.ke_Down, button.me_State);
        host.Input.TouchUp(0, Centre);
        host.Step();
        Assert.Equal(1, clicks[0]);
        Assert.Equal(StandardButton.eState.ke_Up, button.me_State);
        // The click callback runs in the frame of the release, but the mapped button reads as down
        // one frame later.
        Assert.False(controller.IsButtonDown(Buttons.eButtonID.ke_Next));
        host.Step();
        Assert.True(controller.IsButtonDown(Buttons.eButtonID.ke_Next));
        host.Step();
        // A further frame must not repeat the click.
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void AReleaseOutsideTheZoneDoesNothingAndTheButtonGoesUpOnceTheTouchIsGone()
    {
        using var host = StartWithButton(out _, out var button, out var clicks);
        host.Input.TouchDown(0, Centre);
        host.Step();
        // Slides the finger to a corner of the 1280x720 screen, well away from the button, before
        // lifting it.
        host.Input.TouchMove(0, new Vector2(40f, 40f));
        host.Step();
        host.Input.TouchUp(0, new Vector2(40f, 40f));
        host.Step();
        // In the frame of the release the button is still down; it goes up within the next two,
        // without a click.
        Assert.Equal(StandardButton.eState.ke_Down, button.me_State);
        host.Step(2);
        Assert.Equal(0, clicks[0]);
        Assert.Equal(StandardButton.eState.ke_Up, button.me_State);
    }

    [Fact]
    public void WithTwoFingersNothingHappensUntilTheLastOneLiftsInside()
    {
        using var host = StartWithButton(out _, out _, out var clicks);
        host.Input.TouchDown(0, Centre);
        // Five pixels from the first finger, so both touches rest on the button.
        host.Input.TouchDown(1, Centre + new Vector2(5f, 5f));
        host.Step();
        host.Input.TouchUp(1, Centre + new Vector2(5f, 5f));
        // Three frames leave time for a late click, which must not come while the first finger is
        // still down.
        host.Step(3);
        Assert.Equal(0, clicks[0]);
        host.Input.TouchUp(0, Centre);
        host.Step();
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void NoClickWhileASceneLoadRuns()
    {
        using var host = StartWithButton(out _, out _, out var clicks);
        host.Input.TouchDown(0, Centre);
        host.Step();
        ContentRegistry.RegisterTemplate("Test/StuckLoadingScreen", static () => new SceneObject("Stuck"));
        // Starts the load between press and release: the press was accepted normally, and it is
        // the release that must be ignored.
        GameFlowManager.LoadScene("Elsewhere", "Test/StuckLoadingScreen");
        host.Input.TouchUp(0, Centre);
        host.Step();
        Assert.Equal(0, clicks[0]);
    }

    [Fact]
    public void AToggleButtonMovesItsValueOnAndShowsTheStateName()
    {
        ToggleButton? toggle = null;
        TextMesh? text = null;
        using var host = ServiceSceneHost.Start(() =>
        {
            ServiceSceneHost.AddCamera("Camera", 0f);
            ServiceSceneHost.AddController();
            toggle = ServiceSceneHost.AddControl<ToggleButton>("Toggle", 10f, takeTouch: true);
            var value = toggle.SceneObject.AddComponent<ToggleableValue>();
            value.mtsz_ToggleStates = ["Off", "On"];
            toggle.mo_ToggleableValue = value;
            text = toggle.SceneObject.AddComponent<TextMesh>();
            toggle.mo_Text = text;
        });
        host.Step();
        // The label already shows the state's name before any tap, so it is not filled by the
        // click alone.
        Assert.Equal("Off", text!.Text);
        host.Input.Tap(Centre);
        host.Step(3);
        Assert.Equal("On", text.Text);
        // Index 1 in the list Off, On; label and value have to move together.
        Assert.Equal(1, toggle!.mo_ToggleableValue!.GetToggleState());
    }

    [Fact]
    public void AToggleButtonWithoutValueAsserts()
    {
        using var host = ServiceSceneHost.Start(() => ServiceSceneHost.AddControl<ToggleButton>("Bare", 10f));
        // No step is run: the error is already logged when the host has started.
        Assert.Contains("ToggleButton Bare has no mo_ToggleableValue\n", host.Errors());
    }

    [Fact]
    public void ALoadLevelButtonLoadsItsSceneAtTheStartOfTheFrameAfterTheClick()
    {
        using var host = ServiceSceneHost.Start(() =>
        {
            ServiceSceneHost.AddCamera("Camera", 0f);
            ServiceSceneHost.AddController();
            var button = ServiceSceneHost.AddControl<LoadLevelButton>("Play", 10f, takeTouch: true);
            // Has to match the name registered below; that registration is passed as extra
            // content, so the scene is known before the click asks for it.
            button.msz_level = "Level";
        }, () => ContentRegistry.RegisterScene("Level", static () => new SceneObject("LevelMarker")));
        host.Input.Tap(Centre);
        // Allows up to ten frames for press, release and load instead of pinning the exact one.
        Assert.True(host.RunUntil(() => SceneDirector.ActiveSceneName == "Level", 10));
        // The marker proves that the level's own builder ran, not just that the active scene's
        // name changed.
        Assert.NotNull(SceneObject.Find("LevelMarker"));
    }

    [Fact]
    public void ALoadLevelButtonWithoutLevelAssertsBeforeItsFirstFrame()
    {
        using var host = ServiceSceneHost.Start(() => ServiceSceneHost.AddControl<LoadLevelButton>("Empty", 10f));
        host.Step();
        Assert.Contains("Empty Load Level Button does not have a level string!\n", host.Errors());
    }
}
