using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Save;

namespace Tessera.Game.Services;

/// <summary>
/// Tells the player, once, that the game cannot save (a full disk, a folder it may not write): the save
/// layer raises <see cref="SaveHealth.CannotSave"/> at the first failure after saving worked, and the
/// game shows it as a notice (a service of its own: the save layer below knows nothing of notices). The log says it once too (the save layer does that). A long-lived object
/// asks the progress writer for its failures every frame, so that a save that failed on the writer's
/// thread is told at once, not only at the next placement.
/// </summary>
public sealed class CannotSaveNotice : Behaviour
{
    public const string Prefix = "The game cannot save: ";

    private static CannotSaveNotice? instance => LongLived.Of<CannotSaveNotice>();

    public static void Create() => new GameObject("CannotSaveNotice").AddComponent<CannotSaveNotice>();

    /// <summary>Puts the game's listener on the save layer (once, whatever the number of hosts).</summary>
    internal static void Listen()
    {
        SaveHealth.CannotSave -= Show;
        SaveHealth.CannotSave += Show;
    }


    protected override void Awake() => LongLived.Claim(this);

    protected override void OnDestroy()
    {
        LongLived.Release(this);
    }

    protected override void Update() => SaveLoadProgress.ReportFailures();

    // Raised on the frame: every failure is reported there, from the writers' queues.
    private static void Show(string reason)
    {
        if (GameHost.HasCurrent) Toast.Show(Prefix + reason);
    }
}
