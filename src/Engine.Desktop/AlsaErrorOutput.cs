using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zeph.Engine.Desktop;

/// <summary>
/// libasound prints every failed probe of its configuration to standard error (about 40 "ALSA lib ..." lines on a
/// machine without a sound card). While the audio device opens, its error handler is one that prints nothing; the
/// audio module reports a missing device itself. Without libasound there is nothing to silence.
/// </summary>
internal static unsafe class AlsaErrorOutput
{
    private static delegate* unmanaged[Cdecl]<nint, int> s_setHandler;
    private static bool s_looked;

    /// <summary>Runs the action with libasound's error lines dropped, then gives libasound its own handler back.</summary>
    public static void Silenced(Action action)
    {
        var setHandler = SetHandler();
        if (setHandler is not null)
            _ = setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        try
        {
            action();
        }
        finally
        {
            // Null puts back the handler that prints.
            if (setHandler is not null)
                _ = setHandler(0);
        }
    }

    // snd_lib_error_set_handler, when libasound is there; the library stays loaded, as the audio backend loads it too.
    private static delegate* unmanaged[Cdecl]<nint, int> SetHandler()
    {
        if (s_looked)
            return s_setHandler;
        s_looked = true;
        if (OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad("libasound.so.2", out nint library)
            && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint export))
            s_setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
        return s_setHandler;
    }

    // The handler is variadic in C (file, line, function, error, format, ...); the fixed arguments come first and the
    // rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
