/*
 * Freezes a grabbed student by making its rigidbody kinematic, sets the "Caught" animator flag,
 * plays one yell and raises the distracted pupil count. Out clears the body and animator flags
 * again, while the count stays raised.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>Grabbed by the librarian: held still, yelling, and counted as a distracted pupil.</summary>
public class HWStudentState_Caught : State
{
    public const string kYellSound = "SFX.Game.HW.ObjectFall.SatStudents.Yell";
    public const float kTurnSpeed = 360f;

    public HWGameManager? GameManager;
    public Vector3 LookAt = new(0f, 0f, -1f);

    private HWStudentControl? _control;

    /// <summary>
    /// Keeps the found component and looks it up again only when the kept one is missing or no
    /// longer alive.
    /// </summary>
    private HWStudentControl? Control => _control.IsAlive() ? _control : (_control = GetComponent<HWStudentControl>());

    public override bool In()
    {
        // Without a controlled student nothing is changed, so the pupil count rises only when
        // there is someone to hold.
        var student = Control?.ControlledObject;
        if (student is null)
            return false;
        if (student.CachedRigidbody is { } body)
            body.IsKinematic = true;
        student.Animator?.SetBool("Caught", true);
        if (AudioManager.IsValid())
            AudioManager.Instance!.GetAudioNode(kYellSound)?.PlayOneShot(1f, 1f);
        GameData.Instance.IncreaseHWDistractedPupils();
        return false;
    }

    public override void Out()
    {
        var student = Control?.ControlledObject;
        if (student is null)
            return;
        // Physics moves the body again; the flag is set to false whatever it was before In.
        if (student.CachedRigidbody is { } body)
            body.IsKinematic = false;
        student.Animator?.SetBool("Caught", false);
    }
}
