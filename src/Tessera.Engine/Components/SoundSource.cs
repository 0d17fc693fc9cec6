namespace Tessera.Engine;

/// <summary>
/// Plays clips through the host's audio. Disabled, it is silent: playing does nothing and what played
/// stops. A source flagged <see cref="PlayOnAwake"/> starts its clip whenever it is enabled.
/// </summary>
public sealed class SoundSource : Behaviour
{
    private readonly List<int> voices = new();
    private int mainVoice;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts playing when created or enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            foreach (int v in voices) Host.Audio.SetVolume(v, volume);
        }
    }

    public bool IsPlaying => mainVoice != 0 && Host.Audio.IsPlaying(mainVoice);

    /// <summary>Plays <see cref="Clip"/> from the start, stopping its previous play.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip is null) return;
        if (mainVoice != 0) { Host.Audio.Stop(mainVoice); voices.Remove(mainVoice); }
        mainVoice = Start(Clip, Loop);
    }

    /// <summary>Plays a clip once on top of whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (!IsActiveAndEnabled || clip is null) return;
        Start(clip, false);
    }

    public void Stop()
    {
        foreach (int v in voices) Host.Audio.Stop(v);
        voices.Clear();
        mainVoice = 0;
    }

    private int Start(AudioClip clip, bool loop)
    {
        Host.Audio.Prepare(clip);
        int voice = Host.Audio.Play(clip, volume, loop);
        if (voice != 0)
        {
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                if (!Host.Audio.IsPlaying(voices[i])) voices.RemoveAt(i);
            }
            voices.Add(voice);
        }
        return voice;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}
