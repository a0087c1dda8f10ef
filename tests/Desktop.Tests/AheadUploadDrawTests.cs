using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Desktop.Tests;

public sealed class AheadUploadDrawTests
{
    [Fact]
    public void MeshesUploadedAheadLeaveTheFrameThatFirstShowsThemNoUploadAndTheSamePixels() =>
        WindowProcess.Run(typeof(AheadUploadDrawTests), nameof(ShowCopiesWithAndWithoutAheadUploads));

    // In the window process: two copies of one set of pieces at one place, each with meshes of its own, both switched
    // off at first: a batched block of three cubes and two loose spheres. The camera starts looking away.
    private static void ShowCopiesWithAndWithoutAheadUploads()
    {
        SceneObject? first = null, second = null;
        Camera? camera = null;
        using var run = DesktopRun.OfScene(() =>
        {
            camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Color.Black;
            camera.Transform.Position = new Vector3(0f, 4f, -7f);
            first = Pieces("First");
            second = Pieces("Second");
        }, frames: 3);
        var host = run.Host;
        // Without the uploads ahead, the frame that first shows the pieces uploads their meshes and the block's.
        host.Renderer.AheadUploads = false;
        host.Run();
        var away = Quaternion.Euler(25f, 180f, 0f);
        var toward = Quaternion.Euler(25f, 0f, 0f);
        camera!.Transform.Rotation = away;
        first!.SetActive(true);
        for (int i = 0; i < 3; i++)
            host.Step();
        camera.Transform.Rotation = toward;
        int before = host.Renderer.MeshUploads;
        var direct = run.DrawnFrame(out _);
        Assert.True(host.Renderer.MeshUploads - before >= 4, $"The first view made {host.Renderer.MeshUploads - before} uploads.");
        Assert.True(direct.DistinctColours() > 20, $"The pieces show only {direct.DistinctColours()} colours.");
        camera.Transform.Rotation = away;
        first.SetActive(false);

        // With them, the copy's meshes go up while it is switched off or out of view; the frame that shows it uploads nothing.
        host.Renderer.AheadUploads = true;
        second!.SetActive(true);
        // The frame that builds the block's batch leaves the uploads to the frames after it.
        host.Step();
        Assert.Equal(0, host.Renderer.AheadMeshUploads);
        for (int i = 0; i < 5; i++)
            host.Step();
        Assert.True(host.Renderer.AheadMeshUploads >= 4, $"{host.Renderer.AheadMeshUploads} meshes were uploaded ahead.");
        camera.Transform.Rotation = toward;
        before = host.Renderer.MeshUploads;
        var prepared = run.DrawnFrame(out _);
        Assert.Equal(before, host.Renderer.MeshUploads);
        Picture.AssertAlike(direct, prepared);
    }

    /// <summary>A switched-off root: a batched block of three cubes in two colours and two spheres, every mesh its own.</summary>
    private static SceneObject Pieces(string name)
    {
        var root = new SceneObject(name);
        var block = new SceneObject(name + " Block");
        block.Transform.SetParent(root.Transform, false);
        block.Transform.LocalPosition = new Vector3(-1f, 0f, 6f);
        block.AddComponent<StaticBatchRoot>();
        var wood = new Material("Wood") { Color = Color.FromHex("#C9A66B") };
        var rope = new Material("Rope") { Color = Color.FromHex("#E9C46A") };
        for (int i = 0; i < 3; i++)
            Add(block.Transform, new Vector3(i * 1.2f, 0.4f * i, i * 0.5f), Primitives.Cube(), i == 1 ? rope : wood);
        var shell = new Material("Shell") { Color = Color.FromHex("#4CC9F0") };
        Add(root.Transform, new Vector3(2.5f, 0.5f, 5f), Primitives.Sphere(0.6f), shell);
        Add(root.Transform, new Vector3(-3f, 1f, 7f), Primitives.Sphere(0.9f), shell);
        root.SetActive(false);
        return root;
    }

    private static void Add(Transform parent, Vector3 position, Mesh mesh, Material material)
    {
        var obj = new SceneObject(mesh.Name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Quaternion.Euler(10f, 30f, 0f);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
