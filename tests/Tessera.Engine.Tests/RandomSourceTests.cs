/*
 * Holds RandomSource to the numbers of .NET's seeded Random, which recorded runs depend on, and
 * checks its count of draws. That count and the seed are enough for FastForward to bring another
 * source to the same point in the sequence.
 */
using Tessera.Engine;
using Xunit;

namespace Tessera.Engine.Tests;

public class RandomSourceTests
{
    /// <summary>The ranges the game draws from, with the edge ones: a single number, a power of two, the widest.</summary>
    public static TheoryData<int, int> Ranges => new()
    {
        { 0, 0 }, { 0, 1 }, { 0, 2 }, { 0, 5 }, { 0, 30 }, { 0, 63 }, { -7, 7 }, { 3, 1000 },
        { int.MinValue, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Whole_numbers_are_those_every_earlier_recording_drew(int min, int max)
    {
        for (int seed = -3; seed < 40; seed++)
        {
            var source = new RandomSource(seed);
            var reference = new Random(seed);
            for (int i = 0; i < 200; i++)
            {
                // NextInt64 excludes its upper bound, hence max plus one, added as a long because
                // int.MaxValue + 1 does not fit an int.
                Assert.Equal(reference.NextInt64(min, (long)max + 1), source.Range(min, max));
                // Interleaved, as the game mixes them: the real numbers keep in step too.
                if (i % 3 == 0) Assert.Equal((float)reference.NextDouble(), source.Value);
            }
        }
    }

    [Fact]
    public void A_source_fast_forwarded_by_the_draws_counted_goes_on_with_the_same_numbers()
    {
        var source = new RandomSource(20270104);
        for (int i = 0; i < 500; i++)
        {
            // Mixes the kinds of draw; at i = 0 and 36 the range is 0 to 0, which takes none.
            _ = (i % 4) switch
            {
                0 => source.Range(0, i % 9),
                1 => source.Range(-1f, 1f),
                2 => source.Value,
                _ => source.Range(0, 30),
            };
        }
        // Built with a different seed, so FastForward has to take over the one it is given.
        var again = new RandomSource(1);
        again.FastForward(source.Seed, source.Draws);

        Assert.Equal(source.Draws, again.Draws);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(source.Range(0, i), again.Range(0, i));
            Assert.Equal(source.Value, again.Value);
        }
    }

    [Fact]
    public void A_range_of_one_number_takes_no_draw_and_a_reseed_starts_the_count_again()
    {
        var source = new RandomSource(5);
        Assert.Equal(4, source.Range(4, 4));
        Assert.Equal(0, source.Draws);
        source.Range(0, 2);
        // Draws does not count calls: this single Range adds at least 3.
        Assert.True(source.Draws >= 3);
        source.Reseed(6);
        Assert.Equal(0, source.Draws);
    }
}
