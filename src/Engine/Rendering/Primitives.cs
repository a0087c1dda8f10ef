using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// Generated meshes, centred on the origin unless stated, faces pointing outwards (see <see cref="Mesh"/> for the
/// winding). Sizes: cube 1 × 1 × 1; sphere diameter 1; capsule and cylinder 1 wide and 2 tall along Y; cone 1 wide
/// and 1 tall along Y (base at −0.5, tip at +0.5); torus around Y with an outer diameter of 1; plane 10 × 10 on XZ
/// facing +Y; quad 1 × 1 on XY facing −Z (towards a camera looking along +Z). Every call builds a new mesh.
/// </summary>
public static class Primitives
{
    public static Mesh Cube() => Box(Vector3.One, "Cube");

    /// <summary>A box with flat faces, 24 vertices and a full texture on each face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        // Each face: outward normal n, then right u and up v as seen from outside (Cross(v, u) = n).
        BoxFace(b, h, new Vector3(0f, 0f, -1f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f));
        BoxFace(b, h, new Vector3(0f, 0f, 1f), new Vector3(-1f, 0f, 0f), new Vector3(0f, 1f, 0f));
        BoxFace(b, h, new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(0f, 1f, 0f));
        BoxFace(b, h, new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, -1f), new Vector3(0f, 1f, 0f));
        BoxFace(b, h, new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f));
        BoxFace(b, h, new Vector3(0f, -1f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, -1f));
        return b.ToMesh(name);
    }

    public static Mesh Sphere(float radius = 0.5f, int longitudeSegments = 24, int latitudeSegments = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(longitudeSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(latitudeSegments, 2);
        var b = new MeshBuilder();
        var rows = new (float Y, float Ring, float Ny, float Nr)[latitudeSegments + 1];
        for (int i = 0; i <= latitudeSegments; i++)
        {
            float theta = MathF.PI * i / latitudeSegments;
            float c = i == latitudeSegments ? -1f : MathF.Cos(theta);
            float s = i == 0 || i == latitudeSegments ? 0f : MathF.Sin(theta);
            rows[i] = (radius * c, radius * s, c, s);
        }
        Lathe(b, rows, longitudeSegments, -radius, radius);
        return b.ToMesh("Sphere");
    }

    /// <summary>A capsule along Y: two half spheres joined by a straight section; the height includes the caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int longitudeSegments = 24, int capSegments = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(longitudeSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(capSegments, 1);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        var rows = new (float Y, float Ring, float Ny, float Nr)[2 * capSegments + 2];
        for (int i = 0; i <= capSegments; i++)
        {
            float theta = MathF.PI * 0.5f * i / capSegments;
            float c = i == capSegments ? 0f : MathF.Cos(theta);
            float s = i == 0 ? 0f : i == capSegments ? 1f : MathF.Sin(theta);
            rows[i] = (half + radius * c, radius * s, c, s);
            rows[rows.Length - 1 - i] = (-half - radius * c, radius * s, -c, s);
        }
        Lathe(b, rows, longitudeSegments, -half - radius, half + radius);
        return b.ToMesh("Capsule");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        var rows = new (float Y, float Ring, float Ny, float Nr)[] { (h, radius, 0f, 1f), (-h, radius, 0f, 1f) };
        Lathe(b, rows, segments, -h, h);
        Cap(b, h, radius, segments, up: true);
        Cap(b, -h, radius, segments, up: false);
        return b.ToMesh("Cylinder");
    }

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        // The side normal leans up by the slope: perpendicular to the line from the rim to the tip.
        Vector2 slope = new Vector2(height, radius).Normalized;
        for (int j = 0; j < segments; j++)
        {
            float a0 = 2f * MathF.PI * j / segments;
            float a1 = 2f * MathF.PI * (j + 1) / segments;
            float am = (a0 + a1) * 0.5f;
            var rim0 = new Vector3(radius * MathF.Cos(a0), -h, radius * MathF.Sin(a0));
            var rim1 = new Vector3(radius * MathF.Cos(a1), -h, radius * MathF.Sin(a1));
            int v0 = b.AddVertex(rim0, SideNormal(a0, slope), new Vector2((float)j / segments, 0f));
            int tip = b.AddVertex(new Vector3(0f, h, 0f), SideNormal(am, slope), new Vector2((j + 0.5f) / segments, 1f));
            int v1 = b.AddVertex(rim1, SideNormal(a1, slope), new Vector2((float)(j + 1) / segments, 0f));
            b.AddTriangle(v0, tip, v1);
        }
        Cap(b, -h, radius, segments, up: false);
        return b.ToMesh("Cone");
    }

    /// <summary>A ring around Y in the XZ plane; the tube's centre line has radius <paramref name="ringRadius"/>.</summary>
    public static Mesh Torus(float ringRadius = 0.4f, float tubeRadius = 0.1f, int ringSegments = 24, int tubeSegments = 12)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(ringSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(tubeSegments, 3);
        var b = new MeshBuilder();
        int columns = ringSegments + 1;
        for (int i = 0; i <= tubeSegments; i++)
        {
            float psi = 2f * MathF.PI * i / tubeSegments;
            float cp = MathF.Cos(psi), sp = MathF.Sin(psi);
            for (int j = 0; j <= ringSegments; j++)
            {
                float phi = 2f * MathF.PI * j / ringSegments;
                float cf = MathF.Cos(phi), sf = MathF.Sin(phi);
                float r = ringRadius + tubeRadius * cp;
                b.AddVertex(new Vector3(r * cf, tubeRadius * sp, r * sf), new Vector3(cp * cf, sp, cp * sf),
                    new Vector2((float)j / ringSegments, (float)i / tubeSegments));
            }
        }
        // Along the ring is "right" and around the tube is "up" when seen from outside.
        for (int i = 0; i < tubeSegments; i++)
        {
            for (int j = 0; j < ringSegments; j++)
            {
                int bl = i * columns + j;
                b.AddQuad(bl, bl + columns, bl + columns + 1, bl + 1);
            }
        }
        return b.ToMesh("Torus");
    }

    /// <summary>A flat grid on XZ facing +Y, <paramref name="size"/> wide, split into cells so colour gradients stay smooth.</summary>
    public static Mesh Plane(float size = 10f, int cells = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        var b = new MeshBuilder();
        int columns = cells + 1;
        for (int i = 0; i <= cells; i++)
        {
            float v = (float)i / cells;
            for (int j = 0; j <= cells; j++)
            {
                float u = (float)j / cells;
                b.AddVertex(new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size), Vector3.Up, new Vector2(u, v));
            }
        }
        // Seen from above with +Z up, +X is right.
        for (int i = 0; i < cells; i++)
        {
            for (int j = 0; j < cells; j++)
            {
                int bl = i * columns + j;
                b.AddQuad(bl, bl + columns, bl + columns + 1, bl + 1);
            }
        }
        return b.ToMesh("Plane");
    }

    /// <summary>A 1 × 1 square on XY facing −Z.</summary>
    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f));
        return b.ToMesh("Quad");
    }

    /// <summary>
    /// A prism from a simple polygon on XY (either turning direction), <paramref name="depth"/> deep along Z and centred
    /// on z = 0: a front cap facing −Z, a back cap facing +Z and flat side walls.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3)
            throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        var points = new Vector2[outline.Count];
        for (int i = 0; i < points.Length; i++)
            points[i] = outline[i];
        if (SignedArea(points) < 0f)
            Array.Reverse(points);

        var b = new MeshBuilder();
        float zf = -depth * 0.5f, zb = depth * 0.5f;
        var ears = Triangulate(points);
        Bounds2(points, out Vector2 min, out Vector2 size);

        // Caps: the ear triangles turn counter-clockwise on XY, which is clockwise seen from +Z.
        int front = b.VertexCount;
        for (int i = 0; i < points.Length; i++)
            b.AddVertex(new Vector3(points[i].X, points[i].Y, zf), Vector3.Back, CapUv(points[i], min, size));
        int back = b.VertexCount;
        for (int i = 0; i < points.Length; i++)
            b.AddVertex(new Vector3(points[i].X, points[i].Y, zb), Vector3.Forward, CapUv(points[i], min, size));
        for (int i = 0; i < ears.Count; i += 3)
        {
            b.AddTriangle(front + ears[i], front + ears[i + 2], front + ears[i + 1]);
            b.AddTriangle(back + ears[i], back + ears[i + 1], back + ears[i + 2]);
        }

        for (int i = 0; i < points.Length; i++)
        {
            Vector2 p = points[i], q = points[(i + 1) % points.Length];
            b.AddQuad(new Vector3(p.X, p.Y, zf), new Vector3(q.X, q.Y, zf), new Vector3(q.X, q.Y, zb), new Vector3(p.X, p.Y, zb));
        }
        return b.ToMesh("Extrusion");
    }

    /// <summary>Writes vertex colours from <paramref name="bottom"/> at the lowest vertex to <paramref name="top"/> at the highest.</summary>
    public static Mesh VerticalGradient(Mesh mesh, Color bottom, Color top)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var vertices = mesh.VertexSpan;
        Bounds bounds = mesh.Bounds;
        float low = bounds.Min.Y, span = bounds.Size.Y;
        var colors = new Color[vertices.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            float t = span > 0f ? (vertices[i].Y - low) / span : 0f;
            colors[i] = Color.Lerp(bottom, top, t);
        }
        mesh.Colors = colors;
        return mesh;
    }

    private static void BoxFace(MeshBuilder b, Vector3 half, Vector3 n, Vector3 u, Vector3 v)
    {
        Vector3 c = Vector3.Scale(n, half);
        Vector3 du = Vector3.Scale(u, half), dv = Vector3.Scale(v, half);
        int bl = b.AddVertex(c - du - dv, n, new Vector2(0f, 0f));
        int tl = b.AddVertex(c - du + dv, n, new Vector2(0f, 1f));
        int tr = b.AddVertex(c + du + dv, n, new Vector2(1f, 1f));
        int br = b.AddVertex(c + du - dv, n, new Vector2(1f, 0f));
        b.AddQuad(bl, tl, tr, br);
    }

    /// <summary>
    /// A surface of revolution around Y from rows listed top to bottom (height, ring radius, normal y, normal ring part).
    /// The angle runs from +X towards +Z, which is "right" seen from outside; rows with a zero ring are poles.
    /// </summary>
    private static void Lathe(MeshBuilder b, (float Y, float Ring, float Ny, float Nr)[] rows, int segments, float bottom, float top)
    {
        int columns = segments + 1;
        int start = b.VertexCount;
        float height = top - bottom;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            float v = height > 0f ? (row.Y - bottom) / height : 0f;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                float c = j == segments ? 1f : MathF.Cos(phi), s = j == segments ? 0f : MathF.Sin(phi);
                b.AddVertex(new Vector3(row.Ring * c, row.Y, row.Ring * s), new Vector3(row.Nr * c, row.Ny, row.Nr * s),
                    new Vector2((float)j / segments, v));
            }
        }
        for (int i = 0; i + 1 < rows.Length; i++)
        {
            bool topPole = rows[i].Ring == 0f, bottomPole = rows[i + 1].Ring == 0f;
            for (int j = 0; j < segments; j++)
            {
                int tl = start + i * columns + j, tr = tl + 1;
                int bl = tl + columns, br = bl + 1;
                if (!topPole)
                    b.AddTriangle(bl, tl, tr);
                if (!bottomPole)
                    b.AddTriangle(bl, tr, br);
            }
        }
    }

    private static void Cap(MeshBuilder b, float y, float radius, int segments, bool up)
    {
        Vector3 n = up ? Vector3.Up : Vector3.Down;
        int centre = b.AddVertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            float c = j == segments ? 1f : MathF.Cos(phi), s = j == segments ? 0f : MathF.Sin(phi);
            b.AddVertex(new Vector3(radius * c, y, radius * s), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        // Cross(ring j, ring j + 1) points down, so the top cap takes the ring backwards.
        for (int j = 0; j < segments; j++)
        {
            if (up)
                b.AddTriangle(centre, first + j + 1, first + j);
            else
                b.AddTriangle(centre, first + j, first + j + 1);
        }
    }

    private static Vector3 SideNormal(float angle, Vector2 slope) =>
        new(slope.X * MathF.Cos(angle), slope.Y, slope.X * MathF.Sin(angle));

    private static float SignedArea(Vector2[] points)
    {
        double area = 0;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 p = points[i], q = points[(i + 1) % points.Length];
            area += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return (float)(area * 0.5);
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon; triangles keep its turning direction.</summary>
    private static List<int> Triangulate(Vector2[] points)
    {
        var result = new List<int>((points.Length - 2) * 3);
        var remaining = new List<int>(points.Length);
        for (int i = 0; i < points.Length; i++)
            remaining.Add(i);
        int guard = points.Length * points.Length;
        int k = 0;
        while (remaining.Count > 3 && guard-- > 0)
        {
            int n = remaining.Count;
            int ia = remaining[(k + n - 1) % n], ib = remaining[k % n], ic = remaining[(k + 1) % n];
            if (IsEar(points, remaining, ia, ib, ic))
            {
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(k % n);
            }
            else
            {
                k++;
            }
            k %= remaining.Count;
        }
        if (remaining.Count == 3)
        {
            result.Add(remaining[0]);
            result.Add(remaining[1]);
            result.Add(remaining[2]);
        }
        return result;
    }

    private static bool IsEar(Vector2[] p, List<int> remaining, int ia, int ib, int ic)
    {
        Vector2 a = p[ia], b = p[ib], c = p[ic];
        if (Vector2.Cross(b - a, c - a) <= 0f)
            return false;
        for (int i = 0; i < remaining.Count; i++)
        {
            int idx = remaining[i];
            if (idx == ia || idx == ib || idx == ic)
                continue;
            if (InTriangle(p[idx], a, b, c))
                return false;
        }
        return true;
    }

    private static bool InTriangle(Vector2 point, Vector2 a, Vector2 b, Vector2 c) =>
        Vector2.Cross(b - a, point - a) >= 0f && Vector2.Cross(c - b, point - b) >= 0f && Vector2.Cross(a - c, point - c) >= 0f;

    private static void Bounds2(Vector2[] points, out Vector2 min, out Vector2 size)
    {
        min = points[0];
        Vector2 max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        size = max - min;
    }

    private static Vector2 CapUv(Vector2 p, Vector2 min, Vector2 size) =>
        new(size.X > 0f ? (p.X - min.X) / size.X : 0f, size.Y > 0f ? (p.Y - min.Y) / size.Y : 0f);
}
