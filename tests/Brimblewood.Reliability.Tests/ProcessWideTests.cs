namespace Brimblewood.Tests;

/// <summary>
/// Tests that touch what the whole test process shares (environment, console,
/// working folder, its peak memory): they run one at a time, after the tests
/// that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideTests
{
    public const string Name = "Process-wide";
}
