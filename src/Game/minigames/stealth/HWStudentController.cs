using Zeph.Engine.Core;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>Base of the student's controllers: the control it commands.</summary>
public class HWStudentController : Behaviour
{
    public HWStudentControl? Control;

    public static InputController? GetInputControl() => InputController.GetInstance();
}
