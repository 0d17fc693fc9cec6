using Tessera.Engine;

namespace Tessera.Game.Pieces;

/// <summary>The template of a piece: a parent with a touch area and the piece record; its tiles are made by the piece.</summary>
public static class PieceTemplates
{
    public static void Register(GameHost host) => host.Templates.Register(BlockList.BLOCK_TEMPLATE, Build);

    /// <summary>A piece object as the template makes it; the tray builds one itself when the template is missing.</summary>
    internal static GameObject Build()
    {
        var obj = new GameObject("Block") { Layer = Block.LAYER_BLOCK };
        obj.AddComponent<BoxBody>();
        obj.AddComponent<Block>();
        return obj;
    }
}
