using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>Root of the audio configuration: turns the object hierarchy into the tree of groups and samples.</summary>
public class AudioManagerData : Behaviour
{
    private AudioNode? _rootNode;

    public AudioNode? AudioRootNode => _rootNode;

    protected override void SetUp() => BuildTree();

    protected override void OnDestroyed() => _rootNode?.TraverseDestroy();

    /// <summary>The node at a path ("SFX/Game" or "SFX.Game"), or none.</summary>
    public AudioNode? GetAudioNode(string fullName)
    {
        if (_rootNode is null)
            BuildTree();
        if (_rootNode is null || fullName is null)
            return null;
        // Walks the path part by part without splitting it: sounds are looked up on every footstep.
        AudioNode node = _rootNode;
        ReadOnlySpan<char> rest = fullName;
        while (true)
        {
            int separator = rest.IndexOfAny('.', '/');
            var part = separator < 0 ? rest : rest[..separator];
            if (!node.Childs.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(part, out var child))
                return null;
            node = child;
            if (separator < 0)
                return node;
            rest = rest[(separator + 1)..];
        }
    }

    /// <summary>Builds the group of an object: child groups in hierarchy order, then the object's own samples.</summary>
    public AudioDataGroup GetGroupFromGameObject(SceneObject gameObject, string path, AudioDataGroup? parent)
    {
        var group = new AudioDataGroup(parent);
        var transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            var childGroup = GetGroupFromGameObject(child, path + "." + child.Name, group);
            group.AddChild(child.Name, childGroup);
        }
        foreach (var declaration in gameObject.GetComponents<AudioDataSampleBehaviour>())
        {
            var sample = new AudioDataSample(declaration.AudioSourceRef, declaration.AudioSourceRefBundlePath, gameObject, path, group);
            group.AddSample(sample);
        }
        return group;
    }

    private void BuildTree()
    {
        if (!SceneObject.IsAlive())
            return;
        _rootNode = GetGroupFromGameObject(SceneObject, "", null);
        _rootNode.TraverseInit();
    }
}
