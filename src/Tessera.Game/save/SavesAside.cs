using Tessera.Engine;

namespace Tessera.Game.Save;

/// <summary>
/// The mark a host carries while its saved games are kept aside (a recorded game watched inside the game
/// plays on a copy of the player's data): nothing is then written to the player's progress file. The
/// sandbox that sets it puts back the host's registry as it found it, the mark gone with the rest.
/// </summary>
public sealed class SavesAside
{
    /// <summary>Whether <paramref name="host"/>'s saves stay in memory now.</summary>
    public static bool IsOn(GameHost host) => host.Registry.Get<SavesAside>() is not null;

    /// <summary>Keeps <paramref name="host"/>'s saves in memory until its registry is put back.</summary>
    public static void Mark(GameHost host) => host.Registry.Set(new SavesAside());
}
