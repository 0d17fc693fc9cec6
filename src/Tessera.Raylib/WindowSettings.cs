using Raylib_cs;

namespace Tessera.Raylib;

/// <summary>How the window draws: the choices a player or a measurement can make at start-up.</summary>
public sealed record WindowSettings
{
    /// <summary>
    /// 4x multisampling. Off by default: every picture and glyph carries its own anti-aliased edges, and
    /// multisampling only adds to the window's start-up and to every frame's fill cost.
    /// </summary>
    public bool Msaa { get; init; }

    /// <summary>No vsync and no frame limiter: frames as fast as the machine draws them (for measuring).</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Every frame at the game's rate, even while nobody plays and nothing moves (see <see cref="QuietPacing"/>):
    /// for runs of a set number of frames and replays, whose frames keep the pace they always had.
    /// </summary>
    public bool SteadyPace { get; init; }

    /// <summary>
    /// The window opens hidden and is shown once it has its size and place (see RaylibPlatform.FinishStart):
    /// shown at once, it would come up at the default size in raylib's place and jump a moment later.
    /// </summary>
    internal ConfigFlags ConfigFlags =>
        ConfigFlags.ResizableWindow
        | ConfigFlags.HiddenWindow
        | (Uncapped ? 0 : ConfigFlags.VSyncHint)
        | (Msaa ? ConfigFlags.Msaa4xHint : 0)
        | (HighDpiHelps ? ConfigFlags.HighDpiWindow : 0);

    /// <summary>
    /// Where raylib's high-DPI flag makes the picture crisp. On macOS it asks for a framebuffer of the
    /// display's full pixel density (without it a Retina screen stretches a half-size picture), while the
    /// window, the mouse and the game stay in points. On Windows the window library already makes the
    /// program per-monitor DPI aware, so nothing is stretched and sizes are pixels; raylib 5.5's flag there
    /// only adds a fixed scale of the first monitor, which the first resize or a move to another monitor
    /// gets wrong. X11 scales nothing: the flag would change nothing.
    /// </summary>
    internal static bool HighDpiHelps => OperatingSystem.IsMacOS();
}
