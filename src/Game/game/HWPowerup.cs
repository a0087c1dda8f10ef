using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>
/// The stealth powerup pickup: its boost lasts as long as the player's owned level of it says, it turns slowly in
/// place, and it hides as soon as the player's collector takes any other pickup. The shared collector starts its
/// boost, so it lives with the runner's pickups.
/// </summary>
public class HWPowerup : HWCollectable
{
    /// <summary>Turn rate in degrees per second.</summary>
    public const float kRotationSpeed = 2f;

    public PowerupType _type = PowerupType.None;

    private readonly List<Transform> _rendererTransforms = [];
    private Collector? _collector;

    public PowerupType Type => _type;

    public virtual float Duration => _type is PowerupType.None or PowerupType.Count ? 0f : Powerup.GetPowerupDuration(_type);

    public virtual float FloatParam2 => _type is PowerupType.None or PowerupType.Count ? 0f : Powerup.GetFloatParam2(_type);

    public virtual int IntParam1 => _type is PowerupType.None or PowerupType.Count ? 0 : Powerup.GetIntParam1(_type);

    public IReadOnlyList<Transform> RendererTransforms => _rendererTransforms;

    protected override void SetUp()
    {
        base.SetUp();
        _rendererTransforms.Clear();
        foreach (var renderer in _renderers)
        {
            if (renderer.IsAlive())
                _rendererTransforms.Add(renderer.Transform);
        }
        WatchCollector();
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        WatchCollector();
    }

    protected override void OnDestroyed()
    {
        if (_collector is not null)
            _collector.OnCollectDelegateHW -= OnOtherCollected;
        _collector = null;
        base.OnDestroyed();
    }

    private void WatchCollector()
    {
        if (_collector is not null)
            return;
        _collector = GameManager.IsValid() ? GameManager.Instance!.PlayerCollector : null;
        if (_collector is not null)
            _collector.OnCollectDelegateHW += OnOtherCollected;
    }

    private void OnOtherCollected(HWCollectable collectable)
    {
        if (!this.IsAlive() || ReferenceEquals(collectable, this))
            return;
        SceneObject.SetActive(false);
    }

    protected override void AfterFrame()
    {
        base.AfterFrame();
        if (GameFlowManager.IsPaused())
            return;
        Powerup.TurnAboutUp(_rendererTransforms, kRotationSpeed * EngineTime.DeltaTime);
    }
}
