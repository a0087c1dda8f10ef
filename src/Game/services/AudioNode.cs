using Zeph.Engine.Platform;

namespace Zeph.Game.Services;

/// <summary>A node of the audio tree: a group or a sample, with a local volume multiplied down the tree.</summary>
public abstract class AudioNode : IPlayableAudio
{
    protected AudioNode? _parent;
    protected Dictionary<string, AudioNode> _childs = new(StringComparer.Ordinal);
    protected float _localVolume = 1f;
    protected float _absoluteVolume = 1f;

    protected AudioNode(AudioNode? parent)
    {
        _parent = parent;
    }

    public AudioNode? Parent => _parent;

    /// <summary>Children by name, in insertion order.</summary>
    public Dictionary<string, AudioNode> Childs => _childs;

    /// <summary>The node's own volume, 0..1; writing propagates the new volume below.</summary>
    public float Volume
    {
        get => _localVolume;
        set
        {
            _localVolume = Math.Clamp(value, 0f, 1f);
            TraverseUpdateVolume();
        }
    }

    /// <summary>Product of the local volumes from the root down to this node.</summary>
    public float AbsoluteVolume => _absoluteVolume;

    public virtual void TraverseInit()
    {
        foreach (var child in _childs.Values)
            child.TraverseInit();
    }

    public virtual void TraverseDestroy()
    {
        foreach (var child in _childs.Values)
            child.TraverseDestroy();
    }

    public virtual void TraverseLoad()
    {
        foreach (var child in _childs.Values)
            child.TraverseLoad();
    }

    public virtual void TraverseUnload()
    {
        foreach (var child in _childs.Values)
            child.TraverseUnload();
    }

    public virtual void TraverseStop()
    {
        foreach (var child in _childs.Values)
            child.TraverseStop();
    }

    public virtual void TraverseGetAudioDataSamples(List<AudioDataSample> samples)
    {
        foreach (var child in _childs.Values)
            child.TraverseGetAudioDataSamples(samples);
    }

    public virtual void TraverseUpdateVolume()
    {
        _absoluteVolume = _parent is null ? _localVolume : _parent._absoluteVolume * _localVolume;
        foreach (var child in _childs.Values)
            child.TraverseUpdateVolume();
    }

    public abstract void Play();

    public abstract void Play(float delay);

    public abstract void PlayOneShot(float volume, float pitch);

    public abstract void FadeIn(float delay, float time);

    public abstract void FadeOut(float time);

    public abstract void Stop();

    public abstract bool IsPlaying();

    public void PlayOneShot() => PlayOneShot(1f, 1f);

    public void PlayOneShot(float volume) => PlayOneShot(volume, 1f);

    /// <summary>Adds a child; a name already taken keeps the first child and logs a warning.</summary>
    internal bool AddChild(string name, AudioNode child)
    {
        if (_childs.TryAdd(name, child))
            return true;
        EngineLog.Warning("AudioNode - two children share the name '" + name + "'; the first one is kept");
        return false;
    }
}
