/*
 * Moves the librarian into place for a grab after HWLibrarianState_Search has chosen a suspect. In
 * fixes the destination once, FixedExecute drives toward it and notes the next state on arrival,
 * and Execute carries out that change on a later update. Meanwhile Execute keeps the ratios up to
 * date, and it returns to the search if the game ends first.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>The librarian rushes behind its target and turns to face the room; arrived, it throws the target out.</summary>
public class HWLibrarianState_Startled : State
{
    public float MaxSpeed = 20f;
    public float Acceleration = 45f;
    public float DistanceFromBack = 8f;
    public float MaxAngularSpeed = 1f;
    public float AngularAcceleration = 1f;

    private Vector3 _wantedPosition;
    private float _wantedAngle;
    private bool _rotating;
    /// <summary>
    /// Written by FixedExecute and acted on by Execute. In clears it, since a value left from the
    /// last pursuit would skip the approach.
    /// </summary>
    private Type? _nextState;
    private HWSuspect? _cachedMainCharacterSuspect;
    private HWLibrarianControl? _control;

    public Vector3 WantedPosition => _wantedPosition;

    private HWLibrarianControl? Control => _control.IsAlive() ? _control : (_control = GetComponent<HWLibrarianControl>());

    public override bool In()
    {
        var control = Control;
        var librarian = control?.ControlledObject;
        if (control is null || librarian is null)
            return false;
        var behind = librarian.OriginalStartPosition + control.Forward * DistanceFromBack;
        var target = librarian.CharacterToThrowOut;
        float x = target.IsAlive() ? target!.Transform.Position.X : librarian.Transform.Position.X;
        // The x is taken once, on entry, so the destination doesn't follow a target that moves on.
        // Without a living target the librarian keeps its own x and changes only height and depth.
        _wantedPosition = new Vector3(x, behind.Y, behind.Z);
        _wantedAngle = 0f;
        _rotating = true;
        _nextState = null;
        librarian.ListensToSuspects = true;
        _cachedMainCharacterSuspect = librarian.GetSuspect(HWGameManager.Instance?.MainCharacter);
        return false;
    }

    public override void Out()
    {
        var librarian = Control?.ControlledObject;
        if (librarian is not null)
            librarian.ListensToSuspects = false;
    }

    public override bool Execute()
    {
        var librarian = Control?.ControlledObject;
        if (librarian is null)
            return true;
        // The player's ratio is cleared before the update, so ManageDetectionRatio already works
        // with the zero.
        ClearPlayerUnlessTarget(librarian, _cachedMainCharacterSuspect);
        librarian.ManageDetectionRatio();
        var manager = HWGameManager.Instance;
        if (manager is not null && manager.IsGameEnd)
        {
            // The suspect stays set on the librarian, but the search starts no pursuit while
            // IsGameEnd holds, so the two states don't alternate.
            GetSM()?.ChangeState<HWLibrarianState_Search>();
            return true;
        }
        if (_nextState is not null)
            GetSM()?.ChangeState(_nextState);
        return true;
    }

    public override void FixedExecute()
    {
        var control = Control;
        if (control is null)
            return;
        bool arrived = control.MoveToPosition3D(_wantedPosition, Acceleration, MaxSpeed);
        bool turned = control.Rotate(_wantedAngle, AngularAcceleration, MaxAngularSpeed);
        _rotating = !turned;
        // Both must be reported in the same physics step; being in place but still turning is not
        // enough.
        if (arrived && turned)
            _nextState = typeof(HWLibrarianState_ThrowOut);
    }

    /// <summary>The player's ratio stays 0 while another suspect is being dealt with.</summary>
    internal static void ClearPlayerUnlessTarget(HWLibrarian librarian, HWSuspect? playerSuspect)
    {
        if (playerSuspect is not null && !ReferenceEquals(playerSuspect, librarian.SuspectToConsiderThrowingOut))
            playerSuspect.DetectedRatio = 0f;
    }
}
