using Tessera.Game.Motion;
using Tessera.Game;

namespace Tessera.Game.Tests;

/// <summary>The composition root lists every subsystem's module once.</summary>
public sealed class GameModuleTests
{
    [Fact]
    public void Every_module_of_the_game_is_installed_and_reset_once()
    {
        Type[] declared = typeof(GameModule).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(GameModule)) && !t.IsAbstract).OrderBy(t => t.Name).ToArray();
        Type[] listed = TesseraGame.Modules.Select(m => m.GetType()).OrderBy(t => t.Name).ToArray();
        Assert.Equal(declared, listed);
    }
}
