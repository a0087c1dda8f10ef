/*
 * Checks that copies of a pooled item use the same mesh objects, and that the shared shapes equal
 * freshly generated primitives. The first test instantiates each item's template several times in
 * an empty scene and follows its meshes through the destruction of a copy and of a mesh. The
 * second needs no harness: it takes a pair of functions from s_shapes by key and compares their
 * results.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed class SharedMeshesTests
{
    public static TheoryData<string> PooledItems()
    {
        var data = new TheoryData<string>
        {
            LaneRunnerObstacles.JumpPath, LaneRunnerObstacles.SlidePath, LaneRunnerObstacles.StaticUrchinPath, LaneRunnerObstacles.HangingUrchinPath,
            LaneRunnerObstacles.ThrownUrchinPath, LaneRunnerObstacles.ThrownGroundUrchinPath, TrackPickups.CoinPath,
            StealthPatterns.CoinPath, StealthPatterns.StudentPath, StealthPatterns.CanisterPath, StealthPickups.TappableCoinPath,
        };
        // The obstacle and pickup lists are read from the content classes, so an item added there
        // is tested without a change here.
        foreach (var (_, path) in StealthObstacles.Codes)
            data.Add(path);
        foreach (string path in StealthPickups.CollectablePaths)
            data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(PooledItems))]
    public void CopiesOfAPooledItemShareEachMeshAndADestroyedOneIsMadeAgain(string path)
    {
        using var host = GameHarness.Open("SharedMeshesTest", static () => { }, new HarnessOptions { Content = GameContent.Register });
        var template = PackagedResources.Load<Template>(path)!;

        var firstCopy = template.Instantiate();
        // Meshes are matched by index below, which relies on both copies listing their mesh
        // filters in the same order.
        var first = Meshes(firstCopy);
        var second = Meshes(template.Instantiate());

        Assert.NotEmpty(first);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
            Assert.Same(first[i], second[i]);

        // Destroying one copy must leave its meshes alive, because the second copy still draws
        // with them.
        EngineObject.DestroyNow(firstCopy);
        Assert.All(second, static mesh => Assert.True(mesh.IsAlive()));
        // The name is kept before the mesh is destroyed, to show afterwards that the replacement
        // is the same kind of mesh.
        string name = second[0].Name;
        EngineObject.DestroyNow(second[0]);
        // A copy made after a shared mesh has been destroyed must get a live mesh, not the dead
        // one from the earlier copies.
        var third = Meshes(template.Instantiate());
        Assert.True(third[0].IsAlive());
        Assert.Equal(name, third[0].Name);
        host.AssertNoErrors();
    }

    /// <summary>
    /// Both functions of a pair must use the same arguments, or the test would compare two
    /// different shapes. Test rows carry just the key and fetch the functions from here.
    /// </summary>
    private static readonly Dictionary<string, (Func<Mesh> Shared, Func<Mesh> Generated)> s_shapes = new()
    {
        ["cube"] = (SharedMeshes.Cube, Primitives.Cube),
        ["sphere"] = (static () => SharedMeshes.Sphere(0.45f), static () => Primitives.Sphere(0.45f)),
        ["cylinder"] = (static () => SharedMeshes.Cylinder(0.35f, 0.01f, 16), static () => Primitives.Cylinder(0.35f, 0.01f, 16)),
        ["cone"] = (static () => SharedMeshes.Cone(0.08f, 0.35f), static () => Primitives.Cone(0.08f, 0.35f)),
        ["box"] = (static () => SharedMeshes.Box(new Vector3(0.5f, 0.7f, 0.04f)), static () => Primitives.Box(new Vector3(0.5f, 0.7f, 0.04f))),
        ["capsule"] = (static () => SharedMeshes.Capsule(0.25f, 0.8f), static () => Primitives.Capsule(0.25f, 0.8f)),
    };

    public static TheoryData<string> Shapes => new(s_shapes.Keys);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ASharedShapeIsTheGeneratedPrimitive(string shape)
    {
        var (shared, generated) = s_shapes[shape];
        var mesh = shared();
        var fresh = generated();

        // A second call must return the very same object, while the lines below compare the
        // contents with those of a separate mesh.
        Assert.Same(mesh, shared());
        Assert.Equal(fresh.Name, mesh.Name);
        Assert.Equal(fresh.Vertices, mesh.Vertices);
        Assert.Equal(fresh.Normals, mesh.Normals);
        Assert.Equal(fresh.Uvs, mesh.Uvs);
        Assert.Equal(fresh.Triangles, mesh.Triangles);
    }

    /// <summary>
    /// Inactive children are included, so hidden parts are checked too. A mesh used by two filters
    /// appears twice in the list.
    /// </summary>
    private static List<Mesh> Meshes(SceneObject root) =>
        [.. root.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(static f => f.SharedMesh!)];
}
