using Tessera.Engine;

namespace Tessera.Game.Motion;

/// <summary>
/// One subsystem's entry into the game: the scenes and templates it registers on a host, and the
/// process-wide state it puts back to its start values. The composition root (<see cref="TesseraGame"/>)
/// lists one module per subsystem and knows nothing else about them.
/// </summary>
/// <remarks>
/// To add a screen, a template or a static: register or reset it in its own subsystem's module, not in
/// <see cref="TesseraGame"/>. A new subsystem adds one module and one line to <see cref="TesseraGame.Modules"/>.
/// </remarks>
public abstract class GameModule
{
    /// <summary>Registers the subsystem's scenes and templates on <paramref name="host"/>.</summary>
    public virtual void Install(GameHost host) { }

    /// <summary>Puts the subsystem's statics back to their values at process start (a fresh host in tests).</summary>
    public virtual void ResetStatics() { }
}
