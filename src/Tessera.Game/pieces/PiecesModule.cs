using Tessera.Engine;

namespace Tessera.Game;

/// <summary>The piece template and the shape catalogue.</summary>
public sealed class PiecesModule : GameModule
{
    public override void Install(GameHost host) => PieceTemplates.Register(host);

}
