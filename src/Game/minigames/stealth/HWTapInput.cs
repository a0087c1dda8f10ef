using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>A tappable screen control: its object's collider on a clickable layer receives the touches made on it.</summary>
public class HWTapInput : InputControl
{
}
