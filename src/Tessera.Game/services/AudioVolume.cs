using Tessera.Engine;
using Tessera.Game.Save;

namespace Tessera.Game.Services;

/// <summary>
/// The music and effects volumes, 0 to 100 in steps of <see cref="STEP"/>, kept in the preference store
/// beside the sound and music switches (which still turn each on and off), and the mute-all key: it turns
/// both switches off, and on again as they were.
/// </summary>
public static class AudioVolume
{
    public const string KEY_MUSIC_VOLUME = "music_volume";
    public const string KEY_EFFECTS_VOLUME = "effects_volume";

    /// <summary>Which switches the mute-all key turned off (1 sound, 2 music), so unmuting brings back only those.</summary>
    public const string KEY_MUTED_SWITCHES = "muted_switches";

    public const int MAX = 100;
    public const int STEP = 10;

    public static int MusicVolume
    {
        get => Read(KEY_MUSIC_VOLUME);
        set => Write(KEY_MUSIC_VOLUME, value);
    }

    public static int EffectsVolume
    {
        get => Read(KEY_EFFECTS_VOLUME);
        set => Write(KEY_EFFECTS_VOLUME, value);
    }

    /// <summary>The effects volume as a sound source takes it (0 to 1).</summary>
    public static float EffectsGain => EffectsVolume / (float)MAX;

    /// <summary>Gives the audio manager's two sources their volumes.</summary>
    public static void Apply()
    {
        if (AudioManager.AudioSource() is { } effects) effects.Volume = EffectsGain;
        if (AudioManager.AudioSourceBackground() is { } music) music.Volume = MusicVolume / (float)MAX;
    }

    /// <summary>
    /// The mute-all key: with either switch on, both go off (remembering which were on); with both off,
    /// the ones it turned off come back (both, when the player had turned them off by hand).
    /// </summary>
    public static void ToggleMuteAll() => ToggleMuteAll(GameData.GetSharedGamedata(), GameHost.Current.Prefs, store: true);

    /// <summary>
    /// The mute-all key on the player's own settings and preferences while a recorded game is watched on
    /// copies of them: heard at once, stored as the watch ends (when they are the host's again).
    /// </summary>
    public static void ToggleMuteAll(GameData data, PreferenceStore prefs) => ToggleMuteAll(data, prefs, store: false);

    private static void ToggleMuteAll(GameData data, PreferenceStore prefs, bool store)
    {
        if (!data.isSoundOff || !data.isMusicOff)
        {
            prefs.SetInt(KEY_MUTED_SWITCHES, (data.isSoundOff ? 0 : 1) | (data.isMusicOff ? 0 : 2));
            data.isSoundOff = data.isMusicOff = true;
        }
        else
        {
            int muted = prefs.GetInt(KEY_MUTED_SWITCHES, 3);
            if (muted is <= 0 or > 3) muted = 3;
            data.isSoundOff = (muted & 1) == 0;
            data.isMusicOff = (muted & 2) == 0;
            prefs.DeleteKey(KEY_MUTED_SWITCHES);
        }
        // Like the on-screen switches, the key's choice is stored at once: a kill must not bring the sound back.
        if (store) SaveLoad.SaveGame();
        AudioManager.UpdateSound();
        AudioManager.UpdateMusic();
        // Switches on screen (the settings pop-up) show the new state at once.
        GameHost.Current.Notifications.Post(GlobalServices.UpdateNotificationID);
    }

    private static int Read(string key) =>
        GameHost.HasCurrent ? Math.Clamp(GameHost.Current.Prefs.GetInt(key, MAX), 0, MAX) : MAX;

    private static void Write(string key, int value)
    {
        if (!GameHost.HasCurrent) return;
        // Whole steps only, so the setting reads the same on every screen.
        int stepped = Math.Clamp((int)MathF.Round(value / (float)STEP) * STEP, 0, MAX);
        GameHost.Current.Prefs.SetInt(key, stepped);
        Apply();
    }
}
