using System.Runtime.InteropServices;

namespace Zeph.Engine.Desktop;

/// <summary>The X11 client library's connection calls, shared by the display check and the button-press reader.</summary>
internal static partial class X11
{
    // Null opens the display named by DISPLAY in the native environment, the one the window library reads.
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(nint display);
}
