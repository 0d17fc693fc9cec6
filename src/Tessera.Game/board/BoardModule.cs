using Tessera.Engine;

namespace Tessera.Game;

/// <summary>The board's templates (tiles, cells, line flags).</summary>
public sealed class BoardModule : GameModule
{
    public override void Install(GameHost host)
    {
        BoardTemplates.Register(host);
        Board.RegisterLineFlagTemplates(host);
    }
}
