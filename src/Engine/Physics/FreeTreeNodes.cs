using System.Reflection;
using Jitter2.Collision;

namespace Zeph.Engine.Physics;

/// <summary>
/// Gives the package tree's stack of free nodes room for the nodes of every registered collider. The package grows
/// the stack as nodes are freed, which in play is an allocation on the step more shapes leave the tree than ever
/// before (a pooled block with many pieces taken away). Without the package member it relies on (another package
/// version) it does nothing and the stack grows as the package has it.
/// </summary>
internal sealed class FreeTreeNodes
{
    private static readonly FieldInfo? s_freeNodesField =
        typeof(DynamicTree).GetField("freeNodes", BindingFlags.Instance | BindingFlags.NonPublic);

    private readonly Stack<int>? _freeNodes;
    private int _room;

    public FreeTreeNodes(DynamicTree tree) => _freeNodes = Of(tree);

    /// <summary>The tree's stack of free nodes, or null without the package member.</summary>
    internal static Stack<int>? Of(DynamicTree tree) => s_freeNodesField?.GetValue(tree) as Stack<int>;

    /// <summary>Room for the nodes of that many shapes leaving the tree (a leaf and the branch above it each).</summary>
    public void Reserve(int shapes)
    {
        if (_freeNodes is null || shapes <= _room)
            return;
        _room = shapes;
        _freeNodes.EnsureCapacity(_room * 2);
    }
}
