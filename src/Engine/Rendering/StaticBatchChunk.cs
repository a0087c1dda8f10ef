namespace Zeph.Engine.Rendering;

/// <summary>The members of a <see cref="StaticBatch"/> sharing one material and layer, merged in the root's space.</summary>
public sealed class StaticBatchChunk
{
    internal StaticBatchChunk(Material material, int layer, Mesh mesh, int memberCount, StaticBatch.Member[] members)
    {
        Material = material;
        Layer = layer;
        Mesh = mesh;
        MemberCount = memberCount;
        Members = members;
    }

    /// <summary>The batch's records of the members merged, in order.</summary>
    internal StaticBatch.Member[] Members { get; }

    /// <summary>The material every member draws with; drawn with its current settings.</summary>
    public Material Material { get; }

    public int Layer { get; }

    /// <summary>The members' meshes in the root's local space; drawn at the root's local-to-world matrix.</summary>
    public Mesh Mesh { get; }

    public int MemberCount { get; }
}
