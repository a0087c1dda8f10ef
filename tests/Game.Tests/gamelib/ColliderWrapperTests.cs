/*
 * Checks the collider wrapper Qelt_Collider, the CollisionMask helper and the base behaviour
 * Qelt_GameObject with its rigid body counterpart. StartRig builds one scene for most collider
 * tests: a trigger zone with a visitor inside it, and a floor with a ball above it, both wrappers
 * owned by a single Recorder. Contacts arise only while the host steps, so callbacks and ignores
 * are set up between StartRig and the first Step. The owner and the test callbacks write to the
 * same Calls list, which is what makes their order visible.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class ColliderWrapperTests
{
    /// <summary>
    /// Stands in as the owner and writes each forwarded event as text. The names it adds show which
    /// collider is passed as its own and which as the other.
    /// </summary>
    private sealed class Recorder : Qelt_GameObject
    {
        public readonly List<string> Calls = [];

        public override void HandleOnTriggerEnter(Collider ao_ThisCollider, Collider ao_OtherCollider) =>
            Calls.Add($"owner.TriggerEnter:{ao_ThisCollider.SceneObject.Name}:{ao_OtherCollider.SceneObject.Name}");

        public override void HandleOnTriggerStay(Collider ao_ThisCollider, Collider ao_OtherCollider) =>
            Calls.Add("owner.TriggerStay");

        public override void HandleOnCollisionEnter(Contact ao_Contact) =>
            Calls.Add($"owner.CollisionEnter:{ao_Contact.Collider.SceneObject.Name}");
    }

    private sealed class Marker : Behaviour;

    /// <summary>
    /// The fields are null until the scene builder in StartRig has run, which has happened by the
    /// time StartRig returns.
    /// </summary>
    private sealed class Rig
    {
        public Recorder Owner = null!;
        public Qelt_Collider Zone = null!;
        public Qelt_Collider Floor = null!;
        public SceneObject Visitor = null!;
        public SceneObject Ball = null!;
    }

    private static SceneHarness StartRig(out Rig rig, bool forward = true)
    {
        var built = new Rig();
        // A lambda cannot capture an out parameter, so the builder fills the local object and the
        // caller receives the same reference.
        rig = built;
        return CoreHost.Start(() =>
        {
            built.Owner = new SceneObject("Owner").AddComponent<Recorder>();

            var zone = new SceneObject("Zone");
            zone.Transform.Position = new Vector3(10f, 0f, 0f);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            built.Zone = zone.AddComponent<Qelt_Collider>();
            built.Zone.mo_owner = built.Owner;
            built.Zone.mb_ForwardEventsToOwner = forward;

            // The visitor starts at the zone's own position, so they overlap from the beginning
            // and no movement is needed for a trigger event. Being kinematic, it does not fall
            // out.
            built.Visitor = new SceneObject("Visitor");
            built.Visitor.Transform.Position = new Vector3(10f, 0f, 0f);
            built.Visitor.AddComponent<RigidBody>().IsKinematic = true;
            built.Visitor.AddComponent<SphereCollider>().Radius = 0.2f;

            var floor = new SceneObject("Floor");
            // The floor is centred on the origin with its top at 0.5 and ends at x = 5, well away
            // from the zone at x = 10.
            floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
            built.Floor = floor.AddComponent<Qelt_Collider>();
            built.Floor.mo_owner = built.Owner;
            built.Floor.mb_ForwardEventsToOwner = forward;

            built.Ball = new SceneObject("Ball");
            // With a radius of 0.5 the ball's lowest point is at 1.0, half a unit above the floor.
            // It must fall first, so the trigger enter is recorded before the collision enter.
            built.Ball.Transform.Position = new Vector3(0f, 1.5f, 0f);
            built.Ball.AddComponent<RigidBody>();
            built.Ball.AddComponent<SphereCollider>().Radius = 0.5f;
        });
    }

    [Fact]
    public void ForwardedContactsReachTheOwnerFirstThenTheCallback()
    {
        using var host = StartRig(out var rig);
        rig.Zone.SetTriggerCallback(Qelt_Collider.eTriggerCallbackType.ke_Enter, other => rig.Owner.Calls.Add("callback.TriggerEnter:" + other.SceneObject.Name));
        rig.Floor.SetCollisionCallback(Qelt_Collider.eCollisionCallbackType.ke_Enter, contact => rig.Owner.Calls.Add("callback.CollisionEnter:" + contact.Collider.SceneObject.Name));

        // Waits for the callback, the last of the four expected entries; 120 bounds the wait if
        // the contact never comes.
        Assert.True(host.RunUntil(() => rig.Owner.Calls.Any(c => c.StartsWith("callback.CollisionEnter", StringComparison.Ordinal)), 120));
        // Stay events are left out because their number depends on how many steps the fall takes.
        var enters = rig.Owner.Calls.Where(c => c.Contains("Enter", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            ["owner.TriggerEnter:Zone:Visitor", "callback.TriggerEnter:Visitor", "owner.CollisionEnter:Ball", "callback.CollisionEnter:Ball"],
            enters);
        Assert.Contains("owner.TriggerStay", rig.Owner.Calls);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void WithoutForwardingOnlyTheCallbackRunsAndAnEmptyCallbackRemovesIt()
    {
        using var host = StartRig(out var rig, forward: false);
        int callbacks = 0;
        rig.Zone.SetTriggerCallback(Qelt_Collider.eTriggerCallbackType.ke_Stay, _ => callbacks++);
        host.Step(6);
        Assert.True(callbacks > 0);
        Assert.Empty(rig.Owner.Calls);

        // Passing null for a callback type removes the one set earlier, so the count must stand
        // still although the visitor is still in the zone.
        rig.Zone.SetTriggerCallback(Qelt_Collider.eTriggerCallbackType.ke_Stay, null);
        int before = callbacks;
        host.Step(6);
        Assert.Equal(before, callbacks);
    }

    [Fact]
    public void IgnoringTheSameColliderTwiceListsItOnce()
    {
        using var host = StartRig(out var rig);
        var visitor = rig.Visitor.GetComponent<Collider>()!;
        // The ignore is made before the first step, since an overlap already reported would leave
        // an entry in Calls.
        rig.Zone.IgnoreCollider(visitor);
        rig.Zone.IgnoreCollider(visitor);
        Assert.Single(rig.Zone.IgnoredColliders);
        Assert.True(PhysicsWorld.IsIgnored(rig.Zone.GetCollider()!, visitor));
        host.Step(6);
        // The floor forwards to the same recorder, so this also relies on six steps being too few
        // for the ball to land.
        Assert.Empty(rig.Owner.Calls);
    }

    [Fact]
    public void AnIgnoreMadeWhileAnObjectIsInactiveIsAppliedWhenTheWrapperIsEnabledAgain()
    {
        using var host = StartRig(out var rig);
        var visitor = rig.Visitor.GetComponent<Collider>()!;
        rig.Visitor.SetActive(false);
        rig.Zone.IgnoreCollider(visitor);
        Assert.Single(rig.Zone.IgnoredColliders);
        // The wrapper remembers the collider at once, but the physics world does not take the pair
        // while the visitor is inactive.
        Assert.False(PhysicsWorld.IsIgnored(rig.Zone.GetCollider()!, visitor));

        // Reactivating the visitor alone does not apply the remembered ignore. It is the wrapper's
        // own enabling that goes through its list again.
        rig.Visitor.SetActive(true);
        Assert.False(PhysicsWorld.IsIgnored(rig.Zone.GetCollider()!, visitor));
        rig.Zone.Enabled = false;
        rig.Zone.Enabled = true;
        Assert.True(PhysicsWorld.IsIgnored(rig.Zone.GetCollider()!, visitor));
    }

    /// <summary>
    /// The lookup tries the collider's own object first and then the wrapper's owner. The zone has
    /// a marker of its own; the floor has none and so yields the owner's.
    /// </summary>
    [Fact]
    public void ComponentLookupsPreferTheCollidersOwnObject()
    {
        using var host = StartRig(out var rig);
        var ownMarker = rig.Zone.SceneObject.AddComponent<Marker>();
        var ownerMarker = rig.Owner.SceneObject.AddComponent<Marker>();
        var floorCollider = rig.Floor.GetCollider();
        var visitor = rig.Visitor.GetComponent<Collider>();

        Assert.Same(ownMarker, Qelt_Collider.GetComponentFromCollider<Marker>(rig.Zone.GetCollider()));
        Assert.Same(ownerMarker, Qelt_Collider.GetComponentFromCollider<Marker>(floorCollider));
        Assert.Same(ownerMarker, Qelt_Collider.GetComponentFromColliderChildren<Marker>(floorCollider));
        Assert.Equal([ownerMarker], Qelt_Collider.GetComponentsFromCollider<Marker>(floorCollider));
        // The visitor has no wrapper and therefore no owner to fall back on. The plural lookup
        // then returns null, not an empty list, so callers must check for it.
        Assert.Null(Qelt_Collider.GetComponentFromCollider<Marker>(visitor));
        Assert.Null(Qelt_Collider.GetComponentsFromCollider<Marker>(visitor));
        Assert.Same(rig.Owner, rig.Floor.GetOwner());
    }

    [Fact]
    public void MissingColliderAndOwnerAreAsserted()
    {
        Qelt_Collider? lonely = null;
        // Neither a collider nor an owner is present when set-up runs, and both are reported, the
        // collider first; a failed assertion does not stop the rest of the set-up.
        using var host = CoreHost.Start(() => lonely = new SceneObject("Lonely").AddComponent<Qelt_Collider>());
        Assert.Equal(["Qelt_Collider Lonely has no mo_collider\n", "Qelt_Collider Lonely has no mo_owner\n"], host.Errors());
        Assert.Equal(0, lonely!.CollisionMask);
    }

    [Fact]
    public void TheCollisionMaskFollowsTheLayerMatrix()
    {
        using var host = StartRig(out var rig);
        PhysicsWorld.SetLayerName(4, "c_Object");
        PhysicsWorld.SetLayerName(5, "c_Environment");
        PhysicsWorld.SetLayerCollision(4, 5, false);
        var mask = new CollisionMask(rig.Floor.GetCollider());
        // The floor is not yet on layer 4, so the ban between layers 4 and 5 does not touch it and
        // bit 5 is set.
        Assert.Equal(1 << 5, mask.Mask & (1 << 5));
        rig.Floor.SceneObject.Layer = 4;
        mask.Refresh();
        // On layer 4 the floor still meets its own layer but no longer layer 5, so of the two bits
        // only 1 << 4 = 16 remains. The mask is refreshed after the layer change, before it is
        // read.
        Assert.Equal(1 << 4, mask.Mask & ((1 << 4) | (1 << 5)));
        // Removing the collider empties the mask without a call to Refresh.
        mask.Collider = null;
        Assert.Equal(0, mask.Mask);
    }
}

public sealed class SceneObjectBaseTests
{
    private sealed class Mover : Qelt_GameObject
    {
        public bool CachedAtSetUp;

        protected override void SetUp()
        {
            // The base set-up fills the caches, so it must run before they are read on the next
            // line.
            base.SetUp();
            CachedAtSetUp = CachedTransform is not null && CachedRigidbody is not null;
        }

        /// <summary>
        /// Opens the protected OutputString to the test.
        /// </summary>
        public void Say(string text) => OutputString(text);
    }

    private static SceneHarness StartMover(out Mover mover)
    {
        // The builder lambda cannot capture the out parameter, so it fills this local, which is
        // copied out once the host has started.
        Mover? built = null;
        var host = CoreHost.Start(() =>
        {
            var obj = new SceneObject("Mover");
            obj.AddComponent<RigidBody>().IsKinematic = true;
            built = obj.AddComponent<Mover>();
        });
        mover = built!;
        return host;
    }

    /// <summary>
    /// Compares by distance, because rotations built from angles leave small rounding errors in the
    /// vectors.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void CachesAreFilledAtSetUp()
    {
        using var host = StartMover(out var mover);
        Assert.True(mover.CachedAtSetUp);
        Assert.Same(mover.SceneObject, mover.CachedGameObject);
    }

    /// <summary>
    /// Without its Y part the second direction is only about 0.0014 long, too short to give a
    /// heading. Starting from 90 degrees makes a fall back to the default heading show up.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.001f, -1f, 0.001f)]
    public void FaceDirectionXZIgnoresNearlyVerticalDirections(float x, float y, float z)
    {
        using var host = StartMover(out var mover);
        mover.SetRotation(90f);
        var before = mover.GetTransform_Forward();
        mover.FaceDirection_XZ(new Vector3(x, y, z));
        AssertClose(before, mover.GetTransform_Forward());
    }

    [Fact]
    public void PositionAndFacingHelpers()
    {
        using var host = StartMover(out var mover);
        mover.SetPosition(new Vector3(1f, 2f, 3f));
        // The Vector3 form keeps the current height of 2 and drops the 9. The Vector2 form below
        // maps its Y to Z and sets the height to 0.
        mover.SetPosition_XZ(new Vector3(4f, 9f, 5f));
        AssertClose(new Vector3(4f, 2f, 5f), mover.GetPosition());
        mover.SetPosition_XZ(new Vector2(7f, 8f));
        AssertClose(new Vector3(7f, 0f, 8f), mover.GetPosition());

        mover.SetRotation(90f);
        AssertClose(Vector3.Right, mover.GetTransform_Forward());
        // From (7, 0, 8) the target lies towards -Z and five units higher; the height difference
        // is ignored, so the mover does not tilt.
        mover.FaceTarget(new Vector3(7f, 5f, 0f));
        AssertClose(new Vector3(0f, 0f, -1f), mover.GetTransform_Forward());
        mover.FaceDirection_XZ(new Vector3(2f, 3f, 0f));
        AssertClose(Vector3.Right, mover.GetTransform_Forward());
        // A zero direction has no heading and leaves the facing as it was.
        mover.FaceDirection(Vector3.Zero);
        AssertClose(Vector3.Right, mover.GetTransform_Forward());

        // Right and Forward are 90 degrees apart, so a turn limited to 45 degrees ends halfway
        // between them.
        mover.TurnTowardDirection(Vector3.Forward, Vector3.Up, 45f);
        AssertClose(new Vector3(1f, 0f, 1f).Normalized, mover.GetTransform_Forward());

        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(1f, 2f, 3f);
        target.Transform.Rotation = Quaternion.AngleAxis(30f, Vector3.Up);
        target.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        mover.SetTransform(target.Transform);
        AssertClose(target.Transform.Position, mover.GetPosition());
        AssertClose(target.Transform.Forward, mover.GetTransform_Forward());
        AssertClose(new Vector3(2f, 2f, 2f), mover.GetTransform_Scale());
    }

    [Fact]
    public void DebugLinesAreLoggedOnlyWithTheSwitch()
    {
        using var host = StartMover(out var mover);
        mover.GameObjectDebug("quiet");
        mover.mb_Debug = true;
        mover.GameObjectDebug("loud");
        mover.Say("always");
        // Keeps only the entries that end in a line break, which both helpers add, so that other
        // log entries cannot disturb the comparison.
        Assert.Equal(["loud\n", "always\n"], host.Log.Entries.Where(e => e.Text.EndsWith('\n')).Select(e => e.Text));
    }

    [Fact]
    public void TheRigidBodyWrapperAssertsWithoutABody()
    {
        using var host = CoreHost.Start(() => new SceneObject("Bodiless").AddComponent<Qelt_RigidBody>());
        Assert.Equal(["Qelt_RigidBody Bodiless has no mo_rigidBody\n"], host.Errors());
    }
}
