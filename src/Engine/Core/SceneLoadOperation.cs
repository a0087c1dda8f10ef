namespace Zeph.Engine.Core;

/// <summary>A requested scene load; done once the swap (or additive load) has happened.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 when requested, 0.9 while waiting for the swap, 1 when done.</summary>
    public float Progress { get; internal set; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }
}
