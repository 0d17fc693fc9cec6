namespace Tessera.Engine.Tests;

/// <summary>Standard output and error as the program holds them: made only by the first write, then passed straight through.</summary>
public sealed class LazyWriterTests
{
    public static TheoryData<string, Action<TextWriter>, string> Writes() => new()
    {
        { "a character", w => w.Write('x'), "x" },
        { "a string", w => w.Write("Tessera"), "Tessera" },
        { "a line", w => w.WriteLine("no window"), "no window\n" },
        { "an empty line", w => w.WriteLine(), "\n" },
        { "part of a buffer", w => w.Write("abcdef".ToCharArray(), 2, 3), "cde" },
        { "a formatted line", w => w.WriteLine("{0} of {1}", 3, 5), "3 of 5\n" },
        { "several, in order", w => { w.Write("a"); w.Write('b'); w.WriteLine("c"); }, "abc\n" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_write_makes_the_writer_and_reaches_it_whole(string name, Action<TextWriter> write, string written)
    {
        var target = new StringWriter { NewLine = "\n" };
        int made = 0;
        var writer = new LazyWriter(() => { made++; return target; }) { NewLine = "\n" };

        write(writer);
        write(writer);

        Assert.Equal(written + written, target.ToString());
        Assert.Equal(1, made);
        Assert.True(writer.IsOpen);
        _ = name;
    }

    [Fact]
    public void Nothing_written_nothing_made_not_even_by_a_flush()
    {
        int made = 0;
        var writer = new LazyWriter(() => { made++; return new StringWriter(); });

        writer.Flush();

        Assert.Equal(0, made);
        Assert.False(writer.IsOpen);
    }
}
