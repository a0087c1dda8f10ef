using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Mesh = Zeph.Engine.Rendering.Mesh;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Gives the GPU the meshes of every registered renderer, switched off or pooled ones included, a few a frame after
/// the frame's draws, so that the frame that first shows them (a block laid, a level's first view) finds them
/// uploaded. A mesh already uploaded is only marked as used, so the copies of meshes a renderer still holds stay.
/// </summary>
internal sealed class AheadUploads
{
    /// <summary>Renderers looked at a frame at most.</summary>
    public const int VisitsPerFrame = 512;

    /// <summary>Vertices uploaded ahead a frame at most (a mesh past it waits for the next frame).</summary>
    public const int VerticesPerFrame = 8192;

    private readonly MeshCache _meshes;
    private int _cursor;

    public AheadUploads(MeshCache meshes) => _meshes = meshes;

    /// <summary>Meshes uploaded ahead so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>The next renderers of the registry, from where the last frame stopped (round again past the end).</summary>
    public void Next()
    {
        var module = RenderingModule.Find();
        if (module is null)
            return;
        var renderers = module.Renderers.All;
        int count = renderers.Count;
        if (count == 0)
            return;
        int vertices = 0;
        int visits = Math.Min(VisitsPerFrame, count);
        for (int i = 0; i < visits; i++)
        {
            if (_cursor >= count)
                _cursor = 0;
            var renderer = renderers[_cursor];
            if (renderer.IsDestroyed || renderer.GetDrawMesh() is not { } mesh || !mesh.IsAlive() || mesh.VertexCount == 0)
            {
                _cursor++;
                continue;
            }
            if (_meshes.Touch(mesh))
            {
                _cursor++;
                continue;
            }
            if (vertices > 0 && vertices + mesh.VertexCount > VerticesPerFrame)
                return;
            _cursor++;
            vertices += mesh.VertexCount;
            if (_meshes.UploadAhead(mesh))
                Uploads++;
        }
    }
}
