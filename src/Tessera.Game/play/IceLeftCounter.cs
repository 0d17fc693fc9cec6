using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Motion;

namespace Tessera.Game.Play;


/// <summary>
/// The daily game's goal on screen: "Ice left" and how many ice tiles are still on the board. The daily
/// game scores no points, so this, not the score, tells the player how they are doing. It reads the board
/// each frame and writes its text only when the number changes.
/// </summary>
public sealed class IceLeftCounter : Behaviour
{
    public const string PREFIX = "Ice left ";

    public static readonly Color NightColor = Color.FromBytes(0x9F, 0xE3, 0xFF);
    public static readonly Color DayColor = Color.FromBytes(0x1F, 0x6E, 0x9C);

    private Text? text;
    private int shown = -1;

    /// <summary>The counter's label, at the top right beside the score.</summary>
    public static Text Build(Transform root)
    {
        Text label = UiKit.Label(root, "Text Ice Left", PREFIX + Board.ICE_TILE_COUNT, 28, NightColor,
            alignment: TextAlignment.Right, anchor: UiKit.TopRight, position: new Vector2(-110, -116),
            size: new Vector2(180, 40));
        ThemedColor.On(label, NightColor, DayColor);
        label.GameObject.AddComponent<IceLeftCounter>().text = label;
        return label;
    }

    protected override void LateUpdate()
    {
        if (text is null || Board.Ins is not { } board) return;
        int left = board.IceTilesLeft();
        if (left == shown) return;
        shown = left;
        text.Value = PREFIX + left.ToString(CultureInfo.InvariantCulture);
    }
}
