using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;

namespace Tessera.Game.Menus;

/// <summary>The pill that shows the stars held, on the menu, the shop and the stars screen.</summary>
public static class StarsHeld
{
    public static readonly Vector2 Size = new(124, 50);

    /// <summary>Builds the pill (a star and a count) and returns its count text.</summary>
    public static Text Build(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        Image pill = UiKit.Panel(parent, name, Size, UiKit.PanelLightColor, Size.Y / 2f, anchor, position);
        pill.RaycastTarget = false;
        UiKit.Picture(pill.Transform, "Star Icon", "UI/star", new Vector2(38, 38), new Vector2(0, 0.5f), new Vector2(28, 1));
        return UiKit.Label(pill.Transform, "Text Stars", "0", 28, Color.White,
            alignment: TextAlignment.Left, anchor: new Vector2(0, 0.5f), position: new Vector2(104, 0), size: new Vector2(100, 40));
    }
}
