using Tessera.Engine;

namespace Tessera.Game.Play;

/// <summary>
/// The stars the player holds, kept in the preferences under <see cref="GameController.KEY_STAR"/>. Every
/// screen that gives or spends stars goes through here, so that a count near the top of the range stops
/// there instead of wrapping round to a negative number.
/// </summary>
public static class StarPurse
{
    /// <summary>The stars held as stored (0 when none are stored).</summary>
    public static int Held(PreferenceStore prefs) => prefs.GetInt(GameController.KEY_STAR, 0);

    /// <summary>The stars held now: the running game's count while one runs (it may be ahead of the store by a flying star), else the store's.</summary>
    public static int HeldNow(GameHost host) => GameController.sharedGameController?.NumStar ?? Held(host.Prefs);

    /// <summary>Adds <paramref name="count"/> stars (a negative count spends them), stores the sum and returns it.</summary>
    public static int Add(PreferenceStore prefs, int count)
    {
        int sum = (int)Math.Clamp((long)Held(prefs) + count, int.MinValue, int.MaxValue);
        prefs.SetInt(GameController.KEY_STAR, sum);
        return sum;
    }
}
