using System.Globalization;
using Tessera.Engine;

namespace Tessera.Game;

// What DoubleCross and the daily game change in the controller's turn.
public sealed partial class GameController
{
    /// <summary>Tiles of the colour groups 0, 1 and 2 gather dots: one per ten tiles of their group.</summary>
    private static readonly string[] DotGroupTags = ["Tile0", "Tile1", "Tile2"];

    private readonly List<GameObject> groupTiles = new();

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

    /// <summary>DoubleCross: hands out the dots of the colour groups after a placement.</summary>
    private void CheckDoubleCrossDots()
    {
        if (!Mode.HasDots) return;
        for (int g = 0; g < DotGroupTags.Length; g++)
        {
            groupTiles.Clear();
            GameObject.FindGameObjectsWithTag(DotGroupTags[g], groupTiles);
            int count = groupTiles.Count;
            if (count >= 10)
            {
                // A group of forty or more (a 7 by 7 board holds 49) earns a fourth dot: the tile shows
                // its count instead of the three dots its display has room for.
                int dots = count / 10;
                foreach (GameObject o in groupTiles) o.GetComponent<Tile>()?.AddDots(dots);
            }
            if (CanvasDebug.HasOverlay) CanvasDebug.LogMessage("=== Group " + g.ToString(CultureInfo.InvariantCulture) + ": " + count.ToString(CultureInfo.InvariantCulture));
        }
        groupTiles.Clear();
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
