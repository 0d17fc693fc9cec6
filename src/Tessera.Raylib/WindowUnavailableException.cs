namespace Tessera.Raylib;

/// <summary>The desktop window could not be opened (typically: no display).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
