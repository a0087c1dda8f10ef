namespace Zeph.Game.Services;

/// <summary>Editor marker for a layer field; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LayerFieldAttribute : Attribute
{
}
