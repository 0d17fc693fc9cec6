using System.Runtime.InteropServices;

namespace Tessera;

/// <summary>
/// Tessera.exe is a windowed program on Windows, so no console window opens beside the game; Windows then
/// gives it no standard output or error. Started from a terminal, it takes that terminal's console, so
/// --help, option errors and warnings are seen there as on the other systems. Output the parent redirected
/// (a pipe, a file) is kept as it is.
/// </summary>
internal static partial class ParentConsole
{
    private const int StdOutputHandle = -11;
    private const int StdErrorHandle = -12;
    private const uint AttachParentProcess = uint.MaxValue;
    private const uint GenericWrite = 0x40000000;
    private const uint GenericRead = 0x80000000;
    private const uint FileShareWrite = 2;
    private const uint OpenExisting = 3;

    /// <summary>
    /// Before anything touches the console: true when standard error leads somewhere (always, off Windows),
    /// false for a windowed program with no terminal and nothing redirected.
    /// </summary>
    public static bool Attach()
    {
        if (!OperatingSystem.IsWindows()) return true;
        try
        {
            if (Valid(GetStdHandle(StdErrorHandle))) return true;
            if (!AttachConsole(AttachParentProcess)) return false;
            // Attaching gives the console; the standard handles follow it on current Windows, and are set by
            // hand where they do not.
            if (!Valid(GetStdHandle(StdErrorHandle)))
            {
                nint console = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0);
                if (!Valid(console)) return false;
                SetStdHandle(StdErrorHandle, console);
                if (!Valid(GetStdHandle(StdOutputHandle))) SetStdHandle(StdOutputHandle, console);
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool Valid(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
