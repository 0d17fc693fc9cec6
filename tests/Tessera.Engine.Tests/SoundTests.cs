using Tessera.Engine;

namespace Tessera.Engine.Tests;

public sealed class SoundTests : IDisposable
{
    private readonly HostFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_sound_output_is_updated_once_a_frame()
    {
        // The desktop backend feeds its music streams in this call; without it the music falls silent.
        long before = fx.Platform.SilentAudio.Updates;
        fx.Host.RunFrames(5);
        Assert.Equal(before + 5, fx.Platform.SilentAudio.Updates);
    }
}
