using Tessera.Engine;

namespace Tessera.Game;

/// <summary>The board's templates (tiles, cells, line flags) and its statics.</summary>
public sealed class BoardModule : GameModule
{
    public override void Install(GameHost host)
    {
        BoardTemplates.Register(host);
        Board.RegisterLineFlagTemplates(host);
    }

    public override void ResetStatics() => Board.ResetStatics();
}
