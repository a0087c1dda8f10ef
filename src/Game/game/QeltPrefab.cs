using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>An authoring link from a template to its model source; inert in the game.</summary>
public class QeltPrefab : Behaviour
{
    public SceneObject? FBXSource;
    public SceneObject? _fbxSource;
    public string _fbxSourcePath = "";
    public string _prefabSourcePath = "";

    public SceneObject? FBXSourceRef
    {
        get => _fbxSource;
        set { }
    }

    public SceneObject? PrefabSourceRef
    {
        get => null;
        set { }
    }

    public void FixPrefab()
    {
    }

    public void FixFBXSource()
    {
    }
}
