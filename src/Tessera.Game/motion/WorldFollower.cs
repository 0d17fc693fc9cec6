using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Motion;

/// <summary>
/// Keeps a control of a canvas over a point of the world: a point given in the local space of a world
/// object, so that the control stays on it when the object moves or the window changes size (the rotate
/// buttons under their tray slots, a counter over a tile). It can also take on the object's turn, size,
/// fade and visibility, so that a world object moved by tweens is drawn as a picture on the canvas, over
/// the controls (the flying stars). The other way round is <see cref="CanvasFollower"/>.
/// </summary>
public sealed class WorldFollower : Behaviour
{
    /// <summary>The world object the point belongs to; null leaves the control where it is.</summary>
    public Transform? target;

    /// <summary>The point, in the local units of <see cref="target"/>.</summary>
    public Vector2 localPoint;

    /// <summary>
    /// When set, the control's rectangle is this many world units across at the target's scale, turns with
    /// the target, fades with it and its parents, and its picture shows only while the target is shown.
    /// </summary>
    public Vector2? worldSize;

    /// <summary>Follows <paramref name="world"/>'s point <paramref name="point"/> from now on, starting at once.</summary>
    public void Follow(Transform world, Vector2 point)
    {
        target = world;
        localPoint = point;
        Follow();
    }

    /// <summary>Draws <paramref name="world"/> as this control: its place, turn, size, fade and visibility.</summary>
    public void Mirror(Transform world, Vector2 size)
    {
        worldSize = size;
        Follow(world, Vector2.Zero);
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the control on the screen point of the world point now.</summary>
    public void Follow()
    {
        if (target is null || !target.GameObject.IsAlive) return;
        Camera camera = Host.MainCamera;
        Vector2 world = target.TransformPoint(localPoint);
        Vector3 position = new(camera.WorldToScreenPoint(new Vector3(world, 0f)), 0f);
        if (Transform.Position != position) Transform.Position = position;
        if (worldSize is { } size) MirrorLooks(camera, size);
    }

    private void MirrorLooks(Camera camera, Vector2 size)
    {
        GameObject shown = target!.GameObject;
        if (GetComponent<Image>() is { } picture && picture.Enabled != shown.ActiveInHierarchy) picture.Enabled = shown.ActiveInHierarchy;
        Transform.LocalRotation = target.Rotation;
        float toCanvas = camera.PixelsPerUnit / (CanvasOf()?.ScaleFactor ?? 1f);
        Vector3 scale = target.LossyScale;
        if (GetComponent<UiRect>() is { } rect) rect.Size = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)) * toCanvas;
        float alpha = 1f;
        for (Transform? up = target; up is not null; up = up.Parent) alpha *= up.GameObject.Alpha;
        GameObject.Alpha = alpha;
    }

    private Canvas? CanvasOf()
    {
        Transform t = Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject.GetComponent<Canvas>();
    }
}
