using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// The mesh renderers below one static batch root, as the visibility pass sees them. After a pass has looked at every
/// member and nothing changed since (no notice from a member's transform or object), one box around the members
/// decides for all of them: when it lies wholly inside or wholly outside the view as it did then, no member's answer
/// can differ and the group is passed over.
/// </summary>
internal sealed class StillGroup
{
    // Meshes compared against when the group was settled; the last few are searched to drop repeats.
    private const int MeshRepeatWindow = 8;

    private readonly List<Mesh> _meshes = [];
    private readonly List<int> _meshVersions = [];
    private Vector3 _min, _max;
    private int _layers, _eligible, _seen, _noted;
    private bool _odd;

    // Each member's world box, layer bit and answer as the last full look left them (by member index), while that
    // look saw every member and nothing changed since: a group the view cuts through is then decided from them.
    private Bounds[] _boxes = [];
    private int[] _bits = [];
    private bool[] _drawn = [];
    private bool[] _answers = [];

    // Mesh edits and destructions anywhere when the members were last looked at, and whether a mesh was dead then.
    private int _edits, _destructions;
    private bool _deadMesh;

    // The module's list of groups each pass looks at; a dormant group is out of it until a notice wakes it.
    private readonly List<StillGroup> _watched;

    public StillGroup(Transform root, List<StillGroup> watched)
    {
        Root = root;
        _watched = watched;
    }

    public Transform Root { get; }

    /// <summary>Members by Sequence.</summary>
    public List<Renderer> Members { get; } = [];

    /// <summary>Something in the group changed since it was last settled; its members are looked at one by one.</summary>
    public bool Dirty { get; private set; } = true;

    /// <summary>Inside or Outside: every member holds the answer that placement gives; Straddling: not settled.</summary>
    public Placement Settled { get; private set; }

    /// <summary>The box around the members that have something to draw, as of the settling pass.</summary>
    public Bounds Box { get; private set; }

    /// <summary>Layer bits of those members.</summary>
    public int Layers { get; private set; }

    /// <summary>How many members had something to draw.</summary>
    public int Eligible { get; private set; }

    /// <summary>The last full look saw every member and nothing changed since: its records stand for the members.</summary>
    public bool Recorded { get; private set; }

    /// <summary>The pass that looks at the members one by one; set by the module.</summary>
    public long WorkPass = -1;

    /// <summary>The pass that passed over the group; set by the module.</summary>
    public long SkipPass = -1;

    /// <summary>
    /// Settled with nothing to draw and no mesh to watch (every member switched off or without a mesh): only a notice
    /// from a member can change an answer, so passes leave the group alone until then.
    /// </summary>
    public bool Dormant { get; private set; }

    /// <summary>The group may sleep: settled, no member drawn and no mesh noted.</summary>
    public bool CanSleep => !Dirty && Settled == Placement.Outside && Eligible == 0 && _meshes.Count == 0 && !_deadMesh;

    /// <summary>Leaves the passes' list; <see cref="MarkDirty"/> puts it back.</summary>
    public void Sleep() => Dormant = true;

    public void MarkDirty()
    {
        Dirty = true;
        Recorded = false;
        Settled = Placement.Straddling;
        if (Dormant)
        {
            Dormant = false;
            _watched.Add(this);
        }
    }

    /// <summary>A drawn mesh changed its data or was destroyed since the group was settled.</summary>
    public bool MeshesChanged()
    {
        if (!_deadMesh && _edits == Mesh.Edits && _destructions == EngineObject.Destructions)
            return false;
        for (int i = 0; i < _meshes.Count; i++)
        {
            var mesh = _meshes[i];
            if (mesh.IsDestroyed || mesh.Version != _meshVersions[i])
                return true;
        }
        return false;
    }

    public void Insert(Renderer renderer)
    {
        int i = Members.Count;
        while (i > 0 && Members[i - 1].Sequence > renderer.Sequence)
            i--;
        Members.Insert(i, renderer);
        Renumber(i);
        // Each member notes at most one mesh, so a pass over the members never grows the lists in play.
        _meshes.EnsureCapacity(Members.Count);
        _meshVersions.EnsureCapacity(Members.Count);
        if (_boxes.Length < Members.Count)
        {
            int size = Math.Max(Members.Count, _boxes.Length * 2);
            Array.Resize(ref _boxes, size);
            Array.Resize(ref _bits, size);
            Array.Resize(ref _drawn, size);
            Array.Resize(ref _answers, size);
        }
        MarkDirty();
    }

    public void Remove(Renderer renderer)
    {
        int i = Members.IndexOf(renderer);
        if (i >= 0)
        {
            Members.RemoveAt(i);
            Renumber(i);
        }
        MarkDirty();
    }

    private void Renumber(int from)
    {
        for (int i = from; i < Members.Count; i++)
            Members[i].GroupIndex = i;
    }

    /// <summary>
    /// Decides the members from the records of the last full look, for this pass's viewers; each member whose answer
    /// differs from its recorded one is handed to <paramref name="changed"/> for the walk.
    /// </summary>
    public void DecideFromRecords(Placement place, List<Camera> viewers, Frustum[] frustums, Action<Renderer> changed)
    {
        for (int m = 0; m < Members.Count; m++)
        {
            if (!_drawn[m])
                continue;
            bool seen;
            if (place != Placement.Straddling)
            {
                seen = place == Placement.Inside;
            }
            else
            {
                seen = false;
                int bit = _bits[m];
                for (int i = 0; i < viewers.Count; i++)
                {
                    if ((viewers[i].CullingMask & bit) != 0 && frustums[i].Intersects(_boxes[m]))
                    {
                        seen = true;
                        break;
                    }
                }
            }
            // The walk records the answer it gives, so a member it leaves as it was keeps its old one.
            if (seen != _answers[m])
                changed(Members[m]);
        }
        Settled = place;
    }

    /// <summary>The answer the pass gave a member decided from the records.</summary>
    public void NoteAnswer(int index, bool seen)
    {
        if (Recorded && (uint)index < (uint)Members.Count)
            _answers[index] = seen;
    }

    /// <summary>Starts a pass that looks at every member; notices from here on keep the group from settling.</summary>
    public void BeginWork(long pass)
    {
        WorkPass = pass;
        Dirty = false;
        Recorded = false;
        Settled = Placement.Straddling;
        Array.Clear(_drawn);
        _meshes.Clear();
        _meshVersions.Clear();
        _min = new Vector3(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
        _max = new Vector3(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);
        _layers = _eligible = _seen = _noted = 0;
        _odd = false;
        _edits = Mesh.Edits;
        _destructions = EngineObject.Destructions;
        _deadMesh = false;
    }

    /// <summary>A member the pass left as it was (being destroyed): the group does not settle.</summary>
    public void NoteOdd()
    {
        _noted++;
        _odd = true;
    }

    /// <summary>A member with nothing to draw, or inactive: never seen while the group stays still.</summary>
    public void NoteBlank(int index, Mesh? mesh)
    {
        _noted++;
        if ((uint)index < (uint)_drawn.Length)
            _drawn[index] = false;
        if (mesh is not null)
            NoteMesh(mesh);
    }

    /// <summary>A member with something to draw, its world box and the pass's answer.</summary>
    public void NoteDrawn(int index, Mesh mesh, in Bounds bounds, int layerBit, bool seen)
    {
        _noted++;
        if ((uint)index < (uint)_drawn.Length)
        {
            _drawn[index] = true;
            _boxes[index] = bounds;
            _bits[index] = layerBit;
            _answers[index] = seen;
        }
        _eligible++;
        if (seen)
            _seen++;
        _layers |= layerBit;
        _min = Vector3.Min(_min, bounds.Min);
        _max = Vector3.Max(_max, bounds.Max);
        NoteMesh(mesh);
    }

    /// <summary>
    /// Ends the pass's look at the members: the group settles when nothing changed meanwhile and the members' answers
    /// are all what <paramref name="placement"/> of the new box gives.
    /// </summary>
    public void EndWork(Func<StillGroup, Placement> placement)
    {
        if (Dirty || _odd || _noted != Members.Count)
            return;
        Recorded = true;
        Eligible = _eligible;
        Layers = _layers;
        Box = _eligible == 0 ? default : new Bounds((_min + _max) * 0.5f, _max - _min);
        var place = placement(this);
        if ((place == Placement.Inside && _seen == _eligible) || (place == Placement.Outside && _seen == 0))
            Settled = place;
    }

    private void NoteMesh(Mesh mesh)
    {
        for (int i = _meshes.Count - 1; i >= 0 && i >= _meshes.Count - MeshRepeatWindow; i--)
        {
            if (ReferenceEquals(_meshes[i], mesh))
                return;
        }
        _meshes.Add(mesh);
        _meshVersions.Add(mesh.Version);
        if (mesh.IsDestroyed)
            _deadMesh = true;
    }
}
