/*
 * Checks how long QuietPacing lets a window wait between frames, and when it may leave one
 * undrawn. Each table row gives frames as a changed rectangle plus a flag for a frame drawn whole.
 * After feeds them to a fresh pacing whose last input was at 0 s, and the test then asks Longest
 * or MayLeaveUndrawn at a later time. The order of the frames matters, because the answer turns on
 * the latest ones.
 */
using Tessera.Raylib;

namespace Tessera.Engine.Tests;

/// <summary>When the window's frames slow down: nobody plays, and next to nothing moves.</summary>
public class QuietPacingTests
{
    private const int Width = 540, Height = 960;
    private const double Rate = 1.0 / 60;

    /// <summary>
    /// At 160 by 140 pixels this is about 4% of the window, the tables' small change; the 540 by
    /// 400 rectangle, about 42%, is the large one.
    /// </summary>
    private static readonly PixelRect Hint = new(100, 800, 260, 940);

    /// <summary>A pacing that saw input at 0 s and then the given frames.</summary>
    private static QuietPacing After(params (PixelRect Changed, bool Whole)[] frames)
    {
        var pacing = new QuietPacing();
        pacing.Input(0);
        foreach (var (changed, whole) in frames) pacing.Frame(changed, whole, Width, Height);
        return pacing;
    }

    /// <summary>
    /// Neighbouring rows differ in one condition. The same pulse may wait 1/30 s at 1.5 s but stays
    /// at 1/60 s at 0.9 s. One sighting of Hint is not enough: a second frame must change nearly
    /// the same place, so growing by 3 pixels passes and shifting by 12 does not.
    /// </summary>
    public static TheoryData<string, (PixelRect, bool)[], double, double> Cases => new()
    {
        // what, frames, seconds since the input, longest wait
        { "nothing changed, just after input", [(default, false)], 0.5, Rate },
        { "nothing changed, quiet", [(default, false)], 1.5, 0.1 },
        { "a pulse in place, quiet", [(Hint, false), (Inflate(Hint, 3), false)], 1.5, 1.0 / 30 },
        { "a pulse in place, just after input", [(Hint, false), (Inflate(Hint, 3), false)], 0.9, Rate },
        { "a small change moving across, quiet", [(Hint, false), (Move(Hint, 12), false)], 1.5, Rate },
        { "a small change seen once, quiet", [(Hint, false)], 1.5, Rate },
        { "a large change in place, quiet", [(new PixelRect(0, 0, 540, 400), false), (new PixelRect(0, 0, 540, 400), false)], 1.5, Rate },
        { "a frame drawn whole, quiet", [(Hint, false), (Hint, false), (default, true)], 1.5, Rate },
        { "still again after a pulse, quiet", [(Hint, false), (Hint, false), (default, false)], 1.5, 0.1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Frames_slow_down_only_while_nobody_plays_and_next_to_nothing_moves(string what, (PixelRect, bool)[] frames, double now, double longest)
    {
        _ = what;
        Assert.Equal(longest, After(frames).Longest(Rate, now), precision: 9);
    }

    /// <summary>
    /// Input(5) alone, with no further Frame call, has to undo the 0.1 s wait.
    /// </summary>
    [Fact]
    public void Input_brings_back_the_full_rate_at_once()
    {
        QuietPacing pacing = After((default, false));
        Assert.Equal(0.1, pacing.Longest(Rate, 5), precision: 9);
        pacing.Input(5);
        Assert.Equal(Rate, pacing.Longest(Rate, 5.01), precision: 9);
    }

    /// <summary>
    /// Quiet only ever lengthens a wait: 0.2 s is already longer than 0.1 s and stays, while a rate
    /// of 0 stays 0.
    /// </summary>
    [Fact]
    public void A_slower_game_rate_is_kept_and_an_uncapped_window_never_waits()
    {
        QuietPacing pacing = After((default, false));
        Assert.Equal(0.2, pacing.Longest(0.2, 5), precision: 9);
        Assert.Equal(0, pacing.Longest(0, 5));
    }

    private static PixelRect Inflate(PixelRect r, int by) => new(r.Left - by, r.Top - by, r.Right + by, r.Bottom + by);

    private static PixelRect Move(PixelRect r, int by) => new(r.Left + by, r.Top, r.Right + by, r.Bottom);

    /// <summary>
    /// Stricter than Cases: a still picture earns the longest wait there, 0.1 s, yet gives false
    /// here.
    /// </summary>
    public static TheoryData<string, (PixelRect, bool)[], double, bool> Undrawn => new()
    {
        // what, frames drawn, seconds since the input, whether a frame too little changed to see may be left undrawn
        { "a pulse in place, quiet", [(Hint, false), (Inflate(Hint, 3), false)], 1.5, true },
        { "a pulse in place, just after input", [(Hint, false), (Inflate(Hint, 3), false)], 0.9, false },
        { "a small change moving across, quiet", [(Hint, false), (Move(Hint, 12), false)], 1.5, false },
        { "nothing changed, quiet", [(Hint, false), (Hint, false), (default, false)], 1.5, false },
        { "a frame drawn whole, quiet", [(Hint, false), (Hint, false), (default, true)], 1.5, false },
        { "a large change in place, quiet", [(new PixelRect(0, 0, 540, 400), false), (new PixelRect(0, 0, 540, 400), false)], 1.5, false },
    };

    [Theory]
    [MemberData(nameof(Undrawn))]
    public void Only_a_gentle_spell_nobody_plays_in_leaves_frames_undrawn(string what, (PixelRect, bool)[] frames, double now, bool undrawn)
    {
        _ = what;
        Assert.Equal(undrawn, After(frames).MayLeaveUndrawn(now));
    }
}
