using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Modes;

namespace Tessera.Game.Menus;

/// <summary>
/// A mode's button on a menu: its title and line, its best score beside a crown, and a "Resume" mark when
/// a saved game of the mode is waiting (with the board size it was saved on). The mark takes the line's
/// place under the title, sized to its text: beside the best score there is no room for "Resume 10×10" and a
/// four- or five-digit score. A mode still to come shows greyed and takes no press.
/// </summary>
public sealed class ModeButtonView
{
    public static readonly Vector2 Size = new(236, 112);

    /// <summary>The room between two mode buttons in a grid of them, across and down.</summary>
    public static readonly Vector2 GridSpacing = new(16, 14);

    public required GameModeInfo Mode { get; init; }
    public required Button Button { get; init; }
    public required Text BestScore { get; init; }
    public required GameObject ResumeMark { get; init; }
    public required Text ResumeText { get; init; }
    public required Text Tagline { get; init; }

    /// <summary>The room left and right of the "Resume" mark's text, inside its pill.</summary>
    private const float ResumePadding = 10f;

    /// <summary>Shows the mode's best score on the board kind, and whether a saved game will resume.</summary>
    public void Refresh(bool hex)
    {
        GameData data = GameData.GetSharedGamedata();
        int best = data.BestScore(hex && Mode.BestScoreHex is { } onHex ? onHex : Mode.BestScore);
        BestScore.Value = best.ToString(CultureInfo.InvariantCulture);
        GameProgressQuadrix? saved = Mode.SavedGame is { } slot ? ProgressData.GetSharedProgressData().Slot(slot) : null;
        bool resumes = Mode.Playable && saved is not null;
        ResumeMark.SetActive(resumes);
        Tagline.GameObject.SetActive(!resumes);
        if (resumes && saved!.matrix is { } cells)
        {
            ResumeText.Value = "Resume " + cells.GetLength(0).ToString(CultureInfo.InvariantCulture) + "×" + cells.GetLength(1).ToString(CultureInfo.InvariantCulture);
        }
        if (resumes) FitResumeMark();
    }

    /// <summary>Sizes the pill to its text, its left end kept under the title's.</summary>
    private void FitResumeMark()
    {
        float width = ResumeText.Host.Platform.MeasureText(ResumeText.Value, ResumeText.FontSize, ResumeText.Bold).X;
        float height = ResumeMark.GetComponent<UiRect>()!.Size.Y;
        ResumeMark.GetComponent<UiRect>()!.Size = new Vector2(width + 2 * ResumePadding, height);
        ResumeText.GameObject.GetComponent<UiRect>()!.Size = new Vector2(width + 2 * ResumePadding, height);
    }

    /// <summary>
    /// Builds the button of <paramref name="mode"/> under <paramref name="parent"/>; it starts the mode with
    /// <paramref name="start"/> when the mode is playable and <paramref name="pressable"/>.
    /// </summary>
    public static ModeButtonView Build(Transform parent, GameModeInfo mode, Vector2 anchor, Vector2 position, Action start, bool pressable)
    {
        bool playable = mode.Playable;
        Image back = UiKit.Panel(parent, "Button" + mode.Mode, Size, playable ? mode.Color : UiKit.PanelLightColor, 28, anchor, position);
        var button = back.GameObject.AddComponent<Button>();
        if (playable) button.AddListener(start);
        button.Interactable = playable && pressable;
        if (!playable) button.DisabledTint = Color.White;
        Color ink = playable ? Color.White : UiKit.TextDim;

        Transform t = back.Transform;
        UiKit.Label(t, "Label", mode.Title, 28, ink, alignment: TextAlignment.Left,
            anchor: UiKit.TopLeft, position: new Vector2(112, -28), size: new Vector2(196, 36));
        string line = playable ? mode.Tagline : "Coming soon";
        if (playable && mode.FixedBoardSize is { } size && !mode.HasClock) line = "Always " + size + "×" + size;
        Text tagline = UiKit.Label(t, "Tagline", line, 18, new Color(1, 1, 1, playable ? 0.85f : 0.6f), bold: false, alignment: TextAlignment.Left,
            anchor: UiKit.TopLeft, position: new Vector2(112, -56), size: new Vector2(196, 22));

        Image crown = UiKit.Picture(t, "Crown", "UI/crown", new Vector2(30, 20), UiKit.BottomLeft, new Vector2(30, 24));
        Text best = UiKit.Label(t, "Text Best", "0", 22, ink, alignment: TextAlignment.Left,
            anchor: UiKit.BottomLeft, position: new Vector2(104, 24), size: new Vector2(100, 28));
        // A mode still to come has no score to show.
        crown.GameObject.SetActive(playable);
        best.GameObject.SetActive(playable);

        // In the line's place, its left end at the line's (the pivot on its left keeps it there as it is sized).
        Image mark = UiKit.Panel(t, "Resume", new Vector2(116, 26), new Color(0, 0, 0, 0.28f), 13, UiKit.TopLeft, new Vector2(14, -58));
        mark.GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(0, 0.5f);
        mark.RaycastTarget = false;
        Text resume = UiKit.Label(mark.Transform, "Text Resume", "Resume", 18, Color.White, size: new Vector2(116, 26));
        mark.GameObject.SetActive(false);
        return new ModeButtonView { Mode = mode, Button = button, BestScore = best, ResumeMark = mark.GameObject, ResumeText = resume, Tagline = tagline };
    }
}
