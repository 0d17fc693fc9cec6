using System.Globalization;
using System.Text;

namespace Tessera.Engine;

/// <summary>A replay or record file that cannot be read, with the line at fault.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>A line of a recording that the game reads itself: where it is (for a message), its frame, verb and words.</summary>
public sealed record GameLine(string Where, long Frame, string Verb, string[] Words);

/// <summary>What a replayed frame gets besides its input events: its time step, screen size and app events.</summary>
public readonly record struct ScriptFrame(float Step, int ScreenWidth, int ScreenHeight, PlatformSignals Signals);

/// <summary>
/// A recorded run: everything a frame is given, one item a line, so that a replay repeats the run exactly.
/// </summary>
/// <remarks>
/// Lines, each starting with its frame number (frames count from 1); lines starting with # are comments:
/// <list type="bullet">
/// <item>"FRAME down X Y", "FRAME move X Y", "FRAME up X Y": the pointer, in window pixels from the top-left
/// corner (a drag may leave the window by up to its own size); "FRAME rightdown X Y": the other (right)
/// button pressed;</item>
/// <item>"FRAME key NAME": a key pressed and released; "FRAME keydown NAME" and "FRAME keyup NAME" for a key
/// held over several frames (<see cref="KeyNames"/>);</item>
/// <item>"FRAME pad NAME": a pad button pressed and released; "FRAME paddown NAME" and "FRAME padup NAME" for
/// one held (<see cref="PadNames"/>); "FRAME stick X Y": the left stick's position from then on (-1..1, y down);</item>
/// <item>"FRAME step SECONDS": the time step of this frame and the following ones (1/60 s until the first);</item>
/// <item>"FRAME resize W H": the window size from this frame on (540 by 960 until the first);</item>
/// <item>"FRAME focus lost", "FRAME focus gained", "FRAME close": the app events;</item>
/// <item>"1 seed N": the seed of the run's random numbers, which a replay started without one takes;</item>
/// <item>"1 draws N": how many of them a recorded game's start had drawn; "FRAME game|pref|board|end ...":
/// what a recorded game starts from and how it ended, kept as they are for the game (<see cref="GameLines"/>).</item>
/// </list>
/// Files written before steps, sizes and app events were recorded hold only pointer and key lines, and
/// replay as they always did: a 540 by 960 window at 1/60 s a frame.
/// </remarks>
public sealed class InputScript
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The largest file read: about eight hours of recorded play.</summary>
    public const int MaxFileBytes = 64 << 20;

    private readonly List<(long Frame, InputEvent Event)> events = new();
    private readonly List<(long Frame, SignalKind Kind)> signals = new();
    private readonly List<(long Frame, float Step)> steps = new();
    private readonly List<(long Frame, int Width, int Height)> sizes = new();
    private readonly List<(long Frame, int Line, InputEvent Event)> pointerChecks = new();

    private enum SignalKind { FocusLost, FocusGained, Close }

    public long LastFrame { get; private set; }

    public int EventCount => events.Count;

    /// <summary>The seed of the recorded run's random numbers, when the recording says it.</summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// The random numbers drawn from the seed before the recorded game started (a best-game recording): its
    /// replay reseeds and skips that many, when the game starts.
    /// </summary>
    public long? Draws { get; private set; }

    /// <summary>The verbs of the lines that say what a recorded game starts from and how it ended, read by the game.</summary>
    public static readonly IReadOnlyList<string> GameVerbs = ["game", "pref", "board", "end"];

    private readonly List<GameLine> gameLines = new();

    /// <summary>The game's own lines (<see cref="GameVerbs"/>), in the file's order, for the game to read.</summary>
    public IReadOnlyList<GameLine> GameLines => gameLines;

    /// <summary>Reads a script file once, refusing one past <see cref="MaxFileBytes"/>.</summary>
    public static InputScript Load(string path)
    {
        byte[] bytes;
        int length;
        // Opening a pipe waits for a writer for ever: only a regular file (or a device, which opens at once
        // and whose endless bytes the cap stops) is opened.
        if (FileKinds.Of(path) is FileKind.Pipe)
            throw new InputScriptException($"cannot read replay file {path}: it is a pipe, not a file");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            (bytes, length) = ReadCapped(stream, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"cannot read replay file {path}: {e.Message}");
        }
        var script = new InputScript();
        int line = 0;
        ReadOnlySpan<byte> rest = bytes.AsSpan(0, length);
        while (rest.Length > 0)
        {
            int end = rest.IndexOf((byte)'\n');
            ReadOnlySpan<byte> text = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            script.ParseLine(Encoding.UTF8.GetString(text), ++line, path);
        }
        script.Finish(path);
        return script;
    }

    /// <summary>
    /// The whole stream, or an error past the cap. Its reported length is not trusted: devices and pipes
    /// report none and never end.
    /// </summary>
    private static (byte[] Bytes, int Length) ReadCapped(Stream stream, string path)
    {
        long hint = stream.CanSeek ? stream.Length : 0;
        if (hint > MaxFileBytes) throw TooLarge(path);
        var bytes = new byte[(int)Math.Clamp(hint + 1, 4096, MaxFileBytes + 1L)];
        int length = 0;
        while (true)
        {
            if (length == bytes.Length)
            {
                if (length > MaxFileBytes) throw TooLarge(path);
                Array.Resize(ref bytes, (int)Math.Min(bytes.Length * 2L, MaxFileBytes + 1L));
            }
            int read = stream.Read(bytes, length, bytes.Length - length);
            if (read == 0) return (bytes, length);
            length += read;
        }
    }

    private static InputScriptException TooLarge(string path) =>
        new($"replay file {path} is larger than {MaxFileBytes >> 20} MiB, the most a replay may be");

    public static InputScript Parse(string text, string source = "replay")
    {
        var script = new InputScript();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) script.ParseLine(lines[i], i + 1, source);
        script.Finish(source);
        return script;
    }

    private void ParseLine(string raw, int lineNumber, string source)
    {
        string line = raw.Trim();
        if (line.Length == 0 || line.StartsWith('#')) return;
        string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string where = $"{source}:{lineNumber}";
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
            throw new InputScriptException($"{where}: expected a frame number of 1 or more, found '{Clip(parts[0])}'");
        if (parts.Length < 2) throw new InputScriptException($"{where}: missing the event after the frame number");
        LastFrame = Math.Max(LastFrame, frame);
        switch (parts[1])
        {
            case "down" or "move" or "up" or "rightdown":
                if (parts.Length != 4 || !TryNumber(parts[2], out float x) || !TryNumber(parts[3], out float y))
                    throw new InputScriptException($"{where}: expected '{parts[1]} X Y' with X and Y numbers of window pixels");
                InputEvent pointer = parts[1] switch
                {
                    "down" => InputEvent.Down(x, y),
                    "up" => InputEvent.Up(x, y),
                    "rightdown" => InputEvent.SecondaryPressed(x, y),
                    _ => InputEvent.Move(x, y),
                };
                events.Add((frame, pointer));
                pointerChecks.Add((frame, lineNumber, pointer));
                break;
            case "key" or "keydown" or "keyup":
                if (parts.Length != 3 || !KeyNames.TryParse(parts[2], out Key key))
                    throw new InputScriptException($"{where}: expected '{parts[1]} NAME' with NAME one of {string.Join(", ", KeyNames.All)}");
                if (parts[1] != "keyup") events.Add((frame, InputEvent.Pressed(key)));
                if (parts[1] != "keydown") events.Add((frame, InputEvent.Released(key)));
                break;
            case "pad" or "paddown" or "padup":
                if (parts.Length != 3 || !PadNames.TryParse(parts[2], out PadButton button))
                    throw new InputScriptException($"{where}: expected '{parts[1]} NAME' with NAME one of {string.Join(", ", PadNames.All)}");
                if (parts[1] != "padup") events.Add((frame, InputEvent.PadPressed(button)));
                if (parts[1] != "paddown") events.Add((frame, InputEvent.PadReleased(button)));
                break;
            case "stick":
                if (parts.Length != 4 || !TryNumber(parts[2], out float sx) || !TryNumber(parts[3], out float sy)
                    || sx < -1 || sx > 1 || sy < -1 || sy > 1)
                    throw new InputScriptException($"{where}: expected 'stick X Y' with X and Y numbers from -1 to 1");
                events.Add((frame, InputEvent.StickMoved(sx, sy)));
                break;
            case "step":
                if (parts.Length != 3 || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float step)
                    || !float.IsFinite(step) || step < 0 || step > 1)
                    throw new InputScriptException($"{where}: expected 'step SECONDS' with SECONDS from 0 to 1");
                steps.Add((frame, step));
                break;
            case "resize":
                if (parts.Length != 4 || !TrySize(parts[2], out int width) || !TrySize(parts[3], out int height))
                    throw new InputScriptException($"{where}: expected 'resize W H' with W and H whole numbers of pixels from 1 to {MaxSize}");
                sizes.Add((frame, width, height));
                break;
            case "focus":
                if (parts.Length != 3 || parts[2] is not ("lost" or "gained"))
                    throw new InputScriptException($"{where}: expected 'focus lost' or 'focus gained'");
                signals.Add((frame, parts[2] == "lost" ? SignalKind.FocusLost : SignalKind.FocusGained));
                break;
            case "seed":
                if (parts.Length != 3 || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    throw new InputScriptException($"{where}: expected 'seed N' with N a whole number");
                Seed = seed;
                break;
            case "draws":
                if (parts.Length != 3 || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long draws))
                    throw new InputScriptException($"{where}: expected 'draws N' with N a whole number of 0 or more");
                Draws = draws;
                break;
            case "game" or "pref" or "board" or "end":
                gameLines.Add(new GameLine(where, frame, parts[1], parts[2..]));
                break;
            case "close":
                if (parts.Length != 2) throw new InputScriptException($"{where}: expected 'close' alone");
                signals.Add((frame, SignalKind.Close));
                break;
            default:
                throw new InputScriptException($"{where}: unknown event '{Clip(parts[1])}' (down, move, up, rightdown, key, keydown, keyup, pad, paddown, padup, stick, step, resize, focus, close, seed, draws, game, pref, board or end)");
        }
    }

    private const int MaxSize = 16384;

    /// <summary>Sorts by frame (keeping the file's order within a frame) and checks the pointer against the window.</summary>
    private void Finish(string source)
    {
        SortByFrame(events, static e => e.Frame);
        SortByFrame(signals, static e => e.Frame);
        SortByFrame(steps, static e => e.Frame);
        SortByFrame(sizes, static e => e.Frame);
        foreach (var (frame, line, e) in pointerChecks)
        {
            var (w, h) = SizeAt(frame);
            // A drag may go past the window's edge; anything further out is a slip of the pen.
            if (e.X < -w || e.X > 2 * w || e.Y < -h || e.Y > 2 * h)
            {
                throw new InputScriptException(string.Create(CultureInfo.InvariantCulture,
                    $"{source}:{line}: expected '{Verb(e)} X Y' within one window size of the {w} by {h} window, found {e.X} {e.Y}"));
            }
        }
        pointerChecks.Clear();
        pointerChecks.TrimExcess();
    }

    private static string Verb(InputEvent e) => e.Kind switch
    {
        InputEventKind.PointerDown => "down",
        InputEventKind.PointerUp => "up",
        InputEventKind.SecondaryDown => "rightdown",
        _ => "move",
    };

    private static void SortByFrame<T>(List<T> list, Func<T, long> frameOf)
    {
        for (int i = 1; i < list.Count; i++)
        {
            if (frameOf(list[i]) >= frameOf(list[i - 1])) continue;
            // Out of order (a hand-written file): a stable sort keeps each frame's own order.
            var sorted = list.OrderBy(frameOf).ToList();
            list.Clear();
            list.AddRange(sorted);
            return;
        }
    }

    /// <summary>Adds the input events of <paramref name="frame"/> in their order and tells the rest of that frame.</summary>
    public ScriptFrame Frame(long frame, List<InputEvent> into)
    {
        for (int i = Search(events, static e => e.Frame, frame, after: false); i < events.Count && events[i].Frame == frame; i++) into.Add(events[i].Event);
        var app = new PlatformSignals();
        for (int i = Search(signals, static e => e.Frame, frame, after: false); i < signals.Count && signals[i].Frame == frame; i++)
        {
            switch (signals[i].Kind)
            {
                case SignalKind.FocusLost: app.FocusLost = true; break;
                case SignalKind.FocusGained: app.FocusGained = true; break;
                default: app.CloseRequested = true; break;
            }
        }
        int s = Search(steps, static e => e.Frame, frame, after: true) - 1;
        var (w, h) = SizeAt(frame);
        return new ScriptFrame(s < 0 ? GameHost.FixedStep : steps[s].Step, w, h, app);
    }

    private (int Width, int Height) SizeAt(long frame)
    {
        int i = Search(sizes, static e => e.Frame, frame, after: true) - 1;
        return i < 0 ? (DefaultWidth, DefaultHeight) : (sizes[i].Width, sizes[i].Height);
    }

    /// <summary>The index of the first item whose frame is at least <paramref name="frame"/> (past it, with <paramref name="after"/>).</summary>
    private static int Search<T>(List<T> list, Func<T, long> frameOf, long frame, bool after)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            long f = frameOf(list[mid]);
            if (f < frame || (after && f == frame)) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TrySize(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= MaxSize;

    private static string Clip(string text) => text.Length <= 24 ? text : text[..24] + "...";
}
