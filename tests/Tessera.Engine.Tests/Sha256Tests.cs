using Tessera.Raylib;

namespace Tessera.Engine.Tests;

/// <summary>The hash that ties a prepared texture to its source is SHA-256, as the files already written record it.</summary>
public class Sha256Tests
{
    [Theory]
    // Lengths around the block (64) and the padding (56) boundaries, and a shipped font's size.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(1000)]
    [InlineData(734_320)]
    public void Matches_the_systems_own(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.Hash(data));
    }

    [Fact]
    public void Matches_the_published_example() =>
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(Sha256.Hash("abc"u8)));
}
