namespace Zeph.Game.Services;

/// <summary>Editor marker for a bit-mask field; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MaskFieldAttribute(Type type, bool isReadOnly = false) : Attribute
{
    public Type Type { get; } = type;

    public bool IsReadOnly { get; } = isReadOnly;
}
