using Zeph.Engine.Core;
using Zeph.Engine.Native;

namespace Zeph.Game.Gamelib;

/// <summary>The native activity indicator, shown through the engine's spinner.</summary>
public class IndicatorPluginBinding : Behaviour
{
    public static void IndicatorShow() => ActivityIndicator.Show(ActivityIndicatorStyle.Large);

    /// <summary>Shows it centred at these fractions of the screen width and height.</summary>
    public static void IndicatorShow(float widthRatio, float heightRatio) =>
        ActivityIndicator.Show(ActivityIndicatorStyle.Large, widthRatio, heightRatio);

    public static void IndicatorHide() => ActivityIndicator.Hide();
}
