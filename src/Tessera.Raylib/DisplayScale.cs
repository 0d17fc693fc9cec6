namespace Tessera.Raylib;

/// <summary>
/// How the window's points (what the game lays out in, and where the mouse is reported) map to the pixels
/// it is drawn in. The two are the same on Linux (X11 scales nothing) and on Windows (the window library
/// makes the program per-monitor DPI aware, so its window is measured in pixels and nothing is stretched);
/// on a macOS Retina display a point is two pixels or more, and raylib's high-DPI flag gives the window a
/// framebuffer of the screen's full pixel density while the game and the mouse stay in points.
/// </summary>
internal readonly record struct DisplayScale(int ScreenWidth, int ScreenHeight, int RenderWidth, int RenderHeight)
{
    public float X => ScreenWidth > 0 ? (float)RenderWidth / ScreenWidth : 1f;

    public float Y => ScreenHeight > 0 ? (float)RenderHeight / ScreenHeight : 1f;

    /// <summary>Points and pixels are the same: the window's pixels may be kept and copied region by region.</summary>
    public bool IsOne => ScreenWidth == RenderWidth && ScreenHeight == RenderHeight && ScreenWidth > 0 && ScreenHeight > 0;

    /// <summary>The window's current scale, as raylib reports its sizes.</summary>
    public static DisplayScale OfWindow() => new(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(),
        Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
}
