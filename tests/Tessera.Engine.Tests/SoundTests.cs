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

    [Fact]
    public void A_clip_sounds_for_its_whole_length_from_the_frame_it_was_played()
    {
        var source = new GameObject("speaker").AddComponent<SoundSource>();
        source.Clip = new AudioClip("Sounds/click", "click.wav", 0.09f);
        fx.Host.Tick();
        source.Play();
        Assert.Equal(fx.Host.Clock.Time, fx.Platform.SilentAudio.Played.Single().Time);
        fx.Host.RunFrames(5); // 5/60 s later: still inside the clip's 0.09 s
        Assert.True(source.IsPlaying);
        fx.Host.Tick();       // 6/60 s: over
        Assert.False(source.IsPlaying);
    }
}
