/*
 * Injects mouse clicks over a second X connection and checks that the engine's reader reports them
 * in press order, along with the pointer position. The reader is opened and emptied first, then
 * the test sends motion and clicks, syncs, and collects twice.
 */
using System.Runtime.InteropServices;
using Zeph.Engine.Desktop;
using Zeph.Engine.Input;

namespace Zeph.Desktop.Tests;

/// <summary>The display's raw button presses, driven by the X test extension on the test display.</summary>
public sealed partial class X11ButtonPressesTests
{
    [Fact]
    public void ClicksReleasedAtOnceAreStillReportedInOrderWithThePointer()
    {
        TestDisplay.Require();
        using var presses = X11ButtonPresses.Open();
        Assert.NotNull(presses);
        var seen = new List<MouseButton>();
        // Drains presses that were pending before the test, so that what is collected later comes
        // from the injected clicks.
        presses.Collect(seen);
        seen.Clear();

        nint display = XOpenDisplay(null);
        Assert.NotEqual(0, display);
        try
        {
            Assert.NotEqual(0, XTestFakeMotionEvent(display, -1, 300, 200, 0));
            // X numbers the buttons 1 left, 2 middle, 3 right. Sending 1, 3, 2 shows that the
            // press order is kept, not the numeric one.
            foreach (uint button in new uint[] { 1, 3, 2 })
            {
                Assert.NotEqual(0, XTestFakeButtonEvent(display, button, 1, 0));
                Assert.NotEqual(0, XTestFakeButtonEvent(display, button, 0, 0));
            }
            // Returns once the server has handled the buffered requests, so the presses exist
            // before the next collect.
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }

        presses.Collect(seen);
        Assert.Equal([MouseButton.Left, MouseButton.Right, MouseButton.Middle], seen);
        Assert.True(presses.TryGetPointer(out int x, out int y));
        Assert.Equal((300, 200), (x, y));
        seen.Clear();
        presses.Collect(seen);
        Assert.Empty(seen);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}
