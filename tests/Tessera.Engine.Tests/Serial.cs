namespace Tessera.Engine.Tests;

/// <summary>
/// Tests that change or watch something the whole process shares (the record of files that failed to save
/// or wait to be set aside): they run one at a time, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Serial
{
    public const string Name = "Process-wide";
}
