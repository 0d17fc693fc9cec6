using System.Globalization;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Menus;
using Tessera.Game.Rules;
using Tessera.Game.Services;
using Tessera.Game.Motion;

namespace Tessera.Game.Play;

// What DoubleCross and the daily game change in the controller's turn.
public sealed partial class GameController
{
    private int shownClockSeconds = -1;

    /// <summary>How long a daily game lasts, in seconds.</summary>
    public const int DAILY_GAME_SECONDS = 90;

    /// <summary>
    /// The clock's texts for every second of a daily game, "00:00" to "01:30", made once: the ticking clock
    /// then writes no new text, and its frames stay free of garbage.
    /// </summary>
    private static readonly string[] ClockTexts = Enumerable.Range(0, DAILY_GAME_SECONDS + 1).Select(ClockText).ToArray();

    /// <summary>Minutes and seconds, each as at least two digits: 01:30.</summary>
    private static string ClockText(int seconds) =>
        (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Reaching 1100 points outside DoubleCross unlocks the daily game for good.</summary>
    private static void UnlockDailyMode() => DailyModeButton.UnlockDailyMode();

    /// <summary>
    /// DoubleCross: after a placement the rules hand out the dots of the colour groups, and every tile of a
    /// group that earned any shows them.
    /// </summary>
    private void CheckDoubleCrossDots()
    {
        if (!Mode.HasDots || boardMono is null) return;
        BoardGrid grid = boardMono.Grid;
        foreach (int g in DoubleCrossRules.DotGroups)
        {
            int count = DoubleCrossRules.HandOutDots(grid, g);
            // A group of forty or more (a 7 by 7 board holds 49) earns a fourth dot: the tile shows its
            // count instead of the three dots its display has room for.
            int dots = DoubleCrossRules.DotsForGroup(count);
            if (dots > 0)
            {
                for (int x = 0; x < grid.Width; x++)
                {
                    for (int y = 0; y < grid.Height; y++)
                    {
                        if (DoubleCrossRules.InGroup(grid[x, y], g)) boardMono.matrixFill[x, y]?.GetComponent<Tile>()?.AddDots(dots);
                    }
                }
            }
            if (DebugLog.IsHeard) DebugLog.Write("=== Group " + g.ToString(CultureInfo.InvariantCulture) + ": " + count.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The daily game's clock; true when time ran out and the game ended this frame.</summary>
    private bool RunDailyClock()
    {
        timeCountdown -= Host.Clock.DeltaTime;
        if (timeCountdown <= 0)
        {
            GameOver(true);
            return true;
        }
        int s = (int)Math.Round(timeCountdown, MidpointRounding.ToEven);
        if (textTime is not null && s != shownClockSeconds)
        {
            shownClockSeconds = s;
            textTime.Value = s < ClockTexts.Length ? ClockTexts[s] : ClockText(s);
        }
        if (s == tenCountdown)
        {
            tenCountdown -= 1;
            PlaySound(AudioManager.Instance()?.clockCountDown);
        }
        return false;
    }
}
