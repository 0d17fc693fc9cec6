using System.Runtime.InteropServices;

namespace Tessera.Raylib;

/// <summary>
/// On a Linux machine without any sound device (a server, CI, Xvfb), ALSA prints two dozen lines of
/// errors to the terminal while the audio library looks for one. We already say once that the game runs
/// silently, so there we hand ALSA a handler that drops its messages. Machines with sound keep them.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void QuietWithoutSoundDevices()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd")) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        // The library stays loaded: the audio library opens the same one and must see the handler.
        ((delegate* unmanaged<delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler is variadic; the arguments after the format are never read here, which is safe.
    [UnmanagedCallersOnly]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
