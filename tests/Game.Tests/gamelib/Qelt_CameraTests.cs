/*
 * Checks how a camera component blends its field of view, offset and limits toward the values held
 * by a camera zone. The transition tests open a host, get a camera and a zone from Build, call
 * StartTransition and then advance whole frames, so the expected numbers follow from the frame
 * count. The first frame after StartTransition still shows the start values, which means n frames
 * stand for n - 1 frame times of progress. The easing curve is also tested on its own, without a
 * host.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class Qelt_CameraTests
{
    private sealed class Rig
    {
        public Qelt_Camera Camera = null!;
        public Camera Lens = null!;
        public Zone_Camera Zone = null!;
    }

    /// <summary>
    /// Keeps the object inactive until the lens, its field of view and the lower Y limit are set,
    /// because an active object runs its setup inside AddComponent and would miss them. The zone
    /// differs from the camera in each blended value: field of view 60 to 90, offset zero to (2, 4,
    /// -2), lower Y limit -4 to 0.
    /// </summary>
    private static Rig Build(float transitionTime = 1f)
    {
        var rig = new Rig();
        var obj = new SceneObject("MainCamera");
        obj.Transform.Position = new Vector3(1f, 2f, -10f);
        obj.SetActive(false);
        rig.Lens = obj.AddComponent<Camera>();
        rig.Lens.FieldOfView = 60f;
        rig.Camera = obj.AddComponent<Qelt_Camera>();
        rig.Camera.mo_CameraBoundaries.mb_YMinimum = true;
        rig.Camera.mo_CameraBoundaries.mf_YMinimum = -4f;
        obj.SetActive(true);

        rig.Zone = new SceneObject("Zone").AddComponent<Zone_Camera>();
        rig.Zone.mf_FOV = 90f;
        rig.Zone.mv3_CameraOffset = new Vector3(2f, 4f, -2f);
        rig.Zone.mf_TransitionTime = transitionTime;
        var target = rig.Zone.mo_CameraBoundaries;
        target.mb_XMaximum = true;
        target.mf_XMaximum = 11f;
        target.mb_YMinimum = true;
        target.mf_YMinimum = 0f;
        target.mb_ZMinimum = true;
        target.mf_ZMinimum = 5f;
        return rig;
    }

    [Fact]
    public void SetUpTakesTheOwnCameraAndItsFieldOfView()
    {
        using var host = CoreHost.Empty();
        var rig = Build();
        Assert.Same(rig.Lens, rig.Camera.po_Camera);
        Assert.Equal(Vector3.Zero, rig.Camera.GetOffset());
        Assert.Empty(host.Errors());

        // No SetActive(false) here, so setup runs within AddComponent and the error is there
        // without a single frame being stepped.
        var bare = new SceneObject("Bare").AddComponent<Qelt_Camera>();
        Assert.Equal(["Qelt_Camera Bare has no mo_Camera\n"], host.Errors());
        Assert.Null(bare.po_Camera);
    }

    [Fact]
    public void TheTransitionEasesFieldOfViewAndOffsetAndMovesXYLimitsLinearly()
    {
        using var host = CoreHost.Empty(frameTime: 0.125);
        var rig = Build();
        rig.Camera.StartTransition(rig.Zone);
        // Fetched once and read through the whole test, so the later asserts also require the
        // component to change this object in place and not swap it for another.
        var bounds = rig.Camera.GetCameraBoundaries();
        Assert.True(bounds.mb_XMaximum); // the X and Y flags switch at once
        Assert.False(bounds.mb_ZMinimum); // the Z flags wait for the end

        host.Step(1); // t = 0
        Assert.Equal(60f, rig.Lens.FieldOfView);
        host.Step(2); // t = 0.25: quadratic ease-in gives an eighth of the way
        // Ease-in at a quarter of the time is 2 * 0.25 * 0.25 = 0.125, and 60 + 0.125 * 30 =
        // 63.75.
        Assert.Equal(63.75f, rig.Lens.FieldOfView, 3);
        Assert.Equal(0.125f * 2f, rig.Camera.GetOffset().X, 3);
        Assert.Equal(1f + 0.25f * 10f, bounds.mf_XMaximum, 3); // from the camera's own x, the limit being off
        Assert.Equal(-4f + 0.25f * 4f, bounds.mf_YMinimum, 3);
        host.Step(2); // t = 0.5: halfway
        Assert.Equal(75f, rig.Lens.FieldOfView, 3);
        Approx.Near(new Vector3(1f, 2f, -1f), rig.Camera.GetOffset(), Approx.Fine);
        host.Step(2); // t = 0.75
        // The second half mirrors the first: 1 - 2 * 0.25 * 0.25 = 0.875, and 60 + 0.875 * 30 =
        // 86.25. The Z limit must still be untouched this late.
        Assert.Equal(86.25f, rig.Lens.FieldOfView, 3);
        Assert.Equal(0f, bounds.mf_ZMinimum);

        // Three more frames bring the time to 1.125, past the one second duration, so the end
        // values have to be exact and not overshoot.
        host.Step(3);
        Assert.Equal(90f, rig.Lens.FieldOfView);
        Assert.Equal(new Vector3(2f, 4f, -2f), rig.Camera.GetOffset());
        Assert.True(bounds.mb_ZMinimum);
        Assert.Equal(5f, bounds.mf_ZMinimum);
        Assert.Equal(11f, bounds.mf_XMaximum);
        // The camera must own its limits; sharing the zone's object would let a later transition
        // write into the zone.
        Assert.NotSame(rig.Zone.mo_CameraBoundaries, bounds);
    }

    [Fact]
    public void AZeroTimeTransitionSnapsAtTheNextUnpausedFrame()
    {
        using var host = CoreHost.Empty();
        var rig = Build(transitionTime: 0f);
        // Pausing before the start shows that even a zero duration is applied by the frame update
        // and not by StartTransition itself.
        GameFlowManager.SetPause(true);
        rig.Camera.StartTransition(rig.Zone);
        host.Step(3);
        Assert.Equal(60f, rig.Lens.FieldOfView);
        GameFlowManager.SetPause(false);
        host.Step(1);
        Assert.Equal(90f, rig.Lens.FieldOfView);
        Assert.Equal(new Vector3(2f, 4f, -2f), rig.Camera.GetOffset());
    }

    [Fact]
    public void APauseHoldsTheTransitionWhereItIs()
    {
        using var host = CoreHost.Empty(frameTime: 0.125);
        var rig = Build();
        rig.Camera.StartTransition(rig.Zone);
        host.Step(3);
        float held = rig.Lens.FieldOfView;
        GameFlowManager.SetPause(true);
        host.Step(10);
        Assert.Equal(held, rig.Lens.FieldOfView);
        GameFlowManager.SetPause(false);
        // Three frames before the pause reached t = 0.25, and two more reach 0.5. Had the ten
        // paused frames counted, the transition would be over and the value 90.
        host.Step(2);
        Assert.Equal(75f, rig.Lens.FieldOfView, 3);
    }

    [Fact]
    public void ASecondTransitionStartsFromThePartlyEasedValues()
    {
        using var host = CoreHost.Empty(frameTime: 0.125);
        var rig = Build();
        rig.Camera.StartTransition(rig.Zone);
        host.Step(5); // halfway: 75
        var back = new SceneObject("Back").AddComponent<Zone_Camera>();
        back.mf_FOV = 55f;
        back.mf_TransitionTime = 0.5f;
        rig.Camera.StartTransition(back);
        host.Step(1);
        Assert.Equal(75f, rig.Lens.FieldOfView, 3);
        host.Step(2); // t = 0.25 of 0.5: halfway from 75 to 55
        Assert.Equal(65f, rig.Lens.FieldOfView, 3);
        host.Step(3);
        Assert.Equal(55f, rig.Lens.FieldOfView);
        Assert.Equal(Vector3.Zero, rig.Camera.GetOffset());
        // The second zone leaves its limits at their defaults, so the lower Y limit the camera
        // began with must be switched off too.
        Assert.False(rig.Camera.GetCameraBoundaries().mb_YMinimum);
    }

    /// <summary>
    /// Arguments are time, start, change and duration. With a duration of 2, t = 0.5 is a quarter
    /// of the way: 2 * 0.25 * 0.25 * 10 = 1.25, while t = 1.5 gives 0.875 * 10 = 8.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1.25f)]
    [InlineData(1f, 5f)]
    [InlineData(1.5f, 8.75f)]
    [InlineData(2f, 10f)]
    public void TheEasingIsQuadraticInThenOut(float t, float value) =>
        Assert.Equal(value, Qelt_Camera.EaseInOutQuad(t, 0f, 10f, 2f), 4);
}
