using Raylib_cs;
using Tessera.Engine;

namespace Tessera.Raylib;

/// <summary>
/// Sound through raylib. Short clips are loaded whole and played through aliases (raylib shares the
/// samples), so the same clip can sound several times at once; a looping clip (the music) is streamed from
/// its file, which loops without a gap. Without an audio device every call is a silent no-op.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    /// <summary>Voices of one clip sounding at once; a further one replaces the one started earliest.</summary>
    public const int MaxVoicesPerClip = 8;

    /// <summary>A clip's samples and the aliases that play them.</summary>
    private sealed class ClipSamples(RaylibAudio owner)
    {
        /// <summary>The audio device the samples were loaded on.</summary>
        public readonly RaylibAudio Owner = owner;
        public Sound Sound;
        public bool Valid;
        public readonly List<Sound> FreeAliases = new();
        public int Sounding;
    }

    private sealed class Voice
    {
        public int Id;
        public ClipSamples? Clip;
        public Sound Alias;
        public Music Music;
        public bool IsMusic;
    }

    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<Voice> voicePool = new();
    private readonly List<int> finished = new();
    private readonly List<ClipSamples> clips = new();
    private int nextVoice = 1;
    private bool disposed;

    public RaylibAudio()
    {
        AlsaMessages.QuietWithoutSoundDevices();
        Raylib_cs.Raylib.InitAudioDevice();
        IsReady = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsReady) BackendLog.Warning("No audio device: the game runs silently.");
    }

    public bool IsReady { get; private set; }

    public bool Prepare(AudioClip clip) => SamplesFor(clip) is not null;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsReady) return 0;
        return loop ? StartMusic(clip, volume) : StartSound(clip, volume);
    }

    private int StartSound(AudioClip clip, float volume)
    {
        ClipSamples? samples = SamplesFor(clip);
        if (samples is null) return 0;
        if (samples.Sounding >= MaxVoicesPerClip) StopOldestVoiceOf(samples);

        Sound alias;
        if (samples.FreeAliases.Count > 0)
        {
            alias = samples.FreeAliases[^1];
            samples.FreeAliases.RemoveAt(samples.FreeAliases.Count - 1);
        }
        else
        {
            alias = Raylib_cs.Raylib.LoadSoundAlias(samples.Sound);
        }
        Voice voice = RentVoice();
        voice.Clip = samples;
        voice.Alias = alias;
        voice.IsMusic = false;
        samples.Sounding++;
        Raylib_cs.Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlaySound(alias);
        return voice.Id;
    }

    private int StartMusic(AudioClip clip, float volume)
    {
        if (!File.Exists(clip.FilePath))
        {
            // Logged once, through the samples cache, which remembers the failure.
            SamplesFor(clip);
            return 0;
        }
        Music music = Raylib_cs.Raylib.LoadMusicStream(clip.FilePath);
        if (!Raylib_cs.Raylib.IsMusicValid(music))
        {
            BackendLog.Warning($"Sound {clip.ResourcePath} could not be streamed ({clip.FilePath}).");
            return 0;
        }
        music.Looping = true;
        Voice voice = RentVoice();
        voice.Music = music;
        voice.IsMusic = true;
        Raylib_cs.Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlayMusicStream(music);
        return voice.Id;
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out Voice? v)) Release(v);
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out Voice? v)) return false;
        return v.IsMusic ? Raylib_cs.Raylib.IsMusicStreamPlaying(v.Music) : Raylib_cs.Raylib.IsSoundPlaying(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out Voice? v)) return;
        float clamped = Math.Clamp(volume, 0f, 1f);
        if (v.IsMusic) Raylib_cs.Raylib.SetMusicVolume(v.Music, clamped);
        else Raylib_cs.Raylib.SetSoundVolume(v.Alias, clamped);
    }

    public void Update()
    {
        if (!IsReady) return;
        foreach (Voice v in voices.Values)
        {
            if (v.IsMusic) Raylib_cs.Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib_cs.Raylib.IsSoundPlaying(v.Alias)) finished.Add(v.Id);
        }
        // A finished sound gives its alias back to the clip for the next voice.
        foreach (int id in finished) Release(voices[id]);
        finished.Clear();
    }

    private ClipSamples? SamplesFor(AudioClip clip)
    {
        if (!IsReady) return null;
        if (clip.BackendHandle is ClipSamples cached && cached.Owner == this) return cached.Valid ? cached : null;

        var samples = new ClipSamples(this);
        clip.BackendHandle = samples;
        clips.Add(samples);
        if (!File.Exists(clip.FilePath))
        {
            BackendLog.Warning($"Sound {clip.ResourcePath} is missing ({clip.FilePath}); it stays silent.");
            return null;
        }
        samples.Sound = Raylib_cs.Raylib.LoadSound(clip.FilePath);
        samples.Valid = Raylib_cs.Raylib.IsSoundValid(samples.Sound);
        if (!samples.Valid)
        {
            BackendLog.Warning($"Sound {clip.ResourcePath} could not be decoded ({clip.FilePath}); it stays silent.");
            return null;
        }
        return samples;
    }

    private void StopOldestVoiceOf(ClipSamples samples)
    {
        Voice? oldest = null;
        foreach (Voice v in voices.Values)
        {
            if (!v.IsMusic && v.Clip == samples && (oldest is null || v.Id < oldest.Id)) oldest = v;
        }
        if (oldest is not null) Release(oldest);
    }

    private Voice RentVoice()
    {
        Voice voice;
        if (voicePool.Count > 0)
        {
            voice = voicePool[^1];
            voicePool.RemoveAt(voicePool.Count - 1);
        }
        else
        {
            voice = new Voice();
        }
        // Ids only grow, so a stale id held by the game never reaches a later voice.
        voice.Id = nextVoice++;
        if (nextVoice == int.MaxValue) nextVoice = 1;
        voices.Add(voice.Id, voice);
        return voice;
    }

    private void Release(Voice voice)
    {
        voices.Remove(voice.Id);
        if (voice.IsMusic)
        {
            Raylib_cs.Raylib.StopMusicStream(voice.Music);
            Raylib_cs.Raylib.UnloadMusicStream(voice.Music);
            voice.Music = default;
        }
        else if (voice.Clip is not null)
        {
            Raylib_cs.Raylib.StopSound(voice.Alias);
            voice.Clip.FreeAliases.Add(voice.Alias);
            voice.Clip.Sounding--;
            voice.Clip = null;
            voice.Alias = default;
        }
        voicePool.Add(voice);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsReady) return;
        finished.Clear();
        finished.AddRange(voices.Keys);
        foreach (int id in finished) Release(voices[id]);
        finished.Clear();
        foreach (ClipSamples samples in clips)
        {
            foreach (Sound alias in samples.FreeAliases) Raylib_cs.Raylib.UnloadSoundAlias(alias);
            samples.FreeAliases.Clear();
            if (samples.Valid) Raylib_cs.Raylib.UnloadSound(samples.Sound);
            samples.Valid = false;
        }
        clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
