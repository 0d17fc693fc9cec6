using Tessera.Engine;

namespace Tessera.Game.Motion;

/// <summary>
/// Marks a dialog's button as the one Confirm presses before the player has moved the focus. A mark the
/// widget kit and the screens put on, and the keyboard focus above them reads.
/// </summary>
public sealed class DefaultButton : Component
{
    public static void On(Button button)
    {
        if (button.GetComponent<DefaultButton>() is null) button.GameObject.AddComponent<DefaultButton>();
    }
}
