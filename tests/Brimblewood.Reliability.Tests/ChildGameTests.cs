namespace Brimblewood.Tests.Reliability;

/// <summary>
/// Tests that start real game processes, about 1 GB of memory each: one at a
/// time among themselves, so no more than one such test's games run at once,
/// but beside every other test, since the crash run alone takes the longest.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ChildGameTests
{
    public const string Name = "Child games";
}
