namespace Tessera.Game;

/// <summary>The theme, the skins and the player's display settings.</summary>
public sealed class LooksModule : GameModule
{}
