namespace Tessera.Game.Tests;

/// <summary>
/// Tests that change or watch something the whole process shares: the progress writer and its one thread,
/// which every game that saves goes through (a played game, a replay, a saved game read back), and the record
/// of files that failed to save. They run one at a time, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Serial
{
    public const string Name = "Process-wide";
}
