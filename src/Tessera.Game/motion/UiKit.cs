using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Services;

namespace Tessera.Game.Motion;

/// <summary>
/// Building blocks for the game's screens, so every screen shares one look: rounded night-theme panels,
/// white bold text, pill buttons in the tile colours. Sizes and positions are canvas units of the 540 by
/// 960 design; anchors are points of the parent's rectangle (0..1), positions are measured from them.
/// </summary>
public static class UiKit
{
    public static readonly Color Background = Color.FromBytes(0x23, 0x23, 0x23);
    public static readonly Color PanelColor = Color.FromBytes(0x2E, 0x2E, 0x2E);
    public static readonly Color PanelLightColor = Color.FromBytes(0x3C, 0x3C, 0x3C);
    public static readonly Color Teal = Color.FromBytes(0x29, 0xD5, 0xB1);
    public static readonly Color Blue = Color.FromBytes(0x48, 0xBE, 0xE1);
    public static readonly Color Red = Color.FromBytes(0xE3, 0x64, 0x59);
    public static readonly Color Pink = Color.FromBytes(0xEE, 0x69, 0x83);
    public static readonly Color Orange = Color.FromBytes(0xF4, 0x95, 0x54);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC6, 0x51);

    /// <summary>The gold of texts that stand on the day theme's white, dark enough to read there.</summary>
    public static readonly Color GoldOnWhite = Color.FromBytes(0x9A, 0x66, 0x00);
    public static readonly Color Violet = Color.FromBytes(0x7B, 0x8E, 0xD2);
    public static readonly Color TextDim = new(1, 1, 1, 0.7f);

    /// <summary>The near-black strip of a notice, see-through a little, so that it reads over any screen by night.</summary>
    public static readonly Color NoticeColor = new(0.08f, 0.08f, 0.08f, 0.92f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A screen-space canvas root; higher orders draw over lower ones.</summary>
    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var o = new GameObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>An empty object with a rectangle, for grouping and layout.</summary>
    public static GameObject Rect(Transform parent, string name, Vector2 size, Vector2? anchor = null, Vector2 position = default, Vector2? pivot = null)
    {
        var o = new GameObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.Size = size;
        rect.Anchor = anchor ?? Center;
        rect.Pivot = pivot ?? Center;
        o.Transform.LocalPosition = new Vector3(position, 0);
        return o;
    }

    /// <summary>A rounded rectangle.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Color color, float radius = 24, Vector2? anchor = null, Vector2 position = default)
    {
        var image = Rect(parent, name, size, anchor, position).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A dark backdrop over the whole screen that takes every press, so nothing behind it reacts.</summary>
    public static Image Backdrop(Transform parent, float alpha = 0.65f)
    {
        var o = Rect(parent, "Backdrop", Vector2.Zero);
        o.GetComponent<UiRect>()!.Stretch = true;
        var image = o.AddComponent<Image>();
        image.Color = Color.Black.WithAlpha(alpha);
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Color? color = null, bool bold = true,
        TextAlignment alignment = TextAlignment.Center, Vector2? anchor = null, Vector2 position = default, Vector2? size = null)
    {
        var o = Rect(parent, name, size ?? new Vector2(480, fontSize * 1.4f), anchor, position);
        var label = o.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Bold = bold;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A picture at a given size (the picture's own size when none is given); null picture draws nothing.</summary>
    public static Image Picture(Transform parent, string name, string spritePath, Vector2? size = null, Vector2? anchor = null, Vector2 position = default)
    {
        Sprite? sprite = GameHost.Current.Resources.LoadSprite(spritePath);
        var o = Rect(parent, name, size ?? (sprite is null ? new Vector2(64) : new Vector2(sprite.PixelWidth, sprite.PixelHeight)), anchor, position);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        if (sprite is null) image.Enabled = false;
        return image;
    }

    /// <summary>A pill button with a label.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Color color, Action onClick,
        Vector2? anchor = null, Vector2 position = default, float fontSize = 30)
    {
        Image back = Panel(parent, name, size, color, size.Y / 2f, anchor, position);
        var button = back.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        Label(back.Transform, "Label", label, fontSize, Color.White, size: new Vector2(size.X - 16, size.Y));
        return button;
    }

    /// <summary>One answer of a <see cref="Question"/>: the button's object name, its label, width, colour and action.</summary>
    public readonly record struct Answer(string Name, string Label, float Width, Color Color, Action OnClick);

    /// <summary>
    /// A question on a dialog's panel: the title <paramref name="titleY"/> below the panel's top, a dimmer
    /// message under it, both <paramref name="textWidth"/> wide, and the answers as pill buttons in a row
    /// centred <paramref name="answersY"/> above the panel's bottom. The last answer is the one Enter gives
    /// before any other key was used (<see cref="DefaultButton"/>).
    /// </summary>
    public static void Question(Transform panel, string title, string message, float textWidth, float titleY, float answersY,
        params ReadOnlySpan<Answer> answers)
    {
        Label(panel, "Title", title, 36, anchor: Top, position: new Vector2(0, -titleY), size: new Vector2(textWidth, 50));
        Label(panel, "Message", message, 20, TextDim, bold: false,
            anchor: Top, position: new Vector2(0, -titleY - 50), size: new Vector2(textWidth, 30));
        var buttons = new List<GameObject>(answers.Length);
        Button? last = null;
        foreach (Answer answer in answers)
        {
            last = Button(panel, answer.Name, answer.Label, new Vector2(answer.Width, 76), answer.Color, answer.OnClick, anchor: Bottom);
            buttons.Add(last.GameObject);
        }
        if (last is not null) DefaultButton.On(last);
        UiLayout.Row(buttons, 20, new Vector2(0, answersY));
    }

    /// <summary>A round button with an icon picture.</summary>
    public static Button IconButton(Transform parent, string name, string spritePath, float diameter, Action onClick,
        Color? background = null, Vector2? anchor = null, Vector2 position = default)
    {
        Image back = Panel(parent, name, new Vector2(diameter), background ?? Color.Clear, diameter / 2f, anchor, position);
        var button = back.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        Picture(back.Transform, "Icon", spritePath, new Vector2(diameter * 0.8f));
        return button;
    }
}
