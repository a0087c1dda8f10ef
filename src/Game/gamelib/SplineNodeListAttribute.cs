namespace Zeph.Game.Gamelib;

/// <summary>Editor display marker of a point-list field; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SplineNodeListAttribute(bool isReadOnly) : Attribute
{
    public bool IsReadOnly = isReadOnly;
}
