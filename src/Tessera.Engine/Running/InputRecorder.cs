using System.Globalization;
using System.Text;

namespace Tessera.Engine;

/// <summary>
/// Writes a run as an <see cref="InputScript"/> while it happens: each frame's input events in their order,
/// its time step and window size when they change, and its app events. Every line reaches the file as it
/// is written, so a crash keeps the recording up to the frame it died in.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    public const string Header =
        "# Tessera input recording: FRAME down|move|up|rightdown X Y (window pixels), FRAME key|keydown|keyup NAME, " +
        "FRAME step SECONDS, FRAME resize W H, FRAME focus lost|gained, FRAME close, 1 seed N";

    private readonly TextWriter writer;
    private readonly EngineLog? log;
    private readonly char[] line = new char[160];
    private int length;
    private float lastStep = GameHost.FixedStep;
    private int lastWidth;
    private int lastHeight;

    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be created.</exception>
    public InputRecorder(string path, EngineLog? log = null)
    {
        this.log = log;
        // Flushed after every write, and every write is one whole line.
        writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
        writer.Write(Header + "\n");
        Path = path;
    }

    /// <summary>A recording into <paramref name="into"/> (a string in memory), named <paramref name="name"/> in what it logs.</summary>
    public InputRecorder(TextWriter into, string name)
    {
        writer = into;
        writer.Write(Header + "\n");
        Path = name;
    }

    /// <summary>Writes a line of the caller's own after the frame number (what a game starts from), as it is.</summary>
    public void WriteLine(long frame, string text)
    {
        if (Failed) return;
        try { Begin(frame, "").End(text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed = true;
            log?.Warning("The recording " + Path + " stopped at frame " + frame.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
        }
    }

    public string Path { get; }

    /// <summary>A write failed (a full disk): the recording stopped there, and the run went on.</summary>
    public bool Failed { get; private set; }

    /// <summary>Writes the seed of the run's random numbers, before its first frame.</summary>
    public void WriteSeed(int seed)
    {
        if (Failed) return;
        try { Begin(1, "seed ").Number(seed).End(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed = true;
            log?.Warning("The recording " + Path + " stopped at its start: " + e.Message);
        }
    }

    /// <summary>Writes what frame <paramref name="frame"/> was given.</summary>
    public void WriteFrame(long frame, float step, int width, int height, List<InputEvent> events, PlatformSignals signals)
    {
        if (Failed) return;
        try
        {
            if (width != lastWidth || height != lastHeight)
            {
                Begin(frame, "resize ").Number(width).Text(" ").Number(height).End();
                lastWidth = width;
                lastHeight = height;
            }
            // Compared as bits: the replay must step by exactly this value.
            if (BitConverter.SingleToInt32Bits(step) != BitConverter.SingleToInt32Bits(lastStep))
            {
                Begin(frame, "step ").Number(step).End();
                lastStep = step;
            }
            for (int i = 0; i < events.Count; i++)
            {
                InputEvent e = events[i];
                switch (e.Kind)
                {
                    case InputEventKind.PointerDown: Pointer(frame, "down ", e); break;
                    case InputEventKind.PointerMove: Pointer(frame, "move ", e); break;
                    case InputEventKind.PointerUp: Pointer(frame, "up ", e); break;
                    case InputEventKind.SecondaryDown: Pointer(frame, "rightdown ", e); break;
                    case InputEventKind.KeyDown when i + 1 < events.Count && events[i + 1] == InputEvent.Released(e.Key):
                        // A press straight followed by its release: one "key" line stands for both.
                        Begin(frame, "key ").Text(KeyNames.NameOf(e.Key)).End();
                        i++;
                        break;
                    case InputEventKind.KeyDown: Begin(frame, "keydown ").Text(KeyNames.NameOf(e.Key)).End(); break;
                    case InputEventKind.KeyUp: Begin(frame, "keyup ").Text(KeyNames.NameOf(e.Key)).End(); break;
                    case InputEventKind.PadDown when i + 1 < events.Count && events[i + 1] == InputEvent.PadReleased(e.Pad):
                        Begin(frame, "pad ").Text(PadNames.NameOf(e.Pad)).End();
                        i++;
                        break;
                    case InputEventKind.PadDown: Begin(frame, "paddown ").Text(PadNames.NameOf(e.Pad)).End(); break;
                    case InputEventKind.PadUp: Begin(frame, "padup ").Text(PadNames.NameOf(e.Pad)).End(); break;
                    case InputEventKind.Stick: Begin(frame, "stick ").Number(e.X).Text(" ").Number(e.Y).End(); break;
                }
            }
            if (signals.FocusLost) Begin(frame, "focus lost").End();
            if (signals.FocusGained) Begin(frame, "focus gained").End();
            if (signals.CloseRequested) Begin(frame, "close").End();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed = true;
            log?.Warning("The recording " + Path + " stopped at frame " + frame.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
        }
    }

    private void Pointer(long frame, string verb, InputEvent e) => Begin(frame, verb).Number(e.X).Text(" ").Number(e.Y).End();

    private InputRecorder Begin(long frame, string what)
    {
        length = 0;
        return Number(frame).Text(" ").Text(what);
    }

    private InputRecorder Text(string text)
    {
        text.CopyTo(line.AsSpan(length));
        length += text.Length;
        return this;
    }

    /// <summary>A number in the invariant culture; a float as the shortest text that reads back as the same float.</summary>
    private InputRecorder Number<T>(T value) where T : ISpanFormattable
    {
        value.TryFormat(line.AsSpan(length), out int written, default, CultureInfo.InvariantCulture);
        length += written;
        return this;
    }

    private void End(string tail)
    {
        writer.Write(line, 0, length);
        writer.Write(tail);
        writer.Write('\n');
    }

    private void End()
    {
        line[length++] = '\n';
        writer.Write(line, 0, length);
    }

    public void Dispose()
    {
        try { writer.Dispose(); }
        catch (IOException) { }
    }
}
