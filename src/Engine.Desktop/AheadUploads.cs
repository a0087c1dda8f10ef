using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Mesh = Zeph.Engine.Rendering.Mesh;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Gives the GPU the merged meshes of the static batches and the meshes of every registered renderer, switched off or
/// pooled ones included, a few a frame after the frame's draws, so that the frame that first shows them (a block laid,
/// a level's first view) finds them uploaded. A mesh already uploaded is only marked as used, so the copies of meshes
/// a batch or a renderer still holds stay.
/// </summary>
internal sealed class AheadUploads
{
    /// <summary>Renderers looked at a frame at most.</summary>
    public const int VisitsPerFrame = 512;

    /// <summary>Vertices uploaded ahead a frame at most (a mesh past it waits for the next frame).</summary>
    public const int VerticesPerFrame = 4096;

    private readonly MeshCache _meshes;
    private readonly StaticBatchSet _batches;
    private int _cursor;
    private int _vertices;

    public AheadUploads(MeshCache meshes, StaticBatchSet batches)
    {
        _meshes = meshes;
        _batches = batches;
    }

    /// <summary>Meshes uploaded ahead so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// The batches' meshes, then the next renderers of the registry from where the last frame stopped (round again
    /// past the end), within the frame's vertices.
    /// </summary>
    public void Next()
    {
        _vertices = 0;
        var batches = _batches.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var chunks = batches[b].Chunks;
            for (int c = 0; c < chunks.Count; c++)
            {
                if (!Upload(chunks[c].Mesh))
                    return;
            }
        }
        var module = RenderingModule.Find();
        if (module is null)
            return;
        var renderers = module.Renderers.All;
        int count = renderers.Count;
        int visits = Math.Min(VisitsPerFrame, count);
        for (int i = 0; i < visits; i++)
        {
            if (_cursor >= count)
                _cursor = 0;
            var renderer = renderers[_cursor];
            if (!renderer.IsDestroyed && renderer.GetDrawMesh() is { } mesh && !Upload(mesh))
                return;
            _cursor++;
        }
    }

    /// <summary>Uploads a mesh never uploaded, or marks a held one as used; false when the frame's vertices are spent.</summary>
    private bool Upload(Mesh mesh)
    {
        if (!mesh.IsAlive() || mesh.VertexCount == 0 || _meshes.Touch(mesh))
            return true;
        if (_vertices > 0 && _vertices + mesh.VertexCount > VerticesPerFrame)
            return false;
        _vertices += mesh.VertexCount;
        if (_meshes.UploadAhead(mesh))
            Uploads++;
        return true;
    }
}
