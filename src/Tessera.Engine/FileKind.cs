using System.Runtime.InteropServices;

namespace Tessera.Engine;

/// <summary>What a path names, as far as the game's files care: a file it may read, or something else.</summary>
public enum FileKind
{
    Missing,

    /// <summary>A regular file (or a link to one).</summary>
    Regular,

    Directory,

    /// <summary>A character or block device: reading one may never end (/dev/zero), and its length says nothing.</summary>
    Device,

    /// <summary>A FIFO or a socket: opening one waits for a writer for ever.</summary>
    Pipe,
}

/// <summary>
/// Tells a regular file from a pipe or a device without opening it: .NET opens a FIFO with a call that
/// waits for a writer for ever, and it reports no kind of file besides directories.
/// </summary>
public static partial class FileKinds
{
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFCHR = 0x2000, S_IFBLK = 0x6000;

    public static FileKind Of(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // Windows has no FIFOs at ordinary paths; a device there says so in its attributes.
                if (!Path.Exists(path)) return FileKind.Missing;
                FileAttributes attributes = File.GetAttributes(path);
                if ((attributes & FileAttributes.Directory) != 0) return FileKind.Directory;
                return (attributes & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;
            }
            int? mode = OperatingSystem.IsLinux() ? LinuxMode(path) : OperatingSystem.IsMacOS() ? MacMode(path) : null;
            if (mode is null)
            {
                // No way to ask: what exists is taken for a file (the reads are bounded all the same).
                return File.Exists(path) ? FileKind.Regular : Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
            }
            if (mode < 0) return FileKind.Missing;
            return (mode & S_IFMT) switch
            {
                S_IFREG => FileKind.Regular,
                S_IFDIR => FileKind.Directory,
                S_IFCHR or S_IFBLK => FileKind.Device,
                _ => FileKind.Pipe,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Missing;
        }
    }

    // The mode bits of what the path names, links followed; -1 when nothing is there (or it cannot be
    // looked at); null when the call is not there to make.
    private static unsafe int? LinuxMode(string path)
    {
        // statx's buffer has one layout on every Linux architecture; stx_mode is the u16 at byte 28.
        byte* buffer = stackalloc byte[256];
        try
        {
            return statx(-100 /* AT_FDCWD */, path, 0, 1 /* STATX_TYPE */, buffer) == 0 ? *(ushort*)(buffer + 28) : -1;
        }
        catch (EntryPointNotFoundException) { return null; }
        catch (DllNotFoundException) { return null; }
    }

    private static unsafe int? MacMode(string path)
    {
        // The 64-bit-inode stat: st_dev (4 bytes), then st_mode (u16) at byte 4.
        byte* buffer = stackalloc byte[512];
        try
        {
            int result = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? mac_stat(path, buffer) : mac_stat_inode64(path, buffer);
            return result == 0 ? *(ushort*)(buffer + 4) : -1;
        }
        catch (EntryPointNotFoundException) { return null; }
        catch (DllNotFoundException) { return null; }
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int mac_stat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int mac_stat_inode64(string path, byte* buffer);
}
