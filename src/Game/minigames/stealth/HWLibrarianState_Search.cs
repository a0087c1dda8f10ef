/*
 * Runs the librarian's listening phase, in which it drifts around the player until a suspect has
 * made too much noise. Execute compares the suspects' ratios, lets the librarian update them,
 * advances the forced encounter and changes to HWLibrarianState_Startled once a suspect is chosen.
 * FixedExecute does the moving: it has AcquireNewPosition pick a target and an angle, then steers
 * the control toward both. The two paths meet in _currentSearchState, which Execute advances and
 * FixedExecute reads. In and Out must stay paired, because they add and remove the sound handler.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using SoundType = Zeph.Game.Assets.HWLibrarian.SoundType;

namespace Zeph.Game.Stealth;

/// <summary>
/// The librarian patrols and listens: from time to time it comes to watch the player (a forced encounter), and it
/// goes after the loudest suspect once that suspect's ratio reaches 1.
/// </summary>
public class HWLibrarianState_Search : State
{
    public enum SearchState
    {
        AwayFromPlayer = 0,
        GettingCloserToPlayer = 1,
        WatchingPlayer = 2,
    }

    /// <summary>Closer than this along x, the librarian watches the player.</summary>
    public const float kWatchDistance = 2f;

    /// <summary>Offset along x that keeps the librarian off screen.</summary>
    public const float kOffscreenOffset = 70f;

    public float TimeBetweenEachMovement = 1f;
    public float MaxSpeed = 15f;
    public float Acceleration = 3f;
    public float MaxAngularSpeed = 1f;
    public float AngularAcceleration = 1f;
    public float ForceEncounterMinimumDetectionRatioToLeave = 0.3333f;
    public float TimeBetweenEachIdleLookAt = 2f;
    public float RadiusAroundTheSuspects = 15f;

    /// <summary>
    /// Seconds left before the next target is picked. It runs down while the librarian stands
    /// still, AcquireNewPosition refills it, and tracking the player overrides it.
    /// </summary>
    private float _timeWaitingUntilNextMovement;
    private bool _moving;
    private bool _rotating;
    private Vector3 _wantedPosition;
    private float _wantedAngle;
    private float _timeBeforeVisitingPlayer;
    private float _timeBeforeLeavingPlayer;
    private SearchState _currentSearchState = SearchState.AwayFromPlayer;
    private HWLibrarianControl? _control;

    public SearchState CurrentSearchState => _currentSearchState;

    public Vector3 WantedPosition => _wantedPosition;

    public float TimeBeforeVisitingPlayer => _timeBeforeVisitingPlayer;

    public float TimeBeforeLeavingPlayer => _timeBeforeLeavingPlayer;

    /// <summary>
    /// The control is looked up again once the cached one is no longer alive, and the lookup can
    /// come back empty, so callers check for null.
    /// </summary>
    private HWLibrarianControl? Control => _control.IsAlive() ? _control : (_control = GetComponent<HWLibrarianControl>());

    private HWLibrarian? Librarian => Control?.ControlledObject;

    protected override void SetUp() => SetNextTimeVisitPlayer();

    public override bool In()
    {
        var librarian = Librarian;
        _timeWaitingUntilNextMovement = -1f;
        _moving = true;
        _rotating = true;
        // The librarian's own position is the fallback target, because AcquireNewPosition changes
        // nothing when the manager or the player is missing.
        _wantedPosition = librarian is null ? Vector3.Zero : librarian.Transform.Position;
        AcquireNewPosition();
        // Set after AcquireNewPosition, so the first target still follows the state left from
        // before; on a first entry that is AwayFromPlayer, which aims off screen. Each entry then
        // starts an encounter, whatever the visit timer says.
        _currentSearchState = SearchState.GettingCloserToPlayer;
        SetNextTimeLeavePlayer();
        if (librarian is not null)
        {
            librarian.ListensToSuspects = true;
            librarian.OnSoundEvent += OnSoundEvent;
        }
        return false;
    }

    public override void Out()
    {
        var librarian = Librarian;
        if (librarian is null)
            return;
        librarian.ListensToSuspects = false;
        // If the handler stayed on, the next In would add it a second time and one obstacle noise
        // would prolong the visit twice.
        librarian.OnSoundEvent -= OnSoundEvent;
    }

    public void SetNextTimeVisitPlayer()
    {
        var level = HWGame_Data.GetLevelInfo();
        // Without level info the delay is 0, so a librarian that is away sets off at its next
        // update.
        _timeBeforeVisitingPlayer = level is null ? 0f : EngineRandom.Range(level.LibrarianForcedEncounterMinDelay, level.LibrarianForcedEncounterMaxDelay);
    }

    public void SetNextTimeLeavePlayer()
    {
        var level = HWGame_Data.GetLevelInfo();
        _timeBeforeLeavingPlayer = level is null ? 0f : EngineRandom.Range(level.LibrarianForcedEncounterMinDuration, level.LibrarianForcedEncounterMaxDuration);
    }

    public override bool Execute()
    {
        var librarian = Librarian;
        var manager = HWGameManager.Instance;
        if (librarian is null || manager is null)
            return true;
        HWSuspect? best = null;
        if (!manager.IsGameEnd)
        {
            var player = manager.MainCharacter;
            var suspects = librarian.Suspects;
            for (int i = 0; i < suspects.Count; i++)
            {
                var suspect = suspects[i];
                // In a tutorial level the player is passed over and can't be chosen here, even at
                // a full ratio.
                if (manager.IsTutorialLevel && ReferenceEquals(suspect.Character, player))
                    continue;
                // The comparison is strict, so the earlier suspect wins a tie: ratios of 0.4, 1.2
                // and 1.2 pick the second one.
                if (best is null || suspect.DetectedRatio > best.DetectedRatio)
                    best = suspect;
            }
            if (best is not null && best.DetectedRatio >= 1f)
            {
                librarian.SuspectToConsiderThrowingOut = best;
                if (ReferenceEquals(best.Character, player) && manager.Librarian?.GrowlAudio is { } growl && growl.IsAlive())
                    growl.Play();
            }
            // Runs after the choice, which therefore rests on the ratios as they stood before this
            // frame's update.
            librarian.ManageDetectionRatio();
        }
        UpdateForcedEncounter(librarian, manager);
        // The chosen suspect stays on the librarian, where the following states find it. After the
        // game's end the encounter goes on, but no pursuit starts.
        if (librarian.SuspectToConsiderThrowingOut is not null && !manager.IsGameEnd)
            TransitionToStartled();
        return true;
    }

    private void UpdateForcedEncounter(HWLibrarian librarian, HWGameManager manager)
    {
        var player = manager.MainCharacter;
        float dt = EngineTime.DeltaTime;
        if (_currentSearchState == SearchState.AwayFromPlayer)
        {
            // The visit timer runs down in this branch alone, so time spent near the player
            // doesn't shorten the next absence.
            _timeBeforeVisitingPlayer -= dt;
            if (_timeBeforeVisitingPlayer <= 0f)
            {
                _currentSearchState = SearchState.GettingCloserToPlayer;
                SetNextTimeLeavePlayer();
            }
            return;
        }
        if (player is null)
            return;
        // Distance counts along x alone and the limit is exclusive: at 1.9 the librarian watches,
        // at 2 it closes in again. The leaving timer stands still outside this range, so running
        // ahead doesn't shorten the visit.
        if (MathF.Abs(player.Transform.Position.X - librarian.Transform.Position.X) < kWatchDistance)
        {
            _currentSearchState = SearchState.WatchingPlayer;
            _timeBeforeLeavingPlayer -= dt;
            var suspect = librarian.GetSuspect(player);
            // Leaving needs both an expired timer and a quiet player. With the default limit of
            // 0.3333, a player at 0.5 keeps the librarian there, the timer sinking below zero,
            // until the ratio has dropped.
            if (suspect is not null && _timeBeforeLeavingPlayer <= 0f && suspect.DetectedRatio <= ForceEncounterMinimumDetectionRatioToLeave)
            {
                _currentSearchState = SearchState.AwayFromPlayer;
                SetNextTimeVisitPlayer();
            }
        }
        else
        {
            _currentSearchState = SearchState.GettingCloserToPlayer;
        }
    }

    private void TransitionToStartled() => GetSM()?.ChangeState<HWLibrarianState_Startled>();

    private void OnSoundEvent(HWCharacter character, float power, SoundType type)
    {
        var manager = HWGameManager.Instance;
        if (_currentSearchState == SearchState.WatchingPlayer && type == SoundType.Obstacle && manager is not null
            && ReferenceEquals(character, manager.MainCharacter))
        {
            _timeBeforeLeavingPlayer += HWGame_Data.Instance.LibrarianForceEncounterObstaclePenaltyTime;
        }
    }

    public override void FixedExecute()
    {
        var control = Control;
        if (control is null)
            return;
        // While tracking, a new target is picked in each physics step, so it follows a moving
        // player. Otherwise the librarian first finishes moving and turning, then waits out
        // TimeBetweenEachMovement.
        bool tracking = control.FollowCloselyPlayer || _currentSearchState is SearchState.GettingCloserToPlayer or SearchState.WatchingPlayer;
        if (tracking || (!_moving && !_rotating))
        {
            _timeWaitingUntilNextMovement -= EngineTime.FixedDeltaTime;
            if (_timeWaitingUntilNextMovement <= 0f || tracking)
            {
                _moving = true;
                _rotating = true;
                AcquireNewPosition();
            }
        }
        if (_moving && control.MoveToPosition3D(_wantedPosition, Acceleration, MaxSpeed))
            _moving = false;
        if (_rotating && control.Rotate(_wantedAngle, AngularAcceleration, MaxAngularSpeed))
            _rotating = false;
    }

    /// <summary>Picks the next point along x around the player (or off screen) and the angle to face there.</summary>
    public void AcquireNewPosition()
    {
        var librarian = Librarian;
        var control = Control;
        var manager = HWGameManager.Instance;
        var player = manager?.MainCharacter;
        if (librarian is null || control is null || manager is null || player is null)
            return;
        var start = librarian.OriginalStartPosition;
        // Only x comes from the player; y and z are the librarian's own start values, which keep
        // it at its original height and depth.
        var basePosition = new Vector3(player.Transform.Position.X, start.Y, start.Z);
        float offscreenTime = HWGame_Data.GetLevelInfo()?.LibrarianOffscreenTime ?? 0f;
        // The opening off-screen time and StayAwayFromPlayer outrank the search state. While
        // getting closer, no offset is added and the target is the player's x plus the lead.
        if (manager.TotalElapsedGameplayTime < offscreenTime || control.StayAwayFromPlayer)
            basePosition.X += kOffscreenOffset;
        else if (_currentSearchState == SearchState.WatchingPlayer)
            basePosition += control.Forward * 5f;
        else if (_currentSearchState == SearchState.AwayFromPlayer)
            basePosition.X += kOffscreenOffset;
        float targetX = basePosition.X + GetDistanceToReachPlayer();
        if (_currentSearchState == SearchState.WatchingPlayer)
        {
            _wantedAngle = 0f;
        }
        else
        {
            float difference = targetX - librarian.Transform.Position.X;
            float sign = difference < 0f ? -1f : 1f;
            // The angle takes the sign opposite to the direction of travel: a target at larger x
            // gives -45 to -90, one at smaller x gives 45 to 90. No difference counts as larger x.
            _wantedAngle = -sign * EngineRandom.Range(45f, 90f);
        }
        _wantedPosition = new Vector3(targetX, basePosition.Y, basePosition.Z);
        _timeWaitingUntilNextMovement = TimeBetweenEachMovement;
    }

    /// <summary>
    /// The lead that puts the target where the player will be when a librarian at half its top speed catches up;
    /// 0 without a player, when the speeds match and limited to the visible length of the track.
    /// </summary>
    public float GetDistanceToReachPlayer()
    {
        var manager = HWGameManager.Instance;
        var player = manager?.MainCharacter;
        var playerControl = manager?.MainCharacterControl;
        var librarian = Librarian;
        if (player is null || playerControl is null || librarian is null)
            return 0f;
        // The catch-up speed is half of MaxSpeed, 7.5 with the default of 15.
        return LeadDistance(player.Transform.Position.X - librarian.Transform.Position.X, MaxSpeed * 0.5f, playerControl.SideSpeed);
    }

    /// <summary>d / (v − s) × v − d, 0 when v and s differ by less than 0.0001, limited to ±<see cref="kOffscreenOffset"/>.</summary>
    public static float LeadDistance(float d, float v, float sideSpeed)
    {
        float difference = v - sideSpeed;
        if (MathF.Abs(difference) < 0.0001f)
            return 0f;
        // With d = 10, v = 7.5 and a side speed of 4.8, catching up takes 10 / 2.7 = 3.7 seconds,
        // in which the player covers about 17.8, the value returned. At a side speed of 7.4 the
        // formula gives 740, which is cut to 70.
        return Math.Clamp(d / difference * v - d, -kOffscreenOffset, kOffscreenOffset);
    }
}
