/*
 * Plays one script of scene changes twice in the window process, once with the uploads ahead
 * allowed to rest and once with their rounds going on every frame, and expects the same result
 * from both. Play builds the scene through Pieces, makes each change at a fixed frame, and notes
 * the renderer's counters after every step. It hands back an Outcome, which
 * CompareRestingAndRounds checks first between the two runs and then against fixed numbers. The
 * two runs differ only in the Rests switch, so a difference in the trace comes from resting.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Desktop.Tests;

public sealed class AheadUploadRestTests
{
    [Fact]
    public void UploadsAheadThatRestOnceAllIsUploadedMakeTheSameUploadsAndKeepTheSameCopiesAsRoundsEveryFrame() =>
        WindowProcess.Run(typeof(AheadUploadRestTests), nameof(CompareRestingAndRounds));

    /// <summary>
    /// The last scripted change is at frame 120 and the quiet stretch is frames 420 to 519, so 300
    /// frames lie between them. Moving a change past 420 would break the expectation of zero quiet
    /// visits.
    /// </summary>
    private const int Frames = 520;

    // In the window process: the same scripted changes with the rounds resting and going on every frame.
    private static void CompareRestingAndRounds()
    {
        // Play disposes its run before it returns, so the second run opens only after the first
        // has closed.
        var rounds = Play(rests: false);
        var resting = Play(rests: true);

        // Each entry begins with its frame number, so a mismatch names the first frame at which
        // the two runs part.
        Assert.Equal(rounds.Trace, resting.Trace);
        // Nothing is drawn, so every mesh went up ahead: the block's three cubes and its merged mesh, the twelve loose
        // ones, the torus, then the five new meshes; the copies nothing holds any more were freed.
        Assert.Equal(22, rounds.AheadUploads);
        // The runs are compared with each other first, so checking the resting run against the
        // fixed list on the next line settles both.
        Assert.Equal(rounds.Kept, resting.Kept);
        Assert.Equal([true, true, true, true, true, false, false], resting.Kept);

        // Resting, the last quiet stretch looked at nothing; the rounds went on looking at the 17 renderers left every frame.
        Assert.True(resting.RestedAtEnd, "The uploads ahead were not resting at the end.");
        Assert.Equal(0, resting.QuietVisits);
        // The 17 are 3 block cubes, 6 loose pieces, 6 pooled ones, the skinned one and the empty
        // one, plus the sphere added at frame 30, less the one destroyed at 105. Over 100 frames
        // that makes at least 1700 visits.
        Assert.True(rounds.QuietVisits >= 100 * 17, $"The rounds made {rounds.QuietVisits} visits.");
        // Every change came while resting.
        Assert.Equal(6, resting.RestingBeforeChanges);
        Assert.Equal(0, rounds.RestingBeforeChanges);
    }

    /// <summary>
    /// Holds plain results, so they can be compared after the window and its renderer are gone.
    /// Kept follows the order in which Play asks about the meshes.
    /// </summary>
    private sealed record Outcome(List<string> Trace, int AheadUploads, List<bool> Kept, bool RestedAtEnd, long QuietVisits, int RestingBeforeChanges);

    /// <summary>
    /// Pieces behind the camera, so that no draw uploads or uses a mesh: a batched block, loose cubes active and switched
    /// off, a skinned renderer and an empty mesh; then, a change every few frames, each of the kinds a rest watches.
    /// </summary>
    private static Outcome Play(bool rests)
    {
        var scene = new Pieces();
        using var run = DesktopRun.OfScene(scene.Build, frames: 1);
        var host = run.Host;
        var ahead = host.Renderer.Ahead;
        // Set before the first step, so the whole run goes by one mode.
        ahead.Rests = rests;
        var trace = new List<string>();
        Mesh? dropped = null, destroyedOwner = null;
        Mesh? added = null, swapped = null, skinned = null;
        int restingBeforeChanges = 0;
        long visitsAtQuiet = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            // The pattern takes in the whole list of frames before && applies, so Resting is asked
            // for each of the six. It is read before the change is made, since the change itself
            // may end the rest. Frame 120 is not counted here.
            if (frame is 30 or 45 or 60 or 75 or 90 or 105 && ahead.Resting)
                restingBeforeChanges++;
            switch (frame)
            {
                case 30:
                    added = Primitives.Sphere(0.7f);
                    Pieces.Add(scene.Root!.Transform, new Vector3(4f, 0f, 0f), added, scene.Shell);
                    break;
                case 45:
                    // The old mesh is remembered before it is replaced, because afterwards the
                    // filter no longer leads to it and its copy must be shown to be gone.
                    dropped = scene.Loose[0].GetComponent<MeshFilter>()!.SharedMesh;
                    swapped = Primitives.Cylinder();
                    scene.Loose[0].GetComponent<MeshFilter>()!.SharedMesh = swapped;
                    break;
                case 60:
                    skinned = Primitives.Capsule();
                    scene.Skinned!.SharedMesh = skinned;
                    break;
                case 75:
                    // The mesh is filled in place: its renderer and filter stay as they were, so
                    // the only thing to notice is the change in the mesh itself.
                    scene.Empty!.Vertices = Primitives.Cube().Vertices;
                    scene.Empty.Triangles = Primitives.Cube().Triangles;
                    break;
                case 90:
                    scene.BlockPiece!.Transform.LocalPosition += new Vector3(0f, 1f, 0f);
                    break;
                case 105:
                    // Taken before the destruction, while the filter can still be reached.
                    destroyedOwner = scene.Pooled[1].GetComponent<MeshFilter>()!.SharedMesh;
                    EngineObject.Destroy(scene.Pooled[1]);
                    break;
                case 120:
                    // Only switches on a piece whose mesh has had 120 frames to go up; the trace
                    // shows whether both runs treat that alike.
                    scene.Pooled[2].SetActive(true);
                    break;
                case Frames - 100:
                    // Read before this frame's step, so the difference taken at the end covers
                    // exactly the 100 steps from 420 to 519.
                    visitsAtQuiet = ahead.Visits;
                    break;
            }
            host.Step();
            // Counters are noted after the step, so a change made at frame 30 can first show in
            // entry 30.
            trace.Add($"{frame}: {host.Renderer.AheadMeshUploads} ahead, {host.Renderer.MeshUploads} uploads, {host.Renderer.CachedMeshes} copies");
        }
        // The order matters, as the expected list is matched by position: five meshes still in
        // use, the fifth on a pooled piece that was never switched on, then the dropped mesh and
        // the destroyed piece's mesh.
        var kept = new List<bool>
        {
            host.Renderer.HasMeshCopy(added!),
            host.Renderer.HasMeshCopy(swapped!),
            host.Renderer.HasMeshCopy(skinned!),
            host.Renderer.HasMeshCopy(scene.Empty!),
            host.Renderer.HasMeshCopy(scene.Pooled[3].GetComponent<MeshFilter>()!.SharedMesh!),
            host.Renderer.HasMeshCopy(dropped!),
            host.Renderer.HasMeshCopy(destroyedOwner!),
        };
        return new Outcome(trace, host.Renderer.AheadMeshUploads, kept, ahead.Resting, ahead.Visits - visitsAtQuiet, restingBeforeChanges);
    }

    /// <summary>
    /// The scene together with the handles that Play's script needs. Build fills them, so it must
    /// have run before the first change reads Root at frame 30.
    /// </summary>
    private sealed class Pieces
    {
        public SceneObject? Root;
        public SkinnedMeshRenderer? Skinned;
        public Mesh? Empty;
        public SceneObject? BlockPiece;
        public readonly List<SceneObject> Loose = [];
        public readonly List<SceneObject> Pooled = [];
        public readonly Material Shell = new("Shell") { Color = Color.FromHex("#4CC9F0") };

        public void Build()
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Color.Black;
            // Everything stands behind the camera.
            Root = new SceneObject("Pieces");
            Root.Transform.Position = new Vector3(0f, 0f, -20f);
            var block = new SceneObject("Block");
            block.Transform.SetParent(Root.Transform, false);
            block.AddComponent<StaticBatchRoot>();
            var wood = new Material("Wood") { Color = Color.FromHex("#C9A66B") };
            // Each turn overwrites BlockPiece, which ends as the third cube, at x = 2.4; that is
            // the one moved at frame 90.
            for (int i = 0; i < 3; i++)
                BlockPiece = Add(block.Transform, new Vector3(i * 1.2f, 0f, 0f), Primitives.Cube(), wood);
            // Every turn makes a mesh of its own, here boxes 0.5 to 1.0 high, so the six loose
            // pieces and the six pooled spheres below count as twelve uploads.
            for (int i = 0; i < 6; i++)
                Loose.Add(Add(Root.Transform, new Vector3(i, 2f, 0f), Primitives.Box(new Vector3(0.5f, 0.5f + i * 0.1f, 0.5f)), Shell));
            for (int i = 0; i < 6; i++)
            {
                var pooled = Add(Root.Transform, new Vector3(i, 4f, 0f), Primitives.Sphere(0.3f + i * 0.05f), Shell);
                pooled.SetActive(false);
                Pooled.Add(pooled);
            }
            var skin = new SceneObject("Skin");
            skin.Transform.SetParent(Root.Transform, false);
            Skinned = skin.AddComponent<SkinnedMeshRenderer>();
            Skinned.SharedMesh = Primitives.Torus();
            Skinned.SharedMaterial = Shell;
            // Has a renderer from the start but no geometry until frame 75, so before that it adds
            // nothing to the 22 uploads.
            Empty = new Mesh("Empty");
            Add(Root.Transform, new Vector3(0f, 6f, 0f), Empty, Shell);
        }

        /// <summary>
        /// Also used by the script at frame 30, so an added piece is made just like those from
        /// Build.
        /// </summary>
        public static SceneObject Add(Transform parent, Vector3 position, Mesh mesh, Material material)
        {
            var obj = new SceneObject(mesh.Name);
            obj.Transform.SetParent(parent, false);
            obj.Transform.LocalPosition = position;
            obj.AddComponent<MeshFilter>().SharedMesh = mesh;
            obj.AddComponent<MeshRenderer>().SharedMaterial = material;
            return obj;
        }
    }
}
