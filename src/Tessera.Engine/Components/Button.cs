namespace Tessera.Engine;

/// <summary>
/// A screen button: a press that starts and ends on it while it is interactable calls its listeners.
/// The image on the same object shows its state (hovered, pressed, disabled).
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> listeners = new();

    public bool Interactable { get; set; } = true;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public Color HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    internal Color StateTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : Color.White;

    /// <summary>Called when the pointer presses the button while it cannot be pressed, so the game can say why.</summary>
    public Action? Refused { get; set; }

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners as a click would (the game's tests and tools use this too).</summary>
    public void Click()
    {
        if (!Interactable) return;
        for (int i = 0; i < listeners.Count; i++)
        {
            Action listener = listeners[i];
            try { listener(); }
            catch (Exception e) { Host.LogBehaviourException(e, "button " + GameObject.Name); }
        }
    }
}

/// <summary>A box for hit tests: <see cref="Size"/> in local units about <see cref="Offset"/>.</summary>
public sealed class BoxBody : Component
{
    public bool Enabled { get; set; } = true;

    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 Offset { get; set; }

    public bool ContainsWorldPoint(System.Numerics.Vector2 point)
    {
        var local = Transform.InverseTransformPoint(point) - Offset;
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }
}

/// <summary>An animation controller reduced to what the game uses: named boolean parameters.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);

    public event Action<string, bool>? ParameterChanged;

    public void SetBool(string name, bool value)
    {
        if (parameters.TryGetValue(name, out bool old) && old == value) return;
        parameters[name] = value;
        ParameterChanged?.Invoke(name, value);
    }

    public bool GetBool(string name) => parameters.TryGetValue(name, out bool v) && v;
}
