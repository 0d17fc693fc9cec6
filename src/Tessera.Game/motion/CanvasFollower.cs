using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Play;

namespace Tessera.Game.Motion;

/// <summary>
/// Keeps a world object under a control of a canvas, and as large as it, so world pieces can be dropped on
/// it and flown to it wherever the window's shape puts it.
/// </summary>
public sealed class CanvasFollower : Behaviour
{
    public UiRect? target;

    /// <summary>
    /// A drop area kept at the target's size times <see cref="GameSceneControls.HatDropMargin"/>, reaching
    /// <see cref="GameSceneControls.HatDropReach"/> further up.
    /// </summary>
    public BoxBody? dropArea;

    /// <summary>Gives the follower its drop area, sized at once.</summary>
    public void SetDropArea(BoxBody area)
    {
        dropArea = area;
        lastPixelsPerUnit = 0;
        Follow();
    }

    private Vector2 lastScreenSize;
    private Vector3 lastCentre;
    private float lastPixelsPerUnit;

    protected override void LateUpdate() => Follow();

    /// <summary>Two opposite corners of a control's rectangle (its lower left and upper right), in screen pixels.</summary>
    internal static (Vector2 Min, Vector2 Max) ScreenCorners(UiRect rect) =>
        (rect.Transform.TransformPoint(-rect.Pivot * rect.Size), rect.Transform.TransformPoint((Vector2.One - rect.Pivot) * rect.Size));

    public void Follow()
    {
        if (target is null || !target.GameObject.IsAlive) return;
        Camera camera = Host.MainCamera;
        var (min, max) = ScreenCorners(target);
        Vector3 centre = new((min + max) / 2f, 0);
        var screenSize = new Vector2(MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
        float ppu = camera.PixelsPerUnit;
        if (centre == lastCentre && screenSize == lastScreenSize && ppu == lastPixelsPerUnit) return;
        lastCentre = centre;
        lastScreenSize = screenSize;
        lastPixelsPerUnit = ppu;
        Vector3 world = camera.ScreenToWorldPoint(new Vector2(centre.X, centre.Y));
        Transform.Position = new Vector3(world.X, world.Y, 0);
        Vector2 worldSize = screenSize / ppu;
        if (GetComponent<SpriteRenderer>() is { } picture) picture.Size = worldSize;
        if (dropArea is not null)
        {
            float reach = GameSceneControls.HatDropReach;
            Vector2 around = worldSize * GameSceneControls.HatDropMargin;
            dropArea.Size = new Vector2(around.X, around.Y + reach);
            dropArea.Offset = new Vector2(0, reach / 2f);
        }
    }
}
