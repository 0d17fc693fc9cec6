using Tessera.Engine;

namespace Tessera.Game.Looks;

/// <summary>
/// Gives a picture or a text on its object one colour in the night theme and another by day, and changes
/// it as soon as the theme does: what sits straight on the screen background (the score, the menu's
/// titles, the board's frame) would otherwise vanish on the white of the day theme.
/// </summary>
public sealed class ThemedColor : Behaviour
{
    public Color night = Color.White;
    public Color day = Color.Black;

    private int appliedVersion = -1;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate()
    {
        if (appliedVersion != ThemeModeController.ThemeVersion) Apply();
    }

    private void Apply()
    {
        appliedVersion = ThemeModeController.ThemeVersion;
        Color color = ThemeModeController.IsDayMode() ? day : night;
        if (GetComponent<Renderer>() is { } renderer) renderer.Color = color;
    }

    /// <summary>Keeps <paramref name="renderer"/> in <paramref name="nightColor"/> by night and <paramref name="dayColor"/> by day.</summary>
    public static ThemedColor On(Renderer renderer, Color nightColor, Color dayColor)
    {
        var themed = renderer.GameObject.GetComponent<ThemedColor>() ?? renderer.GameObject.AddComponent<ThemedColor>();
        themed.night = nightColor;
        themed.day = dayColor;
        themed.Apply();
        return themed;
    }
}
