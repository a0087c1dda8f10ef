using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>The stealth game's librarian.</summary>
public class HWLibrarian : Qelt_GameObject
{
    /// <summary>The kinds of noise the librarian hears.</summary>
    public enum SoundType
    {
        FootStep = 0,
        Obstacle = 1,
    }
}
