using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Play;

namespace Tessera.Game.Pieces;

/// <summary>
/// Keeps the game scene's tray laid out for the window as it is now. The slots lie at -f/6, f/6 and f/2 of
/// the tray (f = view width / 1.5), so the tray sits f/6 left of the camera's middle for the three to centre
/// under the board; when the window changes size, f changes, and the tray and its pieces move with it.
/// </summary>
public sealed class TrayPlacement : Behaviour
{
    private int laidOutWidth;
    private int laidOutHeight;

    /// <summary>
    /// Places the tray object for the view of now, before any piece is dealt: under the board at
    /// <paramref name="centreY"/>, or in a window wider than tall in the column beside the board.
    /// </summary>
    public static void Place(GameObject tray, float centreY)
    {
        float f = BlockList.ViewFactor();
        Camera camera = GameHost.Current.MainCamera;
        tray.Transform.Position = WideSceneLayout.IsWide(GameHost.Current)
            ? WideSceneLayout.TrayCentre(GameHost.Current)
            : new Vector3(camera.Transform.Position.X - f / 6f, centreY, 0f);
        if (tray.GetComponent<UiRect>() is { } rect) rect.Size = new Vector2(f, rect.Size.Y);
    }

    protected override void Awake() => Remember();

    private void Remember()
    {
        laidOutWidth = Host.ScreenWidth;
        laidOutHeight = Host.ScreenHeight;
    }

    protected override void LateUpdate()
    {
        if (Host.ScreenWidth == laidOutWidth && Host.ScreenHeight == laidOutHeight) return;
        Remember();
        Place(GameObject, GameScene.TrayCenterY);
        GetComponent<BlockList>()?.LayOutAgain();
    }
}
