namespace Tessera.Engine;

/// <summary>What a failed file operation means, told from the error the system gave.</summary>
public static class FileErrors
{
    /// <summary>
    /// Another process has the file open in a way that shuts this one out: on Windows a sharing or lock
    /// violation (a scanner or a backup tool holding the file, say); elsewhere the exclusive lock that .NET
    /// takes for an unshared open is held by another process (EWOULDBLOCK, which .NET gives as the number).
    /// </summary>
    public static bool IsSharingViolation(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is ErrorSharingViolation or ErrorLockViolation;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    public const int ErrorSharingViolation = 32;
    public const int ErrorLockViolation = 33;
}
