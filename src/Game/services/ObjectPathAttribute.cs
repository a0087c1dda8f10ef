namespace Zeph.Game.Services;

/// <summary>Editor marker for a field holding an object path; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ObjectPathAttribute(Type type, bool isAllowingSceneObject = false) : Attribute
{
    public Type Type { get; } = type;

    public bool IsAllowingSceneObject { get; } = isAllowingSceneObject;
}
