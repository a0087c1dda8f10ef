/*
 * Checks that deciding visibility for whole groups of still renderers gives the same answers as
 * asking about each one. A Block supplies rows of cubes with a probe each, the host steps until
 * the block has settled, and then something moves, hides, changes or is destroyed.
 * AssertAsCamerasSee compares each live member with a direct CanSee question to the cameras and
 * its probe's counts with its state. Other tests look into RenderingModule to see that groups are
 * dropped with their members and that the room for a pass does not grow.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Tests.Core;

namespace Zeph.Engine.Tests.Rendering;

/// <summary>
/// Renderers below a static batch root, which the visibility pass may decide a group at a time: after any change, and
/// at any camera pose, each one is seen exactly when a camera can see it, with one notice per change.
/// </summary>
public sealed class StillGroupVisibilityTests
{
    /// <summary>A block of cubes in rows ahead of the camera, under a turned frame (more than one group's worth).</summary>
    private sealed class Block
    {
        /// <summary>
        /// Cubes stand eight to a row, 2.5 apart, with rows 3 deep. Member 13 is in column 5 of row
        /// 1, at x = (5 - 3.5) × 2.5 = 3.75 and z = 3 within the frame.
        /// </summary>
        public Block(Vector3 position, int count = 40, int layers = 1)
        {
            Root = new SceneObject("Block");
            Root.Transform.Position = position;
            Root.AddComponent<StaticBatchRoot>();
            Frame = new SceneObject("Frame");
            Frame.Transform.SetParent(Root.Transform, false);
            Frame.Transform.LocalRotation = Quaternion.Euler(0f, 10f, 0f);
            for (int i = 0; i < count; i++)
            {
                // Layers are dealt out in turn: with two layers, even members get layer 0 and odd
                // ones layer 1. With the default of one, all are on layer 0.
                var obj = new SceneObject("Cube" + i) { Layer = i % layers };
                obj.Transform.SetParent(Frame.Transform, false);
                obj.Transform.LocalPosition = new Vector3((i % 8 - 3.5f) * 2.5f, 0f, i / 8 * 3f);
                obj.AddComponent<MeshFilter>().SharedMesh = Mesh;
                Members.Add(obj.AddComponent<MeshRenderer>());
                Probes.Add(obj.AddComponent<VisibilityProbe>());
            }
        }

        public SceneObject Root { get; }

        public SceneObject Frame { get; }

        /// <summary>
        /// One mesh serves all cubes of a block, so editing or destroying it reaches each member.
        /// The initialiser runs before the constructor's body, which already uses it.
        /// </summary>
        public Mesh Mesh { get; } = Primitives.Cube();

        public List<MeshRenderer> Members { get; } = [];

        public List<VisibilityProbe> Probes { get; } = [];
    }

    /// <summary>Every live member is seen exactly when an enabled camera can see it, and its notices agree.</summary>
    private static void AssertAsCamerasSee(Block block, params Camera[] cameras)
    {
        for (int i = 0; i < block.Members.Count; i++)
        {
            var renderer = block.Members[i];
            // Tests destroy members but leave them in the list, and a destroyed renderer can no
            // longer be asked for its state.
            if (!renderer.IsAlive())
                continue;
            // This is the slow but plain answer: the renderer is active and at least one active
            // camera sees it.
            bool expected = renderer.IsActiveAndEnabled && cameras.Any(c => c.IsActiveAndEnabled && c.CanSee(renderer));
            Assert.True(expected == renderer.IsVisible, $"{renderer.SceneObject.Name}: seen {renderer.IsVisible}, cameras see {expected}");
            var probe = block.Probes[i];
            // Hooks must alternate, so coming into view outnumbers leaving by one while the member
            // is seen and equals it otherwise. A doubled or missing notice breaks this even when
            // the state is right.
            Assert.Equal(renderer.IsVisible ? 1 : 0, probe.Visible - probe.Invisible);
        }
    }

    public static TheoryData<string> Changes =>
    [
        "member moves away", "member hidden", "renderer disabled", "layer not rendered", "filter cleared",
        "shared mesh moved", "frame moved and turned away", "root moved away", "root hidden",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeInASettledBlockShowsOnTheNextPassAndUndoingItBringsTheMembersBack(string change)
    {
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        // The mask has all bits set except bit 3, so moving a member to layer 3 hides it from this
        // camera.
        camera.CullingMask = ~(1 << 3);
        var block = new Block(new Vector3(0f, 0f, 30f));
        // Several steps without changes let the block settle, so the change that follows meets a
        // group already treated as still.
        host.Step(3);
        Assert.All(block.Members, static r => Assert.True(r.IsVisible));

        var member = block.Members[13];
        var filter = member.SceneObject.GetComponent<MeshFilter>()!;
        // Apply makes the change at once and hands back the action that reverses it.
        Action undo = Apply(change, block, member, filter);
        host.Step();
        AssertAsCamerasSee(block, camera);
        // Each listed change is chosen so that member 13 goes out of view, whether it acts on that
        // member alone or on the whole block.
        Assert.False(member.IsVisible);
        Assert.Equal(1, block.Probes[13].Invisible);

        undo();
        host.Step();
        AssertAsCamerasSee(block, camera);
        Assert.True(member.IsVisible);
        host.Step(3);
        // A member may be seen at the start and again after the undo, with one disappearance
        // between. More would mean flickering or repeated notices.
        Assert.All(block.Probes, static p => Assert.True(p.Visible <= 2 && p.Invisible <= 1));
        Assert.Equal(2, block.Probes[13].Visible);
    }

    private static Action Apply(string change, Block block, MeshRenderer member, MeshFilter filter)
    {
        var t = member.Transform;
        var start = t.LocalPosition;
        switch (change)
        {
            case "member moves away":
                // The camera is at the origin and looks along +Z, so a negative Z in world space
                // lies behind it.
                t.Position = new Vector3(0f, 0f, -50f);
                return () => t.LocalPosition = start;
            case "member hidden":
                member.SceneObject.SetActive(false);
                return () => member.SceneObject.SetActive(true);
            case "renderer disabled":
                member.Enabled = false;
                return () => member.Enabled = true;
            case "layer not rendered":
                member.SceneObject.Layer = 3;
                return () => member.SceneObject.Layer = 0;
            case "filter cleared":
                filter.SharedMesh = null;
                return () => filter.SharedMesh = block.Mesh;
            case "shared mesh moved":
                var vertices = block.Mesh.Vertices;
                // The objects stay where they are and only the vertices move up by 500, so the
                // pass has to notice the mesh itself and not a transform.
                block.Mesh.Vertices = [.. vertices.Select(static v => v + new Vector3(0f, 500f, 0f))];
                return () => block.Mesh.Vertices = vertices;
            case "frame moved and turned away":
                // The local poses of the members do not change, so the move must be noticed
                // through a parent below the root.
                var frame = block.Frame.Transform;
                var turn = frame.LocalRotation;
                frame.LocalPosition = new Vector3(0f, 0f, -80f);
                frame.LocalRotation = Quaternion.Euler(0f, 180f, 0f);
                return () =>
                {
                    frame.LocalPosition = Vector3.Zero;
                    frame.LocalRotation = turn;
                };
            case "root moved away":
                var position = block.Root.Transform.Position;
                block.Root.Transform.Position = new Vector3(0f, 0f, -60f);
                return () => block.Root.Transform.Position = position;
            default:
                block.Root.SetActive(false);
                return () => block.Root.SetActive(true);
        }
    }

    [Fact]
    public void WhileTheCameraTurnsAndAMemberBobsEveryMemberIsSeenExactlyWhenACameraSeesIt()
    {
        using var host = Hosts.Empty();
        var turning = Scenery.Camera("Turning", Vector3.Zero, Vector3.Zero);
        // Each camera renders one layer, so together with the alternating layers of the block each
        // member depends on exactly one of them.
        turning.CullingMask = 1 << 0;
        var fixedView = Scenery.Camera("Fixed", new Vector3(0f, 40f, 30f), new Vector3(90f, 0f, 0f));
        fixedView.CullingMask = 1 << 1;
        fixedView.FieldOfView = 20f;
        var block = new Block(new Vector3(0f, 0f, 30f), 48, 2);
        // Member 3 is in the first row at x = (3 - 3.5) × 2.5 = -1.25, which is why the loop
        // writes that value back. It moves in each frame while its neighbours stay still.
        var bobbing = block.Members[3].Transform;
        for (int frame = 0; frame < 300; frame++)
        {
            // Yaw advances by 2.4 degrees, so 300 frames make 720. Pitch runs through -3 to 3
            // every seven frames, so the view is never the same in two successive frames.
            turning.Transform.Rotation = Quaternion.Euler(frame % 7 - 3f, frame * 2.4f, 0f);
            bobbing.LocalPosition = new Vector3(-1.25f, MathF.Sin(frame * 0.3f) * 20f, 0f);
            host.Step();
            AssertAsCamerasSee(block, turning, fixedView);
        }
        // Two full turns: every member the turning camera renders came into view and left it at least twice.
        for (int i = 0; i < block.Probes.Count; i += 2)
            Assert.True(block.Probes[i].Visible >= 2 && block.Probes[i].Invisible >= 2, block.Members[i].SceneObject.Name);
    }

    [Fact]
    public void AHookThatHidesAMemberOrMovesTheRootOfASettledBlockLaterInThePassIsNoticedInThatPass()
    {
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        // The watcher starts behind the camera, so its hook does not fire while the blocks settle.
        var (watcher, _) = Scenery.Cube("Watcher", new Vector3(0f, 0f, -10f));
        var block = new Block(new Vector3(0f, 0f, 30f));
        var other = new Block(new Vector3(0f, 0f, 60f));
        var hidden = block.Members[20];
        // The action changes both blocks from inside the visibility pass, one through a single
        // member and the other through its root.
        watcher.SceneObject.AddComponent<Seen>().Then = () =>
        {
            hidden.SceneObject.SetActive(false);
            other.Root.Transform.Position = new Vector3(0f, 0f, -80f);
        };
        host.Step(3);
        Assert.True(hidden.IsVisible);

        // Bringing the watcher in front of the camera sets off its hook during the next step.
        watcher.Transform.Position = new Vector3(0f, 0f, 10f);
        host.Step();
        Assert.False(hidden.IsVisible);
        Assert.All(other.Members, static r => Assert.False(r.IsVisible));
        AssertAsCamerasSee(block, camera);
        AssertAsCamerasSee(other, camera);
        host.Step(2);
        // Two further steps must add no notices: the hidden member was seen once and lost once.
        Assert.Equal((1, 1), (block.Probes[20].Visible, block.Probes[20].Invisible));
    }

    [Fact]
    public void DestroyingMembersAndTheBlockLeavesTheRestSeenAndLogsNothing()
    {
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        var block = new Block(new Vector3(0f, 0f, 30f));
        host.Step(3);
        // Two kinds of destruction are tried: first the whole object, then only the renderer,
        // whose object and probe live on.
        EngineObject.DestroyNow(block.Members[2].SceneObject);
        EngineObject.DestroyNow(block.Members[30]);
        host.Step();
        AssertAsCamerasSee(block, camera);
        // Of 40 members, the two destroyed ones are missing.
        Assert.Equal(38, block.Members.Count(static r => r.IsAlive() && r.IsVisible));

        EngineObject.DestroyNow(block.Root);
        host.Step(2);
        Assert.All(block.Members, static r => Assert.False(r.IsAlive()));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void ABlockWhoseMembersAreAllGoneLeavesOnlyItsOwnGroupsAndANewMemberMakesAFreshOne()
    {
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        var blocks = new[] { new Block(new Vector3(0f, 0f, 30f)), new Block(new Vector3(0f, 0f, 50f)), new Block(new Vector3(0f, 0f, 70f)) };
        host.Step(3);
        var module = RenderingModule.Require();
        // Forty members are split into three groups here, so each block has several that can be
        // dropped or wrongly shared.
        Assert.All(blocks, b => Assert.Equal(3, module.GroupsOf(b.Root.Transform)));

        var emptied = blocks[1];
        foreach (var member in emptied.Members)
            EngineObject.DestroyNow(member.SceneObject);
        host.Step(2);
        // The block's root and frame still exist; without members they must hold no groups.
        Assert.Equal(0, module.GroupsOf(emptied.Root.Transform));
        Assert.Equal(3, module.GroupsOf(blocks[0].Root.Transform));
        Assert.Equal(3, module.GroupsOf(blocks[2].Root.Transform));
        AssertAsCamerasSee(blocks[0], camera);
        AssertAsCamerasSee(blocks[2], camera);

        var cube = new SceneObject("NewCube");
        // The new cube goes under the emptied block's frame, so its root has to receive a new
        // group although its former ones are gone.
        cube.Transform.SetParent(emptied.Frame.Transform, false);
        cube.AddComponent<MeshFilter>().SharedMesh = emptied.Mesh;
        var renderer = cube.AddComponent<MeshRenderer>();
        host.Step(2);
        Assert.Equal(1, module.GroupsOf(emptied.Root.Transform));
        Assert.Equal(camera.CanSee(renderer), renderer.IsVisible);
        Assert.True(renderer.IsVisible);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void PooledBlocksAllSwitchedOnAtOnceInPlayAreSeenWithinTheRoomTheirMakingGaveThePass()
    {
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        var blocks = new List<Block>();
        for (int i = 0; i < 8; i++)
        {
            var block = new Block(new Vector3(0f, 0f, 30f + i * 20f));
            // The blocks are switched off before the first step, so no pass has seen them by the
            // time the room is read.
            block.Root.SetActive(false);
            blocks.Add(block);
        }
        host.Step(3);
        var module = RenderingModule.Require();
        var room = module.PassRoom;

        foreach (var block in blocks)
            block.Root.SetActive(true);
        host.Step(2);

        // Eight blocks of 40 come on together, and the pass must manage with the room reserved
        // earlier and not enlarge it in play.
        Assert.Equal(room, module.PassRoom);
        foreach (var block in blocks)
            AssertAsCamerasSee(block, camera);
        // Without this, the comparison above would also pass if no camera saw anything at all.
        Assert.Contains(blocks, b => b.Members.Any(static r => r.IsVisible));
        Assert.Empty(host.Log.Errors);
    }

    public static TheoryData<string> MeshChangesElsewhereAndWithin =>
    [
        "another mesh edited", "another mesh destroyed", "the block's mesh edited in place", "the block's mesh destroyed",
    ];

    /// <summary>
    /// A settled block passes over its members' meshes while no mesh anywhere was edited or destroyed; any edit or
    /// destruction looks at them again, and only one of the block's own meshes changes the answers.
    /// </summary>
    [Theory]
    [MemberData(nameof(MeshChangesElsewhereAndWithin))]
    public void AMeshChangeAnywhereLooksAtTheBlocksMeshesAgainAndOnlyItsOwnChangesTheAnswers(string change)
    {
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        var block = new Block(new Vector3(0f, 0f, 30f));
        // No renderer uses this mesh; changing it should prompt a new look at the block but alter
        // no answer.
        var other = Primitives.Cube();
        host.Step(3);
        Assert.All(block.Members, static r => Assert.True(r.IsVisible));

        switch (change)
        {
            case "another mesh edited":
                other.Vertices = [.. other.Vertices.Select(static v => v * 2f)];
                break;
            case "another mesh destroyed":
                EngineObject.DestroyNow(other);
                break;
            case "the block's mesh edited in place":
                block.Mesh.Vertices = [.. block.Mesh.Vertices.Select(static v => v + new Vector3(0f, 500f, 0f))];
                break;
            default:
                // The members stay alive and enabled but have nothing left to draw, so they must
                // count as not seen.
                EngineObject.DestroyNow(block.Mesh);
                break;
        }
        host.Step();
        AssertAsCamerasSee(block, camera);
        // The case names carry the expected result: those beginning with these words touch the
        // block's own mesh and hide all members, the others hide none.
        bool own = change.StartsWith("the block's", StringComparison.Ordinal);
        Assert.All(block.Members, r => Assert.Equal(!own, r.IsVisible));
        host.Step(2);
        AssertAsCamerasSee(block, camera);
        // The count is taken after two more steps, so a notice repeated in a later pass would show
        // up too.
        Assert.All(block.Probes, p => Assert.Equal(own ? 1 : 0, p.Invisible));
        Assert.Empty(host.Log.Errors);
    }

    private sealed class Seen : Behaviour
    {
        /// <summary>
        /// The action is read when the hook fires, so it can be assigned after the component is
        /// added. While it is null the hook does nothing.
        /// </summary>
        public Action? Then;

        protected override void OnBecameVisible() => Then?.Invoke();
    }
}
