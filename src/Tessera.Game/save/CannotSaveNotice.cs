using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// Tells the player, once, that the game cannot save (a full disk, a folder it may not write): the save
/// layer raises <see cref="SaveHealth.CannotSave"/> at the first failure after saving worked, and the
/// game shows it as a notice. The log says it once too (the save layer does that).
/// </summary>
internal static class CannotSaveNotice
{
    public const string Prefix = "The game cannot save: ";

    public static void Install()
    {
        SaveHealth.CannotSave -= Show;
        SaveHealth.CannotSave += Show;
    }

    // Raised on the frame: every failure is reported there, from the writers' queues.
    private static void Show(string reason)
    {
        if (GameHost.HasCurrent) Toast.Show(Prefix + reason);
    }
}
