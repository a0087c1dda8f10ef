namespace Zeph.Game.Services;

/// <summary>Editor marker for a list of object paths; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ObjectPathListAttribute(string id, Type type, bool isAllowingSceneObject = false, int offset = 0) : Attribute
{
    public string Id { get; } = id;

    public Type Type { get; } = type;

    public bool IsAllowingSceneObject { get; } = isAllowingSceneObject;

    public int Offset { get; } = offset;
}
