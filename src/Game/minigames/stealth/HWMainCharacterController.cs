using Zeph.Engine.Core;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>Base of the stealth player's controllers: the control it commands and that control's walk and crawl states.</summary>
public class HWMainCharacterController : Behaviour
{
    public HWMainCharacterControl? Control;

    protected HWMainCharacterState_Walk? _stateWalk;
    protected HWMainCharacterState_Crawl? _stateCrawl;

    /// <summary>Keeps the control and hangs this object under the control's object.</summary>
    public void AttachToControl(HWMainCharacterControl control)
    {
        Control = control;
        control.Controller = this;
        Tools.AttachObjectToTarget(Transform, control.Transform);
        _stateWalk = control.GetComponent<HWMainCharacterState_Walk>();
        _stateCrawl = control.GetComponent<HWMainCharacterState_Crawl>();
    }

    public static InputController? GetInputControl() => InputController.GetInstance();
}
