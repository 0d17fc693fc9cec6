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

    /// <summary>The key whose presence unlocks the daily game in the menu.</summary>
    public const string KEY_DAILY_MODE_UNLOCKED = "daily_mode_unlocked";

    /// <summary>
    /// Reaching 1100 points outside DoubleCross unlocks the daily game: the key the menu's daily button
    /// reads is created (once; later calls leave the preferences alone).
    /// </summary>
    private void UnlockDailyMode()
    {
        if (!Host.Prefs.HasKey(KEY_DAILY_MODE_UNLOCKED)) Host.Prefs.SetInt(KEY_DAILY_MODE_UNLOCKED, 1);
    }

    /// <summary>DoubleCross: hands out the dots of the colour groups after a placement.</summary>
    private void CheckDoubleCrossDots()
    {
        if (gameMode != GameMode.DoubleCross) return;
        for (int g = 0; g < DotGroupTags.Length; g++)
        {
            groupTiles.Clear();
            GameObject.FindGameObjectsWithTag(DotGroupTags[g], groupTiles);
            int count = groupTiles.Count;
            if (count >= 10)
            {
                // The dots display has room for three; a group of forty or more keeps three.
                int dots = Math.Min(count / 10, 3);
                foreach (GameObject o in groupTiles) o.GetComponent<Tile>()?.AddDots(dots);
            }
            CanvasDebug.LogMessage("=== Group " + g.ToString(CultureInfo.InvariantCulture) + ": " + count.ToString(CultureInfo.InvariantCulture));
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
            // The text changes once a second; writing it only then keeps the frames free of garbage.
            shownClockSeconds = s;
            textTime.Value = (s / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
        }
        if (s == tenCountdown)
        {
            tenCountdown -= 1;
            PlaySound(AudioManager.Instance()?.clockCountDown);
        }
        return false;
    }
}
