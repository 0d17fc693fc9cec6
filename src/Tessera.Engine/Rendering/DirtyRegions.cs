using System.Numerics;

namespace Tessera.Engine;

/// <summary>Where a draw command can put pixels; the window backend knows how large its text comes out.</summary>
public interface IDrawBounds
{
    /// <summary>Every pixel the command can change (more is fine, less never); empty when it draws nothing.</summary>
    PixelRect BoundsOf(in DrawCommand command);
}

/// <summary>
/// Which parts of the window a frame has to draw again when the last frame is still there to build on.
/// The frame's draw list is compared with the last one: the commands both have in the same order are
/// left alone, and every other one marks its box dirty (a removed or changed one where it was, an added
/// or changed one where it is). A pixel outside every dirty box is then touched by the same commands in
/// the same order as before, so it already holds its colour. The dirty boxes are merged into a few
/// regions; the first frame, a new size, a new clear colour or an <see cref="Invalidate"/> redraw everything.
/// </summary>
public sealed class DirtyRegions
{
    /// <summary>How far ahead the comparison looks for a command that was added or removed.</summary>
    private const int LookAhead = 16;

    /// <summary>What a region costs beyond its pixels (a pass over the list, a batch of its own), in pixels.</summary>
    private const long RegionCost = 4096;

    /// <summary>Above this share of the window dirty, the whole of it is drawn again.</summary>
    private const double FullShare = 0.6;

    private readonly int maxRegions;
    private readonly List<PixelRect> regions = new();
    private DrawCommand[] previous = new DrawCommand[256];
    private int previousCount;
    // The bounds of the last list's commands, and of the one being compared (swapped once it is done).
    private PixelRect[] bounds = new PixelRect[256];
    private PixelRect[] next = new PixelRect[256];
    // How many frames in a row each command of the last list, and of the one being compared, has stayed the same.
    private int[] ages = new int[256];
    private int[] nextAges = new int[256];
    private Color previousClear;
    private PixelRect screen;
    private bool valid;
    private IDrawBounds? measure;

    public DirtyRegions(int maxRegions = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxRegions, 1);
        this.maxRegions = maxRegions;
    }

    /// <summary>True when the whole window is to be drawn again (the regions are then the window).</summary>
    public bool Full { get; private set; }

    /// <summary>The regions to draw again after the last <see cref="Update"/>, none overlapping another; none when nothing changed.</summary>
    public IReadOnlyList<PixelRect> Regions => regions;

    /// <summary>The box of each command of the last list compared, in its order.</summary>
    public ReadOnlySpan<PixelRect> Bounds => bounds.AsSpan(0, previousCount);

    /// <summary>
    /// For each command of the last list compared, how many frames before it the same command was drawn
    /// without a break (0 for one new in this frame, or after a frame drawn whole).
    /// </summary>
    public ReadOnlySpan<int> Ages => ages.AsSpan(0, previousCount);

    /// <summary>The next <see cref="Update"/> draws the whole window: what it shows can no longer be built on.</summary>
    public void Invalidate() => valid = false;

    /// <summary>Compares the frame's list with the last one and works out the regions to draw again.</summary>
    public void Update(DrawList list, int width, int height, IDrawBounds measureWith)
    {
        ArgumentNullException.ThrowIfNull(list);
        Update(list.Items, list.ClearColor, width, height, measureWith);
    }

    /// <summary>The same for a list given as its commands and the colour it is drawn over.</summary>
    public void Update(ReadOnlySpan<DrawCommand> current, Color clearColor, int width, int height, IDrawBounds measureWith)
    {
        ArgumentNullException.ThrowIfNull(measureWith);
        measure = measureWith;
        if (next.Length < current.Length)
        {
            next = new PixelRect[Math.Max(current.Length, next.Length * 2)];
            nextAges = new int[next.Length];
        }
        regions.Clear();
        PixelRect window = PixelRect.Screen(width, height);
        Full = !valid || window != screen || !SameClear(clearColor, previousClear);

        if (Full)
        {
            for (int j = 0; j < current.Length; j++)
            {
                next[j] = measureWith.BoundsOf(in current[j]);
                nextAges[j] = 0;
            }
        }
        else
        {
            Compare(previous.AsSpan(0, previousCount), current);
            long dirty = 0;
            foreach (PixelRect r in regions) dirty += r.Area;
            if (dirty > FullShare * window.Area) Full = true;
        }
        if (Full)
        {
            regions.Clear();
            if (!window.IsEmpty) regions.Add(window);
        }

        (bounds, next) = (next, bounds);
        (ages, nextAges) = (nextAges, ages);
        if (previous.Length < current.Length) previous = new DrawCommand[Math.Max(current.Length, previous.Length * 2)];
        current.CopyTo(previous);
        previousCount = current.Length;
        previousClear = clearColor;
        screen = window;
        valid = true;
        measure = null;
    }

    /// <summary>
    /// Walks both lists together, keeping the commands they share in order and marking the rest. Any
    /// common run kept this way is a correct answer; looking a little ahead, and then up the whole rest of
    /// the last list, keeps it long when commands come or go in the middle.
    /// </summary>
    private void Compare(ReadOnlySpan<DrawCommand> old, ReadOnlySpan<DrawCommand> now)
    {
        indexed = false;
        int i = 0, j = 0;
        while (i < old.Length && j < now.Length)
        {
            if (old[i].Matches(in now[j]))
            {
                next[j] = bounds[i];
                nextAges[j] = ages[i] == int.MaxValue ? int.MaxValue : ages[i] + 1;
                i++;
                j++;
                continue;
            }
            int removed = 0, added = 0;
            for (int d = 1; d <= LookAhead; d++)
            {
                if (i + d < old.Length && old[i + d].Matches(in now[j])) { removed = d; break; }
                if (j + d < now.Length && old[i].Matches(in now[j + d])) { added = d; break; }
            }
            if (removed == 0 && added == 0)
            {
                // Further on: where the last list has this command again, the ones before that went;
                // where it has none, this one is new.
                int found = FindLater(old, i, in now[j]);
                if (found >= 0) removed = found - i;
                else added = 1;
            }
            if (removed > 0)
            {
                for (int k = 0; k < removed; k++) MarkOld(i + k);
                i += removed;
            }
            else
            {
                for (int k = 0; k < added; k++) MarkNew(now, j + k);
                j += added;
            }
        }
        while (i < old.Length) MarkOld(i++);
        while (j < now.Length) MarkNew(now, j++);
    }

    // The last list's commands by a hash of what they draw, each chained to the next with the same hash,
    // made the first time a frame needs to look far ahead.
    private readonly Dictionary<int, int> firstWithHash = new();
    private int[] nextWithHash = new int[256];
    private bool indexed;

    /// <summary>The first command of the last list from <paramref name="from"/> on that matches; -1 when none does.</summary>
    private int FindLater(ReadOnlySpan<DrawCommand> old, int from, in DrawCommand wanted)
    {
        if (!indexed)
        {
            firstWithHash.Clear();
            if (nextWithHash.Length < old.Length) nextWithHash = new int[Math.Max(old.Length, nextWithHash.Length * 2)];
            for (int k = old.Length - 1; k >= 0; k--)
            {
                int hash = HashOf(in old[k]);
                nextWithHash[k] = firstWithHash.TryGetValue(hash, out int after) ? after : -1;
                firstWithHash[hash] = k;
            }
            indexed = true;
        }
        if (!firstWithHash.TryGetValue(HashOf(in wanted), out int at)) return -1;
        for (; at >= 0; at = nextWithHash[at])
        {
            if (at >= from && old[at].Matches(in wanted)) return at;
        }
        return -1;
    }

    // Commands that match hash alike (a hash that misses a match only costs a box drawn again).
    private static int HashOf(in DrawCommand c) => HashCode.Combine(c.Kind, c.Center, c.Size, c.Sprite, c.Text);

    private void MarkOld(int index) => Add(bounds[index]);

    private void MarkNew(ReadOnlySpan<DrawCommand> now, int index)
    {
        PixelRect box = measure!.BoundsOf(in now[index]);
        next[index] = box;
        nextAges[index] = 0;
        Add(box);
    }

    /// <summary>
    /// Adds a dirty box, merged with every region it overlaps or that costs less drawn together with it
    /// than apart; past the most regions allowed, the two that grow least when merged become one. The
    /// regions so never overlap.
    /// </summary>
    private void Add(PixelRect box)
    {
        box = box.Intersect(screen);
        if (box.IsEmpty) return;
        for (int k = 0; k < regions.Count; k++)
        {
            PixelRect other = regions[k];
            if (other.Contains(box)) return;
            // Regions never overlap: each is drawn on its own, and a pixel drawn twice would be blended twice.
            if (box.Intersects(other) || box.Union(other).Area <= box.Area + other.Area + RegionCost)
            {
                box = box.Union(other);
                regions.RemoveAt(k);
                k = -1; // the grown box may now merge with a region it passed
            }
        }
        regions.Add(box);
        if (regions.Count <= maxRegions) return;

        int bestA = 0, bestB = 1;
        long bestGrowth = long.MaxValue;
        for (int a = 0; a < regions.Count; a++)
        {
            for (int b = a + 1; b < regions.Count; b++)
            {
                long growth = regions[a].Union(regions[b]).Area - regions[a].Area - regions[b].Area;
                if (growth < bestGrowth) (bestGrowth, bestA, bestB) = (growth, a, b);
            }
        }
        PixelRect merged = regions[bestA].Union(regions[bestB]);
        regions.RemoveAt(bestB);
        regions.RemoveAt(bestA);
        Add(merged);
    }

    private static bool SameClear(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>
    /// True when <paramref name="current"/> is the last list compared with some of its commands moved, none
    /// by more than <paramref name="pixels"/>: the same commands in the same order over the same
    /// colour and window, each as it was but for its place, size and turn, and no corner of any moved
    /// further. Drawn, such a frame would differ from the one shown by less than that (a gentle pulse near
    /// its turning points), so a quiet window may leave it undrawn; the next comparison is still with the
    /// list drawn last, so the differences never add up past it. Anything else that changed (a colour, a
    /// picture, a text, a command come or gone) says false.
    /// </summary>
    public bool OnlyNudged(ReadOnlySpan<DrawCommand> current, Color clearColor, int width, int height, float pixels)
    {
        if (!valid || current.Length != previousCount || PixelRect.Screen(width, height) != screen || !SameClear(clearColor, previousClear))
            return false;
        bool moved = false;
        for (int i = 0; i < current.Length; i++)
        {
            ref readonly DrawCommand was = ref previous[i];
            ref readonly DrawCommand now = ref current[i];
            if (was.Matches(in now)) continue;
            if (!(Moved(in was, in now) <= pixels) || !SameButPlace(in was, in now)) return false;
            moved = true;
        }
        // A list just as it was is no nudge: drawn, it costs nothing, and it lets the pace fall to the still rate.
        return moved;
    }

    /// <summary>
    /// How far any corner of a command can have gone between two versions of it (its centre's move, half
    /// its size's change, its turn along its half diagonal); NaN when either holds a NaN.
    /// </summary>
    internal static float Moved(in DrawCommand was, in DrawCommand now)
    {
        float halfDiagonal = MathF.Max((was.Size * 0.5f).Length(), (now.Size * 0.5f).Length());
        float turn = MathF.Abs(now.Rotation - was.Rotation) * (MathF.PI / 180f);
        return Vector2.Distance(was.Center, now.Center) + (now.Size - was.Size).Length() * 0.5f + halfDiagonal * turn;
    }

    private static bool SameButPlace(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind
        && SameClear(a.Tint, b.Tint)
        && ReferenceEquals(a.Sprite, b.Sprite)
        && a.CornerRadius == b.CornerRadius
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.FontSize == b.FontSize
        && a.Bold == b.Bold
        && a.Alignment == b.Alignment
        && a.Outline == b.Outline
        && SameClear(a.OutlineColor, b.OutlineColor);

    /// <summary>The box of a picture or a rectangle (turned about its centre); text is measured by the caller.</summary>
    public static PixelRect QuadBounds(in DrawCommand c)
    {
        float w = MathF.Abs(c.Size.X) * 0.5f, h = MathF.Abs(c.Size.Y) * 0.5f;
        return PixelRect.Turned(c.Center, -w, -h, w, h, c.Rotation, Margin);
    }

    /// <summary>Pixels added round every box: the one a filtered edge or a rounding may reach.</summary>
    public const float Margin = 1f;
}
