using Zeph.Engine.Core;

namespace Zeph.Game.Assets;

/// <summary>The stealth game's detection meter; its lights index the stealth settings, so it lives with them.</summary>
public class Detectometer : Behaviour
{
    /// <summary>The librarian's detection light.</summary>
    public enum DetectionLights
    {
        Green = 0,
        Yellow = 1,
        Red = 2,
        Count = 3,
    }
}
