using System.Numerics;

namespace Tessera.Engine;

public sealed partial class GameHost
{
    private readonly List<(long Key, long Sequence, GameObject Object)> hits = new();

    /// <summary>Builds <see cref="DrawList"/> from the scene: the world through the main camera, then the canvases.</summary>
    public void BuildDrawList()
    {
        Camera camera = MainCamera;
        DrawList.ClearColor = camera.BackgroundColor;
        drawBuilder.Begin();
        ScreenFit fit = Fit;
        var context = new DrawContext { Builder = drawBuilder, ScreenHeight = ScreenHeight, Fit = fit };
        Matrix3x2 world = camera.WorldToScreenMatrix;
        CollectCanvasRoots();
        foreach (GameObject root in roots)
        {
            if (root.Canvas is null) Visit(root, world, 1f, ref context, world, canvasKey: null);
        }
        foreach (GameObject root in canvasRoots)
        {
            if (!root.Canvas!.OnWindow || fit.IsNone) Visit(root, Matrix3x2.Identity, 1f, ref context, Matrix3x2.Identity, CanvasKey(root.Canvas.SortOrder));
        }
        if (!fit.IsNone) DrawOverFit(fit, ref context);
        drawBuilder.Finish(DrawList);
    }

    /// <summary>
    /// Where the window shows a point of the game's screen (pixels, y up, both): the point itself unless the
    /// game lays out at a size the window does not have and its picture is fit into the window.
    /// </summary>
    public Vector2 ScreenToWindow(Vector2 screenPoint)
    {
        ScreenFit fit = Fit;
        if (fit.IsNone) return screenPoint;
        Vector2 shown = fit.ToWindow(new Vector2(screenPoint.X, ScreenHeight - screenPoint.Y));
        return new Vector2(shown.X, Platform.ScreenHeight - shown.Y);
    }

    /// <summary>
    /// Over a picture fit into the window: bars of its background colour round it (they also hide whatever
    /// of it lies past its edges, such as a screen sliding in), then the canvases that keep to the window.
    /// </summary>
    private void DrawOverFit(ScreenFit fit, ref DrawContext context)
    {
        int width = Platform.ScreenWidth, height = Platform.ScreenHeight;
        PixelRect shown = fit.Shown(ScreenWidth, ScreenHeight);
        context.Key = WindowKey(-32768);
        context.Alpha = 1f;
        Color bars = DrawList.ClearColor;
        if (shown.Left > 0) context.AddWindowRectangle(new PixelRect(0, 0, shown.Left, height), bars);
        if (shown.Right < width) context.AddWindowRectangle(new PixelRect(shown.Right, 0, width, height), bars);
        if (shown.Top > 0) context.AddWindowRectangle(new PixelRect(shown.Left, 0, shown.Right, shown.Top), bars);
        if (shown.Bottom < height) context.AddWindowRectangle(new PixelRect(shown.Left, shown.Bottom, shown.Right, height), bars);
        context.Fit = ScreenFit.None;
        context.ScreenHeight = height;
        foreach (GameObject root in canvasRoots)
        {
            if (root.Canvas!.OnWindow) Visit(root, Matrix3x2.Identity, 1f, ref context, Matrix3x2.Identity, WindowKey(root.Canvas.SortOrder));
        }
    }

    /// <param name="canvasKey">The sort key of the canvas being drawn; null in the world.</param>
    private void Visit(GameObject o, Matrix3x2 parent, float alpha, ref DrawContext context, Matrix3x2 space, long? canvasKey)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        Matrix3x2 m = o.Canvas is { } canvas && o.Transform.Parent is null ? canvas.RootMatrix : o.Transform.LocalMatrix * parent;
        float a = alpha * o.Alpha;
        if (a > 0f)
        {
            context.LocalToPixels = m;
            context.SpaceToPixels = space;
            context.Alpha = a;
            // The sort key (a look-up of the layer's name in the world) only for an object that draws: most
            // are parents and holders of behaviours.
            bool keyed = false;
            foreach (Component c in o.ComponentList)
            {
                if (c is Renderer { Enabled: true } r)
                {
                    if (!keyed) (context.Key, keyed) = (canvasKey ?? WorldKey(o), true);
                    r.Draw(ref context);
                }
                else if (c is ParticleEffect { Enabled: true } p)
                {
                    if (!keyed) (context.Key, keyed) = (canvasKey ?? WorldKey(o), true);
                    p.Draw(ref context);
                }
            }
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            Visit(o.Transform.GetChild(i).GameObject, m, a, ref context, space, canvasKey);
        }
    }

    // Sort keys: world objects by layer then order, canvases after the whole world by their order;
    // ties keep scene order.

    private long WorldKey(GameObject o)
    {
        long layer = SortingLayers.IndexOf(o.Layer);
        long inLayer = (long)o.Order + 0x80000000L;
        return (layer << 40) | inLayer;
    }

    private static long CanvasKey(int sortOrder)
    {
        long order = Math.Clamp(sortOrder, -30000, 30000) + 32768L;
        return (1L << 58) | (order << 40);
    }

    /// <summary>Over all of a fit picture: the bars (the lowest order), then the canvases that keep to the window.</summary>
    private static long WindowKey(int sortOrder)
    {
        long order = Math.Clamp(sortOrder, -32768, 30000) + 32768L;
        return (2L << 58) | (order << 40);
    }

    private void CollectCanvasRoots()
    {
        canvasRoots.Clear();
        foreach (GameObject root in roots)
        {
            if (root.Canvas is null) continue;
            int at = canvasRoots.Count;
            while (at > 0 && canvasRoots[at - 1].Canvas!.SortOrder > root.Canvas.SortOrder) at--;
            canvasRoots.Insert(at, root);
        }
    }

    // ---- hit tests -----------------------------------------------------------------------------

    /// <summary>The top-most world object whose box body contains the screen point (pixels, y up).</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        CollectHits(screenPoint);
        return hits.Count == 0 ? null : hits[0].Object;
    }

    /// <summary>Every world object whose box body contains the screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<GameObject> results)
    {
        CollectHits(screenPoint);
        foreach (var hit in hits) results.Add(hit.Object);
    }

    private void CollectHits(Vector2 screenPoint)
    {
        hits.Clear();
        Vector3 world = MainCamera.ScreenToWorldPoint(screenPoint);
        var point = new Vector2(world.X, world.Y);
        long sequence = 0;
        foreach (GameObject root in roots)
        {
            if (root.Canvas is null) Collect(root);
        }
        hits.Sort(static (x, y) => x.Key != y.Key ? y.Key.CompareTo(x.Key) : y.Sequence.CompareTo(x.Sequence));

        void Collect(GameObject o)
        {
            if (!o.ActiveSelf || !o.IsAlive) return;
            sequence++;
            if (o.GetComponent<BoxBody>() is { Enabled: true } body && body.ContainsWorldPoint(point))
            {
                hits.Add((WorldKey(o), sequence, o));
            }
            for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>
    /// The top-most screen element that takes pointer presses under the point (pixels, y up): an image
    /// or text marked as a raycast target, or a button, whose rectangle contains the point.
    /// </summary>
    public GameObject? RaycastUi(Vector2 screenPoint)
    {
        CollectCanvasRoots();
        GameObject? top = null;
        // While the game lays out at a size of its own, the point is in its space (the pointer of a
        // replay), not in the window's, where the canvases that keep to the window lie.
        bool ownSize = HasScreenSizeSet;
        foreach (GameObject root in canvasRoots)
        {
            if (!(ownSize && root.Canvas!.OnWindow)) Search(root);
        }
        return top;

        void Search(GameObject o)
        {
            if (!o.ActiveSelf || !o.IsAlive) return;
            bool target = o.GetComponent<Button>() is not null
                || o.GetComponent<Image>() is { Enabled: true, RaycastTarget: true }
                || o.GetComponent<Text>() is { Enabled: true, RaycastTarget: true };
            if (target && o.Rect is { } rect && rect.Contains(screenPoint)) top = o;
            for (int i = 0; i < o.Transform.ChildCount; i++) Search(o.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>True when a screen element that takes presses lies under the pointer.</summary>
    public bool IsPointerOverUi() => RaycastUi(Input.MousePosition) is not null;

    private static Button? ButtonOf(GameObject? o)
    {
        for (Transform? t = o?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { } b) return b;
        }
        return null;
    }

    private Vector2 lastHoverPosition;
    private bool hoverKnown;

    private void ProcessButtons()
    {
        // The keys or the pad have the game: the pointer's hover goes until the pointer moves again.
        if (Input.HoverHidden)
        {
            if (hoveredButton is not null) hoveredButton.IsHovered = false;
            hoveredButton = null;
            hoverKnown = false;
            if (!HasScreenSizeSet) Platform.SetHandCursor(false);
            return;
        }
        Vector2 p = Input.MousePosition;
        if (!hoverKnown || p != lastHoverPosition || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0))
        {
            hoverKnown = true;
            lastHoverPosition = p;
            GameObject? ui = RaycastUi(p);
            // A press on anything of the screen that takes presses is the screen's, not the world's.
            if (ui is not null && Input.GetMouseButtonDown(0)) Input.TakePointer();
            Button? over = ButtonOf(ui);
            if (hoveredButton != over)
            {
                if (hoveredButton is not null) hoveredButton.IsHovered = false;
                hoveredButton = over;
                if (over is not null) over.IsHovered = true;
            }
            if (Input.GetMouseButtonDown(0))
            {
                pressedButton = over is { Interactable: true } ? over : null;
                if (pressedButton is not null) pressedButton.IsPressed = true;
                else if (over is { Refused: { } refused } && over.GameObject.IsAlive && over.GameObject.ActiveInHierarchy)
                {
                    try { refused(); }
                    catch (Exception e) { LogBehaviourException(e, "button " + over.GameObject.Name); }
                }
            }
            if (Input.GetMouseButtonUp(0) && pressedButton is { } pressed)
            {
                pressed.IsPressed = false;
                pressedButton = null;
                if (over == pressed && pressed.GameObject.IsAlive && pressed.GameObject.ActiveInHierarchy) pressed.Click();
            }
        }
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Canceled && pressedButton is { } canceled)
        {
            canceled.IsPressed = false;
            pressedButton = null;
        }
        // Asked every frame: a button can become pressable, or go, while the pointer rests on it. A replay's
        // pointer is not the one on the screen: the cursor is left to what watches it.
        if (!HasScreenSizeSet) Platform.SetHandCursor(hoveredButton is { Interactable: true } h && h.GameObject.IsAlive && h.GameObject.ActiveInHierarchy);
    }
}
