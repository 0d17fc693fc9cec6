using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Play;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests;

/// <summary>
/// Puts the running host in a session of a given mode or board size, as a start from the menu would, for
/// tests of the parts that read the session without a game scene (the catalogue, the saves, the theme).
/// </summary>
internal static class TestSession
{
    public static void SetMode(GameMode mode) => Use(GameSession.Current with { Mode = mode });

    public static void SetSize(int size) => Use(GameSession.Current with { BoardSize = size });

    public static void Use(GameSession session) => GameSession.Keep(GameHost.Current, session);

    /// <summary>A stand-in for the game scene, loaded with a session like the real one.</summary>
    public static void RegisterStandIn(GameHost host, Action build) =>
        host.Scenes.Register<GameSession>(VersionConfig.SCENE_GAME_QUADRIX_NAME, _ => build(), () => GameSession.Of(host));
}
