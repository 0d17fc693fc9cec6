using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;

namespace Tessera.Game.Menus;

/// <summary>
/// The sound, music and day/night toggles of a screen. Each button image may be missing on a given screen;
/// the pictures show the state the setting is in. The sound and music settings live in the shared
/// settings record and switch the effects and music sources of the audio manager; the theme keeps its own
/// key.
/// </summary>
/// <remarks>
/// A toggle is saved at once, the settings record together with the preferences file, so a game killed
/// right after the press (no quit, no trip to the background) keeps the choice.
/// </remarks>
public sealed class SoundMusicToogle : Behaviour
{
    public Sprite? spriteSoundOn, spriteSoundOff, spriteMusicOn, spriteMusicOff, spriteDay, spriteNight;
    public Image? imgButtonToogleSound, imgButtonToogleMusic, imgButtonToogleDayNight;

    protected override void Start()
    {
        Host.Notifications.AddObserver(this, GlobalServices.UpdateNotificationID, UpdateWithNewGameData);
        UpdateWithNewGameData();
    }

    protected override void OnDestroy() => Host.Notifications.RemoveObserver(this, GlobalServices.UpdateNotificationID);

    /// <summary>Shows the settings as they are and switches the two sound sources to match.</summary>
    public void UpdateWithNewGameData()
    {
        UpdateSoundButton();
        UpdateMusicButton();
        UpdateDayNightButton();
        AudioManager.UpdateMusic();
        AudioManager.UpdateSound();
    }

    public void UpdateSoundButton()
    {
        if (imgButtonToogleSound is not null) imgButtonToogleSound.Sprite = Data.isSoundOff ? spriteSoundOff : spriteSoundOn;
    }

    public void UpdateMusicButton()
    {
        if (imgButtonToogleMusic is not null) imgButtonToogleMusic.Sprite = Data.isMusicOff ? spriteMusicOff : spriteMusicOn;
    }

    /// <summary>Shows the theme, and has a running game restyle its board and pieces for it.</summary>
    public void UpdateDayNightButton()
    {
        if (imgButtonToogleDayNight is null) return;
        ShowTheme();
        GameController.sharedGameController?.UpdateSkin();
    }

    /// <summary>The theme last shown on the day/night picture.</summary>
    private int shownThemeVersion = -1;

    private void ShowTheme()
    {
        shownThemeVersion = ThemeModeController.ThemeVersion;
        imgButtonToogleDayNight!.Sprite = ThemeModeController.IsDayMode() ? spriteDay : spriteNight;
    }

    /// <summary>
    /// A theme changed by another toggle (the settings pop-up's, over the menu's own button) shows here too,
    /// so that every theme button on screen says what is stored.
    /// </summary>
    protected override void LateUpdate()
    {
        if (imgButtonToogleDayNight is not null && shownThemeVersion != ThemeModeController.ThemeVersion) ShowTheme();
    }

    public void ToogleSound()
    {
        Data.isSoundOff = !Data.isSoundOff;
        AudioManager.UpdateSound();
        UpdateSoundButton();
        SaveNow();
    }

    public void ToogleMusic()
    {
        Data.isMusicOff = !Data.isMusicOff;
        AudioManager.UpdateMusic();
        UpdateMusicButton();
        SaveNow();
    }

    public void ToogleDayNight()
    {
        ThemeModeController.ToggleIsDayMode();
        ThemeModeController.UpdateThemMode();
        UpdateDayNightButton();
        SaveNow();
    }

    private static GameData Data => GameData.GetSharedGamedata();

    /// <summary>Writes the settings record and the preferences file now.</summary>
    private static void SaveNow() => SaveLoad.SaveGame();

    /// <summary>Gives a toggle component the game's six pictures.</summary>
    public void LoadPictures(Resources resources)
    {
        spriteSoundOn = resources.LoadSprite("UI/sound_on");
        spriteSoundOff = resources.LoadSprite("UI/sound_off");
        spriteMusicOn = resources.LoadSprite("UI/music_on");
        spriteMusicOff = resources.LoadSprite("UI/music_off");
        spriteDay = resources.LoadSprite("UI/sun");
        spriteNight = resources.LoadSprite("UI/moon");
    }
}
