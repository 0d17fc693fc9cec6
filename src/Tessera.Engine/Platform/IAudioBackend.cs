namespace Tessera.Engine;

/// <summary>Sound output. Every call is safe when no audio device exists (the silent backend).</summary>
public interface IAudioBackend : IDisposable
{
    bool IsReady { get; }

    /// <summary>Prepares a clip for playing (loads its samples); false when it cannot be played.</summary>
    bool Prepare(AudioClip clip);

    /// <summary>Starts a voice of the clip and returns its id (0 when nothing started).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Called once a frame (music streams are fed here).</summary>
    void Update();
}
