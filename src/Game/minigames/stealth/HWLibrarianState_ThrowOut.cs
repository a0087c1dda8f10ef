/*
 * Carries out the grab in steps spread over several updates. In sets the control's grab intent or,
 * for the player, ends the game; Execute turns a CanGrab intent into the librarian's animation,
 * starts the tentacle when the animation curve rises, and finishes the target when the tentacle is
 * done. The tentacle's active flag tells Execute whether the grab is still to come or under way.
 * Both endings of a grab lead back to HWLibrarianState_Search.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>
/// The librarian grabs its target with the tentacle once its grab animation brings the hand down, then throws the
/// target out of the game. Grabbing the player ends the run (the manager may first offer a second chance).
/// </summary>
public class HWLibrarianState_ThrowOut : State
{
    public const string kGrabSound = "SFX.Game.HW.Librarian.Grab";

    private HWSuspect? _cachedMainCharacterSuspect;
    private HWLibrarianControl? _control;

    private HWLibrarianControl? Control => _control.IsAlive() ? _control : (_control = GetComponent<HWLibrarianControl>());

    public override bool In()
    {
        var control = Control;
        var librarian = control?.ControlledObject;
        if (control is null || librarian is null)
            return false;
        // Set before EndGame, so a change of the intent made during that call isn't overwritten.
        // When the player is the target, this method itself doesn't grant CanGrab.
        control.GrabingIntent = HWLibrarianControl.PreGrabStates.WantToGrab;
        var manager = HWGameManager.Instance;
        var target = librarian.CharacterToThrowOut;
        if (manager is not null && target is not null && ReferenceEquals(target, manager.MainCharacter))
            manager.EndGame(false);
        else
            control.GrabingIntent = HWLibrarianControl.PreGrabStates.CanGrab;
        _cachedMainCharacterSuspect = librarian.GetSuspect(manager?.MainCharacter);
        return false;
    }

    public override bool Execute()
    {
        var control = Control;
        var librarian = control?.ControlledObject;
        if (control is null || librarian is null)
            return true;
        HWLibrarianState_Startled.ClearPlayerUnlessTarget(librarian, _cachedMainCharacterSuspect);
        librarian.ManageDetectionRatio();
        var animator = control.Animator;
        if (control.GrabingIntent == HWLibrarianControl.PreGrabStates.CanGrab)
        {
            animator?.SetBool("Grab", true);
            // Back to Idle, so one permission starts the animation once and not again on each
            // update.
            control.GrabingIntent = HWLibrarianControl.PreGrabStates.Idle;
        }
        var target = librarian.CharacterToThrowOut;
        var tentacle = librarian.Tentacle;
        if (tentacle is null)
            return true;
        if (tentacle.SceneObject.ActiveSelf)
        {
            if (!target.IsAlive())
            {
                // The target went away during the grab: the throw-out ends and the search goes on.
                tentacle.Deactivate();
                animator?.SetBool("Grab", false);
                GetSM()?.ChangeState<HWLibrarianState_Search>();
            }
            else if (tentacle.IsDone())
            {
                // The tentacle lets go before the target is killed and struck off the suspects.
                // The local variable still holds the target after Deactivate has cleared the
                // tentacle's own.
                tentacle.Deactivate();
                animator?.SetBool("Grab", false);
                target!.Kill();
                librarian.UnregisterSuspect(target);
                GetSM()?.ChangeState<HWLibrarianState_Search>();
            }
            return true;
        }
        // This curve belongs to the librarian's animator, while IsDone reads the tentacle's. Grab
        // activates the tentacle, so the next update takes the branch above and the sound plays
        // once per grab.
        if (target.IsAlive() && animator is not null && animator.GetFloat("Curve_Grab") > 0f)
        {
            if (AudioManager.IsValid())
                AudioManager.Instance!.GetAudioNode(kGrabSound)?.PlayOneShot(1f, 1f);
            target!.CatchedBy = librarian;
            tentacle.Grab(target);
        }
        return true;
    }

    public override void Out()
    {
        var librarian = Control?.ControlledObject;
        // Left in place, the suspect would send the search straight back to
        // HWLibrarianState_Startled.
        if (librarian is not null)
            librarian.SuspectToConsiderThrowingOut = null;
    }
}
