/*
 * Runs spinning models, pooled blocks and mesh filter changes through the engine's visibility
 * pass, and compares every renderer's flag with what the cameras report. Each test creates a host
 * first, builds its scene, makes a change and calls host.Step so that a pass runs before anything
 * is asserted. AssertAsCamerasSee is the shared check: it works out the expected answer from
 * Camera.CanSee and holds both the flag and the notice counts to it. Ring and PooledBlock build
 * scenes with renderers and probes in parallel lists, so one index must name the same object in
 * both. The string lists feed the theories, where a switch turns each string into a change.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Tests.Core;

namespace Zeph.Engine.Tests.Rendering;

/// <summary>
/// Models that turn every frame under their parent (as spinning pickups do), and pooled still blocks switched on in
/// play: each renderer is seen exactly when a camera can see it, frame after frame, with one notice per change.
/// </summary>
public sealed class TurningRendererVisibilityTests
{
    /// <summary>A ring of parents around the origin, each with a model child drawing an off-centre, stretched mesh.</summary>
    private sealed class Ring
    {
        /// <summary>
        /// Each pass of the loop adds one entry to every list, so index i names one pickup
        /// throughout. All models share the one mesh, which leaves pose, scale and layer as the
        /// only differences between them.
        /// </summary>
        public Ring(int count)
        {
            // Off-centre along every axis, so a bound about the mesh's own centre would miss poses.
            var mesh = new Mesh("Slab")
            {
                Vertices =
                [
                    new Vector3(0.4f, -0.2f, 1.1f), new Vector3(2.6f, -0.2f, 1.1f), new Vector3(0.4f, 1.7f, 1.1f),
                    new Vector3(2.6f, 1.7f, 1.5f),
                ],
                Triangles = [0, 1, 2, 1, 3, 2],
            };
            for (int i = 0; i < count; i++)
            {
                // Spaces the pickups evenly: with 40 of them the step is 9 degrees, so index 10
                // sits at 90 degrees.
                float angle = i * 360f / count;
                // Even indices go on layer 0 and odd ones on layer 1, matching the masks of the
                // two cameras in the spinning test. The model below repeats the layer because the
                // renderer sits on the model, not on the parent.
                var parent = new SceneObject("Pickup" + i) { Layer = i % 2 };
                // Heights run from -2 to 2 and distances from 9 to 15, so the pickups do not all
                // cross a view's edge alike. Index 8, for example, gets height 1 and distance 10.
                parent.Transform.Position = Quaternion.Euler(0f, angle, 0f) * new Vector3(0f, i % 5 - 2f, 9f + i % 7);
                // A different pitch per parent means the models' spin axes point in different
                // directions in the world.
                parent.Transform.Rotation = Quaternion.Euler(i * 7f, angle, 0f);
                var model = new SceneObject("Model" + i) { Layer = i % 2 };
                model.Transform.SetParent(parent.Transform, false);
                model.Transform.LocalPosition = new Vector3(0.3f, 0.5f, -0.2f);
                // Uneven scale on top of an uneven mesh makes the world extents change as the
                // model turns, so bounds kept from an earlier frame would not fit.
                model.Transform.LocalScale = new Vector3(1.5f, 0.7f, 1f);
                model.AddComponent<MeshFilter>().SharedMesh = mesh;
                Parents.Add(parent.Transform);
                Models.Add(model.Transform);
                Renderers.Add(model.AddComponent<MeshRenderer>());
                Probes.Add(model.AddComponent<VisibilityProbe>());
            }
        }

        public List<Transform> Parents { get; } = [];

        public List<Transform> Models { get; } = [];

        public List<MeshRenderer> Renderers { get; } = [];

        public List<VisibilityProbe> Probes { get; } = [];
    }

    /// <summary>
    /// Both lists must be in the same order, with a probe for each renderer. The frame number only
    /// labels the failure message.
    /// </summary>
    private static void AssertAsCamerasSee(IReadOnlyList<Renderer> renderers, IReadOnlyList<VisibilityProbe> probes, int frame, params Camera[] cameras)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // A renderer that is off is expected to be unseen even when it stands in view, and a
            // disabled camera does not count. One camera that sees it is enough.
            bool expected = renderer.IsActiveAndEnabled && cameras.Any(c => c.IsActiveAndEnabled && c.CanSee(renderer));
            Assert.True(expected == renderer.IsVisible,
                $"frame {frame}, {renderer.SceneObject.Name}: seen {renderer.IsVisible}, cameras see {expected}");
            // Notices must alternate, so entries minus exits is 1 while seen and 0 otherwise:
            // three entries and two exits give 1. A single lost or doubled notice shifts the
            // balance and fails here.
            Assert.Equal(renderer.IsVisible ? 1 : 0, probes[i].Visible - probes[i].Invisible);
        }
    }

    /// <summary>
    /// These strings must match the case labels in Move. Plain "models spin" has no case there, so
    /// those models get only the turn that the test itself applies.
    /// </summary>
    public static TheoryData<string> Motions =>
    [
        "models spin", "models spin, parents move now and then", "models spin and bob", "models spin and swell",
        "models spin off unit length", "models spin, parents swapped",
    ];

    [Theory]
    [MemberData(nameof(Motions))]
    public void TurningModelsAreSeenExactlyWhenACameraSeesThem(string motion)
    {
        using var host = Hosts.Empty();
        var turning = Scenery.Camera("Turning", Vector3.Zero, Vector3.Zero);
        // The masks split the ring: this camera can see only the even pickups and the narrow one
        // only the odd, so each renderer's answer depends on a single camera.
        turning.CullingMask = 1 << 0;
        var narrow = Scenery.Camera("Narrow", new Vector3(0f, 3f, 0f), new Vector3(10f, 0f, 0f));
        narrow.CullingMask = 1 << 1;
        narrow.FieldOfView = 25f;
        var ring = new Ring(40);
        // 17 and 360 share no factor, so a turn of 17 degrees a frame comes back to its start only
        // after 360 frames. The 240 frames here therefore never repeat a spin angle.
        var spin = Quaternion.AngleAxis(17f, Vector3.Up);
        for (int frame = 0; frame < 240; frame++)
        {
            // The cameras sweep in opposite directions. By the last frame this one has turned
            // about 741 degrees, just over two rounds, and the narrow one about 406, just over
            // one.
            turning.Transform.Rotation = Quaternion.Euler(frame % 5 - 2f, frame * 3.1f, 0f);
            narrow.Transform.Rotation = Quaternion.Euler(10f, -frame * 1.7f, 0f);
            for (int i = 0; i < ring.Models.Count; i++)
            {
                var model = ring.Models[i];
                // Multiplying on the left turns the model about its parent's up axis rather than
                // its own. Move comes afterwards, so its changes build on this frame's rotation.
                model.LocalRotation = spin * model.LocalRotation;
                Move(motion, ring, i, frame);
            }
            host.Step();
            AssertAsCamerasSee(ring.Renderers, ring.Probes, frame, turning, narrow);
        }
        // The views swept the ring: most models came into view and left it again.
        Assert.True(ring.Probes.Count(static p => p.Visible >= 1 && p.Invisible >= 1) >= ring.Probes.Count / 2);
    }

    /// <summary>
    /// Adds the extra change for model i on top of its spin. The conditions use frame + i, which
    /// staggers the changes: in a given frame some models get one while their neighbours only spin.
    /// A string without a case does nothing.
    /// </summary>
    private static void Move(string motion, Ring ring, int i, int frame)
    {
        var model = ring.Models[i];
        switch (motion)
        {
            case "models spin, parents move now and then":
                // The direction flips at each multiple of 9: a sum of 18 moves the parent by +6
                // and 27 by -6. The parent therefore steps back and forth instead of drifting away
                // from the ring.
                if ((frame + i) % 9 == 0)
                    ring.Parents[i].Position += new Vector3((frame + i) / 9 % 2 == 0 ? 6f : -6f, 0f, 0f);
                break;
            case "models spin and bob":
                if ((frame + i) % 4 == 0)
                    model.LocalPosition = new Vector3(0.3f, 0.5f + MathF.Sin(frame * 0.4f) * 2f, -0.2f);
                break;
            case "models spin and swell":
                if ((frame + i) % 6 == 0)
                    model.LocalScale = new Vector3(1.5f, 0.7f, 1f) * (1f + frame % 3);
                break;
            case "models spin off unit length":
                if ((frame + i) % 5 == 0)
                {
                    var q = model.LocalRotation;
                    // Scaling all four components keeps the orientation but makes the length 1.3.
                    // The branch below normalizes two frames later, before the next stretch: a sum
                    // of 5 stretches, 7 restores and 10 stretches again, so the factor does not
                    // build up.
                    model.LocalRotation = new Quaternion(q.X * 1.3f, q.Y * 1.3f, q.Z * 1.3f, q.W * 1.3f);
                }
                else if ((frame + i) % 5 == 2)
                {
                    model.LocalRotation = model.LocalRotation.Normalized;
                }
                break;
            case "models spin, parents swapped":
                // The sum also picks the new parent, wrapped to the ring's size: at a sum of 44
                // the model moves to parent 4 of 40.
                if ((frame + i) % 11 == 0)
                    model.SetParent(ring.Parents[(i + frame) % ring.Parents.Count], false);
                break;
        }
    }

    /// <summary>A block of cubes below a static batch root, made switched off as a pool makes it.</summary>
    private static (SceneObject Block, List<Renderer> Members, List<VisibilityProbe> Probes) PooledBlock(Vector3 position)
    {
        var root = new SceneObject("Block");
        root.Transform.Position = position;
        root.AddComponent<StaticBatchRoot>();
        var members = new List<Renderer>();
        var probes = new List<VisibilityProbe>();
        for (int i = 0; i < 24; i++)
        {
            var (renderer, probe) = Scenery.Cube("Cube" + i, Vector3.Zero);
            renderer.Transform.SetParent(root.Transform, false);
            // Lays the cubes out in four rows of six, 3 units apart and centred on x. Index 8 is
            // column 2 of row 1, so it lands at x = -1.5, z = 3.
            renderer.Transform.LocalPosition = new Vector3((i % 6 - 2.5f) * 3f, 0f, i / 6 * 3f);
            members.Add(renderer);
            probes.Add(probe);
        }
        // Only the root goes off. The cubes' own switches stay on, so switching the root on is
        // enough to bring the whole block back.
        root.SetActive(false);
        return (root, members, probes);
    }

    /// <summary>
    /// The last string is handled by the switch's default branch, so a new string without its own
    /// case would run the destroy steps.
    /// </summary>
    public static TheoryData<string> Wakings =>
    [
        "block switched on", "one member switched on", "blank member given a mesh", "member joins the block",
        "block moved, then switched on", "member destroyed, then block switched on",
    ];

    /// <summary>A block that settled with nothing to draw is left alone by the passes; any notice brings it back.</summary>
    [Theory]
    [MemberData(nameof(Wakings))]
    public void ABlockThatSettledWithNothingToDrawWakesOnAnyNotice(string waking)
    {
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        var (block, members, probes) = PooledBlock(new Vector3(0f, 0f, 20f));
        var blank = members[5];
        blank.SceneObject.GetComponent<MeshFilter>()!.SharedMesh = null;
        // These frames let the block settle while it is off, the state from which each case must
        // wake it.
        host.Step(4);
        Assert.All(members, static r => Assert.False(r.IsVisible));

        switch (waking)
        {
            case "block switched on":
                block.SetActive(true);
                break;
            case "one member switched on":
                // The members go off before the block comes on, so the block is active but has
                // nothing to draw. Member 7 is then the only possible cause of waking.
                foreach (var r in members)
                    r.SceneObject.SetActive(false);
                block.SetActive(true);
                host.Step(3);
                Assert.All(members, static r => Assert.False(r.IsVisible));
                members[7].SceneObject.SetActive(true);
                break;
            case "blank member given a mesh":
                block.SetActive(true);
                foreach (var r in members)
                {
                    // Leaves the member without a mesh as the only active one, so the mesh
                    // assigned below is what gives the block something to draw.
                    if (r != blank)
                        r.SceneObject.SetActive(false);
                }
                host.Step(3);
                Assert.False(blank.IsVisible);
                blank.SceneObject.GetComponent<MeshFilter>()!.SharedMesh = Primitives.Cube();
                break;
            case "member joins the block":
                var (late, lateProbe) = Scenery.Cube("Late", Vector3.Zero);
                late.Transform.SetParent(block.Transform, false);
                // The late cube joins both lists together, which keeps the indices paired and puts
                // it under the shared checks below.
                members.Add(late);
                probes.Add(lateProbe);
                host.Step(3);
                block.SetActive(true);
                break;
            case "block moved, then switched on":
                // Puts the block behind the camera, so it wakes out of view. The move back to z =
                // 20 then happens while it is active, and the steps after the switch check that
                // move.
                block.Transform.Position = new Vector3(0f, 0f, -40f);
                host.Step(3);
                block.SetActive(true);
                host.Step();
                AssertAsCamerasSee(members, probes, 0, camera);
                Assert.All(members, static r => Assert.False(r.IsVisible));
                block.Transform.Position = new Vector3(0f, 0f, 20f);
                break;
            default:
                EngineObject.DestroyNow(members[2].SceneObject);
                // The destroyed member must leave both lists at the same index, or every later
                // renderer would be paired with the wrong probe.
                members.RemoveAt(2);
                probes.RemoveAt(2);
                host.Step(3);
                block.SetActive(true);
                break;
        }
        // One step must be enough for the change to show. The three after it check that the result
        // holds without further notices.
        host.Step();
        AssertAsCamerasSee(members, probes, 1, camera);
        // The shared check also passes when nothing is in view, so this requires that something
        // really woke.
        Assert.Contains(members, static r => r.IsVisible);
        host.Step(3);
        AssertAsCamerasSee(members, probes, 2, camera);
        Assert.Empty(host.Log.Errors);
    }

    public static TheoryData<string> FilterChanges =>
    [
        "shared mesh swapped", "own copy read", "mesh set", "second filter added", "first filter destroyed",
        "filter added to an object without one", "mesh destroyed", "other object's filter destroyed",
    ];

    /// <summary>The mesh a renderer draws and is judged by follows every change of its filters, pass after pass.</summary>
    [Theory]
    [MemberData(nameof(FilterChanges))]
    public void TheDrawnMeshFollowsEveryFilterChange(string change)
    {
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        var (renderer, probe) = Scenery.Cube("Crate", new Vector3(0f, 0f, 10f));
        var (other, _) = Scenery.Cube("Other", new Vector3(3f, 0f, 10f));
        var obj = renderer.SceneObject;
        var filter = obj.GetComponent<MeshFilter>()!;
        host.Step(2);
        Assert.Same(filter.SharedMesh, renderer.DrawnMesh);

        var far = Primitives.Cube();
        // Shifts the vertices 40 units back, so a crate at z = 10 draws this mesh near z = -30,
        // behind the camera. Its transform stays put, so only the change of mesh can alter what is
        // seen.
        far.Vertices = [.. far.Vertices.Select(static v => v + new Vector3(0f, 0f, -40f))];
        switch (change)
        {
            case "shared mesh swapped":
                filter.SharedMesh = far;
                break;
            case "own copy read":
                // The read is the change under test. The renderer must then draw whatever
                // SharedMesh returns afterwards and stay in view.
                _ = filter.Mesh;
                break;
            case "mesh set":
                filter.Mesh = far;
                break;
            case "second filter added":
                // The first filter is still alive and keeps precedence, so the far mesh must not
                // be drawn and the crate stays seen.
                obj.AddComponent<MeshFilter>().SharedMesh = far;
                break;
            case "first filter destroyed":
                obj.AddComponent<MeshFilter>().SharedMesh = far;
                host.Step();
                EngineObject.DestroyNow(filter);
                break;
            case "filter added to an object without one":
                EngineObject.DestroyNow(filter);
                host.Step();
                Assert.Null(renderer.DrawnMesh);
                Assert.False(renderer.IsVisible);
                obj.AddComponent<MeshFilter>().SharedMesh = far;
                break;
            case "mesh destroyed":
                EngineObject.DestroyNow(filter.SharedMesh!);
                break;
            default:
                EngineObject.DestroyNow(other.SceneObject.GetComponent<MeshFilter>()!);
                // Both changes reach the same pass, and the loss of another object's filter must
                // not hide this crate's new mesh.
                filter.SharedMesh = far;
                break;
        }
        host.Step();
        // The expected mesh comes from the first living filter in component order. With no living
        // filter it is null, and DrawnMesh must be null as well.
        MeshFilter? first = null;
        foreach (var f in obj.GetComponents<MeshFilter>())
        {
            if (f.IsAlive())
            {
                first = f;
                break;
            }
        }
        Assert.Same(first?.SharedMesh, renderer.DrawnMesh);
        bool expected = camera.CanSee(renderer);
        Assert.Equal(expected, renderer.IsVisible);
        Assert.Equal(expected ? 1 : 0, probe.Visible - probe.Invisible);
        // A second expectation that does not rely on CanSee: the crate is unseen when the far mesh
        // is drawn or its mesh was destroyed, and seen in the other cases. An error shared by the
        // camera test and the pass would still fail here.
        bool farNow = ReferenceEquals(renderer.DrawnMesh, far) || change == "mesh destroyed";
        Assert.Equal(!farNow, renderer.IsVisible);
    }

    [Fact]
    public void PooledBlocksSwitchedOnInPlayAreSeenAsCamerasSeeThemAndTheirFirstPassMakesNothing()
    {
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        var blocks = new List<(SceneObject Block, List<Renderer> Members, List<VisibilityProbe> Probes)>();
        // Even blocks stand straight ahead and odd ones 60 units to the side: block 3 is at x =
        // 60, z = 26.
        for (int b = 0; b < 6; b++)
            blocks.Add(PooledBlock(new Vector3(b % 2 == 0 ? 0f : 60f, 0f, 20f + b * 2f)));
        // Warms the pass up on a block of its own, so the code it runs is there before the measured frames.
        var warm = PooledBlock(new Vector3(0f, 0f, 40f));
        host.Step(2);
        warm.Block.SetActive(true);
        host.Step(3);

        int next = 0;
        long allocated = AllocationProbe.SteadyBytes(() =>
        {
            // Each call uses up a block that has not yet been switched on, so every measured step
            // is that block's first active pass. The action can run at most six times before the
            // index leaves the list.
            var (block, _, _) = blocks[next++];
            block.SetActive(true);
            host.Step();
        }, blocks.Count);
        Assert.True(allocated == 0, $"{allocated} bytes allocated");

        // The turn leaves some cubes in view and others outside it, which the last two checks
        // need.
        camera.Transform.Rotation = Quaternion.Euler(0f, 30f, 0f);
        host.Step();
        foreach (var (_, members, probes) in blocks)
            AssertAsCamerasSee(members, probes, 0, camera);
        Assert.Contains(blocks, static b => b.Members.Any(static r => r.IsVisible));
        Assert.Contains(blocks, static b => b.Members.Any(static r => !r.IsVisible));
    }
}
