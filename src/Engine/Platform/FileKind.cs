using System.Runtime.InteropServices;

namespace Zeph.Engine.Platform;

/// <summary>
/// Tells a regular file from a FIFO, a device or a socket before it is opened: opening a FIFO blocks until a
/// writer comes, and a device such as /dev/zero never ends. Links are followed. On Linux the kernel's statx
/// answers; elsewhere only what the file attributes tell (folders and Windows devices).
/// </summary>
internal static class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxBufferSize = 256;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int NoEntry = 2;
    private const int NotDirectory = 20;

    /// <summary>Throws <see cref="FileNotFoundException"/> when nothing is there, <see cref="IOException"/> when it is no regular file.</summary>
    public static void RequireRegularFile(string path)
    {
        string? kind = OperatingSystem.IsLinux() ? LinuxKind(path) : AttributeKind(path);
        if (kind is not null)
            throw new IOException($"The file \"{path}\" is refused: it is {kind}, not a regular file.");
    }

    /// <summary>Null for a regular file, else what it is.</summary>
    private static string? LinuxKind(string path)
    {
        var buffer = new byte[StatxBufferSize];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return AttributeKind(path);
        }
        if (result != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is NoEntry or NotDirectory)
                throw new FileNotFoundException($"The file \"{path}\" does not exist.", path);
            throw new IOException($"The file \"{path}\" could not be examined (error {error}).");
        }
        int mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
        return mode switch
        {
            RegularFile => null,
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x4000 => "a folder",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "of an unknown kind",
        };
    }

    private static string? AttributeKind(string path)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path))
            return "a folder";
        if (!info.Exists)
            throw new FileNotFoundException($"The file \"{path}\" does not exist.", path);
        return (info.Attributes & FileAttributes.Device) != 0 ? "a device" : null;
    }

    // statx(2): the struct's layout is fixed by the kernel on every architecture; stx_mode is a u16 at byte 28.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
