namespace Zeph.Engine;

// Placeholder: the core helper replaces this file with the real scene object.
public class SceneObject : EngineObject
{
    public SceneObject(string name = "SceneObject") : base(name)
    {
    }
}
