using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Content;

/// <summary>
/// Primitive meshes that the copies of pooled templates share: each shape is generated once and kept for the process,
/// so a copy is not a fresh set of meshes to build and upload. Nothing changes these meshes once made.
/// </summary>
public static class SharedMeshes
{
    private readonly record struct Shape(string Kind, float A, float B, int Segments, float C = 0f);

    private static readonly Dictionary<Shape, Mesh> s_meshes = [];
    private static readonly Lock s_lock = new();

    public static Mesh Cube() => Get(new Shape("Cube", 0f, 0f, 0));

    public static Mesh Sphere(float radius) => Get(new Shape("Sphere", radius, 0f, 0));

    public static Mesh Cylinder(float radius, float height, int segments) => Get(new Shape("Cylinder", radius, height, segments));

    public static Mesh Cone(float radius, float height) => Get(new Shape("Cone", radius, height, 0));

    public static Mesh Box(Vector3 size) => Get(new Shape("Box", size.X, size.Y, 0, size.Z));

    public static Mesh Capsule(float radius, float height) => Get(new Shape("Capsule", radius, height, 0));

    private static Mesh Get(Shape shape)
    {
        lock (s_lock)
        {
            if (s_meshes.TryGetValue(shape, out var mesh) && mesh.IsAlive())
                return mesh;
            mesh = shape.Kind switch
            {
                "Cube" => Primitives.Cube(),
                "Sphere" => Primitives.Sphere(shape.A),
                "Cylinder" => Primitives.Cylinder(shape.A, shape.B, shape.Segments),
                "Box" => Primitives.Box(new Vector3(shape.A, shape.B, shape.C)),
                "Capsule" => Primitives.Capsule(shape.A, shape.B),
                _ => Primitives.Cone(shape.A, shape.B),
            };
            s_meshes[shape] = mesh;
            return mesh;
        }
    }
}
