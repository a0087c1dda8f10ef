using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;

namespace Zeph.Game.Runner;

/// <summary>
/// A UI zone that fills the screen minus a band at the bottom kept for the publisher banner, in the interface's
/// virtual units.
/// </summary>
public class LayoutZone : Behaviour
{
    public UiRoot? UIRoot;

    /// <summary>Screen width used for the banner table instead of the real one; 0 uses the real width.</summary>
    public int ForceResolution;

    public bool isCorvaneBannerEnabled;

    private UiWidget? _widget;
    private Transform? _cachedTransform;

    protected override void SetUp()
    {
        _widget = GetComponent<UiWidget>();
        _cachedTransform = Transform;
    }

    /// <summary>The banner's height in screen pixels for the screen's (or the forced) width; 0 without a banner.</summary>
    public float GetBannerHeight()
    {
        if (!isCorvaneBannerEnabled)
            return 0f;
        int width = ForceResolution != 0 ? ForceResolution : Screen.Width;
        int height = Screen.Height;
        return width switch
        {
            480 => 50f,
            800 or 854 => 75f,
            960 or 1136 => 100f,
            1024 => height == 600 ? 95f : 90f,
            1196 => 150f,
            1280 => height == 752 ? 90f : 150f,
            2048 => 180f,
            2560 => 150f,
            _ => 90f,
        };
    }

    protected override void FrameStep()
    {
        var target = _cachedTransform ?? Transform;
        float banner = GetBannerHeight();
        float screenHeight = Screen.Height;
        float screenWidth = Screen.Width;
        float manualHeight = UIRoot.IsAlive() ? UIRoot.ManualHeight : 0f;
        if (screenHeight <= 0f)
            return;
        target.LocalScale = new Vector3(screenWidth / screenHeight * manualHeight, (screenHeight - banner) / screenHeight * manualHeight, 1f);
        target.LocalPosition = new Vector3(0f, banner * 0.5f / screenHeight * manualHeight, 1f);
        _widget?.MarkAsChanged();
    }
}
