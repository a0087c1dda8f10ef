using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>
/// A coin taken by a tap on it, or pulled in by the magnet: it follows the player, faster and faster, and is taken
/// once within reach. Each successful take credits one coin (two with the coin multiplier).
/// </summary>
public class HWCoin_Tappable : HWCollectable
{
    /// <summary>Turn of the model in degrees per second.</summary>
    public const float kRotationSpeed = 5f;

    /// <summary>A pulled coin is taken within this distance of the player.</summary>
    public const float kCollectDistance = 2f;

    /// <summary>How fast a pulled coin gains speed, per second.</summary>
    public const float kFollowAcceleration = 100f;

    public HWTapInput? _input;
    public Transform? _modelTransform;

    private float _followSpeed;
    private HWMainCharacter? _mainCharacter;
    private DisappearStyle _builtDisappearingStyle;
    private Quaternion _modelRotation = Quaternion.Identity;

    public float FollowSpeed => _followSpeed;

    protected override void SetUp()
    {
        // Before the base, whose set-up reinitialises the coin.
        _builtDisappearingStyle = DisappearingStyle;
        if (_modelTransform.IsAlive())
            _modelRotation = _modelTransform!.LocalRotation;
        base.SetUp();
    }

    /// <summary>Laid again: not pulled, and disappearing as built (the magnet's pull turns it off).</summary>
    public override void Reinit()
    {
        base.Reinit();
        IsAutoCollect = false;
        _followSpeed = 0f;
        DisappearingStyle = _builtDisappearingStyle;
        if (_modelTransform.IsAlive())
            _modelTransform!.LocalRotation = _modelRotation;
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        _mainCharacter = HWGameManager.Instance?.MainCharacter ?? SceneObject.FindFirstOfType<HWMainCharacter>();
    }

    public override void AutoCollect()
    {
        base.AutoCollect();
        _followSpeed = 0f;
    }

    protected override void FrameStep()
    {
        if (IsCollected)
            return;
        float dt = EngineTime.DeltaTime;
        if (_modelTransform.IsAlive())
            _modelTransform!.LocalRotation *= Quaternion.AngleAxis(kRotationSpeed * dt, Vector3.Up);

        var manager = HWGameManager.Instance;
        if (manager is not null && !manager.IsItemCollectionLocked && (_input?.AssignedTouches?.Count ?? 0) > 0 && Collect())
        {
            CreditCoin(manager);
            return;
        }
        if (!IsAutoCollect)
            return;
        var player = _mainCharacter.IsAlive() ? _mainCharacter : manager?.MainCharacter;
        if (player is null)
            return;
        var target = player.Transform.Position;
        var position = Transform.Position;
        if (Vector3.Distance(position, target) >= kCollectDistance)
        {
            _followSpeed += dt * kFollowAcceleration;
            Transform.Position = Vector3.MoveTowards(position, target, _followSpeed * dt);
            return;
        }
        if (Collect())
            CreditCoin(manager);
        IsAutoCollect = false;
    }

    private void CreditCoin(HWGameManager? manager) => (manager?.MainCharacter ?? _mainCharacter)?.AddCoin(this);
}
