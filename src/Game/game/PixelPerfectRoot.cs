/*
 * Puts a UiRoot, assigned or found on the same object, into fixed-size scaling before the first
 * frame, then copies the screen height each frame so size changes are followed.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;

namespace Zeph.Game.Runner;

/// <summary>Makes the interface's virtual height the screen's pixel height.</summary>
public class PixelPerfectRoot : Behaviour
{
    public UiRoot? Root;

    protected override void BeforeFirstFrame()
    {
        if (!Root.IsAlive())
            Root = GetComponent<UiRoot>();
        if (Root.IsAlive())
            Root.Scaling = UiScaling.FixedSize;
    }

    protected override void FrameStep()
    {
        if (Root.IsAlive())
            Root.ManualHeight = Screen.Height;
    }
}
