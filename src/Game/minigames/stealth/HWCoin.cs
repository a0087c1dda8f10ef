/*
 * Moves a coin about its resting place in physics steps and credits one coin when the player's
 * collider enters its trigger. The touch hides the model and starts the particle effect, while the
 * object stays active until a later physics step finds the effect finished. Reset undoes all of
 * this, and the enclosing pool item, if there is one, calls it through its reinit callbacks.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>A stealth coin: bobs and turns in place, and credits the player whose capsule touches it.</summary>
public class HWCoin : Qelt_GameObject
{
    public HWGameManager? GameManager;
    public Collider? Collider;
    public float BobbingSpeed = 1f;
    public float RotationSpeed = 1f;
    public float AmplitudeY = 0.25f;
    public float AmplitudeX = 0.1f;
    public float PhaseSpeedY = 1f;
    public float PhaseSpeedX = 0.5f;

    private ParticleSystem? _collectedFX;
    private Renderer? _model;
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    private float _phase;
    private bool _isCollected;

    /// <summary>Touched since its last reset: a coin credits once.</summary>
    public bool IsCollected => _isCollected;

    public bool IsModelShown => _model is null || _model.Enabled;

    protected override void SetUp()
    {
        base.SetUp();
        // The coin bobs about its place in its item, so a pooled item can be put anywhere.
        _startPosition = Transform.LocalPosition;
        _startRotation = Transform.LocalRotation;
        _collectedFX = GetComponentInChildren<ParticleSystem>(true);
        _model = GetComponentInChildren<Renderer>(true);
        Collider ??= GetComponent<Collider>();
        // A delegate call reaches the coin even while its object is inactive, which is how a
        // collected one comes back when its item is laid again.
        if (GetComponentInParent<Spawnable>() is { } spawnable)
            spawnable.ReinitCallbacks += Reset;
    }

    /// <summary>Back in place, shown and active.</summary>
    public void Reset()
    {
        _phase = 0f;
        _isCollected = false;
        Transform.LocalPosition = _startPosition;
        Transform.LocalRotation = _startRotation;
        _collectedFX?.Stop();
        if (_model is not null)
            _model.Enabled = true;
        SceneObject.SetActive(true);
    }

    protected override void PhysicsStep()
    {
        float h = EngineTime.FixedDeltaTime;
        _phase += BobbingSpeed * h;
        // With the default speeds the height swings 0.25 either way about every 6.3 seconds and
        // the sideways sway of 0.1 takes twice as long.
        Transform.LocalPosition = _startPosition + new Vector3(MathF.Sin(_phase * PhaseSpeedX) * AmplitudeX, MathF.Sin(_phase * PhaseSpeedY) * AmplitudeY, 0f);
        // RotationSpeed is in radians per second: 57.29578 turns it into degrees, so 1 gives about
        // 57 degrees a second.
        Transform.LocalRotation = Quaternion.AngleAxis(RotationSpeed * h * 57.29578f, Vector3.Up) * Transform.LocalRotation;
        // A hidden model means the coin was taken; deactivating any earlier would cut the effect
        // short.
        if (_model is not null && !_model.Enabled && (_collectedFX is null || !_collectedFX.IsPlaying))
            SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var manager = GameManager ?? HWGameManager.Instance;
        var player = manager?.MainCharacter;
        if (_isCollected || player is null || !SceneObject.ActiveInHierarchy || !IsModelShown || !ReferenceEquals(other, player.Collider))
            return;
        _isCollected = true;
        player.AddCoin();
        if (_model is not null)
            _model.Enabled = false;
        _collectedFX?.Play();
    }
}
