using Tessera.Engine;

namespace Tessera.Raylib;

/// <summary>
/// Slower frames while the player is away and (next to) nothing moves: when no input has come for a second,
/// a frame that changed nothing is followed by one a tenth of a second later, and one whose change is small
/// and stays in place (a pulse, a glow, a slow turn) by one a thirtieth of a second later; anything else
/// keeps the full rate. The wait ends at once when the window gets an event (see <see cref="XEventWait"/>),
/// so the first input after a quiet spell is not held up, and it is only made longer where such a wake-up
/// exists. A frame that the game changes on its own (a hint that starts) comes at most that much later.
/// In a gentle spell a frame whose change is too small to see (a pulse near its turning points moves a
/// piece's edges by a fraction of a pixel) is worked out but not drawn (<see cref="MayLeaveUndrawn"/>).
/// </summary>
internal sealed class QuietPacing
{
    /// <summary>Seconds without input before frames slow down.</summary>
    public const double QuietAfter = 1.0;

    /// <summary>Frames a second after a frame that changed nothing.</summary>
    public const int StillRate = 10;

    /// <summary>Frames a second after a frame whose change was small and in place.</summary>
    public const int GentleRate = 30;

    /// <summary>A change counts as small up to this share of the window.</summary>
    public const double SmallShare = 1.0 / 8;

    /// <summary>A small change stays in place when its box's centre moves by at most this many pixels.</summary>
    public const int InPlace = 2;

    /// <summary>
    /// In a gentle spell, a frame whose commands all lie within this many pixels of the frame shown is left
    /// undrawn: the picture on the screen is never further than that from the one the game is at.
    /// </summary>
    public const float Nudge = 0.5f;

    internal enum Change
    {
        Moving,
        Gentle,
        Still,
    }

    private double lastInput = double.NegativeInfinity;
    private PixelRect lastBox;
    private Change last = Change.Moving;

    /// <summary>What the last frame drawn was, as far as the pace goes.</summary>
    internal Change Last => last;

    /// <summary>Input (or a window event) came at <paramref name="now"/> seconds: full rate again.</summary>
    public void Input(double now) => lastInput = now;

    /// <summary>
    /// The frame just drawn changed <paramref name="changed"/> (the box round its changed regions; empty when
    /// nothing changed), or all of it when <paramref name="whole"/>, in a window of the given size.
    /// </summary>
    public void Frame(PixelRect changed, bool whole, int width, int height)
    {
        if (whole)
        {
            last = Change.Moving;
            lastBox = default;
            return;
        }
        if (changed.IsEmpty)
        {
            last = Change.Still;
            return;
        }
        bool small = changed.Area <= (long)width * height * SmallShare;
        bool inPlace = !lastBox.IsEmpty
            && Math.Abs(changed.Left + changed.Right - lastBox.Left - lastBox.Right) <= 2 * InPlace
            && Math.Abs(changed.Top + changed.Bottom - lastBox.Top - lastBox.Bottom) <= 2 * InPlace;
        last = small && inPlace ? Change.Gentle : Change.Moving;
        lastBox = changed;
    }

    /// <summary>
    /// True when a frame that differs from the one shown by less than <see cref="Nudge"/> may be left
    /// undrawn: nobody has played for <see cref="QuietAfter"/> and the last frame drawn was a gentle change
    /// in place (a pulse), whose pace the undrawn frames keep. Never a frame changed otherwise.
    /// </summary>
    public bool MayLeaveUndrawn(double now) => now - lastInput >= QuietAfter && last == Change.Gentle;

    /// <summary>
    /// The longest the next frame may wait, in seconds after the last one, for a frame that would otherwise
    /// last <paramref name="interval"/>: that, or longer in a quiet spell. An uncapped window (no interval) never waits.
    /// </summary>
    public double Longest(double interval, double now)
    {
        if (interval <= 0 || now - lastInput < QuietAfter) return interval;
        return last switch
        {
            Change.Still => Math.Max(interval, 1.0 / StillRate),
            Change.Gentle => Math.Max(interval, 1.0 / GentleRate),
            _ => interval,
        };
    }
}
