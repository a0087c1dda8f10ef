using Zeph.Engine.Rendering;
using Matrix4x4 = Zeph.Engine.Mathematics.Matrix4x4;

namespace Zeph.Engine.Desktop;

/// <summary>
/// One mesh draw of a camera's frame: the mesh, the surface its material sets, its world matrix and its place in the
/// sort. Opaque draws sort by <see cref="SurfaceKey"/> (the camera's number for the surface), so draws that look
/// alike follow one another.
/// </summary>
internal readonly record struct MeshDraw(Mesh Mesh, Surface Surface, int SurfaceKey, Matrix4x4 Matrix, float Depth, int Order);
