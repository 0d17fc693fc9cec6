using System.Text;

namespace Tessera;

/// <summary>
/// Standard error for what the game logs while its window is still opening: kept until <see cref="Release"/>
/// writes it on (and passes everything after straight through), and never written when the window cannot
/// open, so that such a run says only that, as it did when the game was set up after the window opened.
/// </summary>
internal sealed class HeldLines(TextWriter target) : TextWriter
{
    private readonly Lock gate = new();
    private StringBuilder? held = new();

    public override Encoding Encoding => target.Encoding;

    public override void Write(char value)
    {
        lock (gate)
        {
            if (held is not null) { held.Append(value); return; }
        }
        target.Write(value);
    }

    public override void Write(string? value)
    {
        lock (gate)
        {
            if (held is not null) { held.Append(value); return; }
        }
        target.Write(value);
    }

    public override void WriteLine(string? value)
    {
        lock (gate)
        {
            if (held is not null) { held.Append(value).Append(CoreNewLine); return; }
        }
        target.WriteLine(value);
    }

    /// <summary>Writes what was kept, and from now on writes straight through.</summary>
    public void Release()
    {
        string kept;
        lock (gate)
        {
            if (held is null) return;
            kept = held.ToString();
            held = null;
        }
        // Nothing kept, nothing written: standard error is not even made ready for it.
        if (kept.Length == 0) return;
        target.Write(kept);
        target.Flush();
    }
}
