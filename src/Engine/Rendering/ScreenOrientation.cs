/*
 * Lists values for Screen.Orientation, which starts at LandscapeLeft, not the zero value Portrait.
 */
namespace Zeph.Engine.Rendering;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}
