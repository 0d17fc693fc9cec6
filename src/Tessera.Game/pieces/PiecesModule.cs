using Tessera.Engine;
using Tessera.Game.Motion;

namespace Tessera.Game.Pieces;

/// <summary>The piece template and the shape catalogue.</summary>
public sealed class PiecesModule : GameModule
{
    public override void Install(GameHost host) => PieceTemplates.Register(host);

}
