using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Rendering;

/// <summary>
/// Triangle geometry with per-vertex normals, texture coordinates and colours.
/// Winding: a triangle (a, b, c) faces the side where Cross(b − a, c − a) points, which is clockwise when seen
/// from the front in the engine's left-handed world. Every generated mesh keeps that rule.
/// The array properties copy in and out; the span properties read without copying. <see cref="Version"/>
/// increases on every geometry change so a backend knows when to upload again.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private Bounds _bounds;

    public Mesh(string name = "Mesh") : base(name)
    {
    }

    /// <summary>Increases on every change of vertices, attributes or triangles.</summary>
    public int Version { get; private set; }

    /// <summary>Counts changes of every mesh: while it stands still, no mesh changed.</summary>
    internal static int Edits { get; private set; }

    private void Changed()
    {
        Version++;
        Edits++;
        RawVertexCount = _vertices.Length;
    }

    /// <summary>The vertex count without the destroyed check or a look at the vertex array (visibility pass).</summary>
    internal int RawVertexCount { get; private set; }

    public int VertexCount
    {
        get { ThrowIfDestroyed(); return _vertices.Length; }
    }

    /// <summary>Number of triangle indices (three per triangle).</summary>
    public int IndexCount
    {
        get { ThrowIfDestroyed(); return _triangles.Length; }
    }

    /// <summary>
    /// Positions in local space. A new count drops attributes of another length and triangles that reference
    /// missing vertices; the bounds are recalculated.
    /// </summary>
    public Vector3[] Vertices
    {
        get { ThrowIfDestroyed(); return (Vector3[])_vertices.Clone(); }
        set
        {
            ThrowIfDestroyed();
            ArgumentNullException.ThrowIfNull(value);
            SetVerticesOwned((Vector3[])value.Clone());
        }
    }

    /// <summary>Unit normals, one per vertex, or empty.</summary>
    public Vector3[] Normals
    {
        get { ThrowIfDestroyed(); return (Vector3[])_normals.Clone(); }
        set { ThrowIfDestroyed(); _normals = CheckAttribute(value, nameof(Normals)); Changed(); }
    }

    /// <summary>Texture coordinates, one per vertex, or empty; (0, 0) is the bottom-left of the texture.</summary>
    public Vector2[] Uvs
    {
        get { ThrowIfDestroyed(); return (Vector2[])_uvs.Clone(); }
        set { ThrowIfDestroyed(); _uvs = CheckAttribute(value, nameof(Uvs)); Changed(); }
    }

    /// <summary>Vertex colours, one per vertex, or empty (drawn as white).</summary>
    public Color[] Colors
    {
        get { ThrowIfDestroyed(); return (Color[])_colors.Clone(); }
        set { ThrowIfDestroyed(); _colors = CheckAttribute(value, nameof(Colors)); Changed(); }
    }

    /// <summary>Vertex indices, three per triangle, each below <see cref="VertexCount"/>.</summary>
    public int[] Triangles
    {
        get { ThrowIfDestroyed(); return (int[])_triangles.Clone(); }
        set
        {
            ThrowIfDestroyed();
            ArgumentNullException.ThrowIfNull(value);
            var copy = (int[])value.Clone();
            CheckTriangles(copy, _vertices.Length);
            _triangles = copy;
            Changed();
        }
    }

    public ReadOnlySpan<Vector3> VertexSpan
    {
        get { ThrowIfDestroyed(); return _vertices; }
    }

    public ReadOnlySpan<Vector3> NormalSpan
    {
        get { ThrowIfDestroyed(); return _normals; }
    }

    public ReadOnlySpan<Vector2> UvSpan
    {
        get { ThrowIfDestroyed(); return _uvs; }
    }

    public ReadOnlySpan<Color> ColorSpan
    {
        get { ThrowIfDestroyed(); return _colors; }
    }

    public ReadOnlySpan<int> TriangleSpan
    {
        get { ThrowIfDestroyed(); return _triangles; }
    }

    /// <summary>Local-space box around the vertices; set when vertices are assigned or by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds
    {
        get { ThrowIfDestroyed(); return _bounds; }
        set { ThrowIfDestroyed(); _bounds = value; }
    }

    internal Bounds RawBounds => _bounds;

    /// <summary>Removes all vertices, attributes and triangles.</summary>
    public void Clear()
    {
        ThrowIfDestroyed();
        _vertices = [];
        _normals = [];
        _uvs = [];
        _colors = [];
        _triangles = [];
        _bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        ThrowIfDestroyed();
        _bounds = BoundsOf(_vertices);
    }

    /// <summary>Smooth normals: each vertex takes the area-weighted sum of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        ThrowIfDestroyed();
        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].Normalized;
        _normals = normals;
        Changed();
    }

    /// <summary>A copy with the same data and name.</summary>
    public Mesh Clone()
    {
        ThrowIfDestroyed();
        var copy = new Mesh(Name);
        copy.SetData(_vertices, _normals, _uvs, _colors, _triangles, copyArrays: true);
        copy._bounds = _bounds;
        return copy;
    }

    /// <summary>Replaces everything at once (arrays taken over unless <paramref name="copyArrays"/>); bounds recalculated.</summary>
    internal void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] triangles, bool copyArrays)
    {
        int n = vertices.Length;
        CheckLength(normals.Length, n, nameof(Normals));
        CheckLength(uvs.Length, n, nameof(Uvs));
        CheckLength(colors.Length, n, nameof(Colors));
        CheckTriangles(triangles, n);
        _vertices = copyArrays ? (Vector3[])vertices.Clone() : vertices;
        _normals = copyArrays ? (Vector3[])normals.Clone() : normals;
        _uvs = copyArrays ? (Vector2[])uvs.Clone() : uvs;
        _colors = copyArrays ? (Color[])colors.Clone() : colors;
        _triangles = copyArrays ? (int[])triangles.Clone() : triangles;
        _bounds = BoundsOf(_vertices);
        Changed();
    }

    private void SetVerticesOwned(Vector3[] vertices)
    {
        int n = vertices.Length;
        if (n != _vertices.Length)
        {
            if (_normals.Length != n)
                _normals = [];
            if (_uvs.Length != n)
                _uvs = [];
            if (_colors.Length != n)
                _colors = [];
            if (!TrianglesFit(_triangles, n))
            {
                EngineLog.Warning($"Mesh '{RawName}': the new vertex count {n} drops triangles that used removed vertices.");
                _triangles = [];
            }
        }
        _vertices = vertices;
        _bounds = BoundsOf(vertices);
        Changed();
    }

    private T[] CheckAttribute<T>(T[] value, string name)
    {
        ArgumentNullException.ThrowIfNull(value, name);
        CheckLength(value.Length, _vertices.Length, name);
        return (T[])value.Clone();
    }

    private static void CheckLength(int length, int vertexCount, string name)
    {
        if (length != 0 && length != vertexCount)
            throw new ArgumentException($"{name} needs one entry per vertex ({vertexCount}) or none, not {length}.", name);
    }

    private static void CheckTriangles(int[] triangles, int vertexCount)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Triangles need three indices each; {triangles.Length} is not a multiple of 3.", nameof(Triangles));
        if (!TrianglesFit(triangles, vertexCount))
            throw new ArgumentException($"A triangle index is outside the {vertexCount} vertices.", nameof(Triangles));
    }

    private static bool TrianglesFit(int[] triangles, int vertexCount)
    {
        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)vertexCount)
                return false;
        }
        return true;
    }

    private static Bounds BoundsOf(Vector3[] vertices)
    {
        if (vertices.Length == 0)
            return default;
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        var bounds = default(Bounds);
        bounds.SetMinMax(min, max);
        return bounds;
    }
}
