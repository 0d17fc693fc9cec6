using System.Text;

namespace Tessera.Engine;

/// <summary>
/// A writer made only when something is written to it: standard output and standard error cost several
/// milliseconds to make ready, which a run that prints nothing (most of them) does not wait for at start.
/// </summary>
public sealed class LazyWriter(Func<TextWriter> open) : TextWriter
{
    private readonly Lazy<TextWriter> target = new(open, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>True once the writer behind has been made (something was written, or its encoding asked for).</summary>
    public bool IsOpen => target.IsValueCreated;

    public override Encoding Encoding => target.Value.Encoding;

    public override IFormatProvider FormatProvider => target.Value.FormatProvider;

    public override void Write(char value) => target.Value.Write(value);

    public override void Write(string? value) => target.Value.Write(value);

    public override void Write(char[] buffer, int index, int count) => target.Value.Write(buffer, index, count);

    public override void WriteLine() => target.Value.WriteLine();

    public override void WriteLine(string? value) => target.Value.WriteLine(value);

    public override void Flush()
    {
        if (target.IsValueCreated) target.Value.Flush();
    }
}
