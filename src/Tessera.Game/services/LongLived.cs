using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// The rule of the app's long-lived objects (services, audio, theme, adverts): the first copy serves the
/// whole run and survives scene changes; a copy brought by a later scene removes itself.
/// </summary>
internal static class LongLived
{
    /// <summary>Call from <c>Awake</c>.</summary>
    /// <returns>True when <paramref name="candidate"/> is the one copy, false when it is removing itself.</returns>
    public static bool Claim<T>(ref T? holder, T candidate) where T : Behaviour
    {
        if (holder is not null && holder != candidate && holder.GameObject.IsAlive)
        {
            GameObject.Destroy(candidate.GameObject);
            candidate.Enabled = false;
            return false;
        }
        holder = candidate;
        candidate.GameObject.DontDestroyOnLoad();
        return true;
    }
}
