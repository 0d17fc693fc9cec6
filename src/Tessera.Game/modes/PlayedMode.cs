using Tessera.Engine;

namespace Tessera.Game.Modes;

/// <summary>
/// The mode of the host's game session, kept on the host beside the session itself (which lives above the
/// board, the tray and the saves that ask it) and written only where the session is.
/// </summary>
public sealed record PlayedMode(GameMode Mode)
{
    /// <summary>The mode the host plays; Classic when no session was kept.</summary>
    public static GameMode Of(GameHost host) => host.Registry.Get<PlayedMode>()?.Mode ?? GameMode.Classic;

    /// <summary>Keeps <paramref name="mode"/> as the host's, once its session is.</summary>
    public static void Keep(GameHost host, GameMode mode) => host.Registry.Set(new PlayedMode(mode));
}
