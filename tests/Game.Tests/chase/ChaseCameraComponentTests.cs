/*
 * Checks the arithmetic of two camera components on bare scene objects, without loading the chase
 * scene. DistanceFactor and FollowStep are called directly with positions and a frame time, so
 * each expected value can be worked out by hand from the components' default settings. Each test
 * starts its own host before it creates a scene object.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Chase;

namespace Zeph.Game.Tests;

/// <summary>The chase's zooming lerp camera and the dead-zone follow camera, by table.</summary>
public class ChaseCameraComponentTests
{
    /// <summary>
    /// The factor is (distance - 3) / 12 held to 0..1, so 9 gives 0.5 and 12 gives 0.75. The rows
    /// with a height show that it does not count.
    /// </summary>
    public static TheoryData<float, float, float> LerpCases => new()
    {
        // player-mascot horizontal distance, height difference, factor
        { 0f, 0f, 0f },
        { 3f, 0f, 0f },
        { 9f, 0f, 0.5f },
        { 9f, 7f, 0.5f },
        { 12f, -3f, 0.75f },
        { 15f, 0f, 1f },
        { 40f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(LerpCases))]
    public void TheLerpFactorFollowsTheHorizontalDistanceBetweenThreeAndFifteen(float distance, float height, float factor)
    {
        using var host = InGameUiHost.Start();
        var lerp = new SceneObject("Lerp").AddComponent<CP_LerpCamera>();
        var player = new Vector3(4f, 1f, -2f);
        // Splitting the distance 0.6 to X and 0.8 to Z keeps the horizontal length equal to it, as
        // 0.36 + 0.64 = 1.
        Assert.Equal(factor, lerp.DistanceFactor(player, player + new Vector3(distance * 0.6f, height, distance * 0.8f)), 4);
    }

    [Fact]
    public void TheLerpFactorGoesThroughItsCurve()
    {
        using var host = InGameUiHost.Start();
        var lerp = new SceneObject("Lerp").AddComponent<CP_LerpCamera>();
        // A falling curve tells a mapped factor from a raw one: distance 1 gives raw 0, which the
        // curve turns into 1.
        lerp._distanceFactor = Curve.Linear(0f, 1f, 1f, 0f);
        Assert.Equal(0.5f, lerp.DistanceFactor(Vector3.Zero, new Vector3(0f, 0f, 9f)), 4);
        Assert.Equal(1f, lerp.DistanceFactor(Vector3.Zero, new Vector3(0f, 0f, 1f)), 4);
    }

    /// <summary>
    /// The dead zone is 1.5 on X, 2 on Y and 1 on Z. For the excess d beyond it, the step is 0.1 *
    /// (0.5 * d * d + 0.75 * d), at most d. Y at -6 leaves d = 4; Z at 30 leaves 29, where the
    /// formula's 44.2 is capped.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FollowCases => new()
    {
        // target position (camera at the origin, no offset, frame 0.1 s), expected position after one step
        { new Vector3(1f, 1.5f, 0.5f), Vector3.Zero },
        { new Vector3(2.5f, 0f, 0f), new Vector3(0.1f * (0.5f + 0.75f), 0f, 0f) },
        { new Vector3(0f, -6f, 0f), new Vector3(0f, -0.1f * (0.5f * 16f + 0.75f * 4f), 0f) },
        { new Vector3(0f, 0f, 1.01f), new Vector3(0f, 0f, 0.1f * (0.5f * 0.0001f + 0.75f * 0.01f)) },
        { new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 29f) },
        { new Vector3(-11f, 0f, 0f), new Vector3(-0.1f * (0.5f * 90.25f + 0.75f * 9.5f), 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(FollowCases))]
    public void TheFollowCameraWaitsInsideItsDeadZoneAndClosesInFasterFurtherOut(Vector3 target, Vector3 expected)
    {
        using var host = InGameUiHost.Start();
        var follow = new SceneObject("Follow").AddComponent<Camera_Follow>();
        var moved = follow.FollowStep(Vector3.Zero, target, 0.1f);
        Assert.True(Vector3.Distance(expected, moved) < 1e-4f, $"expected {expected}, got {moved}");
    }

    [Fact]
    public void TheFollowCameraNeverOvershootsAndKeepsInsideItsBounds()
    {
        using var host = InGameUiHost.Start();
        var follow = new SceneObject("Follow").AddComponent<Camera_Follow>();
        // Fast enough to pass the target in one step, so the cap at the excess, 5 - 1 = 4, decides
        // the result.
        follow.mf_FollowSpeed_Constant = 1000f;
        var moved = follow.FollowStep(Vector3.Zero, new Vector3(0f, 0f, 5f), 1f);
        Assert.Equal(4f, moved.Z, 4);

        follow.mo_CameraBoundaries.mb_YMinimum = true;
        follow.mo_CameraBoundaries.mf_YMinimum = -1f;
        follow.mo_CameraBoundaries.mb_XMaximum = true;
        follow.mo_CameraBoundaries.mf_XMaximum = 0.5f;
        moved = follow.FollowStep(Vector3.Zero, new Vector3(20f, -20f, 0f), 1f);
        Assert.Equal(new Vector3(0.5f, -1f, 0f), moved);
        // The limit of 0.5 stays set but no longer applies, so X moves the full 20 - 1.5 = 18.5.
        follow.mo_CameraBoundaries.mb_XMaximum = false;
        Assert.Equal(18.5f, follow.FollowStep(Vector3.Zero, new Vector3(20f, 0f, 0f), 1f).X, 4);
    }
}
