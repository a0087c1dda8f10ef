namespace Zeph.Engine.Desktop;

/// <summary>Fails early and clearly when there is no display to open a window on.</summary>
public static class DisplayCheck
{
    /// <summary>True when a window can be tried: not Linux, or DISPLAY or WAYLAND_DISPLAY set.</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static void ThrowIfNoDisplay()
    {
        if (!HasDisplay)
            throw new InvalidOperationException(
                "No display: DISPLAY is not set. Run under an X server, for example: xvfb-run -a -s \"-screen 0 1280x720x24\" <command>.");
    }
}
