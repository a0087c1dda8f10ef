using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Mesh = Zeph.Engine.Rendering.Mesh;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Gives the GPU the merged meshes of the static batches and the meshes of every registered renderer, switched off or
/// pooled ones included, a few a frame after the frame's draws, so that the frame that first shows them (a block laid,
/// a level's first view) finds them uploaded. A mesh already uploaded is only marked as used, so the copies of meshes
/// a batch or a renderer still holds stay. Once a whole round of the registry found nothing to upload, every such copy
/// is held at once and the rounds rest until the registry, a filter's mesh, a destruction or the batches change.
/// </summary>
internal sealed class AheadUploads
{
    /// <summary>Renderers looked at a frame at most.</summary>
    public const int VisitsPerFrame = 512;

    /// <summary>Vertices uploaded ahead a frame at most (a mesh past it waits for the next frame).</summary>
    public const int VerticesPerFrame = 4096;

    private readonly MeshCache _meshes;
    private readonly StaticBatchSet _batches;

    // While resting: meshes held that could not be uploaded yet (empty, or a triangle outside the vertices) with their
    // version, and the renderers other than mesh renderers (whose mesh changes without a filter's notice) with theirs.
    private readonly List<(Mesh Mesh, int Version)> _waiting = [];
    private readonly List<(Renderer Renderer, Mesh? Mesh)> _watched = [];
    private int _cursor;
    private int _vertices;
    private bool _stopped;
    private int _quietVisits;
    private Snapshot _snapshot;

    public AheadUploads(MeshCache meshes, StaticBatchSet batches)
    {
        _meshes = meshes;
        _batches = batches;
    }

    /// <summary>Meshes uploaded ahead so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>Rest once a round found everything uploaded (on by default); off, the rounds go on every frame.</summary>
    public bool Rests { get; set; } = true;

    /// <summary>True while every mesh is uploaded and held and nothing that could change that has changed.</summary>
    public bool Resting { get; private set; }

    /// <summary>Batch chunks and renderers looked at so far (the rests' checks not counted).</summary>
    public long Visits { get; private set; }

    /// <summary>
    /// The batches' meshes, then the next renderers of the registry from where the last frame stopped (round again
    /// past the end), within the frame's vertices; nothing while resting and nothing changed.
    /// </summary>
    public void Next()
    {
        var module = RenderingModule.Find();
        var snapshot = Snapshot.Of(module, _batches);
        if (Resting)
        {
            if (snapshot.Same(_snapshot) && WatchedUnchanged())
                return;
            Wake();
        }
        if (!snapshot.Same(_snapshot))
        {
            _snapshot = snapshot;
            _quietVisits = 0;
        }
        int uploads = Uploads;
        int visits = Walk(module);
        if (Uploads != uploads || _stopped)
        {
            _quietVisits = 0;
            return;
        }
        _quietVisits += visits;
        if (Rests && module is not null && _quietVisits >= module.Renderers.All.Count)
            TryRest(module);
    }

    /// <summary>The round's step of this frame; the renderers visited.</summary>
    private int Walk(RenderingModule? module)
    {
        _vertices = 0;
        _stopped = false;
        var batches = _batches.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var chunks = batches[b].Chunks;
            for (int c = 0; c < chunks.Count; c++)
            {
                Visits++;
                if (!Upload(chunks[c].Mesh))
                    return 0;
            }
        }
        if (module is null)
            return 0;
        var renderers = module.Renderers.All;
        int count = renderers.Count;
        int visits = Math.Min(VisitsPerFrame, count);
        for (int i = 0; i < visits; i++)
        {
            if (_cursor >= count)
                _cursor = 0;
            var renderer = renderers[_cursor];
            Visits++;
            if (!renderer.IsDestroyed && renderer.GetDrawMesh() is { } mesh && !Upload(mesh))
                return i;
            _cursor++;
        }
        return visits;
    }

    /// <summary>Uploads a mesh never uploaded, or marks a held one as used; false when the frame's vertices are spent.</summary>
    private bool Upload(Mesh mesh)
    {
        if (!mesh.IsAlive() || mesh.VertexCount == 0 || _meshes.Touch(mesh))
            return true;
        if (_vertices > 0 && _vertices + mesh.VertexCount > VerticesPerFrame)
        {
            _stopped = true;
            return false;
        }
        _vertices += mesh.VertexCount;
        if (_meshes.UploadAhead(mesh))
            Uploads++;
        return true;
    }

    /// <summary>Holds every mesh the batches and the registry hold and rests; wakes again when one is not uploaded.</summary>
    private void TryRest(RenderingModule module)
    {
        _waiting.Clear();
        _watched.Clear();
        var batches = _batches.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var chunks = batches[b].Chunks;
            for (int c = 0; c < chunks.Count; c++)
            {
                if (!Hold(chunks[c].Mesh))
                {
                    Wake();
                    return;
                }
            }
        }
        var renderers = module.Renderers.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.IsDestroyed)
                continue;
            var mesh = renderer.GetDrawMesh();
            if (renderer is not MeshRenderer)
                _watched.Add((renderer, mesh));
            if (mesh is not null && !Hold(mesh))
            {
                Wake();
                return;
            }
        }
        Resting = true;
    }

    /// <summary>Holds the mesh's copy; true too for a mesh a round would pass over, which waits for a new version.</summary>
    private bool Hold(Mesh mesh)
    {
        if (!mesh.IsAlive() || _meshes.Hold(mesh))
            return true;
        if (mesh.VertexCount > 0 && MeshCache.HasValidTriangles(mesh))
            return false;
        _waiting.Add((mesh, mesh.Version));
        return true;
    }

    private bool WatchedUnchanged()
    {
        for (int i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].Mesh.Version != _waiting[i].Version)
                return false;
        }
        for (int i = 0; i < _watched.Count; i++)
        {
            var (renderer, mesh) = _watched[i];
            if (renderer.IsDestroyed || !ReferenceEquals(renderer.GetDrawMesh(), mesh))
                return false;
        }
        return true;
    }

    /// <summary>With the uploads ahead switched off: a rest ends, so that copies no frame uses are freed as before.</summary>
    public void Pause()
    {
        if (Resting)
            Wake();
    }

    /// <summary>Ends the rest: the holds end (their copies used this frame) and the rounds start over.</summary>
    private void Wake()
    {
        _meshes.ReleaseHolds();
        _waiting.Clear();
        _watched.Clear();
        Resting = false;
        _quietVisits = 0;
    }

    /// <summary>
    /// What a round's findings rest on. Renderers only join the registry's end and leave it, so its length and last
    /// one tell a change; batches likewise, and a batch's chunks change only when members leave it.
    /// </summary>
    private readonly struct Snapshot
    {
        private readonly List<Renderer>? _renderers;
        private readonly int _rendererCount;
        private readonly Renderer? _lastRenderer;
        private readonly int _filterChanges;
        private readonly int _destructions;
        private readonly int _batchCount;
        private readonly StaticBatch? _lastBatch;
        private readonly int _batchMembers;

        private Snapshot(List<Renderer>? renderers, StaticBatchSet batches)
        {
            _renderers = renderers;
            _rendererCount = renderers?.Count ?? 0;
            _lastRenderer = _rendererCount > 0 ? renderers![_rendererCount - 1] : null;
            _filterChanges = MeshFilter.Changes;
            _destructions = EngineObject.Destructions;
            var list = batches.Batches;
            _batchCount = list.Count;
            _lastBatch = _batchCount > 0 ? list[_batchCount - 1] : null;
            int members = 0;
            for (int i = 0; i < list.Count; i++)
                members += list[i].IncludedCount;
            _batchMembers = members;
        }

        public static Snapshot Of(RenderingModule? module, StaticBatchSet batches) => new(module?.Renderers.All, batches);

        public bool Same(in Snapshot other) =>
            ReferenceEquals(_renderers, other._renderers) && _rendererCount == other._rendererCount
            && ReferenceEquals(_lastRenderer, other._lastRenderer) && _filterChanges == other._filterChanges
            && _destructions == other._destructions && _batchCount == other._batchCount
            && ReferenceEquals(_lastBatch, other._lastBatch) && _batchMembers == other._batchMembers;
    }
}
