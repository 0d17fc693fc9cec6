using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;

/// <summary>
/// "Watch best game": a mode's best game played back inside the game, at its recorded pace, in a
/// <see cref="WatchSandbox"/> so that nothing of the player's changes. The watcher pauses and plays on
/// (Space, A, Start, or the Pause control), goes faster (Tab or RB, or the speed control: 1x, 2x, 4x) and
/// leaves (Esc, B, or Close) back to the statistics; closing the window leaves and quits. A recording that
/// no longer plays the same game stops with a notice. The window keeps its size: the game is laid out at
/// the size it was recorded at and drawn fit into the window, and the controls lie on the window itself,
/// at its own scale, where only the live pointer reaches them.
/// </summary>
public sealed class BestGameWatch : Behaviour
{
    public const string CANVAS_NAME = "Canvas Watch";

    /// <summary>The empty scene a watched game leaves through, so that the menu is built on the player's data.</summary>
    public const string LEAVING_SCENE = "LeavingWatchedGame";

    public const string WatchBestGame = "Watch best game";
    public const string CannotRead = "The best game could not be read";
    public const string OlderFormat = "This best game is from an older version and cannot be watched";

    /// <summary>Above the game's screens, under the notices.</summary>
    public const int SortOrder = Toast.SortOrder - 5;

    private static readonly Color ControlColor = UiKit.PanelLightColor;
    private static readonly Color ControlHoverColor = Color.FromBytes(0x5A, 0x5A, 0x5A);

    public static readonly int[] Speeds = [1, 2, 4];

    private ScriptPlayer player = null!;
    private WatchSandbox sandbox = null!;
    private GameMode mode;
    private bool leaving;
    private bool quitAfter;
    private bool differed;

    public Image? pauseControl, speedControl, closeControl;
    public Text? pauseLabel, speedLabel;

    /// <summary>What plays the recording (its frame, its speed).</summary>
    internal ScriptPlayer Player => player;

    /// <summary>The watch running on <paramref name="host"/>, or null.</summary>
    public static BestGameWatch? Of(GameHost host) => host.Registry.Get<BestGameWatch>();

    /// <summary>The kind of board whose best game the statistics offer for a mode: the menu's, else the other that has one.</summary>
    public static bool? BoardKindWithBestGame(GameMode mode)
    {
        if (!GameRecording.KeepsBestGames(mode)) return null;
        bool hex = GameData.GetSharedGamedata().isHex;
        if (Exists(mode, hex)) return hex;
        if (Exists(mode, !hex)) return !hex;
        return null;
    }

    private static bool Exists(GameMode mode, bool hex) => FileKinds.Of(PathOf(mode, hex)) == FileKind.Regular;

    public static string PathOf(GameMode mode, bool hex) => SaveContext.DataFilePath(GameRecording.FileName(mode, hex));

    /// <summary>
    /// Reads a mode's best game. A file that does not read, or is not a best game of that mode, gives one
    /// message, is kept as NAME.bad and leaves its place; one from an older version is left as it is.
    /// </summary>
    public static (InputScript Script, RecordedGame Game)? Read(GameHost host, GameMode mode, bool hex)
    {
        string path = PathOf(mode, hex);
        string? trouble;
        try
        {
            if (new FileInfo(path).Length > 2L * GameRecording.MaxChars) throw new InputScriptException("it is larger than a best game may be");
            InputScript script = InputScript.Load(path);
            RecordedGame? game = RecordedGame.From(script);
            if (game is null)
            {
                Toast.Show(OlderFormat);
                host.Log.Warning(OlderFormat + ": " + path);
                return null;
            }
            if (game.Mode == mode && game.IsHex == (hex && GameModes.Of(mode).OnHexBoard)) return (script, game);
            trouble = "is the best game of another mode or board";
        }
        catch (InputScriptException e) { trouble = "does not read (" + e.Message + ")"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { trouble = "cannot be read (" + e.Message + ")"; }
        if (DamagedFile.KeepAside(path) is { } kept)
        {
            host.Log.Warning($"The file {path} (a best game) {trouble}; it is kept as {kept}.");
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        else host.Log.Warning($"The file {path} (a best game) {trouble}; it could not be copied aside and stays as it is.");
        Toast.Show(CannotRead);
        return null;
    }

    /// <summary>Starts watching the best game of <paramref name="mode"/>; false (with its message) when there is none to watch.</summary>
    public static bool Start(GameHost host, GameMode mode)
    {
        // Only from the menu: a game of the player's is never left behind inside the sandbox.
        if (Of(host) is not null || host.Scenes.ActiveSceneName == VersionConfig.SCENE_GAME_QUADRIX_NAME) return false;
        if (BoardKindWithBestGame(mode) is not { } hex || Read(host, mode, hex) is not { } best) return false;
        if (!host.Scenes.Exists(LEAVING_SCENE)) host.Scenes.Register(LEAVING_SCENE, static () => new GameObject("Main Camera").AddComponent<Camera>());
        WatchSandbox sandbox = WatchSandbox.Enter(host);
        var session = new GameSession(best.Game.Mode, best.Game.BoardSize, best.Game.IsHex, GameLaunchOptions.Of(host)) { Replay = best.Game };
        // The recording's frame 1 is the frame its scene is built in: this one; the next plays frame 2.
        var player = new ScriptPlayer(host, best.Script, nextFrame: 2);
        GameSession.Start(host, session);
        var watch = LongLived.Make<BestGameWatch>("BestGameWatch");
        watch.player = player;
        watch.sandbox = sandbox;
        watch.mode = mode;
        player.Controls = watch.Controls;
        host.Registry.Set(watch);
        return true;
    }

    /// <summary>The game scene of a watched game gets the watcher's controls along the bottom.</summary>
    public static void AddControls(GameHost host)
    {
        if (Of(host) is not { } watch) return;
        GameObject canvas = UiKit.Canvas(CANVAS_NAME, SortOrder);
        canvas.GetComponent<Canvas>()!.OnWindow = true;
        Transform root = canvas.Transform;
        // In the bottom-left corner, clear of the magic hat and the help button on the right, and starting
        // right of the mute mark's corner, which shows while everything is muted.
        const float left = MuteMark.Margin + MuteMark.Diameter + 12f;
        Text title = UiKit.Label(root, "Text Watching", "Best game", 20, UiKit.Gold, alignment: TextAlignment.Left, anchor: UiKit.BottomLeft,
            position: new Vector2(left + 105, 86), size: new Vector2(210, 28));
        ThemedColor.On(title, UiKit.Gold, UiKit.GoldOnWhite);
        (watch.pauseControl, watch.pauseLabel) = Control(root, "Pause", "Pause", 110, left + 55);
        (watch.speedControl, watch.speedLabel) = Control(root, "Speed", "1x", 80, left + 160);
        (watch.closeControl, _) = Control(root, "Close", "Close", 110, left + 265);
        watch.ShowState();
    }

    /// <summary>
    /// A control that only the live pointer presses: the recorded game's presses pass through it to what lay
    /// under them when it was played.
    /// </summary>
    private static (Image, Text) Control(Transform parent, string name, string label, float width, float x)
    {
        Image back = UiKit.Panel(parent, "Watch " + name, new Vector2(width, 52), ControlColor, 26, UiKit.BottomLeft, new Vector2(x, 40));
        back.RaycastTarget = false;
        Text text = UiKit.Label(back.Transform, "Label", label, 22, Color.White, size: new Vector2(width - 12, 52));
        return (back, text);
    }

    /// <summary>Whether every recorded frame has been played: the watched game stands at its end.</summary>
    internal bool RecordingOver => player.NextFrame > player.LastFrame;

    private void ShowState()
    {
        if (pauseLabel is not null) pauseLabel.Value = player.Paused ? "Play" : "Pause";
        if (speedLabel is not null) speedLabel.Value = player.Speed + "x";
        // At the recording's end nothing is left to pause or speed up: only Close stays.
        bool over = RecordingOver;
        foreach (Image? control in (ReadOnlySpan<Image?>)[pauseControl, speedControl])
        {
            if (control is not null && control.GameObject.ActiveSelf == over) control.GameObject.SetActive(!over);
        }
    }

    /// <summary>Each real frame, before the recorded frames: the live keys, pad and pointer, and the window's close.</summary>
    private void Controls()
    {
        if (leaving) return;
        Input live = player.Live;
        Vector2 at = live.MousePosition;
        bool click = live.GetMouseButtonUp(0);
        ShowHover(at, live.HoverHidden);
        if (player.LiveSignals.CloseRequested) Leave(quit: true);
        else if (ActionMap.AskedOn(live, GameAction.Back) || click && Hit(closeControl, at)) Leave(quit: false);
        else if (GameRecording.Of(Host) is { Differs: true })
        {
            differed = true;
            Leave(quit: false);
        }
        else
        {
            if (player.LiveSignals.FocusLost) player.Paused = true;
            else if (!RecordingOver && (ActionMap.AskedOn(live, GameAction.WatchPause) || click && Hit(pauseControl, at))) player.Paused = !player.Paused;
            // The developer's overlay is the player's: the live F1 shows and hides it, the recorded one does not.
            if (ActionMap.AskedOn(live, GameAction.DebugLog)) sandbox.PlayersLog.AskToggle();
            if (ActionMap.AskedOn(live, GameAction.Mute)) sandbox.ToggleMute();
            if (!RecordingOver && (ActionMap.AskedOn(live, GameAction.WatchFaster) || click && Hit(speedControl, at)))
                player.Speed = Speeds[(Array.IndexOf(Speeds, player.Speed) + 1) % Speeds.Length];
            ShowState();
        }
    }

    /// <summary>The control under the live pointer lightens and the pointer becomes a hand (the watched game's pointer has no say).</summary>
    private void ShowHover(Vector2 at, bool hidden)
    {
        bool any = false;
        foreach (Image? control in (ReadOnlySpan<Image?>)[pauseControl, speedControl, closeControl])
        {
            if (control is null) continue;
            bool over = !hidden && Hit(control, at);
            control.Color = over ? ControlHoverColor : ControlColor;
            any |= over;
        }
        Host.Platform.SetHandCursor(any);
    }

    private static bool Hit(Image? control, Vector2 screenPoint) =>
        control is not null && control.GameObject.IsAlive && control.GameObject.ActiveInHierarchy && control.GetComponent<UiRect>() is { } rect && rect.Contains(screenPoint);

    /// <summary>
    /// Leaves the watched game: the next frame leaves its scene while the sandbox still holds (whatever the
    /// game does on its way out stays there), then the player's data comes back and the statistics open again.
    /// </summary>
    private void Leave(bool quit)
    {
        leaving = true;
        quitAfter = quit;
        Host.Scenes.LoadScene(LEAVING_SCENE);
        player.End(Ended);
    }

    private void Ended()
    {
        sandbox.Exit(Host);
        // A notice of the watched game's goes with it; the one that says why it stopped stays.
        if (!differed) Toast.Hide();
        GameObject.Destroy(GameObject);
        if (quitAfter)
        {
            Host.Quit();
            return;
        }
        GameMode shown = mode;
        GameHost host = Host;
        void Reopen(string scene)
        {
            if (scene != MainMenuScene.SCENE_NAME) return;
            host.Scenes.SceneLoaded -= Reopen;
            if (host.Templates.Instantiate(CanvasStatistics.TEMPLATE_PATH)?.GetComponent<CanvasStatistics>() is { } stats) stats.showMode = shown;
        }
        host.Scenes.SceneLoaded += Reopen;
        host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
    }
}
