/*
 * Checks the chase player's body apart from its state machine. The acceleration tests call the
 * curve function with plain data and need no scene. The others load stage 1 and call the body's
 * own methods, then read back which colliders are enabled or ignored, whether the ground was
 * found, and which model and animator controller were attached.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Assets;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The chase player's body: its acceleration curve, its colliders by posture and its ground test.</summary>
public class ChasePudgeMCTests
{
    /// <summary>
    /// Speed ratio to expected acceleration. The results do not fall steadily (10 at rest, 20 at
    /// 0.5, 2.3 at 0.8, 3.5 at 0.875), so a plain interpolation that only decreases would fail
    /// here.
    /// </summary>
    public static TheoryData<float, float> DefaultCurve => new()
    {
        { 0f, 10f },
        { 0.5f, 20f },
        { 0.6f, 6.1f },
        { 0.8f, 2.3f },
        { 0.875f, 3.5f },
        { 0.9f, 1.5f },
        { 1f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(DefaultCurve))]
    public void TheBuiltInCurveWeighsEachSegmentAgainstTheSpeed(float ratio, float acceleration) =>
        Assert.Equal(acceleration, ChasePudgeMC.GetAcceleration(new ChasePudgeMC_Data().AccelerationValues, ratio), 4);

    [Fact]
    public void ARatioAboveAnIncreasingCurveUsesItsLastSegmentsLowerPoint()
    {
        // The points rise in ratio. 1.2 lies past the last point at 0.9 and yields 4, the value at
        // 0.5 where the last segment starts. 0.5 sits exactly on the middle point and yields 8, so
        // a shared point counts with the segment that ends there.
        AccelerationValues[] curve = [new(0f, 8f), new(0.5f, 4f), new(0.9f, 1f)];
        Assert.Equal(4f, ChasePudgeMC.GetAcceleration(curve, 1.2f), 4);
        Assert.Equal(8f, ChasePudgeMC.GetAcceleration(curve, 0.5f), 4);
    }

    /// <summary>
    /// Riding keeps just the normal trigger enabled, so the body has no enabled solid collider in
    /// that posture.
    /// </summary>
    public static TheoryData<ChasePudgeMC.eColliderType, bool, bool, bool, bool> Postures => new()
    {
        // normal, normal trigger, slide, slide trigger
        { ChasePudgeMC.eColliderType.ke_Normal, true, true, false, false },
        { ChasePudgeMC.eColliderType.ke_Slide, false, false, true, true },
        { ChasePudgeMC.eColliderType.ke_Ride, false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Postures))]
    public void EachPostureSwitchesItsColliders(ChasePudgeMC.eColliderType type, bool normal, bool normalTrigger, bool slide, bool slideTrigger)
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        var body = chase.Player;
        body.SetColliderType(type);
        Assert.Equal([normal, normalTrigger, slide, slideTrigger],
            new[] { body.mo_ColliderNormal, body.mo_ColliderNormalTrigger, body.mo_ColliderSlide, body.mo_ColliderSlideTrigger }
                .Select(c => c!.GetCollider()!.Enabled));
        // `Collider` follows the slide posture alone. While riding it still returns the normal
        // collider, although that one is disabled, so callers cannot take it as enabled.
        Assert.Same(type == ChasePudgeMC.eColliderType.ke_Slide ? body.mo_ColliderSlide : body.mo_ColliderNormal, body.Collider);
    }

    [Fact]
    public void TheBodysCollidersIgnoreEachOtherAndTheMascot()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        var body = chase.Player;
        var colliders = new[] { body.mo_ColliderNormal, body.mo_ColliderNormalTrigger, body.mo_ColliderSlide, body.mo_ColliderSlideTrigger };
        // Three matches out of four colliders means that each one ignores the other three and not
        // itself.
        foreach (var a in colliders)
            Assert.Equal(3, a!.IgnoredColliders.Count(c => colliders.Any(b => ReferenceEquals(b!.GetCollider(), c))));
        Assert.Contains(chase.Pudge.Collider, body.mo_ColliderNormal!.IgnoredColliders);
        Assert.Contains(chase.Pudge.Collider, body.mo_ColliderSlide!.IgnoredColliders);
        // The normal trigger must not ignore the mascot, or it could no longer register contact
        // with it; the two solid colliders do ignore it.
        Assert.DoesNotContain(chase.Pudge.Collider, body.mo_ColliderNormalTrigger!.IgnoredColliders);
    }

    [Fact]
    public void TheGroundTestFindsTheTrackUnderTheBodyOnly()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        var body = chase.Player;
        // `IsGrounded` holds the result of the last ground test, so the test is run again after
        // the body moves. No frame is stepped between the lift of 3 units and the second test, so
        // the body cannot fall back first.
        body.UpdateGroundTest();
        Assert.True(body.IsGrounded);
        body.po_RigidBody!.IsKinematic = true;
        body.SetPosition(body.GetPosition() + Vector3.Up * 3f);
        body.UpdateGroundTest();
        Assert.False(body.IsGrounded);
    }

    [Fact]
    public void ThePlayersModelIsTheSharedCharacterModelWithTheChaseController()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        var model = chase.Player.po_Animator!;
        // The expected name is built from the selected character, so the check holds whichever
        // character is selected.
        Assert.Equal("Model_" + GameManager.SelectedCharacter, model.SceneObject.Name);
        Assert.Equal("ChasePudge", model.Controller!.Name);
        Assert.NotNull(model.SceneObject.GetComponent<RigidBodyFollower>());
        Assert.NotNull(chase.Player.ShadowObject);
        chase.Host.AssertNoErrors();
    }
}
