using Zeph.Engine;

namespace Zeph.Game;

/// <summary>The native activity indicator; its bindings are empty on this platform.</summary>
public class IndicatorPluginBinding : Behaviour
{
    public static void IndicatorShow()
    {
    }

    /// <summary>Shows it centred at these fractions of the screen width and height.</summary>
    public static void IndicatorShow(float widthRatio, float heightRatio)
    {
    }

    public static void IndicatorHide()
    {
    }
}
