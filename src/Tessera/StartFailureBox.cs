using System.Runtime.InteropServices;

namespace Tessera;

/// <summary>
/// A Windows game started from its icon has no terminal: a start that fails (another copy already running on
/// the data folder, no window to be had) would end without a word on the screen, its reason only in the log
/// file. There it also shows as a message box of the system's own. Everywhere else, and whenever a terminal
/// is there to read the line, nothing is shown.
/// </summary>
internal static partial class StartFailureBox
{
    private const uint OkOnly = 0x0, IconInformation = 0x40, SetForeground = 0x10000;

    /// <summary>Shows <paramref name="message"/> when it is the only way the player will see it.</summary>
    public static void ShowIfUnheard(string message, bool hasTerminal)
    {
        if (!ShouldShow(hasTerminal, OperatingSystem.IsWindows())) return;
        try
        {
            _ = MessageBoxW(0, message, "Tessera", OkOnly | IconInformation | SetForeground);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without the dialog keeps the line in the log, as it did before.
        }
    }

    internal static bool ShouldShow(bool hasTerminal, bool onWindows) => onWindows && !hasTerminal;

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
