using Brimblewood.Reliability.Fuzzing;

namespace Brimblewood.Tests.Reliability;

/// <summary>
/// Short seeded runs of the fuzzer over the four readers of stored files: a few
/// thousand damaged files each, made from files the game wrote. The long run is
/// the reliability tool's "fuzz" command. The picture reader is judged by the
/// peak memory of the whole process, so these runs have the process to themselves.
/// </summary>
[Collection(ProcessWideTests.Name)]
public class ReaderFuzzTests
{
    public static TheoryData<string> Readers => [.. ReaderTargets.ByName.Keys];

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_short_run_finds_no_fault(string reader)
    {
        var report = FuzzCampaign.Run(ReaderTargets.ByName[reader](), new FuzzOptions(3000, Seed: 2024));

        Assert.True(report.Passed, report.ToString());
        Assert.Equal(3000, report.Inputs);
        Assert.True(report.Outcomes > 5, $"the damaged files all came to the same thing: {report}");
    }
}
