namespace Zeph.Engine.Desktop;

/// <summary>Fails early and clearly when there is no display to open a window on.</summary>
public static class DisplayCheck
{
    /// <summary>True when a window can be tried: not Linux, or DISPLAY or WAYLAND_DISPLAY set.</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private const string RunUnderXvfb = "Run under an X server, for example: xvfb-run -a -s \"-screen 0 1280x720x24 -noreset\" <command>.";

    /// <summary>
    /// On Linux, connects to the X display in DISPLAY, as the window library will, and keeps that connection until
    /// disposed: hold it while the window opens, so the server does not see its last client leave in between. Throws
    /// <see cref="DisplayUnavailableException"/> when DISPLAY is not set, libX11 cannot be loaded or the display cannot
    /// be opened; the window library would crash there instead of reporting it. Elsewhere it checks nothing.
    /// </summary>
    public static IDisposable Connect()
    {
        if (!OperatingSystem.IsLinux())
            return new XConnection(0);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new DisplayUnavailableException("No display: DISPLAY is not set (the window needs an X server; on Wayland, XWayland provides one). " + RunUnderXvfb);
        nint connection;
        try
        {
            connection = X11.XOpenDisplay(null);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new DisplayUnavailableException(
                $"No display: the X11 client library libX11.so.6 could not be loaded, so the window cannot open on DISPLAY '{display}' (install it, for example the libx11-6 package).", ex);
        }
        if (connection == 0)
            throw new DisplayUnavailableException(
                $"No display: the X display '{display}' (DISPLAY) could not be opened; no X server answers there or it refused the connection. " + RunUnderXvfb);
        return new XConnection(connection);
    }

    private sealed class XConnection(nint connection) : IDisposable
    {
        private nint _connection = connection;

        public void Dispose()
        {
            if (_connection != 0)
                _ = X11.XCloseDisplay(_connection);
            _connection = 0;
        }
    }
}

/// <summary>No window can be opened: no display is named, or the one named cannot be reached.</summary>
public sealed class DisplayUnavailableException : InvalidOperationException
{
    public DisplayUnavailableException(string message)
        : base(message)
    {
    }

    public DisplayUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
