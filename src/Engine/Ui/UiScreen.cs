using Zeph.Engine.Rendering;

namespace Zeph.Engine.Ui;

/// <summary>The screen size the toolkit lays out against.</summary>
internal static class UiScreen
{
    public static int Width => Screen.Width;

    public static int Height => Screen.Height;
}
