using System.Globalization;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;

/// <summary>
/// What a recorded game starts from and how it ended: its mode, board, the random numbers' place, the
/// preferences its rules read, the saved game it resumed, and the final score it reached. A game recording
/// (a best game) holds it in its "1 draws", "1 game", "1 pref", "1 board" and "FRAME end" lines; a replay of
/// it starts straight in that game.
/// </summary>
public sealed record RecordedGame(GameMode Mode, int BoardSize, bool IsHex, int Seed, long Draws)
{
    /// <summary>
    /// The preferences a game's rules read at its start: the stars, the brick set, the board style, the
    /// mode's tutorial, and whether the adverts behave as on Android (an interstitial before the pause
    /// screen, a video for the continue offer: a game played with them replays only with them).
    /// </summary>
    public static IEnumerable<string> PreferenceKeys(GameMode mode, bool isHex) =>
    [
        GameController.KEY_STAR, GlobalServices.KEY_SKIN, isHex ? ThemeModeController.keySkinIndexHex : ThemeModeController.keySkinIndex,
        GameController.TutorialKey(mode, isHex), AdsManager.KEY_BEHAVE_AS_ANDROID,
    ];

    /// <summary>Those preferences' values when the game started (a key the player had never set is left out).</summary>
    public IReadOnlyList<(string Key, int Value)> Preferences { get; init; } = [];

    /// <summary>The resumed saved game, as the progress file keeps it (a container holding only that slot); null for a fresh game.</summary>
    public byte[]? ResumedBoard { get; init; }

    /// <summary>The recording's frame on which the game ended, and its final score; null while it has not.</summary>
    public (long Frame, int Score)? End { get; init; }

    /// <summary>The resumed saved game, read again from <see cref="ResumedBoard"/> (a fresh copy each time).</summary>
    public GameProgressQuadrix? ResumedGame()
    {
        if (ResumedBoard is null || GameModes.Of(Mode).SavedGame is not { } slot) return null;
        return SaveFileFormat.DecodeProgress(ResumedBoard)?.Slot(slot);
    }

    /// <summary>The lines that say it, as a recording holds them.</summary>
    public IEnumerable<string> StartLines()
    {
        var c = CultureInfo.InvariantCulture;
        yield return "seed " + Seed.ToString(c);
        yield return "draws " + Draws.ToString(c);
        yield return "game " + Mode + " " + BoardSize.ToString(c) + (IsHex ? " hex" : " square");
        foreach (var (key, value) in Preferences) yield return "pref " + key + " " + value.ToString(c);
        if (ResumedBoard is { } board) yield return "board " + Convert.ToBase64String(board);
    }

    /// <summary>
    /// The recorded game of <paramref name="script"/>, or null when it holds none (a recording of a whole run).
    /// </summary>
    /// <exception cref="InputScriptException">A game line that does not read, with the line at fault.</exception>
    public static RecordedGame? From(InputScript script)
    {
        GameLine? game = script.GameLines.FirstOrDefault(static l => l.Verb == "game");
        if (game is null)
        {
            if (script.GameLines.Count > 0) throw new InputScriptException($"{script.GameLines[0].Where}: a '{script.GameLines[0].Verb}' line needs the 'game MODE SIZE square|hex' line of its game");
            return null;
        }
        if (game.Words.Length != 3 || !Enum.TryParse(game.Words[0], ignoreCase: false, out GameMode mode) || !GameLaunchOptions.ModeNames.Contains(mode.ToString())
            || !int.TryParse(game.Words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int size)
            || size < GameLaunchOptions.MinBoardSize || size > GameLaunchOptions.MaxBoardSize || game.Words[2] is not ("square" or "hex"))
            throw new InputScriptException($"{game.Where}: expected 'game MODE SIZE square|hex' with MODE one of {string.Join(", ", GameLaunchOptions.ModeNames)} and SIZE from {GameLaunchOptions.MinBoardSize} to {GameLaunchOptions.MaxBoardSize}");
        if (script.Seed is not { } seed || script.Draws is not { } draws)
            throw new InputScriptException($"{game.Where}: a recorded game needs its 'seed N' and 'draws N' lines");
        var prefs = new List<(string, int)>();
        byte[]? board = null;
        (long, int)? end = null;
        foreach (GameLine line in script.GameLines)
        {
            switch (line.Verb)
            {
                case "pref":
                    if (line.Words.Length != 2 || line.Words[0].Length > 64
                        || !int.TryParse(line.Words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                        throw new InputScriptException($"{line.Where}: expected 'pref NAME N' with N a whole number");
                    prefs.Add((line.Words[0], value));
                    break;
                case "board":
                    try { board = line.Words.Length == 1 ? Convert.FromBase64String(line.Words[0]) : null; }
                    catch (FormatException) { board = null; }
                    if (board is null || SaveFileFormat.DecodeProgress(board, out bool damaged) is null || damaged)
                        throw new InputScriptException($"{line.Where}: expected 'board DATA' with DATA a saved game in base 64");
                    break;
                case "end":
                    if (line.Words.Length != 1 || !int.TryParse(line.Words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int score))
                        throw new InputScriptException($"{line.Where}: expected 'end SCORE' with SCORE a whole number of 0 or more");
                    end = (line.Frame, score);
                    break;
            }
        }
        return new RecordedGame(mode, size, game.Words[2] == "hex", seed, draws) { Preferences = prefs, ResumedBoard = board, End = end };
    }
}
