using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;

namespace Tessera.Game.Play;

/// <summary>The notice of magic hats received, over the main menu; its button closes it.</summary>
public sealed class CanvasAddMagicHat : CanvasGame
{
    public const string TEMPLATE_PATH = "Prefab/CanvasAddMagicHat";

    public Text? textMessage;

    public static readonly Vector2 PanelSize = new(440, 400);

    protected override void Start()
    {
        ShowPanelMain();
        if (textMessage is not null) textMessage.Value = "You received " + 2 + " Magic Hats!";
    }

    /// <summary>The notice's template.</summary>
    public static GameObject Build()
    {
        var screen = CreateScreen<CanvasAddMagicHat>("CanvasAddMagicHat", PanelSize);
        Transform panel = screen.panelMain!.Transform;
        Image glow = UiKit.Picture(panel, "Glow", "UI/glow", new Vector2(220), UiKit.Top, new Vector2(0, -110));
        glow.Color = UiKit.Gold.WithAlpha(0.35f);
        UiKit.Picture(panel, "Hat", "UI/magic_hat", new Vector2(140), UiKit.Top, new Vector2(0, -110));
        screen.textMessage = UiKit.Label(panel, "Text Message", "", 28, Color.White, position: new Vector2(0, -40), size: new Vector2(420, 44));
        UiKit.Button(panel, "ButtonClose", "Great!", new Vector2(220, 70), UiKit.Teal, screen.HidePanelMain,
            anchor: UiKit.Bottom, position: new Vector2(0, 64));
        return screen.GameObject;
    }
}
