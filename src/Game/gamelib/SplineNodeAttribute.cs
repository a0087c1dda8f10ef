namespace Zeph.Game.Gamelib;

/// <summary>Editor display marker of a control-point field; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SplineNodeAttribute(int selectionIndex, bool isReadOnly) : Attribute
{
    public int SelectionIndex = selectionIndex;
    public bool IsReadOnly = isReadOnly;
}
