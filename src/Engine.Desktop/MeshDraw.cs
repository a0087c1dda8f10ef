using Zeph.Engine.Rendering;
using Matrix4x4 = Zeph.Engine.Mathematics.Matrix4x4;

namespace Zeph.Engine.Desktop;

/// <summary>One mesh draw of a camera's frame: the mesh, its material, its world matrix and its place in the sort.</summary>
internal readonly record struct MeshDraw(Mesh Mesh, Material? Material, Matrix4x4 Matrix, float Depth, int Order)
{
    /// <summary>Sorts opaque draws so that draws sharing a material follow one another (0: no material).</summary>
    public int MaterialKey => Material?.InstanceId ?? 0;
}
