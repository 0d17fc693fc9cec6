using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game;

namespace Tessera.Game.Tutorial;

/// <summary>
/// The question a new player meets on the first main menu: play the tutorial, or skip it. A new player
/// is one whose preferences were empty when the game started. The answer is kept, so the question comes
/// once; Esc answers "Skip".
/// </summary>
public sealed class CanvasTutorialOffer : CanvasGame
{
    public const string TEMPLATE_PATH = "Prefab/CanvasTutorialOffer";

    /// <summary>The answer: <see cref="ANSWER_PLAYED"/> or <see cref="ANSWER_SKIPPED"/>; absent until the question was answered.</summary>
    public const string KEY_TUTORIAL_OFFER = "key_tutorial_offer";

    public const int ANSWER_PLAYED = 1;
    public const int ANSWER_SKIPPED = 2;

    public const string QUESTION = "New to Tessera?";

    /// <summary>This run began with empty preferences and the question has not been asked yet.</summary>
    private static bool pending { get => LongLived.State<Pending>().Value; set => LongLived.State<Pending>().Value = value; }

    private sealed class Pending
    {
        public bool Value;
    }

    /// <summary>
    /// The keys the window writes before the game starts (its size and place): a store holding only these is
    /// still a new player's.
    /// </summary>
    private static readonly string[] WindowKeys =
        [WindowPlacement.KEY_X, WindowPlacement.KEY_Y, WindowPlacement.KEY_WIDTH, WindowPlacement.KEY_HEIGHT, WindowPlacement.KEY_FULLSCREEN];

    /// <summary>At start: a player with no preferences yet is asked on the first menu, when the launch allows it.</summary>
    internal static void NoteFirstStart(GameHost host, GameLaunchOptions launch) =>
        host.Registry.GetOrAdd(static () => new Pending()).Value = launch.OfferTutorial && host.Prefs.Keys.All(static k => WindowKeys.Contains(k));

    /// <summary>The main menu has started: ask once, when this is a new player's first menu.</summary>
    public static void OfferOnFirstMenu()
    {
        if (!pending) return;
        pending = false;
        GameHost host = GameHost.Current;
        if (host.Prefs.HasKey(KEY_TUTORIAL_OFFER) || !host.Scenes.Exists(TutorialScene.SCENE_NAME)) return;
        host.Templates.Instantiate(TEMPLATE_PATH);
    }

    /// <summary>Nothing plays under the menu.</summary>
    public override bool PausesGame => false;

    public override void OnBackKey() => ButtonSkip();

    /// <summary>The tutorial now, and every mode's own tips at its next start (as the menu's tutorial button does).</summary>
    public void ButtonPlayTutorial()
    {
        if (IsClosing) return;
        Remember(ANSWER_PLAYED);
        if (CanvasMainMenu.instance is { } menu) menu.ButtonShowTutorial();
        else Host.Scenes.LoadScene(TutorialScene.SCENE_NAME);
    }

    /// <summary>Straight to the menu; the tutorial stays a button away.</summary>
    public void ButtonSkip()
    {
        if (IsClosing) return;
        Remember(ANSWER_SKIPPED);
        HidePanelMain();
    }

    private void Remember(int answer)
    {
        Host.Prefs.SetInt(KEY_TUTORIAL_OFFER, answer);
        Host.Prefs.Save();
    }

    public static GameObject Build()
    {
        var offer = CreateScreen<CanvasTutorialOffer>("CanvasTutorialOffer", new Vector2(460, 290));
        UiKit.Question(offer.panelMain!.Transform, QUESTION, "A short tutorial shows you how to play.", 420, 58, 64,
            new UiKit.Answer("ButtonSkip", "Skip", 170, UiKit.PanelLightColor, offer.ButtonSkip),
            new UiKit.Answer("ButtonPlayTutorial", "Play it", 190, UiKit.Teal, offer.ButtonPlayTutorial));
        return offer.GameObject;
    }
}
