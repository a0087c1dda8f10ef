namespace Zeph.Engine;

// Placeholder: the core helper replaces this file with the real template.
public class Template : EngineObject
{
    internal Template(string path, Func<SceneObject> builder) : base(path)
    {
        Path = path;
        Builder = builder;
    }

    public string Path { get; }

    internal Func<SceneObject> Builder { get; }
}
