using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Zeph.Engine.Physics;

/// <summary>
/// Gives every shard of the package's table of contacts its room when the world is made. The package makes each
/// shard without room and sizes it at the first contact hashed into it, which in play is an allocation on a step
/// a new pair starts touching, until every shard has held one. Without the package members it relies on (another
/// package version) it does nothing and the shards are sized as the package has them.
/// </summary>
internal static class ArbiterShards
{
    /// <summary>Contacts each shard holds before it grows: the fewest a shard holds once it holds one.</summary>
    internal const int Room = 3;

    private static readonly FieldInfo? s_arbitersField =
        typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>The shards of the world's table of contacts, or null without the package members.</summary>
    internal static Dictionary<ArbiterKey, Arbiter>[]? Of(World world)
    {
        var table = s_arbitersField?.GetValue(world);
        var field = table?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic);
        return field?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[];
    }

    /// <summary>Gives each shard its room; false when the package members were not found.</summary>
    public static bool Reserve(World world)
    {
        var shards = Of(world);
        if (shards is null)
            return false;
        foreach (var shard in shards)
            shard.EnsureCapacity(Room);
        return true;
    }
}
