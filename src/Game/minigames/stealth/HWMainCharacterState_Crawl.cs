/*
 * Moves the player at crawl speed with the crawl collider and animation on. Execute picks the
 * wanted speed each frame, the physics steps change the speed and move the player, and the
 * stance-up event, heard only between In and Out, leads back to Walk.
 */
namespace Zeph.Game.Stealth;

/// <summary>Low on the crawl capsule; a stance up stands the player up.</summary>
public class HWMainCharacterState_Crawl : HWMainCharacterState
{
    public bool skipResetState;

    public override bool In()
    {
        var control = Control;
        Player?.Animator?.SetBool("Crawling", true);
        Player?.SetColliderType(HWMainCharacter.ColliderType.Crawl);
        if (control is not null)
            control.OnStanceUp += OnStanceUp;
        return false;
    }

    public override void Out()
    {
        if (!skipResetState)
            Player?.Animator?.SetBool("Crawling", false);
        skipResetState = false;
        // The normal collider comes back on exit whatever skipResetState says about the animation.
        Player?.SetColliderType(HWMainCharacter.ColliderType.Normal);
        if (Control is { } control)
            control.OnStanceUp -= OnStanceUp;
    }

    private void OnStanceUp()
    {
        // A stance up that arrives while another state is current is dropped.
        if (IsCurrent)
            Control?.ChangeState<HWMainCharacterState_Walk>();
    }

    public override bool Execute()
    {
        var control = Control;
        if (control is null)
            return true;
        control.UpdateSpeedState();
        control.WantedSideSpeed = control.WantedSpeedFor(HWMainCharacterControl.Stance.Crawl);
        if (TransitionToCaught())
            skipResetState = true;
        else
            TransitionToWin();
        return true;
    }

    public override void FixedExecute()
    {
        Control?.ManagerChangeSpeed(FixedStep);
        Control?.MoveSide(FixedStep);
    }
}
