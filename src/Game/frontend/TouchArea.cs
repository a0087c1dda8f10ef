using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>A screen control with nothing of its own: a swipe zone or a capsule's touch area read through its assigned touches.</summary>
public class TouchArea : InputControl
{
}
