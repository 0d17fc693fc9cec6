using Tessera.Engine;

namespace Tessera.Game.Save;

/// <summary>
/// The mark a host carries while its saved games are kept aside (a recorded game watched inside the game
/// plays on a copy of the player's data): nothing is then written to the player's progress file. The
/// sandbox that sets it puts back the host's registry as it found it, the mark gone with the rest.
/// </summary>
public sealed class SavesAside
{
    private SavesAside(GameData players) => Players = players;

    /// <summary>The player's own settings record, kept aside while the watched game plays on its copy.</summary>
    public GameData Players { get; }

    /// <summary>Whether <paramref name="host"/>'s saves stay in memory now.</summary>
    public static bool IsOn(GameHost host) => host.Registry.Get<SavesAside>() is not null;

    /// <summary>The player's settings while the saves are kept aside, else null.</summary>
    public static GameData? PlayersSettings(GameHost host) => host.Registry.Get<SavesAside>()?.Players;

    /// <summary>Keeps <paramref name="host"/>'s saves in memory until its registry is put back; <paramref name="players"/> is the player's own settings record.</summary>
    public static void Mark(GameHost host, GameData players) => host.Registry.Set(new SavesAside(players));
}
