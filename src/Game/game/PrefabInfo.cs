using Zeph.Engine;

namespace Zeph.Game;

/// <summary>One entry of a multi spawner: a template and, optionally, where its object is attached.</summary>
public class PrefabInfo
{
    public Template? _prefab;
    public Transform? _location;
}
