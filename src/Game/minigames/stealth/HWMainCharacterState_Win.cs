/*
 * Plays the end of a won run as a timed sequence. In turns the ladder's ends into world positions
 * and starts StateRoutine, which steps _currentState from walking through climbing to the top.
 * FixedExecute reads that state and moves the player only during the walk, since afterwards the
 * routine places it directly. Out stops the routine and gives back the physics and the rotation
 * saved by In.
 */
using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>The won run's end: the player walks on to the ladder of the end block, climbs it and shows the flag at the top.</summary>
public class HWMainCharacterState_Win : HWMainCharacterState
{
    public enum AnimationStateType
    {
        WalkingToStairs = 0,
        Climbing = 1,
        UpTheStairs = 2,
    }

    public const string kEndingFlagResource = "EndingFlag";
    /// <summary>
    /// Seconds between the start of the climb animation and the player being set at the top; the
    /// routine does not move the transform in between.
    /// </summary>
    public const float kClimbTime = 1.3f;

    /// <summary>
    /// In the end block's space: a block at x 100, unturned and unscaled, puts the foot of the
    /// ladder at x 116.78682.
    /// </summary>
    public static readonly Vector3 kLadderBottom = new(16.78682f, 0f, 0f);

    public float WalkingToTheEndSpeed = 1.5f;

    private Vector3 _ladderBottomLocalPosition = kLadderBottom;
    private Vector3 _ladderTopLocalPosition;
    private Vector3 _ladderBottomWorldPosition;
    private Vector3 _ladderTopWorldPosition;
    private AnimationStateType _currentState;
    private Quaternion _playerOldRotation = Quaternion.Identity;
    private SceneObject? _flagInstance;
    private Routine? _routine;

    public AnimationStateType CurrentAnimationState => _currentState;

    public SceneObject? FlagInstance => _flagInstance.IsAlive() ? _flagInstance : null;

    public Vector3 GetLadderBottomWorldPosition() => _ladderBottomWorldPosition;

    public Vector3 GetLadderTopWorldPosition() => _ladderTopWorldPosition;

    /// <summary>The ladder's top in the end block's space and the yaw at the top, per character.</summary>
    public static (Vector3 Top, float Yaw) LadderTopOf(GameManager.Characters character) => character switch
    {
        GameManager.Characters.Garrow => (new Vector3(18.13275f, 11.7f, 0.2159f), 109f),
        GameManager.Characters.Wemble => (new Vector3(18.37f, 13.9f, -0.2452f), 181.1f),
        GameManager.Characters.Ferris => (new Vector3(17.94258f, 12.82f, -0.3f), 90f),
        _ => (new Vector3(17.94258f, 12.66575f, 0f), 90f),
    };

    protected override void SetUp()
    {
        _ladderBottomLocalPosition = kLadderBottom;
        _ladderTopLocalPosition = LadderTopOf(GameManager.SelectedCharacter).Top;
    }

    public override bool In()
    {
        var block = Manager?.LastBlockGameObject;
        // Without an end block the local point is taken as a world position.
        _ladderBottomWorldPosition = block is null ? _ladderBottomLocalPosition : block.Transform.TransformPoint(_ladderBottomLocalPosition);
        _ladderTopWorldPosition = block is null ? _ladderTopLocalPosition : block.Transform.TransformPoint(_ladderTopLocalPosition);
        // Kept for Out, because the routine turns the player to the character's yaw at the top.
        if (Player is { } player)
            _playerOldRotation = player.Transform.Rotation;
        _routine = StartRoutine(StateRoutine());
        return false;
    }

    private IEnumerator StateRoutine()
    {
        _currentState = AnimationStateType.WalkingToStairs;
        var player = Player;
        var control = Control;
        if (player is null || control is null)
            yield break;
        // Only x decides arrival; a player already past the foot of the ladder skips the walk.
        while (player.Transform.Position.X < _ladderBottomWorldPosition.X)
        {
            // Uses the Walk entry whatever the current speed state is, so a running player is also
            // asked to walk; FixedExecute does the moving.
            control.WantedSideSpeed = control.MaxSpeed * control.GetSpeedInfo(HWMainCharacterControl.SpeedState.Walk).GetSpeedPercent(HWMainCharacterControl.Stance.Up)
                * control.GetSpeedBoostMultiplier();
            yield return null;
        }
        _currentState = AnimationStateType.Climbing;
        // Kinematic before the climb, so that gravity does not pull the player down while the
        // animation plays.
        if (player.RigidBody is { } body)
            body.IsKinematic = true;
        player.Animator?.SetBool("Win", true);
        player.Transform.Position = _ladderBottomWorldPosition;
        yield return Wait.Seconds(kClimbTime);

        var flag = PackagedResources.Load<Template>(kEndingFlagResource);
        // A missing hook bone falls back to the animator's own transform. With no flag template or
        // no animator the player still reaches the top, only without a flag.
        var hook = player.Animator?.Transform.Find(player.FlagBoneHookPath) ?? player.Animator?.Transform;
        if (flag is not null && hook is not null)
        {
            _flagInstance = flag.Instantiate(hook);
            _flagInstance.Transform.LocalPosition = player.FlagEndingPosition;
            _flagInstance.Transform.LocalRotation = Quaternion.Euler(player.FlagEndingRotation);
        }
        _currentState = AnimationStateType.UpTheStairs;
        player.Transform.Position = _ladderTopWorldPosition;
        player.Transform.Rotation = Quaternion.Euler(0f, LadderTopOf(GameManager.SelectedCharacter).Yaw, 0f);
    }

    public override void FixedExecute()
    {
        if (_currentState != AnimationStateType.WalkingToStairs)
            return;
        Control?.ManagerChangeSpeed(FixedStep);
        Control?.MoveSide(FixedStep);
    }

    public override void Out()
    {
        // Stopped first, or a routine still waiting could put the player at the top after the
        // state has ended.
        StopRoutine(_routine);
        var player = Player;
        if (player is null)
            return;
        player.Animator?.SetBool("Win", false);
        if (player.RigidBody is { } body)
            body.IsKinematic = false;
        player.Transform.Rotation = _playerOldRotation;
    }
}
