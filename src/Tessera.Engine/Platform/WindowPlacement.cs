namespace Tessera.Engine;

/// <summary>A rectangle of the desktop in pixels: left, top, width, height (y down).</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    /// <summary>The area this rectangle shares with <paramref name="other"/>, 0 when they do not meet.</summary>
    public long OverlapArea(DesktopRect other)
    {
        long w = Math.Min(X + (long)Width, other.X + (long)other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + (long)Height, other.Y + (long)other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was and how big, and whether it was fullscreen, kept in the preference store so the
/// next start opens it the same way. The size and place are those of the window when it last was not
/// fullscreen, so leaving fullscreen after a restart goes back to them.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string KEY_X = "window_x";
    public const string KEY_Y = "window_y";
    public const string KEY_WIDTH = "window_width";
    public const string KEY_HEIGHT = "window_height";
    public const string KEY_FULLSCREEN = "window_fullscreen";

    /// <summary>The smallest window the game lays out in; smaller saved sizes grow to it.</summary>
    public const int MinWidth = 240;
    public const int MinHeight = 320;

    /// <summary>How much of a window must lie on a monitor for its saved place to count (a title bar's worth).</summary>
    public const int MinVisibleWidth = 100;
    public const int MinVisibleHeight = 40;

    /// <summary>The saved placement, or null when none was saved (or what was saved is not a size).</summary>
    public static WindowPlacement? Load(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!prefs.HasKey(KEY_WIDTH) || !prefs.HasKey(KEY_HEIGHT)) return null;
        int width = prefs.GetInt(KEY_WIDTH), height = prefs.GetInt(KEY_HEIGHT);
        if (width <= 0 || height <= 0) return null;
        // A hand-edited or foreign value must not open a window of a million pixels.
        width = Math.Clamp(width, MinWidth, 16384);
        height = Math.Clamp(height, MinHeight, 16384);
        bool hasPlace = prefs.HasKey(KEY_X) && prefs.HasKey(KEY_Y);
        return new WindowPlacement(
            hasPlace ? prefs.GetInt(KEY_X) : int.MinValue, hasPlace ? prefs.GetInt(KEY_Y) : int.MinValue,
            width, height, prefs.GetInt(KEY_FULLSCREEN) == 1);
    }

    /// <summary>Whether a place was saved (a placement without one is centred).</summary>
    public bool HasPlace => X != int.MinValue && Y != int.MinValue;

    public void Save(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(KEY_WIDTH, Width);
        prefs.SetInt(KEY_HEIGHT, Height);
        if (HasPlace)
        {
            prefs.SetInt(KEY_X, X);
            prefs.SetInt(KEY_Y, Y);
        }
        prefs.SetInt(KEY_FULLSCREEN, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// Where to open the window on these monitors: the saved size (no larger than the biggest monitor) at the
    /// saved place when enough of it lies on a monitor, otherwise centred on the first monitor.
    /// </summary>
    public DesktopRect Resolve(IReadOnlyList<DesktopRect> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        int width = Width, height = Height;
        if (monitors.Count == 0) return new DesktopRect(HasPlace ? X : 0, HasPlace ? Y : 0, width, height);
        int maxWidth = 0, maxHeight = 0;
        foreach (DesktopRect m in monitors)
        {
            maxWidth = Math.Max(maxWidth, m.Width);
            maxHeight = Math.Max(maxHeight, m.Height);
        }
        width = Math.Min(width, Math.Max(MinWidth, maxWidth));
        height = Math.Min(height, Math.Max(MinHeight, maxHeight));

        if (HasPlace)
        {
            var saved = new DesktopRect(X, Y, width, height);
            foreach (DesktopRect m in monitors)
            {
                if (saved.OverlapArea(m) >= (long)Math.Min(MinVisibleWidth, width) * Math.Min(MinVisibleHeight, height))
                    return saved;
            }
        }
        DesktopRect first = monitors[0];
        return new DesktopRect(first.X + (first.Width - width) / 2, first.Y + Math.Max(0, (first.Height - height) / 2), width, height);
    }
}
