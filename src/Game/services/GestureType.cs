namespace Zeph.Game.Services;

/// <summary>The gesture a tutorial screen waits for.</summary>
public enum GestureType
{
    None = 0,
    TapOnScreen = 1,
    SwipeLeft = 2,
    SwipeRight = 3,
    SwipeUp = 4,
    SwipeDown = 5,
    TapOnLeftScreen = 6,
    TapOnRightScreen = 7,
    TapOnUpScreen = 8,
    TapOnDownScreen = 9,
}
