using System.Numerics;
using System.Reflection;
using Jitter2.Collision;

namespace Zeph.Engine.Physics;

/// <summary>
/// Keeps the package's table of potential pairs sized to its pairs. The package never lets the table fall below
/// 16384 slots and walks every slot on each step to find the few pairs a scene holds; this shrinks it to a few
/// times its pairs between steps (the package still grows it on its own as pairs are added). Without the package
/// members it relies on (another package version) it does nothing and the step stays as the package has it.
/// </summary>
internal sealed class PairTable
{
    /// <summary>The fewest slots kept; a power of two.</summary>
    internal const int MinimumSlots = 64;

    // Slots per pair after a trim (a quarter full); a trim is due once the table is this many times larger again.
    private const int SlotsPerPair = 4;
    private const int Slack = 4;

    private static readonly FieldInfo? s_pairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private readonly DynamicTree _tree;
    private object? _set;
    private Action<int>? _resize;

    public PairTable(DynamicTree tree) => _tree = tree;

    /// <summary>Off: the table stays as the package sizes it (tests compare both).</summary>
    internal bool Enabled { get; set; } = true;

    /// <summary>Slots of the table and pairs in it.</summary>
    public (int Slots, int Pairs) Info => _tree.HashSetInfo;

    /// <summary>Whether the package members were found, so that the table can be trimmed.</summary>
    public bool CanTrim => Bind() is not null;

    /// <summary>The slots a table holding this many pairs is trimmed to.</summary>
    internal static int TargetSlots(int pairs) =>
        (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(MinimumSlots, pairs * SlotsPerPair));

    /// <summary>Rebuilds the table at its target size when it is well above it; a table close to it is left alone.</summary>
    public void Trim()
    {
        if (!Enabled)
            return;
        var (slots, pairs) = _tree.HashSetInfo;
        int target = TargetSlots(pairs);
        if (slots <= target * Slack)
            return;
        Bind()?.Invoke(target);
    }

    private Action<int>? Bind()
    {
        var set = s_pairsField?.GetValue(_tree);
        if (set is null)
            return null;
        if (!ReferenceEquals(set, _set))
        {
            _set = set;
            var resize = set.GetType().GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
            _resize = resize is { ReturnType: var r } && r == typeof(void) ? resize.CreateDelegate<Action<int>>(set) : null;
        }
        return _resize;
    }
}
