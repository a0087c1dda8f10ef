/*
 * Checks that merging the renderers under a StaticBatchRoot changes how many draws a frame takes
 * but not what it shows. Each test builds its scene in DesktopRun's callback, draws a reference
 * frame with static batching off, then switches it on in the same run and compares both the draw
 * counts and the pictures. One scene puts two materials in a single block and then recolours a
 * member; the other has several blocks whose batches are built over successive frames. Dynamic
 * batching has to be off before the first counted frame, since the expected counts take unbatched
 * members as one draw each.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Desktop.Tests;

public sealed class StaticBatchDrawTests
{
    [Fact]
    public void ABatchedBlockDrawsTheSamePixelsAsItsRenderersOneByOne() =>
        WindowProcess.Run(typeof(StaticBatchDrawTests), nameof(CompareBatchedAndUnbatched));

    // In the window process.
    private static void CompareBatchedAndUnbatched()
    {
        // Filled by the scene callback and kept out here so that a member can be recoloured after
        // the first comparison.
        var members = new List<MeshRenderer>();
        using var run = DesktopRun.OfScene(() =>
        {
            AddCamera(new Vector3(0f, 4f, -6f));
            // Fog varies with distance, so merged geometry must keep its place in the world to
            // match: the block, about 14.6 units from the camera, lies roughly a quarter of the
            // way from 5 to 40.
            RenderSettings.FogEnabled = true;
            RenderSettings.FogMode = FogMode.Linear;
            RenderSettings.FogStartDistance = 5f;
            RenderSettings.FogEndDistance = 40f;
            var block = new SceneObject("Block");
            block.Transform.Position = new Vector3(0.5f, 0f, 8f);
            block.Transform.Rotation = Quaternion.Euler(0f, 30f, 0f);
            block.AddComponent<StaticBatchRoot>();
            var wood = new Material("Wood") { Color = Color.FromHex("#C9A66B") };
            var rope = new Material("Rope") { Color = Color.FromHex("#E9C46A"), Emission = new Color(0.1f, 0f, 0f) };
            var cube = Primitives.Cube();
            var post = Primitives.Cylinder(0.3f, 2f, 12);
            for (int i = 0; i < 6; i++)
            {
                var obj = new SceneObject("Part" + i);
                obj.Transform.SetParent(block.Transform, false);
                obj.Transform.LocalPosition = new Vector3(i * 1.2f - 3f, 0.3f * i, i % 3);
                obj.Transform.LocalRotation = Quaternion.Euler(10f * i, 15f * i, 0f);
                // The height scale runs from 0.5 to 1.5 beside a fixed 1 and 1.5. Under uneven
                // scale normals don't transform as positions do, so the parts test more than
                // placement.
                obj.Transform.LocalScale = new Vector3(1f, 0.5f + 0.2f * i, 1.5f);
                obj.AddComponent<MeshFilter>().SharedMesh = i % 2 == 0 ? cube : post;
                var renderer = obj.AddComponent<MeshRenderer>();
                // Rope gets parts 0 and 3, wood gets 1, 2, 4 and 5. Each material thus covers both
                // cubes and posts, and a batch has to join different meshes.
                renderer.SharedMaterial = i % 3 == 0 ? rope : wood;
                members.Add(renderer);
            }
        }, frames: 3);
        var host = run.Host;
        // The members drawn alone are counted one by one, not merged per frame.
        host.Renderer.DynamicBatching = false;
        host.Renderer.StaticBatching = false;
        var alone = run.DrawnFrame(out long aloneDraws);
        host.Renderer.StaticBatching = true;
        var batched = run.DrawnFrame(out long batchedDraws);

        Assert.Equal(6, aloneDraws);
        // One draw per material: rope and wood.
        Assert.Equal(2, batchedDraws);
        // Two blank frames would also be alike, so the reference must show a shaded block.
        Assert.True(alone.DistinctColours() > 20, $"The block shows only {alone.DistinctColours()} colours.");
        Picture.AssertAlike(alone, batched);

        // A recoloured member leaves the batch and shows its new colour, as it does drawn alone.
        members[1].Material.Color = Color.Red;
        var recoloured = run.DrawnFrame(out long recolouredDraws);
        // The rope batch, the wood batch without part 1, and part 1 by itself.
        Assert.Equal(3, recolouredDraws);
        host.Renderer.StaticBatching = false;
        // The reference is drawn afresh because the earlier one holds the old colour.
        Picture.AssertAlike(run.DrawnFrame(out _), recoloured);
        // With four array entries to a pixel, Length / 4 is the pixel count, so at least 100
        // pixels must have changed.
        Assert.False(alone.SamePixels(recoloured) > alone.Pixels.Length / 4 - 100, "The recolour did not show.");
    }

    [Fact]
    public void BlocksShownAtOnceBatchAFewAFrameAndDrawTheSamePixelsMeanwhile() =>
        WindowProcess.Run(typeof(StaticBatchDrawTests), nameof(BatchBlocksOverFrames));

    // In the window process: five blocks of three members of one material each, all in view from the first frame.
    private static void BatchBlocksOverFrames()
    {
        const int Blocks = 5, Members = 3;
        using var run = DesktopRun.OfScene(() =>
        {
            AddCamera(new Vector3(0f, 5f, -8f));
            var cube = Primitives.Cube();
            for (int b = 0; b < Blocks; b++)
            {
                var block = new SceneObject("Block" + b);
                // X runs from -5 to 5 and Z from 6 to 10, spreading the blocks out so that their
                // members count as drawn.
                block.Transform.Position = new Vector3(b * 2.5f - 5f, 0f, 6f + b);
                block.AddComponent<StaticBatchRoot>();
                // A material per block, blended from 0 to 1 over b = 0 to 4, so a finished block
                // is exactly one draw.
                var material = new Material("Block" + b) { Color = Color.Lerp(Color.FromHex("#C9A66B"), Color.FromHex("#4CC9F0"), b / 4f) };
                for (int i = 0; i < Members; i++)
                {
                    var obj = new SceneObject($"Part{b}_{i}");
                    obj.Transform.SetParent(block.Transform, false);
                    obj.Transform.LocalPosition = new Vector3(0f, i * 0.8f, i * 0.3f);
                    obj.Transform.LocalRotation = Quaternion.Euler(0f, 20f * i, 0f);
                    obj.AddComponent<MeshFilter>().SharedMesh = cube;
                    obj.AddComponent<MeshRenderer>().SharedMaterial = material;
                }
            }
        }, frames: 3);
        var host = run.Host;
        host.Renderer.DynamicBatching = false;
        host.Renderer.StaticBatching = false;
        var alone = run.DrawnFrame(out long aloneDraws);
        Assert.Equal(Blocks * Members, aloneDraws);
        Assert.True(alone.DistinctColours() > 20, $"The blocks show only {alone.DistinctColours()} colours.");

        host.Renderer.StaticBatching = true;
        // Counting starts from zero, so the test also needs no finished batch to be in use when
        // the switch goes on.
        int batched = 0;
        while (batched < Blocks)
        {
            var picture = run.DrawnFrame(out long draws);
            // Min caps the last step. With a budget of 2, say, the frames would take 2 + 9 = 11, 4
            // + 3 = 7 and then 5 draws.
            batched = Math.Min(Blocks, batched + DesktopRenderModule.StaticBatchBuildsPerFrame);
            // Each batched block one draw, each other block its members one by one.
            Assert.Equal(batched + (Blocks - batched) * Members, draws);
            // Compared on each pass, so frames mixing batched and unbatched blocks are covered
            // too.
            Picture.AssertAlike(alone, picture);
        }
    }

    /// <summary>A camera clearing to black, looking down a little towards +Z.</summary>
    private static void AddCamera(Vector3 position)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = position;
        camera.Transform.Rotation = Quaternion.Euler(25f, 0f, 0f);
    }
}
