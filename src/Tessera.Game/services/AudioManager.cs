using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Save;

namespace Tessera.Game.Services;

/// <summary>
/// The game's sound effects and music: one object named "AudioManager" that survives scene changes, with
/// the clips in named slots and two sound sources, one for effects and one (playing by itself) for the
/// music. The sound and music settings switch the two sources on and off.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string OBJECT_NAME = "AudioManager";
    public const string MUSIC_CLIP = "Sounds/music_loop";

    public static AudioManager? sharedInstance => Instance();
    public static SoundSource? sharedAudioSouce => AudioSource();
    public static SoundSource? sharedAudioSouceBackground => AudioSourceBackground();

    private SoundSource? effectsSource, musicSource;

    // Clip groups: one of a group is played (at random, or the first), so a sound can have variants.
    public List<AudioClip> collapseLevel1_1 = new();
    public List<AudioClip> good = new();
    public List<AudioClip> great = new();
    public List<AudioClip> amazing = new();
    public List<AudioClip> collapseLevel1_2 = new();
    public List<AudioClip> collapseLevel3_2 = new();

    public AudioClip? bombCancel;
    public AudioClip? bombOpen;
    public AudioClip? bombExploded;
    public AudioClip? buttonClicked;
    public AudioClip? drop;
    public AudioClip? returned;
    public AudioClip? outOfMove;
    public AudioClip? gameOver;
    public AudioClip? newMagicHat;
    public AudioClip? clockCountDown;

    /// <summary>
    /// Builds the audio object: the effects source, the music source carrying the music loop, and the
    /// slots filled from the "Sounds/" resources. Returns the existing one when there is one already.
    /// </summary>
    public static AudioManager Create()
    {
        if (LongLived.Of<AudioManager>() is { } existing && existing.GameObject.IsAlive) return existing;
        var obj = new GameObject(OBJECT_NAME);
        var effects = obj.AddComponent<SoundSource>();
        effects.PlayOnAwake = false;
        var music = obj.AddComponent<SoundSource>();
        // Held off until the settings are read at start, so the music starts once, and only when it is on.
        music.Enabled = false;
        music.PlayOnAwake = true;
        music.Loop = true;
        music.Clip = obj.Host.Resources.LoadClip(MUSIC_CLIP);
        var manager = obj.AddComponent<AudioManager>();
        manager.LoadClips(obj.Host.Resources);
        return manager;
    }

    protected override void Awake()
    {
        LongLived.Claim(this);
    }

    protected override void Start()
    {
        AudioVolume.Apply();
        UpdateSound();
        UpdateMusic();
    }

    protected override void OnDestroy()
    {
        LongLived.Release(this);
    }

    /// <summary>Fills the slots from "Sounds/" + slot name; a group takes "_a", "_b", ... until one is missing.</summary>
    public void LoadClips(Resources resources)
    {
        LoadGroup(resources, collapseLevel1_1, nameof(collapseLevel1_1));
        LoadGroup(resources, good, nameof(good));
        LoadGroup(resources, great, nameof(great));
        LoadGroup(resources, amazing, nameof(amazing));
        LoadGroup(resources, collapseLevel1_2, nameof(collapseLevel1_2));
        LoadGroup(resources, collapseLevel3_2, nameof(collapseLevel3_2));
        bombCancel = resources.LoadClip("Sounds/" + nameof(bombCancel));
        bombOpen = resources.LoadClip("Sounds/" + nameof(bombOpen));
        bombExploded = resources.LoadClip("Sounds/" + nameof(bombExploded));
        buttonClicked = resources.LoadClip("Sounds/" + nameof(buttonClicked));
        drop = resources.LoadClip("Sounds/" + nameof(drop));
        returned = resources.LoadClip("Sounds/" + nameof(returned));
        outOfMove = resources.LoadClip("Sounds/" + nameof(outOfMove));
        gameOver = resources.LoadClip("Sounds/" + nameof(gameOver));
        newMagicHat = resources.LoadClip("Sounds/" + nameof(newMagicHat));
        clockCountDown = resources.LoadClip("Sounds/" + nameof(clockCountDown));
    }

    private static void LoadGroup(Resources resources, List<AudioClip> group, string name)
    {
        group.Clear();
        for (char variant = 'a'; variant <= 'z'; variant++)
        {
            if (resources.LoadClip("Sounds/" + name + "_" + variant) is not { } clip) break;
            group.Add(clip);
        }
    }

    /// <summary>The audio manager of the running host (the first one made), or null.</summary>
    public static AudioManager? Instance() => LongLived.Of<AudioManager>() is { GameObject.IsDestroyed: false } m ? m : null;

    /// <summary>The effects source: the first source of the audio object that does not play by itself.</summary>
    public static SoundSource? AudioSource() =>
        Instance() is { } m ? m.effectsSource ??= FindSource(m.GameObject, playOnAwake: false) : FindSource(GameObject.Find(OBJECT_NAME), playOnAwake: false);

    /// <summary>The music source: the first source of the audio object that plays by itself.</summary>
    public static SoundSource? AudioSourceBackground() =>
        Instance() is { } m ? m.musicSource ??= FindSource(m.GameObject, playOnAwake: true) : FindSource(GameObject.Find(OBJECT_NAME), playOnAwake: true);

    /// <summary>The first source on the audio object (the manager's, else the object of that name) that does or does not play by itself.</summary>
    private static SoundSource? FindSource(GameObject? obj, bool playOnAwake)
    {
        if (obj is null) return null;
        foreach (Component c in obj.Components)
        {
            if (c is SoundSource source && source.PlayOnAwake == playOnAwake) return source;
        }
        return null;
    }

    /// <summary>Plays a clip once on the effects source, over whatever it is playing; silent while sound is off.</summary>
    public static void PlaySound(AudioClip? clip) => AudioSource()?.PlayOneShot(clip);

    /// <summary>The effects source is on exactly when sound is on in the settings.</summary>
    public static void UpdateSound()
    {
        if (AudioSource() is { } source) source.Enabled = !GameData.GetPlayersGamedata().isSoundOff;
    }

    /// <summary>The music source is on (and so playing) exactly when music is on in the settings.</summary>
    public static void UpdateMusic()
    {
        if (AudioSourceBackground() is { } source) source.Enabled = !GameData.GetPlayersGamedata().isMusicOff;
    }
}

/// <summary>Lets a button play its own sound source when pressed; the sound setting is not consulted.</summary>
public sealed class ButtonAudioSource : Behaviour
{
    public SoundSource? audioSource;

    public void PlayButtonClicked() => audioSource?.Play();
}
