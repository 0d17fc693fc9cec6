using System.Runtime.InteropServices;

namespace Tessera.Raylib;

/// <summary>
/// The C library's allocator, set for a game on Linux before any thread of the window starts. Mesa's
/// software renderer keeps its textures, drawing state and shader code in the process's own malloc, and
/// glibc's defaults keep much of it resident after it is freed: every thread that allocates gets its own
/// arena (a renderer thread per processor, the thread pool's), and once a large block has been freed, blocks up
/// to that size come from the heap instead of their own mappings, and freed stay there. Two arenas and a
/// fixed threshold for blocks of their own (128 KiB, glibc's starting value) give freed memory back; the
/// heap's free top is kept up to 1 MiB (fixing the threshold fixes that at 128 KiB too, and a frame that
/// grows and trims the heap a few times over costs a system call and fresh pages each time):
/// the largest resident size on the menu 124.5 -> 118.6 MiB, a busy game 123.6 -> 120.8 MiB at
/// 540x960 and 139.2 -> 136.1 MiB at 1920x1080 (three runs each). A player's own MALLOC_ARENA_MAX or
/// MALLOC_MMAP_THRESHOLD_, MALLOC_TRIM_THRESHOLD_ (or GLIBC_TUNABLES) is left to win.
/// </summary>
public static class MallocSettings
{
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;
    private const int TrimThreshold = -1;

    private const int Arenas = 2;
    private const int OwnMappingFrom = 128 * 1024;
    private const int KeptFreeTop = 1024 * 1024;

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int Mallopt(int parameter, int value);

    /// <summary>Applies the settings (Linux only; a C library without mallopt is left as it is).</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("GLIBC_TUNABLES") is { Length: > 0 }) return;
        try
        {
            if (Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is null) Mallopt(ArenaMax, Arenas);
            if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") is null) Mallopt(MmapThreshold, OwnMappingFrom);
            if (Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") is null) Mallopt(TrimThreshold, KeptFreeTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (or no C library by that name): its own defaults stay.
        }
    }
}
