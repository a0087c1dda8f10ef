using Zeph.Engine.Core;

namespace Zeph.Game.Stealth;

/// <summary>The stealth game's detection meter.</summary>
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
