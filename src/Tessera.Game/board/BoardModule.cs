using Tessera.Engine;
using Tessera.Game.Motion;

namespace Tessera.Game.Boards;

/// <summary>The board's templates (tiles, cells, line flags).</summary>
public sealed class BoardModule : GameModule
{
    public override void Install(GameHost host)
    {
        BoardTemplates.Register(host);
        Board.RegisterLineFlagTemplates(host);
    }
}
