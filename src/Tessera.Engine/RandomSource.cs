using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// The host's one source of uniform random numbers; seeded, it repeats exactly. It counts the samples it
/// has taken from its generator (<see cref="Draws"/>), so that a point in its sequence can be reached again
/// from the seed (<see cref="FastForward"/>): a recorded game starts its replay where the game started.
/// </summary>
/// <remarks>
/// The numbers are those of <see cref="Random"/> with a seed, as every recording made so far drew them.
/// Each call made on the generator here takes exactly one of its internal samples (<c>Next(int)</c>,
/// <c>NextDouble</c> and <c>Next()</c> on a seeded <see cref="Random"/>), which is what makes the count exact;
/// <see cref="Range(int, int)"/> builds <c>NextInt64</c>'s answer out of them, sample for sample.
/// </remarks>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The seed the numbers come from: a recording keeps it, so that its replay draws the same.</summary>
    public int Seed { get; private set; }

    /// <summary>The generator's samples taken since the seed was set.</summary>
    public long Draws { get; private set; }

    [MemberNotNull(nameof(random))]
    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        random = new Random(seed);
    }

    /// <summary>Reseeds with <paramref name="seed"/> and skips <paramref name="draws"/> samples: the source is where it was after them.</summary>
    public void FastForward(int seed, long draws)
    {
        Reseed(seed);
        for (long i = 0; i < draws; i++) random.Next();
        Draws = Math.Max(0, draws);
    }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Range(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        // What NextInt64(min, max + 1) answers on a seeded generator: no sample for a range of one number,
        // otherwise 64 bits from three samples cut to the range's bits, again until one falls inside it.
        ulong range = (ulong)((long)max + 1 - min);
        if (range <= 1) return min;
        int bits = BitOperations.Log2(range) + (BitOperations.IsPow2(range) ? 0 : 1);
        while (true)
        {
            ulong sample = (ulong)(uint)random.Next(1 << 22)
                | ((ulong)(uint)random.Next(1 << 22) << 22)
                | ((ulong)(uint)random.Next(1 << 20) << 44);
            Draws += 3;
            ulong result = sample >> (64 - bits);
            if (result < range) return (int)((long)result + min);
        }
    }

    /// <summary>A real number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (float)Next01() * (max - min);

    /// <summary>A real number from 0 to 1.</summary>
    public float Value => (float)Next01();

    private double Next01()
    {
        Draws++;
        return random.NextDouble();
    }
}
