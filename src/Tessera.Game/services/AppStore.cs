using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Tessera.Engine;
using Tessera.Game.Looks;

namespace Tessera.Game.Services;

/// <summary>Opens a web address in the player's browser; false when the system has no way to.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

/// <summary>
/// The game's page in the app store: the store's app-details page ("/store/apps/details", query key "id")
/// of the game's own identifier. On the desktop it opens in the browser through the system's opener; the
/// game makes no network call of its own.
/// </summary>
public static class AppStore
{
    public const string DETAILS_PATH = "/store/apps/details";

    /// <summary>What opens the page; the system's opener unless another is set (tests).</summary>
    public static IUrlOpener Opener
    {
        get => GameHost.Current.Registry.GetOrAdd<IUrlOpener>(static () => new SystemUrlOpener());
        set => GameHost.Current.Registry.Set(value);
    }

    /// <summary>The details page of the game: the store's host, the path, and the escaped identifier.</summary>
    public static string DetailsUrl() =>
        VersionConfig.STORE_HOST + DETAILS_PATH + "?id=" + Uri.EscapeDataString(VersionConfig.APP_ID);

    /// <summary>What the player reads when nothing here can open the page.</summary>
    public const string NoBrowser = "No browser here can open the store page";

    /// <summary>Opens the game's store page, or says on the screen and in the log that nothing could open it.</summary>
    public static void OpenDetailsPage()
    {
        string url = DetailsUrl();
        if (Opener.Open(url))
        {
            GameHost.Current.Log.Info("Opened the store page " + url);
            return;
        }
        GameHost.Current.Log.Info("No program here opens web pages; the store page is " + url);
        Toast.Show(NoBrowser);
    }

    internal static void ResetStatics()
    {
        if (GameHost.HasCurrent) GameHost.Current.Registry.Set<IUrlOpener>(null);
    }
}

/// <summary>
/// The desktop's own opener: ShellExecute of the address on Windows, "open" on macOS, "xdg-open" on other
/// systems, each given the address as its one argument and never through a command line. A run without a
/// window (tests, replays) opens nothing.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (GameHost.HasCurrent && GameHost.Current.Headless is not null) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)) return false;
        try
        {
            ProcessStartInfo start;
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            {
                start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                string? program = FindProgram(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open");
                if (program is null) return false;
                start = new ProcessStartInfo(program) { UseShellExecute = false };
                start.ArgumentList.Add(uri.AbsoluteUri);
            }
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The full path of a program found on the PATH, or null.</summary>
    private static string? FindProgram(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
