using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>One entry of a multi spawner: a template and, optionally, where its object is attached.</summary>
public class PrefabInfo
{
    public Template? _prefab;
    public Transform? _location;
}
