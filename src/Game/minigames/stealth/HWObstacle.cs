using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using SoundType = Zeph.Game.Assets.HWLibrarian.SoundType;

namespace Zeph.Game.Stealth;

/// <summary>
/// A thing in the library that makes noise when the player runs into it. It fires once per reset: the player's
/// obstacle noise, an impact effect and a sound, its reaction components, and objects and components switched.
/// </summary>
public class HWObstacle : Qelt_GameObject
{
    public float TriggerSoundPower;
    public List<SceneObject> GameObjectsToActivateOnTrigger = [];
    public List<SceneObject> GameObjectsToDeactivateOnTrigger = [];
    public List<Behaviour> ComponentToActivateOnTrigger = [];
    public List<Behaviour> ComponentToDeactivateOnTrigger = [];
    public bool PlayImpactVFX = true;
    public Transform? ImpactTransform;
    public string SoundToPlayOnCollide = "";

    /// <summary>The template this obstacle is built from; <see cref="Instantiate"/> copies it.</summary>
    public Template? Prefab;

    private readonly List<ObstacleTriggeredComponent> _obstacleTriggeredComponents = [];
    private Spawnable? _spawnable;

    public Collider? Collider { get; private set; }

    public bool IsTriggered { get; private set; }

    public IReadOnlyList<ObstacleTriggeredComponent> TriggeredComponents => _obstacleTriggeredComponents;

    protected override void SetUp()
    {
        base.SetUp();
        _obstacleTriggeredComponents.AddRange(SceneObject.GetComponentsInChildren<ObstacleTriggeredComponent>(true));
        Collider = SceneObject.GetComponentInChildren<Collider>(true);
        _spawnable = GetComponent<Spawnable>();
        if (_spawnable is not null)
            _spawnable.ReinitCallbacks += Reset;
        ImpactTransform ??= Transform;
        // Room for the impact effect a hit moves under it.
        if (PlayImpactVFX)
            ImpactTransform.EnsureChildCapacity(ImpactTransform.ChildCount + 1);
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        Reset();
    }

    protected override void OnEnabled() => SleepBody();

    protected override void OnDestroyed()
    {
        if (_spawnable.IsAlive())
            _spawnable!.ReinitCallbacks -= Reset;
        base.OnDestroyed();
    }

    /// <summary>Untriggered again: reactions reset and every switched object and component back as built.</summary>
    public virtual void Reset()
    {
        IsTriggered = false;
        foreach (var component in _obstacleTriggeredComponents)
            component.Reset();
        Switch(false);
        SleepBody();
    }

    public override void HandleOnTriggerEnter(Collider ao_ThisCollider, Collider ao_OtherCollider)
    {
        if (PlayerOf(ao_OtherCollider) is not null)
            Trigger();
    }

    /// <summary>The first contact with the player: noise, impact, sound and reactions; later ones do nothing.</summary>
    public virtual void Trigger()
    {
        if (IsTriggered)
            return;
        var player = HWGameManager.Instance?.MainCharacter;
        if (PlayImpactVFX && player?.ObstacleHitPrefab is { } impact && ImpactTransform.IsAlive())
            player.ImpactEffects.Play(impact, ImpactTransform!);
        IsTriggered = true;
        HWGameManager.Instance?.MainCharacterControl?.SoundEvent(TriggerSoundPower, SoundType.Obstacle);
        if (!string.IsNullOrEmpty(SoundToPlayOnCollide) && AudioManager.IsValid())
            AudioManager.Instance!.GetAudioGroup(SoundToPlayOnCollide)?.PlayOneShot();
        foreach (var component in _obstacleTriggeredComponents)
            component.OnTrigger();
        Switch(true);
    }

    /// <summary>A copy of the obstacle's template at the position, identity rotation, under the parent.</summary>
    public List<HWObstacle> Instantiate(Transform? parent, Vector3 position)
    {
        if (!Prefab.IsAlive())
            return [];
        var copy = Prefab!.Instantiate(position, Quaternion.Identity, parent);
        return copy.GetComponent<HWObstacle>() is { } obstacle ? [obstacle] : [];
    }

    /// <summary>The player owning the collider: on its object, on its wrapper's owner, or on its body's object.</summary>
    public static HWMainCharacter? PlayerOf(Collider? collider)
    {
        if (!collider.IsAlive())
            return null;
        return Qelt_Collider.GetComponentFromCollider<HWMainCharacter>(collider)
            ?? collider!.AttachedBody?.SceneObject.GetComponent<HWMainCharacter>();
    }

    private void Switch(bool triggered)
    {
        foreach (var obj in GameObjectsToActivateOnTrigger)
        {
            if (obj.IsAlive())
                obj.SetActive(triggered);
        }
        foreach (var obj in GameObjectsToDeactivateOnTrigger)
        {
            if (obj.IsAlive())
                obj.SetActive(!triggered);
        }
        foreach (var component in ComponentToActivateOnTrigger)
        {
            if (component.IsAlive())
                component.Enabled = triggered;
        }
        foreach (var component in ComponentToDeactivateOnTrigger)
        {
            if (component.IsAlive())
                component.Enabled = !triggered;
        }
    }

    private void SleepBody()
    {
        var body = CachedRigidbody ?? GetComponent<RigidBody>();
        if (body.IsAlive())
            body!.Sleep();
    }
}
