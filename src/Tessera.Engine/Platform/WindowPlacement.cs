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
    public const int MinWidth = 360;
    public const int MinHeight = 640;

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
        width = Math.Clamp(width, MinWidth, MaxStoredSize);
        height = Math.Clamp(height, MinHeight, MaxStoredSize);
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

    /// <summary>Room kept above a window's top edge for the system's title bar, which lies outside the window's own area.</summary>
    public const int TitleBarHeight = 32;

    /// <summary>How much of a monitor's usable height the first window takes.</summary>
    public const double FirstShareOfHeight = 0.85;

    /// <summary>
    /// The window of a first start on a monitor whose usable area (without task bars and docks) is
    /// <paramref name="usable"/>: portrait 9:16, about 85% of that height, narrower monitors giving a
    /// narrower window, no smaller than the game lays out in unless the monitor itself is smaller, centred.
    /// </summary>
    public static DesktopRect FirstStart(DesktopRect usable)
    {
        int height = (int)Math.Round(usable.Height * FirstShareOfHeight);
        int width = (int)Math.Round(height * 9 / 16.0);
        if (width > usable.Width)
        {
            width = usable.Width;
            height = (int)Math.Round(width * 16 / 9.0);
        }
        (width, height) = Fit(Math.Max(width, MinWidth), Math.Max(height, MinHeight), usable);
        return Centred(width, height, usable);
    }

    /// <summary>
    /// A size asked for (a replayed one, say) no larger than the largest monitor's usable area with room for
    /// the title bar; with no monitor known, no larger than the largest size ever stored.
    /// </summary>
    public static (int Width, int Height) Cap(int width, int height, IReadOnlyList<DesktopRect> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        int maxWidth = monitors.Count == 0 ? MaxStoredSize : 0, maxHeight = monitors.Count == 0 ? MaxStoredSize : 0;
        foreach (DesktopRect m in monitors)
        {
            maxWidth = Math.Max(maxWidth, m.Width);
            maxHeight = Math.Max(maxHeight, m.Height - Math.Min(TitleBarHeight, m.Height / 4));
        }
        return (Math.Clamp(width, 1, Math.Max(1, maxWidth)), Math.Clamp(height, 1, Math.Max(1, maxHeight)));
    }

    /// <summary>
    /// Where to open the window on monitors with these usable areas: the saved size, brought within the
    /// monitor it opens on, at the saved place when the window's top edge (where the title bar hangs) is on
    /// that monitor and the size did not have to shrink; a window with part of itself on a monitor but its
    /// title bar off it, or one that had to shrink, is moved inside that monitor; one on no monitor at all
    /// (a monitor that was unplugged) is centred on the first.
    /// </summary>
    public DesktopRect Resolve(IReadOnlyList<DesktopRect> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0) return new DesktopRect(HasPlace ? X : 0, HasPlace ? Y : 0, Width, Height);
        DesktopRect target = monitors[0];
        long most = 0;
        if (HasPlace)
        {
            var saved = new DesktopRect(X, Y, Width, Height);
            foreach (DesktopRect m in monitors)
            {
                long overlap = saved.OverlapArea(m);
                if (overlap > most) (most, target) = (overlap, m);
            }
        }
        (int width, int height) = Fit(Width, Height, target);
        if (most == 0) return Centred(width, height, target);
        bool shrunk = width != Width || height != Height;
        if (!shrunk && TopEdgeOn(target, width)) return new DesktopRect(X, Y, width, height);
        int top = target.Y + Math.Min(TitleBarHeight, Math.Max(0, target.Height - height));
        return new DesktopRect(
            Math.Clamp(X, target.X, Math.Max(target.X, target.X + target.Width - width)),
            Math.Clamp(Y, top, Math.Max(top, target.Y + target.Height - height)),
            width, height);
    }

    /// <summary>The largest width or height kept from the store (a hand-edited value must not make a window of a million pixels).</summary>
    public const int MaxStoredSize = 16384;

    /// <summary>Whether the window's top edge, and so the bottom of its title bar, lies on this monitor with enough of it to grab.</summary>
    private bool TopEdgeOn(DesktopRect monitor, int width)
    {
        long across = Math.Min(X + (long)width, monitor.X + (long)monitor.Width) - Math.Max(X, monitor.X);
        return Y >= monitor.Y && Y <= monitor.Y + (long)monitor.Height - MinVisibleHeight && across >= Math.Min(MinVisibleWidth, width);
    }

    /// <summary>A size no larger than the area with room for the title bar above it, and no smaller than the game lays out in unless the area is.</summary>
    private static (int Width, int Height) Fit(int width, int height, DesktopRect area)
    {
        int roomAbove = Math.Min(TitleBarHeight, area.Height / 4);
        int maxWidth = Math.Max(1, area.Width), maxHeight = Math.Max(1, area.Height - roomAbove);
        return (Math.Min(width, maxWidth), Math.Min(height, maxHeight));
    }

    /// <summary>The window and its title bar together centred in the area.</summary>
    private static DesktopRect Centred(int width, int height, DesktopRect area)
    {
        int roomAbove = Math.Min(TitleBarHeight, area.Height / 4);
        return new(area.X + (area.Width - width) / 2, area.Y + roomAbove + Math.Max(0, (area.Height - roomAbove - height) / 2), width, height);
    }
}
