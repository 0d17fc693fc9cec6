using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// Keeps a control of a canvas over a point of the world: a point given in the local space of a world
/// object, so that the control stays on it when the object moves or the window changes size (the rotate
/// buttons under their tray slots, a counter over a tile). The other way round is <see cref="CanvasFollower"/>.
/// </summary>
public sealed class WorldFollower : Behaviour
{
    /// <summary>The world object the point belongs to; null leaves the control where it is.</summary>
    public Transform? target;

    /// <summary>The point, in the local units of <see cref="target"/>.</summary>
    public Vector2 localPoint;

    /// <summary>Follows <paramref name="world"/>'s point <paramref name="point"/> from now on, starting at once.</summary>
    public void Follow(Transform world, Vector2 point)
    {
        target = world;
        localPoint = point;
        Follow();
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the control on the screen point of the world point now.</summary>
    public void Follow()
    {
        if (target is null || !target.GameObject.IsAlive) return;
        Vector2 world = target.TransformPoint(localPoint);
        Vector2 screen = Host.MainCamera.WorldToScreenPoint(new Vector3(world, 0f));
        Vector3 position = new(screen, 0f);
        if (Transform.Position != position) Transform.Position = position;
    }
}
