namespace Zeph.Game.Stealth;

/// <summary>The librarian's own controller; its states decide everything.</summary>
public class HWLibrarianController_AI : HWLibrarianController
{
}
