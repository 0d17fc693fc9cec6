using Tessera.Engine;

namespace Tessera.Game;

/// <summary>The templates of the menus, the shop and the stars screen, registered together.</summary>
public static class MenuModule
{
    public static void Register(GameHost host)
    {
        host.Templates.Register(CanvasBuyStar.TEMPLATE_PATH, CanvasBuyStar.Build);
    }

    /// <summary>Puts the statics of the menus and the skin catalogue back to their start values (tests).</summary>
    internal static void ResetStatics()
    {
        DataController.ResetStatics();
    }
}
