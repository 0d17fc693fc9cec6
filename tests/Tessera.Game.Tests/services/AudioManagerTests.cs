/*
 * Tests AudioManager, its volume settings, its mute key and ButtonAudioSource through a test host
 * whose audio backend records the clips played, with their volume, loop flag and time. Most tests
 * call Start, which writes the sound and music switches into the shared GameData, creates the
 * manager and runs one frame; they then act through the static methods or the M key and read the
 * recording. GameData is shared by the whole process, so it is reset before and after each test to
 * stop switches leaking from one test into the next.
 */
using Tessera.Engine;
using Tessera.Game.Save;
using Tessera.Game.Services;

namespace Tessera.Game.Tests.Services;

public sealed class AudioManagerTests : IDisposable
{
    private readonly TestHost fx = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this reset runs before each one. Field
    /// initialisers run first, so the host already exists at this point.
    /// </summary>
    public AudioManagerTests() => GameData.ResetShared();

    public void Dispose()
    {
        GameData.ResetShared();
        fx.Dispose();
    }

    /// <summary>
    /// Built anew at each read, in the order of playing, so a read after a call sees that call's
    /// clips. The music clip is in the list too.
    /// </summary>
    private List<string> Played => fx.Platform.SilentAudio.Played.Select(p => p.Clip).ToList();

    /// <summary>
    /// The switches are written before the manager is created, so its first frame already runs
    /// under them. A test that changes a switch later has to call UpdateSound or UpdateMusic
    /// itself.
    /// </summary>
    private AudioManager Start(bool soundOff = false, bool musicOff = false)
    {
        GameData data = GameData.GetSharedGamedata();
        data.isSoundOff = soundOff;
        data.isMusicOff = musicOff;
        AudioManager manager = AudioManager.Create();
        fx.Host.Tick();
        return manager;
    }

    [Fact]
    public void The_slots_are_filled_from_the_sound_resources()
    {
        AudioManager audio = Start();
        Assert.Equal(new[] { "Sounds/collapseLevel1_1_a", "Sounds/collapseLevel1_1_b" }, audio.collapseLevel1_1.Select(c => c.ResourcePath));
        Assert.Equal(2, audio.good.Count);
        Assert.Single(audio.great);
        Assert.Single(audio.amazing);
        Assert.Single(audio.collapseLevel1_2);
        Assert.Single(audio.collapseLevel3_2);
        var single = new[] { audio.bombCancel, audio.bombOpen, audio.bombExploded, audio.buttonClicked, audio.drop, audio.returned, audio.outOfMove, audio.gameOver, audio.newMagicHat, audio.clockCountDown };
        Assert.All(single, Assert.NotNull);
        Assert.Equal("Sounds/drop", audio.drop!.ResourcePath);
        Assert.Same(audio, AudioManager.Instance());
        Assert.Equal("AudioManager", audio.GameObject.Name);
    }

    [Theory]
    [InlineData(100, 100, 1f, 1f)]
    [InlineData(73, 4, 0.7f, 0f)]
    [InlineData(-20, 250, 0f, 1f)]
    public void Volumes_go_in_whole_steps_and_play_at_their_level(int music, int effects, float musicGain, float effectsGain)
    {
        // Settings are clamped to 0 to 100 and taken to a step of ten: 73 becomes 70 and plays at
        // 0.7, 4 becomes 0, -20 becomes 0 and 250 becomes 100. The effects level is read from the
        // recorded play, the music level from its live source.
        AudioManager audio = Start();
        AudioVolume.MusicVolume = music;
        AudioVolume.EffectsVolume = effects;
        AudioManager.PlaySound(audio.drop);
        Assert.Equal(effectsGain, fx.Platform.SilentAudio.Played.Last().Volume, 3);
        Assert.Equal(musicGain, AudioManager.AudioSourceBackground()!.Volume, 3);
        // The preference holds the stepped value, so a setting of 73 is stored as 70. Rounding
        // comes before the cast because a cast alone would cut off a product lying just under a
        // whole number.
        Assert.Equal((int)MathF.Round(musicGain * 100), fx.Host.Prefs.GetInt(AudioVolume.KEY_MUSIC_VOLUME));
    }

    [Theory]
    // sound off, music off before the key -> after the first press -> after the second
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_mute_key_turns_both_switches_off_and_brings_back_those_that_were_on(bool soundOff, bool musicOff)
    {
        // With sound off and music on, for example, the first press gives off and off, and the
        // second gives sound off and music on again.
        Start(soundOff, musicOff);
        ActionMap.Create();
        GameData data = GameData.GetSharedGamedata();
        fx.Platform.TapKey(Key.M);
        fx.Host.Tick();
        Assert.True(data.isSoundOff && data.isMusicOff);
        Assert.False(AudioManager.AudioSource()!.Enabled);
        // Stored at once, as the on-screen switches are: what a kill would leave on disk.
        var onDisk = new PreferenceStore(Path.Combine(fx.DataDir, "prefs.json"));
        // A second store opened on the same file sees only what has been written to disk, so a
        // value held in the host's memory can't satisfy this check.
        Assert.Equal((1, 1), (onDisk.GetInt(GameData.KEY_IS_SOUND_OFF), onDisk.GetInt(GameData.KEY_IS_MUSIC_OFF)));
        fx.Platform.TapKey(Key.M);
        fx.Host.Tick();
        Assert.Equal((soundOff, musicOff), (data.isSoundOff, data.isMusicOff));
        Assert.Equal(!musicOff, AudioManager.AudioSourceBackground()!.Enabled);
    }

    /// <summary>
    /// With both switches already off there is no earlier "on" to bring back, so the press turns
    /// both on instead of restoring off and off.
    /// </summary>
    [Fact]
    public void Unmuting_what_the_player_switched_off_by_hand_turns_both_on()
    {
        Start(soundOff: true, musicOff: true);
        ActionMap.Create();
        fx.Platform.TapKey(Key.M);
        fx.Host.Tick();
        GameData data = GameData.GetSharedGamedata();
        Assert.False(data.isSoundOff || data.isMusicOff);
    }

    [Fact]
    public void With_sound_off_effects_are_silent_until_sound_is_turned_on()
    {
        AudioManager audio = Start(soundOff: true);
        AudioManager.PlaySound(audio.drop);
        Assert.DoesNotContain("Sounds/drop", Played);
        GameData.GetSharedGamedata().isSoundOff = false;
        AudioManager.UpdateSound();
        AudioManager.PlaySound(audio.drop);
        // Exactly one play also shows that the request made while sound was off was dropped, not
        // queued for later.
        Assert.Single(Played, "Sounds/drop");
    }

    [Fact]
    public void With_music_off_no_music_plays_until_music_is_turned_on()
    {
        Start(musicOff: true);
        // Several frames pass so that music starting by itself would have had time to show up in
        // the recording.
        fx.Host.RunFrames(5);
        Assert.DoesNotContain(AudioManager.MUSIC_CLIP, Played);
        GameData.GetSharedGamedata().isMusicOff = false;
        AudioManager.UpdateMusic();
        Assert.Single(Played, AudioManager.MUSIC_CLIP);
        Assert.True(fx.Platform.SilentAudio.Played.Single(p => p.Clip == AudioManager.MUSIC_CLIP).Loop);
        Assert.True(AudioManager.AudioSourceBackground()!.IsPlaying);
    }

    [Fact]
    public void The_music_starts_once_by_itself_when_it_is_on()
    {
        Start();
        fx.Host.RunFrames(5);
        Assert.Single(Played, AudioManager.MUSIC_CLIP);
    }

    [Fact]
    public void Two_effects_of_one_frame_are_heard_together()
    {
        AudioManager audio = Start();
        AudioManager.PlaySound(audio.drop);
        AudioManager.PlaySound(audio.good[0]);
        // The music starts by itself and lands in the same recording, so it is filtered out before
        // the effects are compared.
        var both = fx.Platform.SilentAudio.Played.Where(p => p.Clip != AudioManager.MUSIC_CLIP).ToList();
        Assert.Equal(new[] { "Sounds/drop", "Sounds/good_a" }, both.Select(p => p.Clip));
        // No frame runs between the two calls, so both plays must carry the same time.
        Assert.Equal(both[0].Time, both[1].Time);
    }

    [Fact]
    public void The_source_that_plays_by_itself_is_the_music_whatever_the_order()
    {
        // No AudioManager component is added here: the static lookups have only this object's two
        // sources to go by, and PlayOnAwake tells them apart.
        var obj = new GameObject("AudioManager");
        var music = obj.AddComponent<SoundSource>();
        music.PlayOnAwake = true;
        var effects = obj.AddComponent<SoundSource>();
        effects.PlayOnAwake = false;
        Assert.Same(music, AudioManager.AudioSourceBackground());
        Assert.Same(effects, AudioManager.AudioSource());
    }

    [Fact]
    public void A_second_audio_object_removes_itself()
    {
        AudioManager first = Start();
        var copy = new GameObject("AudioManager");
        copy.AddComponent<AudioManager>();
        fx.Host.Tick();
        Assert.True(copy.IsDestroyed);
        // Create hands back the surviving manager instead of building another.
        Assert.Same(first, AudioManager.Create());
        Assert.True(first.GameObject.SurvivesSceneChange);
    }

    [Fact]
    public void A_button_with_its_own_source_plays_it_whatever_the_setting()
    {
        // Sound is off for the manager, yet the button's own source must still be heard.
        AudioManager audio = Start(soundOff: true);
        var button = new GameObject("Button");
        var source = button.AddComponent<SoundSource>();
        source.Clip = audio.buttonClicked;
        var player = button.AddComponent<ButtonAudioSource>();
        player.audioSource = source;
        player.PlayButtonClicked();
        Assert.Single(Played, "Sounds/buttonClicked");
    }
}
