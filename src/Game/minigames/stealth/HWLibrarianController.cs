using Zeph.Engine.Core;

namespace Zeph.Game.Stealth;

/// <summary>The librarian's controller: it only answers its control.</summary>
public class HWLibrarianController : Behaviour
{
    public HWLibrarianControl? Control;
}
