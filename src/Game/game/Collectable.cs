using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>
/// A pickup on the track. The running mini-game's activity gate decides whether it is shown; once the gate has
/// refused it, it stays hidden until it is reinitialised.
/// </summary>
public class Collectable : Qelt_GameObject
{
    /// <summary>Installed by the running mini-game manager; none means every pickup is shown.</summary>
    public static Func<bool>? CollectablesActiveDelegate;

    /// <summary>Audio group path played when collected; empty for none.</summary>
    public string SoundToPlay = "";

    public CollectableType _collectableType;

    protected bool _canSpawn = true;

    /// <summary>Hidden when collected, shown when reset (a scene value).</summary>
    public List<SceneObject> _objectsToDeactivateOnCollect = [];

    /// <summary>Shown when collected, hidden when reset (a scene value).</summary>
    public List<SceneObject> _objectsToActivateOnCollect = [];

    public List<Renderer> _renderers = [];

    private bool _wasActive = true;

    public List<Collider> _colliders = [];

    private bool _isCollected;

    public CollectableType CollectableType => _collectableType;

    public List<Renderer> CachedRenderers => _renderers;

    public List<Collider> CachedColliders => _colliders;

    public bool WasActive => _wasActive;

    public bool IsCollected => _isCollected;

    /// <summary>False once the gate refused the pickup, until the next reinitialisation.</summary>
    public bool CanSpawn => _canSpawn;

    protected override void SetUp()
    {
        base.SetUp();
        if (_renderers.Count == 0)
            _renderers.AddRange(SceneObject.GetComponentsInChildren<Renderer>(false));
        if (_colliders.Count == 0)
            _colliders.AddRange(SceneObject.GetComponentsInChildren<Collider>(false));
        var spawnable = GetComponent<Spawnable>();
        if (spawnable is not null)
            spawnable.ReinitCallbacks += Reinit;
        Reinit();
        foreach (var shown in _objectsToActivateOnCollect)
        {
            if (!shown.IsAlive())
                continue;
            foreach (var renderer in shown.GetComponentsInChildren<Renderer>(false))
                _renderers.Remove(renderer);
        }
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        RefreshActiveState(ShouldBeActive());
    }

    public virtual void Reinit()
    {
        SetCollected(false);
        _canSpawn = true;
    }

    protected override void AfterFrame()
    {
        if (GameFlowManager.IsPaused())
            return;
        if (_canSpawn && CollectablesActiveDelegate is not null)
            _canSpawn = CollectablesActiveDelegate();
        bool wanted = ShouldBeActive();
        if (wanted != _wasActive)
            RefreshActiveState(wanted);
        _wasActive = wanted;
    }

    /// <summary>Without a gate: shown; otherwise the gate's answer, held back by the latch.</summary>
    public virtual bool ShouldBeActive()
    {
        if (CollectablesActiveDelegate is null)
            return true;
        return CollectablesActiveDelegate() && _canSpawn;
    }

    /// <summary>Plays its sound and marks itself collected.</summary>
    public virtual void Collect()
    {
        if (!string.IsNullOrEmpty(SoundToPlay) && AudioManager.IsValid())
            AudioManager.Instance?.GetAudioGroup(SoundToPlay)?.Play();
        SetCollected(true);
    }

    /// <summary>Shows or hides its renderers and colliders; the object itself stays active.</summary>
    public virtual void RefreshActiveState(bool ab_Active)
    {
        foreach (var renderer in _renderers)
        {
            if (renderer.IsAlive())
                renderer.Enabled = ab_Active;
        }
        foreach (var collider in _colliders)
        {
            if (collider.IsAlive())
                collider.Enabled = ab_Active;
        }
    }

    public void SetCollected(bool ab_Collected)
    {
        _isCollected = ab_Collected;
        foreach (var hidden in _objectsToDeactivateOnCollect)
        {
            if (hidden.IsAlive())
                hidden.SetActive(!ab_Collected);
        }
        foreach (var shown in _objectsToActivateOnCollect)
        {
            if (shown.IsAlive())
                shown.SetActive(ab_Collected);
        }
    }

    internal static void ResetStatics() => CollectablesActiveDelegate = null;
}
