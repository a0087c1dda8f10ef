using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;

namespace Zeph.Game.Runner;

/// <summary>Keeps the interface's virtual area at least MinWidth wide and MinHeight high whatever the screen's shape.</summary>
public class MinSizeRoot : Behaviour
{
    public UiRoot? Root;
    public float MinWidth = 1024f;
    public float MinHeight = 768f;

    protected override void BeforeFirstFrame()
    {
        if (!Root.IsAlive())
            Root = GetComponent<UiRoot>();
        if (Root.IsAlive())
            Root.Scaling = UiScaling.FixedSize;
    }

    protected override void FrameStep()
    {
        if (!Root.IsAlive() || Screen.Width <= 0 || MinWidth == 0f)
            return;
        Root.ManualHeight = ComputeManualHeight(Screen.Width, Screen.Height, MinWidth, MinHeight);
    }

    /// <summary>MinHeight when the screen is wider than the minimum's shape, else MinWidth × height / width, truncated.</summary>
    public static int ComputeManualHeight(int screenWidth, int screenHeight, float minWidth, float minHeight)
    {
        if (screenWidth <= 0 || minWidth == 0f)
            return (int)minHeight;
        float ratio = (float)screenHeight / screenWidth;
        return ratio < minHeight / minWidth ? (int)minHeight : (int)(minWidth * screenHeight / screenWidth);
    }
}
