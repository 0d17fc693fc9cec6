using System.Diagnostics.CodeAnalysis;

namespace Tessera.Engine;

/// <summary>The host's one source of uniform random numbers; seeded, it repeats exactly.</summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The seed the numbers come from: a recording keeps it, so that its replay draws the same.</summary>
    public int Seed { get; private set; }

    [MemberNotNull(nameof(random))]
    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Range(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        return (int)random.NextInt64(min, (long)max + 1);
    }

    /// <summary>A real number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A real number from 0 to 1.</summary>
    public float Value => (float)random.NextDouble();
}
