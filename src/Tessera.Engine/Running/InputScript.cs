using System.Globalization;

namespace Tessera.Engine;

/// <summary>A replay or record file that cannot be read, with the line at fault.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// A recorded run's input: one event a line, "FRAME down X Y", "FRAME move X Y", "FRAME up X Y" for the
/// pointer in window pixels from the top-left corner of a 540 by 960 window, and "FRAME key NAME" for a
/// key pressed and released. Lines starting with # are comments. Frames count from 1.
/// </summary>
public sealed class InputScript
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    private readonly SortedDictionary<long, List<InputEvent>> byFrame = new();

    public long LastFrame => byFrame.Count == 0 ? 0 : byFrame.Keys.Max();

    public int EventCount => byFrame.Values.Sum(l => l.Count);

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"cannot read replay file {path}: {e.Message}");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string source = "replay")
    {
        var script = new InputScript();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"{source}:{i + 1}";
            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
                throw new InputScriptException($"{where}: expected a frame number of 1 or more, found '{parts[0]}'");
            if (parts.Length < 2) throw new InputScriptException($"{where}: missing the event after the frame number");
            InputEvent e;
            switch (parts[1])
            {
                case "down" or "move" or "up":
                    if (parts.Length != 4 || !TryCoordinate(parts[2], ReferenceWidth, out float x) || !TryCoordinate(parts[3], ReferenceHeight, out float y))
                        throw new InputScriptException($"{where}: expected '{parts[1]} X Y' with X from 0 to 540 and Y from 0 to 960");
                    e = parts[1] == "down" ? InputEvent.Down(x, y) : parts[1] == "up" ? InputEvent.Up(x, y) : InputEvent.Move(x, y);
                    break;
                case "key":
                    if (parts.Length != 3 || !Enum.TryParse(parts[2], ignoreCase: true, out Key key) || key == Key.None || int.TryParse(parts[2], out _))
                        throw new InputScriptException($"{where}: expected 'key NAME' with NAME one of {string.Join(", ", Enum.GetNames<Key>().Skip(1))}");
                    script.Add(frame, InputEvent.Pressed(key));
                    e = InputEvent.Released(key);
                    break;
                default:
                    throw new InputScriptException($"{where}: unknown event '{parts[1]}' (down, move, up or key)");
            }
            script.Add(frame, e);
        }
        return script;
    }

    private static bool TryCoordinate(string text, float max, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && value <= max && float.IsFinite(value);

    public void Add(long frame, InputEvent e)
    {
        if (!byFrame.TryGetValue(frame, out List<InputEvent>? list)) byFrame[frame] = list = new List<InputEvent>();
        list.Add(e);
    }

    /// <summary>Adds the events of <paramref name="frame"/>, scaled from the 540 by 960 reference to the window.</summary>
    public void EventsFor(long frame, int screenWidth, int screenHeight, List<InputEvent> into)
    {
        if (!byFrame.TryGetValue(frame, out List<InputEvent>? list)) return;
        float sx = screenWidth / ReferenceWidth, sy = screenHeight / ReferenceHeight;
        foreach (InputEvent e in list) into.Add(e.IsPointer ? e with { X = e.X * sx, Y = e.Y * sy } : e);
    }

    /// <summary>Writes one frame's events as script lines (window pixels scaled to the reference size).</summary>
    public static void WriteFrame(TextWriter writer, long frame, List<InputEvent> events, int screenWidth, int screenHeight)
    {
        float sx = ReferenceWidth / Math.Max(1, screenWidth), sy = ReferenceHeight / Math.Max(1, screenHeight);
        foreach (InputEvent e in events)
        {
            string line = e.Kind switch
            {
                InputEventKind.PointerDown => Pointer("down", e),
                InputEventKind.PointerMove => Pointer("move", e),
                InputEventKind.PointerUp => Pointer("up", e),
                InputEventKind.KeyUp => string.Create(CultureInfo.InvariantCulture, $"{frame} key {e.Key}"),
                _ => "",
            };
            if (line.Length > 0) writer.WriteLine(line);
        }

        string Pointer(string name, InputEvent e) => string.Create(CultureInfo.InvariantCulture,
            $"{frame} {name} {Math.Clamp(e.X * sx, 0, ReferenceWidth):0.##} {Math.Clamp(e.Y * sy, 0, ReferenceHeight):0.##}");
    }
}
