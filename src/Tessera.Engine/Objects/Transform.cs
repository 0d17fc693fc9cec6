using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// Position, rotation (degrees about the axis out of the screen, counter-clockwise as seen) and scale of a
/// display object, relative to its parent. Under a canvas the units are canvas units; elsewhere world units
/// (y up). When the parent has a rectangle (<see cref="UiRect"/> or a canvas), the local position is
/// measured from the anchor point that the child's rectangle names in the parent's rectangle.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Vector3 LocalPosition { get; set; }

    /// <summary>Rotation in degrees, counter-clockwise as seen.</summary>
    public float LocalRotation { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Attaches this transform under <paramref name="parent"/> (null: a root object).</summary>
    /// <param name="keepWorldPosition">Keep the world position, rotation and scale (true) or the local ones.</param>
    public void SetParent(Transform? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        }
        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        if (Parent is not null) Parent.children.Remove(this);
        else GameObject.Host.RemoveRoot(GameObject);
        Parent = parent;
        if (parent is not null) parent.children.Add(this);
        else GameObject.Host.AddRoot(GameObject);
        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }
        // Under a hidden parent the object is inactive, and under a shown one active again: its behaviours
        // get the same disable and enable steps as when its own active flag changes.
        bool isActive = GameObject.ActiveInHierarchy;
        if (isActive != wasActive) GameObject.Host.OnHierarchyActiveChanged(GameObject, isActive);
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
    }

    /// <summary>The local matrix: scale, then rotation, then translation (row vectors).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            Vector2 anchor = AnchorOffset();
            return Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
                * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(LocalPosition.X + anchor.X, LocalPosition.Y + anchor.Y);
        }
    }

    /// <summary>
    /// Where the local position is measured from in the parent's units: the anchor point that this
    /// object's rectangle names in the parent's rectangle (its centre without a rectangle of our own),
    /// or the parent's origin when the parent has no rectangle.
    /// </summary>
    private Vector2 AnchorOffset()
    {
        if (Parent is null || !Parent.TryGetRect(out Vector2 min, out Vector2 size)) return Vector2.Zero;
        Vector2 anchor = GameObject.Rect?.Anchor ?? new Vector2(0.5f, 0.5f);
        return min + anchor * size;
    }

    /// <summary>
    /// Maps local coordinates to the object's space: world units for world objects, screen pixels
    /// (origin bottom-left, y up) for objects under a canvas.
    /// </summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (GameObject.Canvas is { } canvas && Parent is null) return canvas.RootMatrix;
            Matrix3x2 m = LocalMatrix;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                if (p.GameObject.Canvas is { } c && p.Parent is null) { m *= c.RootMatrix; break; }
                m *= p.LocalMatrix;
            }
            return m;
        }
    }

    /// <summary>The rectangle this transform offers its children, in its local units.</summary>
    internal bool TryGetRect(out Vector2 min, out Vector2 size)
    {
        if (GameObject.Canvas is { } canvas && Parent is null)
        {
            min = Vector2.Zero;
            size = canvas.CanvasSize;
            return true;
        }
        if (GameObject.Rect is { } rect)
        {
            size = rect.Size;
            min = -rect.Pivot * size;
            return true;
        }
        min = size = Vector2.Zero;
        return false;
    }

    /// <summary>Position in the object's space (world units, or screen pixels under a canvas).</summary>
    public Vector3 Position
    {
        get
        {
            Vector2 p = Vector2.Transform(Vector2.Zero, WorldMatrix);
            float z = LocalPosition.Z;
            for (var t = Parent; t is not null; t = t.Parent) z += t.LocalPosition.Z;
            return new Vector3(p, z);
        }
        set
        {
            Vector2 local = new(value.X, value.Y);
            float z = value.Z;
            if (Parent is not null)
            {
                Matrix3x2 parentWorld = Parent.WorldMatrix;
                if (Matrix3x2.Invert(parentWorld, out Matrix3x2 inverse)) local = Vector2.Transform(local, inverse);
                for (var t = Parent; t is not null; t = t.Parent) z -= t.LocalPosition.Z;
            }
            // The anchor offset is part of the local matrix, not of the stored local position.
            LocalPosition = new Vector3(local - AnchorOffset(), z);
        }
    }

    /// <summary>Rotation in the object's space, degrees.</summary>
    public float Rotation
    {
        get
        {
            float r = LocalRotation;
            for (var t = Parent; t is not null; t = t.Parent) r += t.LocalRotation;
            return r;
        }
        set
        {
            float parent = 0;
            for (var t = Parent; t is not null; t = t.Parent) parent += t.LocalRotation;
            LocalRotation = value - parent;
        }
    }

    /// <summary>Scale in the object's space (products of the scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = LocalScale;
            for (var t = Parent; t is not null; t = t.Parent) s *= t.LocalScale;
            return s;
        }
    }

    /// <summary>Maps a point in this transform's local units to its space.</summary>
    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>Maps a point of the object's space to this transform's local units.</summary>
    public Vector2 InverseTransformPoint(Vector2 point) =>
        Matrix3x2.Invert(WorldMatrix, out Matrix3x2 inverse) ? Vector2.Transform(point, inverse) : Vector2.Zero;

    /// <summary>Finds a direct or deeper child by name (a path with '/' walks down).</summary>
    public Transform? Find(string path)
    {
        // Walked a name at a time over the path itself, so a look-up makes no strings.
        Transform? node = this;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (Transform child in node!.children)
            {
                if (part.SequenceEqual(child.GameObject.Name) && !child.GameObject.IsPendingDestroy) { next = child; break; }
            }
            if (next is null) return null;
            node = next;
            if (slash < 0) return node;
            rest = rest[(slash + 1)..];
        }
    }

    public int GetSiblingIndex() => Parent is null ? GameObject.Host.RootIndex(GameObject) : Parent.children.IndexOf(this);

    /// <summary>Moves this transform to the end of its siblings, so that it is drawn over them.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null) { GameObject.Host.MoveRootToEnd(GameObject); return; }
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
