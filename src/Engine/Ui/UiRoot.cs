using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;

namespace Zeph.Engine.Ui;

/// <summary>How a root picks its virtual height.</summary>
public enum UiScaling
{
    /// <summary>The screen's pixel height, clamped to the minimum and maximum heights.</summary>
    PixelPerfect,

    /// <summary>Always the manual height, whatever the screen.</summary>
    FixedSize,

    /// <summary>The manual height on phones and tablets, pixel perfect elsewhere.</summary>
    FixedSizeOnMobiles,
}

/// <summary>
/// Top of a UI hierarchy: scales its transform by 2 / active height so that a UI camera of orthographic size 1
/// spans the active height in virtual pixels.
/// </summary>
[ExecutionOrder(-10001)]
public sealed class UiRoot : Behaviour
{
    public UiScaling Scaling { get; set; } = UiScaling.FixedSize;

    public int ManualHeight { get; set; } = 720;

    public int MinimumHeight { get; set; } = 320;

    public int MaximumHeight { get; set; } = 1536;

    /// <summary>The virtual height the root spans.</summary>
    public int ActiveHeight
    {
        get
        {
            bool fixedSize = Scaling == UiScaling.FixedSize
                || (Scaling == UiScaling.FixedSizeOnMobiles && Application.Platform != DevicePlatform.Desktop);
            if (fixedSize)
                return Math.Max(2, ManualHeight);
            int height = Math.Max(1, UiScreen.Height);
            return Math.Max(2, Math.Clamp(height, MinimumHeight, Math.Max(MinimumHeight, MaximumHeight)));
        }
    }

    /// <summary>Virtual pixels per screen pixel.</summary>
    public float PixelSizeAdjustment => GetPixelSizeAdjustment(UiScreen.Height);

    /// <summary>Virtual pixels per screen pixel for a screen of the given height.</summary>
    public float GetPixelSizeAdjustment(int screenHeight) => screenHeight <= 0 ? 1f : (float)ActiveHeight / screenHeight;

    /// <summary>The root above a transform, or null.</summary>
    public static UiRoot? FindFor(Transform transform) => transform.SceneObject.GetComponentInParent<UiRoot>(includeInactive: true);

    /// <summary>Applies the scale at once (it is also applied every frame).</summary>
    public void UpdateScale()
    {
        float s = 2f / ActiveHeight;
        var current = Transform.LocalScale;
        if (current.X != s || current.Y != s || current.Z != s)
            Transform.LocalScale = new Vector3(s, s, s);
    }

    protected override void SetUp() => UpdateScale();

    protected override void OnEnabled() => UpdateScale();

    protected override void FrameStep() => UpdateScale();
}
