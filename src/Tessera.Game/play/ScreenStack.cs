using Tessera.Game.Motion;
using Tessera.Game.Services;

namespace Tessera.Game.Play;

/// <summary>Something the screen stack keeps: a screen shown over a scene, or a full-screen advert.</summary>
public interface IStackedScreen
{
    /// <summary>While it is on the stack over the game scene, the game does not play.</summary>
    bool PausesGame { get; }

    /// <summary>It is on its way out; the back key passes it by.</summary>
    bool IsClosing { get; }

    /// <summary>The back key (Esc): does what the screen's close control does.</summary>
    void OnBackKey();
}

/// <summary>
/// The screens shown over the scene, oldest first. The stack owns two things: whether the game plays
/// (it does not while a pausing screen is on the stack, and <see cref="GameController.gameState"/> is
/// written from here and from nowhere else), and the back key, which goes to the top screen first.
/// </summary>
/// <remarks>
/// To show a screen: derive it from <see cref="CanvasGame"/> and instantiate its template. It joins the
/// stack the moment it is created (so the game stops on that very frame) and leaves it when it is
/// destroyed; nothing else is needed. Override <see cref="CanvasGame.OnBackKey"/> to make Esc press the
/// screen's close control (the base hides the screen), and <see cref="CanvasGame.PausesGame"/> for a
/// screen that leaves the game running. Anything else that covers the game (a full-screen advert)
/// implements <see cref="IStackedScreen"/> and calls <see cref="Push"/> and <see cref="Remove"/> itself.
/// Never write <see cref="GameController.gameState"/> from a screen.
/// </remarks>
public static class ScreenStack
{
    // The running host's stack: each host has its own screens.
    private static List<IStackedScreen> screens => LongLived.State<Screens>().List;

    private sealed class Screens
    {
        public readonly List<IStackedScreen> List = new();
    }

    /// <summary>The number of screens up.</summary>
    public static int Count => screens.Count;

    /// <summary>The newest screen that is not on its way out, or null.</summary>
    public static IStackedScreen? Top
    {
        get
        {
            for (int i = screens.Count - 1; i >= 0; i--)
            {
                if (!screens[i].IsClosing) return screens[i];
            }
            return null;
        }
    }

    /// <summary>A screen up now stops the game.</summary>
    public static bool PausesGame
    {
        get
        {
            foreach (IStackedScreen s in screens)
            {
                if (s.PausesGame) return true;
            }
            return false;
        }
    }

    public static bool Contains(IStackedScreen screen) => screens.Contains(screen);

    /// <summary>Puts a screen on top (a screen already up stays where it is).</summary>
    public static void Push(IStackedScreen screen)
    {
        if (screens.Contains(screen)) return;
        screens.Add(screen);
        GameController.ApplyGameState();
    }

    /// <summary>Takes a screen off the stack, wherever it is.</summary>
    public static void Remove(IStackedScreen screen)
    {
        if (!screens.Remove(screen)) return;
        GameController.ApplyGameState();
    }

    /// <summary>
    /// Gives the back key to the top screen; false when no screen is up. While every screen up is on its
    /// way out the key is spent on nothing, rather than opening something over a closing screen.
    /// </summary>
    public static bool HandleBackKey()
    {
        if (screens.Count == 0) return false;
        Top?.OnBackKey();
        return true;
    }

}
