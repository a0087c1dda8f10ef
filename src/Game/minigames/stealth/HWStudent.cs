using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>
/// A seated student: a suspect of the librarian while its block is laid, pulsing softly to be noticed; a tap makes it
/// taunt, and the first tap after a reset makes the noise that draws the librarian to it.
/// </summary>
public class HWStudent : HWCharacter
{
    public const float kFlashSpeed = 4f;

    public Animator? _animator;
    public HWStudentControl? Control;
    public HWTapInput? Input;
    public SceneObject? Model;
    public AudioSample? IdleSound;
    public AudioSample? TauntSound;

    private Quaternion _originalRotation = Quaternion.Identity;
    private Vector3 _originalStartPosition;
    private float _FlashingPhase;
    private Material? _flashingMaterial;
    private readonly List<ParticleSystem> _catchedParticleSystems = [];

    public Animator? Animator => _animator.IsAlive() ? _animator : null;

    public IReadOnlyList<ParticleSystem> CatchedParticleSystems => _catchedParticleSystems;

    public Vector3 OriginalStartPosition => _originalStartPosition;

    public float Brightness { get; private set; } = 1f;

    protected override void SetUp()
    {
        base.SetUp();
        _originalRotation = Transform.LocalRotation;
        _originalStartPosition = Transform.Position;
        if (Model.IsAlive() && Model!.GetComponentInChildren<Renderer>(true) is { } renderer)
            _flashingMaterial = renderer.Material;
        _catchedParticleSystems.AddRange(SceneObject.GetComponentsInChildren<ParticleSystem>(true));
        ListenToPoolItem();
    }

    // A pooled student laid again reads as built (not caught, no taunt made) and is a suspect again.
    protected override void OnLaid(bool reused)
    {
        if (reused)
        {
            Reset();
            Brightness = 1f;
            Animator?.Rewind();
        }
        HWGameManager.Instance?.Librarian?.RegisterSuspect(this);
    }

    protected override void OnTakenBack() => HWGameManager.Instance?.Librarian?.UnregisterSuspect(this);

    public override void Reset()
    {
        base.Reset();
        if (CachedRigidbody is { } body)
            body.Velocity = Vector3.Zero;
        foreach (var system in _catchedParticleSystems)
            system.Stop();
        _FlashingPhase = 0f;
        if (Control.IsAlive())
        {
            Control!.Reset();
            Control.mb_MadeSound = false;
        }
    }

    protected override void FrameStep()
    {
        if (GameFlowManager.IsPaused())
            return;
        var librarian = HWGameManager.Instance?.Librarian;
        if (CatchedBy is null && (librarian is null || !ReferenceEquals(librarian.CharacterToThrowOut, this)))
        {
            _FlashingPhase += EngineTime.FixedDeltaTime * kFlashSpeed;
            Brightness = MathF.Sin(_FlashingPhase * MathF.PI) * 0.15f + 0.85f;
        }
        else
        {
            Brightness = 1f;
        }
        if (_flashingMaterial is not null)
            _flashingMaterial.Color = new Color(Brightness, Brightness, Brightness, 1f);
    }
}
