using Tessera.Game.Motion;

namespace Tessera.Game.Looks;

/// <summary>The theme, the skins and the player's display settings.</summary>
public sealed class LooksModule : GameModule
{}
