using Zeph.Engine.Core;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Runner;

/// <summary>
/// The stealth game's pickup base: a runner pickup that the running manager may refuse, with an optional tap zone
/// among its children and objects shown when it disappears. The shared collector takes it, so it lives here.
/// </summary>
public class HWCollectable : Collectable
{
    public enum DisappearStyle
    {
        Fade = 0,
        Blink = 1,
        Shrink = 2,
        Count = 3,
        None = 4,
    }

    public delegate void ClickHandler(HWCollectable collectable);

    /// <summary>Hidden on collect and on reset, shown while disappearing (a scene value).</summary>
    public List<SceneObject> _objectsToActivateOnDisappear = [];

    public DisappearStyle DisappearingStyle = DisappearStyle.Fade;

    private bool _autoCollectEnabled;
    private ClickableZone? _clickableZone;
    private bool _disappear;

    public event ClickHandler Click = delegate { };

    public bool IsAutoCollect
    {
        get => _autoCollectEnabled;
        protected set => _autoCollectEnabled = value;
    }

    public bool IsDisappearing => _disappear;

    public ClickableZone? ClickableZone => _clickableZone.IsAlive() ? _clickableZone : null;

    public List<SceneObject> ObjectsToDeactivateOnCollect => _objectsToDeactivateOnCollect;

    public List<SceneObject> ObjectsToActivateOnCollect => _objectsToActivateOnCollect;

    public List<SceneObject> ObjectsToActivateOnDisappear => _objectsToActivateOnDisappear;

    protected override void SetUp()
    {
        base.SetUp();
        _clickableZone = GetComponentInChildren<ClickableZone>(true);
        if (_clickableZone is not null)
            _clickableZone.Click += OnZoneClick;
        // Toggling the pickup's activity leaves what it shows on collect or on disappear alone.
        foreach (var shown in _objectsToActivateOnCollect.Concat(_objectsToActivateOnDisappear))
        {
            if (!shown.IsAlive())
                continue;
            foreach (var renderer in shown.GetComponentsInChildren<Renderer>(true))
                _renderers.Remove(renderer);
        }
        HideDisappearObjects();
    }

    protected override void OnDestroyed()
    {
        if (_clickableZone is not null)
            _clickableZone.Click -= OnZoneClick;
        base.OnDestroyed();
    }

    private void OnZoneClick(ClickableZone zone) => Click(this);

    public override void Reinit()
    {
        base.Reinit();
        HideDisappearObjects();
    }

    /// <summary>Refused while the running manager takes no pickups; else plays its sound and marks itself collected.</summary>
    public new virtual bool Collect()
    {
        if (GameManager.IsValid() && GameManager.Instance!.RefusesPickups)
            return false;
        base.Collect();
        HideDisappearObjects();
        return true;
    }

    /// <summary>The magnet pulls it in: no disappearing while it follows.</summary>
    public virtual void AutoCollect()
    {
        _autoCollectEnabled = true;
        DisappearingStyle = DisappearStyle.None;
    }

    public void SetDisappear(bool disappear)
    {
        _disappear = disappear;
        foreach (var hidden in _objectsToDeactivateOnCollect)
        {
            if (hidden.IsAlive())
                hidden.SetActive(!disappear);
        }
        foreach (var shown in _objectsToActivateOnDisappear)
        {
            if (shown.IsAlive())
                shown.SetActive(disappear);
        }
    }

    private void HideDisappearObjects()
    {
        foreach (var shown in _objectsToActivateOnDisappear)
        {
            if (shown.IsAlive())
                shown.SetActive(false);
        }
    }
}
