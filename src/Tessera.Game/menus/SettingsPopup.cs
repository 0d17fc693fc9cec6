using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Services;

namespace Tessera.Game.Menus;

/// <summary>
/// The settings pop-up of the main menu ("Prefab/CanvasMoreSettingsPopup"): the sound, music and day/night
/// toggles, the music and effects volumes, the colour-blind marks and reduced motion, the board style, the
/// statistics, the Controls page, the store page and, once the game has one, the tutorial; and the toggle rows
/// that the pause screen shares.
/// </summary>
public static class SettingsPopup
{
    public const string TEMPLATE_PATH = "Prefab/CanvasMoreSettingsPopup";

    /// <summary>Over the menu and its shop, under the screens it opens (they slide in over it).</summary>
    public const int SORT_ORDER = CanvasGame.ScreenSortOrder - 1;

    public static readonly Vector2 PanelSize = new(440, 640 + DesktopSettingsRows.Height + 20);

    /// <summary>The volumes and the accessibility switches stand under the toggles, the other entries under them.</summary>
    private const float RowsTop = -290;

    public static GameObject Build()
    {
        GameHost host = GameHost.Current;
        GameObject root = UiKit.Canvas("CanvasMoreSettingsPopup", SORT_ORDER);
        var popup = root.AddComponent<CanvasMainMenuPopUp>();
        Image backdrop = UiKit.Backdrop(root.Transform);
        backdrop.GameObject.AddComponent<Button>().AddListener(popup.ButtonClose);
        Image panel = UiKit.Panel(root.Transform, "PanelButtons", PanelSize, UiKit.PanelColor, 36);
        popup.panelButtonsObj = panel.GameObject;
        Transform t = panel.Transform;

        UiKit.Label(t, "Text Title", "Settings", 42, anchor: UiKit.Top, position: new Vector2(0, -58), size: new Vector2(400, 58));
        AddToggles(t, root, new Vector2(0, -170), withDayNight: true);
        float below = DesktopSettingsRows.Build(t, RowsTop, 400) + 20;

        // The other settings and screens, two to a row.
        var entries = new List<(string Name, string Label, Color Color, Action OnClick)>();
        if (host.Templates.Contains(CanvasSelectSkin.TEMPLATE_PATH) && ThemeModeController.nSkinSquare > 1)
        {
            entries.Add(("ButtonBoardStyle", "Board style", UiKit.Violet, static () => GameHost.Current.Templates.Instantiate(CanvasSelectSkin.TEMPLATE_PATH)));
        }
        if (host.Templates.Contains(CanvasStatistics.TEMPLATE_PATH))
        {
            // The statistics take the settings' place rather than stand over them with a second Close.
            entries.Add(("ButtonStatistics", "Statistics", UiKit.Orange, () =>
            {
                popup.ButtonClose();
                GameHost.Current.Templates.Instantiate(CanvasStatistics.TEMPLATE_PATH);
            }));
        }
        if (host.Templates.Contains(CanvasControls.TEMPLATE_PATH))
        {
            entries.Add(("ButtonControls", "Controls", UiKit.Blue, () =>
            {
                popup.ButtonClose();
                GameHost.Current.Templates.Instantiate(CanvasControls.TEMPLATE_PATH);
            }));
        }
        // The tutorial is offered once the game has its scene.
        if (host.Scenes.Exists(CanvasMainMenu.TUTORIAL_SCENE_NAME))
        {
            entries.Add(("ButtonTutorial", "How to play", UiKit.Teal, static () => CanvasMainMenu.instance?.ButtonShowTutorial()));
        }
        entries.Add(("ButtonRate", "Rate Tessera", UiKit.Pink, AppStore.OpenDetailsPage));
        for (int i = 0; i < entries.Count; i++)
        {
            var (name, label, color, onClick) = entries[i];
            var at = new Vector2((i % 2 - 0.5f) * 196, -300 - below - i / 2 * 82);
            UiKit.Button(t, name, label, new Vector2(184, 66), color, onClick, anchor: UiKit.Top, position: at, fontSize: 22);
        }

        // A first Enter closes the settings: the first button in reading order is the sound toggle.
        DefaultButton.On(UiKit.Button(t, "ButtonClose", "Close", new Vector2(220, 70), UiKit.Teal, popup.ButtonClose, anchor: UiKit.Bottom, position: new Vector2(0, 60)));
        root.AddComponent<SoundButton>();
        ThemedPopUp.On(root);
        return root;
    }

    /// <summary>
    /// A row of round toggles (sound, music and, when asked, day/night) with their names under them,
    /// centred at <paramref name="center"/> of <paramref name="parent"/>'s top; the toggle component goes on
    /// <paramref name="owner"/>.
    /// </summary>
    public static SoundMusicToogle AddToggles(Transform parent, GameObject owner, Vector2 center, bool withDayNight)
    {
        var toggles = owner.AddComponent<SoundMusicToogle>();
        toggles.LoadPictures(GameHost.Current.Resources);
        int count = withDayNight ? 3 : 2;
        const float spacing = 120;
        float x0 = -(count - 1) * spacing / 2f;
        toggles.imgButtonToogleSound = Toggle(parent, "ButtonSound", "Sound", toggles.ToogleSound, new Vector2(x0, center.Y));
        toggles.imgButtonToogleMusic = Toggle(parent, "ButtonMusic", "Music", toggles.ToogleMusic, new Vector2(x0 + spacing, center.Y));
        if (withDayNight) toggles.imgButtonToogleDayNight = Toggle(parent, "ButtonDayNight", "Theme", toggles.ToogleDayNight, new Vector2(x0 + 2 * spacing, center.Y));
        return toggles;
    }

    /// <summary>A round toggle button; returns the image that shows the state.</summary>
    private static Image Toggle(Transform parent, string name, string label, Action onClick, Vector2 position)
    {
        Button button = UiKit.IconButton(parent, name, "UI/sound_on", 84, onClick, UiKit.PanelLightColor, UiKit.Top, position);
        UiKit.Label(button.Transform, "Label", label, 20, UiKit.TextDim, bold: false, anchor: UiKit.Bottom, position: new Vector2(0, -20), size: new Vector2(110, 26));
        return button.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
    }
}
