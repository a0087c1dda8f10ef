/*
 * Checks the geometry that the primitive shapes and the mesh builder produce. The table-driven
 * tests pass a shape's name to Make, which builds a new mesh, and then compare its bounds,
 * winding, normals or enclosed volume with figures worked out by hand. Winding is tested in
 * several ways: against the mesh's own normals, against the direction away from the centre, and
 * through the sign that SignedVolume gives. The remaining tests cover flat shapes, vertex colours
 * and meshes assembled part by part.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Rendering;

public sealed class PrimitiveTests
{
    /// <summary>
    /// The outline is a 2 by 2 square less a 1 by 1 notch, so its area is 3. Extruded by 0.5 it
    /// encloses 1.5, the volume expected further down, and its bounds centre on (1, 1, 0).
    /// </summary>
    private static readonly Vector2[] s_lShape =
    [
        // Clockwise on XY, with a notch: the builder must turn it and clip ears correctly.
        new(0f, 0f), new(0f, 2f), new(1f, 2f), new(1f, 1f), new(2f, 1f), new(2f, 0f),
    ];

    /// <summary>
    /// Attribute arguments must be constants, so the test rows carry names and this switch turns
    /// them into meshes. A name without an arm throws, so a misspelt row fails instead of passing
    /// unnoticed.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "Cube" => Primitives.Cube(),
        "Box" => Primitives.Box(new Vector3(2f, 1f, 4f)),
        "Sphere" => Primitives.Sphere(),
        "Capsule" => Primitives.Capsule(),
        "Cylinder" => Primitives.Cylinder(),
        "Cone" => Primitives.Cone(),
        "Torus" => Primitives.Torus(),
        "Plane" => Primitives.Plane(),
        "Quad" => Primitives.Quad(),
        "Extrusion" => Primitives.Extrude(s_lShape, 0.5f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("Cube", 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData("Box", 0f, 0f, 0f, 2f, 1f, 4f)]
    [InlineData("Sphere", 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData("Capsule", 0f, 0f, 0f, 1f, 2f, 1f)]
    [InlineData("Cylinder", 0f, 0f, 0f, 1f, 2f, 1f)]
    [InlineData("Cone", 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData("Torus", 0f, 0f, 0f, 1f, 0.2f, 1f)]
    [InlineData("Plane", 0f, 0f, 0f, 10f, 0f, 10f)]
    [InlineData("Quad", 0f, 0f, 0f, 1f, 1f, 0f)]
    [InlineData("Extrusion", 1f, 1f, 0f, 2f, 2f, 0.5f)]
    public void BoundsMatchTheDocumentedSizes(string name, float cx, float cy, float cz, float sx, float sy, float sz)
    {
        var mesh = Make(name);
        Approx.Near(new Vector3(cx, cy, cz), mesh.Bounds.Center, 1e-4f);
        Approx.Near(new Vector3(sx, sy, sz), mesh.Bounds.Size, 1e-4f);
    }

    [Theory]
    [InlineData("Cube")]
    [InlineData("Box")]
    [InlineData("Sphere")]
    [InlineData("Capsule")]
    [InlineData("Cylinder")]
    [InlineData("Cone")]
    [InlineData("Torus")]
    [InlineData("Plane")]
    [InlineData("Quad")]
    [InlineData("Extrusion")]
    public void EveryTriangleFacesTheWayItsVertexNormalsPoint(string name)
    {
        var mesh = Make(name);
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var t = mesh.TriangleSpan;
        Assert.Equal(v.Length, n.Length);
        // An empty mesh would get through the loop below without a single check, so at least one
        // whole triangle is required first.
        Assert.True(t.Length >= 3 && t.Length % 3 == 0);
        int faces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points out of the side from which the corners run
            // clockwise, and its length is twice the triangle's area. A collapsed triangle
            // therefore shows up as a length near zero.
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Magnitude > 1e-7f, $"{name}: triangle {i / 3} has no area");
            Vector3 sum = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            // The three corner normals are summed because on smooth shapes they differ from the
            // face's own direction; only their common side has to agree with the winding.
            Assert.True(Vector3.Dot(face, sum) > 0f, $"{name}: triangle {i / 3} faces against its normals");
            faces++;
        }
        for (int i = 0; i < n.Length; i++)
            Approx.Near(1f, n[i].Magnitude, 1e-4f);
        Assert.Equal(t.Length / 3, faces);
    }

    [Theory]
    [InlineData("Cube")]
    [InlineData("Box")]
    [InlineData("Sphere")]
    [InlineData("Capsule")]
    [InlineData("Cylinder")]
    [InlineData("Cone")]
    public void ConvexShapesHaveEveryTriangleFacingOutward(string name)
    {
        var mesh = Make(name);
        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan;
        Vector3 centre = mesh.Bounds.Center;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // From a point inside a convex shape, each face's middle lies on the outer side of
            // that face. The test does not hold for shapes with a hole or a notch, which is why
            // the torus and the extrusion have no row here.
            Vector3 middle = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, middle - centre) > 0f, $"{name}: triangle {i / 3} at {middle} faces inward");
        }
    }

    /// <summary>
    /// The figures follow from the documented sizes. The capsule, with radius 0.5 and height 2, is
    /// a cylinder of 0.7854 plus a sphere of 0.5236, together 1.3090. The torus, with ring radius
    /// 0.4 and tube radius 0.1, gives 2 × π² × 0.4 × 0.01, about 0.0790.
    /// </summary>
    [Theory]
    [InlineData("Cube", 1f)]
    [InlineData("Box", 8f)]
    [InlineData("Sphere", 0.5235988f)]
    [InlineData("Capsule", 1.3089969f)]
    [InlineData("Cylinder", 1.5707964f)]
    [InlineData("Cone", 0.2617994f)]
    [InlineData("Torus", 0.07895684f)]
    [InlineData("Extrusion", 1.5f)]
    public void ClosedShapesEncloseTheirVolumeWithOutwardFaces(string name, float volume)
    {
        // The divergence theorem gives a positive volume only when every face points outward.
        float enclosed = SignedVolume(Make(name));
        // Curved shapes are made of flat facets and miss the exact volume slightly, hence the 8
        // percent. A mesh turned inside out gives a negative volume and misses by about twice the
        // expected value.
        Assert.True(MathF.Abs(enclosed - volume) <= volume * 0.08f, $"{name}: enclosed {enclosed}, expected about {volume}");
    }

    [Fact]
    public void FlatPrimitivesFaceTheirDocumentedSides()
    {
        foreach (var normal in Primitives.Quad().NormalSpan)
            Approx.Near(Vector3.Back, normal, Approx.Tight);
        foreach (var normal in Primitives.Plane().NormalSpan)
            Approx.Near(Vector3.Up, normal, Approx.Tight);
        Assert.Equal(121, Primitives.Plane().VertexCount);
    }

    [Fact]
    public void VerticalGradientRunsFromBottomToTop()
    {
        var bottom = new Color(0.15f, 0.27f, 0.33f, 1f);
        var top = new Color(0.9f, 0.43f, 0.31f, 1f);
        var mesh = Primitives.VerticalGradient(Primitives.Cylinder(), bottom, top);
        var v = mesh.VertexSpan;
        var c = mesh.ColorSpan;
        Assert.Equal(v.Length, c.Length);
        for (int i = 0; i < v.Length; i++)
        {
            // The cylinder's Y runs from -1 to 1, so (Y + 1) / 2 gives 0 at the bottom and 1 at
            // the top. A vertex at Y = 0 would get a red of 0.525, halfway between 0.15 and 0.9.
            var expected = Color.Lerp(bottom, top, (v[i].Y + 1f) / 2f);
            Assert.True(System.Math.Abs(expected.R - c[i].R) < 1e-5f && System.Math.Abs(expected.B - c[i].B) < 1e-5f, $"vertex {i}: {c[i]}");
        }
    }

    [Fact]
    public void AppendPlacesTintsAndKeepsMirroredPartsOutward()
    {
        var builder = new MeshBuilder { Color = new Color(1f, 0.5f, 0f, 1f) };
        builder.Append(Primitives.Cube(), new Vector3(0f, 2f, 0f), Quaternion.Euler(0f, 45f, 0f), new Vector3(2f, 1f, 1f));
        // The builder's colour applies to what is appended while it is set. Changing it here must
        // leave the first cube's vertices orange.
        builder.Color = Color.White;
        // A scale of -1 on X mirrors the cube, which reverses the winding of its triangles unless
        // the builder turns them back. Without that its volume would count as -1 and the total
        // below would be 1, not 3.
        builder.Append(Primitives.Cube(), Matrix4x4.TRS(new Vector3(5f, 0f, 0f), Quaternion.Identity, new Vector3(-1f, 1f, 1f)));
        var mesh = builder.ToMesh("Pair");

        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal("Pair", mesh.Name);
        Approx.Near(2f + 1f, SignedVolume(mesh), 1e-3f);
        var colors = mesh.ColorSpan;
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), colors[0]);
        Assert.Equal(Color.White, colors[24]);
        // The scaled, turned cube's top face still points up; its sides stay level.
        var normals = mesh.NormalSpan;
        var vertices = mesh.VertexSpan;
        int up = 0;
        // Each cube has 24 vertices, four for each of six faces, so the first 24 belong to the
        // scaled and turned one.
        for (int i = 0; i < 24; i++)
        {
            if (Vector3.Dot(normals[i], Vector3.Up) > 0.5f)
            {
                up++;
                Approx.Near(Vector3.Up, normals[i], 1e-4f);
                // The cube is centred at height 2 and is 1 high, which puts its top at 2.5.
                Approx.Near(2.5f, vertices[i].Y, 1e-4f);
            }
            else
            {
                Assert.True(System.Math.Abs(normals[i].Y) < 1e-4f || normals[i].Y < -0.99f, $"normal {i}: {normals[i]}");
            }
        }
        Assert.Equal(4, up);
    }

    [Fact]
    public void BuilderQuadsAndMissingNormalsFollowTheWinding()
    {
        var builder = new MeshBuilder();
        int a = builder.AddVertex(new Vector3(0f, 0f, 0f));
        int b = builder.AddVertex(new Vector3(0f, 1f, 0f));
        int c = builder.AddVertex(new Vector3(1f, 1f, 0f));
        int d = builder.AddVertex(new Vector3(1f, 0f, 0f));
        // No normals were given to these vertices, so ToMesh has to derive them from the order of
        // the quad's corners.
        builder.AddQuad(a, b, c, d);
        var mesh = builder.ToMesh();
        // Clockwise seen from -Z faces -Z, towards a camera looking along +Z.
        foreach (var normal in mesh.NormalSpan)
            Approx.Near(Vector3.Back, normal, Approx.Tight);
        Assert.Empty(mesh.ColorSpan.ToArray());
        // Only indices 0 to 3 exist; an index outside them is refused when the triangle is added,
        // not when the mesh is made.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.AddTriangle(0, 1, 9));
    }

    /// <summary>
    /// Each triangle and the origin span a tetrahedron whose signed volume is a sixth of the triple
    /// product. Over a closed mesh the parts outside the surface cancel, so the origin may lie
    /// anywhere and separate solids add up. The sum is kept in double to limit rounding.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan;
        double sum = 0;
        for (int i = 0; i < t.Length; i += 3)
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return (float)(sum / 6.0);
    }
}
