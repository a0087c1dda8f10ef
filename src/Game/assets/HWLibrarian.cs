using Zeph.Game.Gamelib;

namespace Zeph.Game.Assets;

/// <summary>The stealth game's librarian; its sound types index the stealth settings, so it lives with them.</summary>
public class HWLibrarian : Qelt_GameObject
{
    /// <summary>The kinds of noise the librarian hears.</summary>
    public enum SoundType
    {
        FootStep = 0,
        Obstacle = 1,
    }
}
