/*
 * Checks the rules a `Mesh` keeps for its geometry: version counting, array copying, validation,
 * bounds and normals. Most tests start from the one-triangle mesh of `Triangle`, change one part
 * and read the result back. Vertices come first in these tests, because triangle indices and
 * per-vertex attributes are checked against the current vertex count. The last test covers access
 * after destruction, for materials as well.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Tests.Core;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// The winding gives a normal of (0, 1, 0) x (1, 0, 0) = (0, 0, -1), which is `Vector3.Back`;
    /// the normal tests depend on this order.
    /// </summary>
    private static Mesh Triangle()
    {
        var mesh = new Mesh("Tri");
        mesh.Vertices = [new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f)];
        mesh.Triangles = [0, 1, 2];
        return mesh;
    }

    [Fact]
    public void EveryGeometryChangeBumpsTheVersion()
    {
        var mesh = Triangle();
        // The steps run in order on one mesh. `Clear` stays last, since the steps before it need
        // the three vertices.
        var steps = new Action<Mesh>[]
        {
            m => m.Vertices = [new Vector3(0f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(2f, 0f, 0f)],
            m => m.Normals = [Vector3.Back, Vector3.Back, Vector3.Back],
            m => m.Uvs = [Vector2.Zero, Vector2.Up, Vector2.Right],
            m => m.Colors = [Color.Red, Color.Green, Color.Blue],
            m => m.Triangles = [0, 1, 2],
            m => m.RecalculateNormals(),
            m => m.Clear(),
        };
        foreach (var step in steps)
        {
            int before = mesh.Version;
            step(mesh);
            // The version has to rise, by whatever amount. Assigning the same triangle indices
            // again counts as a change too.
            Assert.True(mesh.Version > before);
        }
    }

    [Fact]
    public void ArraysAreCopiedInAndOut()
    {
        var source = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f) };
        var mesh = new Mesh { Vertices = source };
        // Writes to the array passed in and, below, to the array handed out; neither may reach the
        // mesh.
        source[0] = new Vector3(9f, 9f, 9f);
        var read = mesh.Vertices;
        read[1] = new Vector3(7f, 7f, 7f);
        Assert.Equal(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f) }, mesh.Vertices);
        Assert.Equal(mesh.Vertices, mesh.VertexSpan.ToArray());
    }

    /// <summary>
    /// Against a mesh of three vertices: a count that is not a multiple of three, an index one past
    /// the last vertex (3), and a negative index.
    /// </summary>
    public static TheoryData<int[]> BadTriangles => new() { new[] { 0, 1 }, new[] { 0, 1, 3 }, new[] { 0, -1, 2 } };

    [Theory]
    [MemberData(nameof(BadTriangles))]
    public void TrianglesMustComeInThreesAndNameExistingVertices(int[] triangles)
    {
        var mesh = Triangle();
        Assert.Throws<ArgumentException>(() => mesh.Triangles = triangles);
        // A refused assignment leaves the previous triangles in place.
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
    }

    [Fact]
    public void AttributesNeedOneEntryPerVertexAndANewCountDropsStaleOnes()
    {
        using var host = Hosts.Empty();
        var mesh = Triangle();
        Assert.Throws<ArgumentException>(() => mesh.Colors = [Color.Red]);
        mesh.Colors = [Color.Red, Color.Red, Color.Red];
        // An empty array is accepted despite the one-per-vertex rule and means that the attribute
        // is absent.
        mesh.Uvs = [];

        // Going from 3 to 2 vertices makes the colours and indices stale. They are dropped with a
        // logged warning naming the mesh instead of an exception.
        mesh.Vertices = [Vector3.Zero, Vector3.Up];
        Assert.Empty(mesh.Colors);
        Assert.Empty(mesh.Triangles);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Mesh 'Tri'"));

        mesh.Vertices = [Vector3.Zero, Vector3.Up, Vector3.Right, Vector3.One];
        mesh.Triangles = [0, 1, 2, 2, 1, 3];
        // Four vertices replace four, so the six indices still fit and are kept.
        mesh.Vertices = [Vector3.Zero, Vector3.Up, Vector3.Right, new Vector3(2f, 2f, 0f)];
        Assert.Equal(6, mesh.IndexCount);
    }

    [Fact]
    public void BoundsFollowAssignedVerticesAndRecalculateBoundsAfterAnOverride()
    {
        var mesh = new Mesh { Vertices = [new Vector3(-1f, 2f, 3f), new Vector3(4f, -2f, 5f)] };
        Approx.Near(new Vector3(-1f, -2f, 3f), mesh.Bounds.Min, Approx.Tight);
        Approx.Near(new Vector3(4f, 2f, 5f), mesh.Bounds.Max, Approx.Tight);
        // An assigned box overrides the computed one until `RecalculateBounds` measures the
        // vertices again: 4 - (-1) = 5, 2 - (-2) = 4 and 5 - 3 = 2.
        mesh.Bounds = new Bounds(Vector3.Zero, Vector3.One * 100f);
        mesh.RecalculateBounds();
        Approx.Near(new Vector3(5f, 4f, 2f), mesh.Bounds.Size, Approx.Tight);
        mesh.Clear();
        Assert.Equal(default, mesh.Bounds);
    }

    [Fact]
    public void RecalculateNormalsAveragesTheFacesOfEachVertex()
    {
        var mesh = Triangle();
        mesh.RecalculateNormals();
        foreach (var n in mesh.Normals)
            Approx.Near(Vector3.Back, n, Approx.Tight);

        // Two faces of a cube corner share vertex 0: its normal lies between them.
        var corner = new Mesh
        {
            Vertices = [Vector3.Zero, new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 1f), new Vector3(0f, 0f, 1f)],
        };
        // The first face points back and the second left, with equal areas. Vertex 0 belongs to
        // both, so its normal is the normalized sum (-1, 0, -1), while vertices 2 and 4 keep the
        // normal of their single face.
        corner.Triangles = [0, 1, 2, 0, 4, 3];
        corner.RecalculateNormals();
        var normals = corner.Normals;
        Approx.Near(Vector3.Back, normals[2], Approx.Tight);
        Approx.Near(Vector3.Left, normals[4], Approx.Tight);
        Approx.Near(new Vector3(-1f, 0f, -1f).Normalized, normals[0], 1e-4f);
    }

    [Fact]
    public void ADestroyedMeshOrMaterialRefusesUse()
    {
        using var host = Hosts.Empty();
        var mesh = Primitives.Quad();
        var material = new Material("M");
        EngineObject.DestroyNow(mesh);
        EngineObject.DestroyNow(material);
        // `IsAlive` can still be asked of a destroyed object, whereas reading an ordinary property
        // throws.
        Assert.False(mesh.IsAlive());
        Assert.Throws<DestroyedObjectException>(() => mesh.VertexCount);
        Assert.Throws<DestroyedObjectException>(() => material.Color);
    }
}
