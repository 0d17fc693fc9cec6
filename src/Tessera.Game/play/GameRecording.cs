using System.Globalization;
using System.Text;
using Tessera.Engine;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;

/// <summary>
/// The recording of the game scene's play, kept in memory from the moment the scene is built: what the
/// game starts from (<see cref="RecordedGame"/>), then every frame's input, time step and window size in the
/// replay file's lines (nothing in a frame that brings nothing new). When a game ends with a new best score
/// for its mode and board kind, it is written out as that mode's best game (<see cref="FileName"/>), which
/// `--replay` plays from the start of the scene.
/// </summary>
/// <remarks>
/// A game restarted in the same scene is a later part of the same recording: its replay plays the games
/// before it too, as they were, because the scene's state at the restart is theirs.
/// </remarks>
public sealed class GameRecording : IFrameListener
{
    /// <summary>The largest best-game recording kept (about an hour of busy play); a longer game is not kept.</summary>
    public const int MaxChars = 1 << 20;

    private readonly StringBuilder text = new();
    private readonly InputRecorder recorder;
    private readonly GameHost host;
    private readonly long buildFrame;
    private bool tooLong;
    private bool mismatchTold;
    private bool recordedEndReached;

    private GameRecording(GameHost host, RecordedGame start)
    {
        this.host = host;
        Start = start;
        buildFrame = host.Clock.Frame;
        recorder = new InputRecorder(new StringWriter(text, CultureInfo.InvariantCulture), "the best game");
        foreach (string line in start.StartLines()) recorder.WriteLine(1, line);
        // The size the scene is built at: its replay builds it at the same size.
        recorder.WriteFrame(1, host.Clock.DeltaTime, host.ScreenWidth, host.ScreenHeight, [], default);
    }

    /// <summary>What the recorded game started from (for a replayed game, the recording's own start).</summary>
    public RecordedGame Start { get; }

    /// <summary>The recording of the host's game scene, while one is built.</summary>
    public static GameRecording? Of(GameHost host) => host.Registry.Get<GameRecording>();

    /// <summary>
    /// The game scene is being built for <paramref name="session"/>: a replayed session first puts the random
    /// numbers and the preferences where its recording started; then the recording begins.
    /// </summary>
    public static void Begin(GameHost host, GameSession session)
    {
        Of(host)?.Stop();
        RecordedGame start;
        if (session.Replay is { } replay)
        {
            host.Random.FastForward(replay.Seed, replay.Draws);
            foreach (string key in RecordedGame.PreferenceKeys(replay.Mode, replay.IsHex)) host.Prefs.DeleteKey(key);
            foreach (var (key, value) in replay.Preferences)
            {
                host.Prefs.SetInt(key, value);
                // The settings record holds the sound switch the rules read (it is written to the store only later).
                if (key == GameData.KEY_IS_SOUND_OFF) GameData.GetSharedGamedata().isSoundOff = value == 1;
            }
            start = replay;
        }
        else
        {
            var prefs = new List<(string, int)>();
            foreach (string key in RecordedGame.PreferenceKeys(session.Mode, session.IsHex))
            {
                if (host.Prefs.HasKey(key)) prefs.Add((key, host.Prefs.GetInt(key)));
            }
            // A line clear picks its sound at random only while sound is on: the replay needs the switch as it was.
            prefs.Add((GameData.KEY_IS_SOUND_OFF, GameData.GetSharedGamedata().isSoundOff ? 1 : 0));
            start = new RecordedGame(session.Mode, session.BoardSize, session.IsHex, host.Random.Seed, host.Random.Draws)
            {
                Preferences = prefs,
                ResumedBoard = ResumedBoard(session.Mode),
            };
        }
        var recording = new GameRecording(host, start);
        host.Registry.Set(recording);
        host.FrameListener = recording;
    }

    /// <summary>The mode's saved game, which the game about to start resumes, as the progress file keeps it.</summary>
    private static byte[]? ResumedBoard(GameMode mode)
    {
        if (GameModes.Of(mode).SavedGame is not { } slot || ProgressData.GetSharedProgressData().Slot(slot) is not { } saved) return null;
        var alone = new ProgressData();
        alone.Slot(slot) = saved;
        return SaveFileFormat.Encode(alone);
    }

    /// <summary>The recording stops: the game scene goes.</summary>
    public void Stop()
    {
        if (host.FrameListener == this) host.FrameListener = null;
        host.Registry.Remove(this);
    }

    /// <summary>The recording's frame for the host's frame: the scene was built in frame 1.</summary>
    private long FrameOf(long hostFrame) => hostFrame - buildFrame + 1;

    public void OnFrame(long frame, float step, int width, int height, List<InputEvent> events, PlatformSignals signals)
    {
        if (Start.End is { } end && !mismatchTold && !recordedEndReached && FrameOf(frame) > end.Frame) TellMismatch(null);
        if (tooLong) return;
        recorder.WriteFrame(FrameOf(frame), step, width, height, events, signals);
        // Past the cap the game is not kept, so the memory stops growing too.
        if (text.Length > MaxChars) tooLong = true;
    }

    /// <summary>Whether a mode's best games are kept: a mode with a best score of its own, replayable without a date.</summary>
    public static bool KeepsBestGames(GameMode mode) =>
        GameModes.Of(mode) is { SavedGame: not null } info && (mode == GameMode.Classic || info.BestScore != GameModeInfo.SharedBestScore);

    /// <summary>The file of a mode's best game on a board kind, in the data folder: best-Classic.txt, best-Classic-hex.txt.</summary>
    public static string FileName(GameMode mode, bool isHex) => "best-" + mode + (isHex && GameModes.Of(mode).OnHexBoard ? "-hex" : "") + ".txt";

    /// <summary>
    /// A game of the scene ended with <paramref name="score"/> points: a replayed one is checked against its
    /// recording, and a new best is written as the mode's best game.
    /// </summary>
    public void GameEnded(GameMode mode, bool isHex, int score, bool newBest)
    {
        long frame = FrameOf(host.Clock.Frame);
        // The games a restart ended before the recorded one are its own earlier part.
        if (Start.End is { } end && !mismatchTold && !recordedEndReached && frame >= end.Frame)
        {
            if (end.Frame != frame || end.Score != score) TellMismatch(score);
            recordedEndReached = true;
        }
        if (!newBest || !KeepsBestGames(mode) || WatchSandbox.IsOn(host)) return;
        string path = SaveContext.DataFilePath(FileName(mode, isHex));
        if (tooLong)
        {
            host.Log.Warning("This best game of " + mode + " is not kept in " + path + ": its recording is longer than " + (MaxChars >> 20) + " MiB.");
            return;
        }
        string whole = text.ToString() + frame.ToString(CultureInfo.InvariantCulture) + " end " + score.ToString(CultureInfo.InvariantCulture) + "\n";
        try { AtomicFile.WriteAllText(path, whole); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning("Could not keep the best game in " + path + ": " + e.Message);
        }
    }

    /// <summary>A replayed game has gone otherwise than its recording (its message was given).</summary>
    public bool Differs => mismatchTold;

    /// <summary>The text of the game's own start and its recording so far (tests).</summary>
    internal string Text => text.ToString();

    /// <summary>The message a recording that no longer replays the same gives.</summary>
    public const string ReplayDiffers = "This recording no longer replays the same game";

    private void TellMismatch(int? score)
    {
        mismatchTold = true;
        var end = Start.End!.Value;
        host.Log.Warning(ReplayDiffers + ": it recorded " + end.Score.ToString(CultureInfo.InvariantCulture) + " points at its end, and the replay "
            + (score is { } s ? "ended with " + s.ToString(CultureInfo.InvariantCulture) : "had not ended") + ".");
        Toast.Show(ReplayDiffers + ".");
    }
}
