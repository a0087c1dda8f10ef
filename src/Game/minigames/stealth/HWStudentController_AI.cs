namespace Zeph.Game.Stealth;

/// <summary>A student's own controller; it commands nothing.</summary>
public class HWStudentController_AI : HWStudentController
{
}
