using System.Buffers.Binary;
using Brimblewood.Reliability.Fuzzing;
using Brimblewood.Store;

namespace Brimblewood.Tests.Reliability;

/// <summary>
/// Short seeded runs of the fuzzer over the four readers of stored files: a few
/// thousand damaged files each, made from files the game wrote. The long run is
/// the reliability tool's "fuzz" command.
/// </summary>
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

    [Fact]
    public void The_fuzzer_catches_a_reader_that_throws_trusts_a_length_or_dawdles()
    {
        var report = FuzzCampaign.Run(new CarelessReader(), new FuzzOptions(1500, Seed: 5) { TimeLimitMilliseconds = 20 });

        var kinds = report.Findings.Select(f => f.Kind).ToHashSet();
        Assert.Contains(FindingKind.Exception, kinds);
        Assert.Contains(FindingKind.Allocation, kinds);
        Assert.Contains(FindingKind.Slow, kinds);

        // Every finding is handed over with an input that still shows it.
        var again = FuzzCampaign.Replay(new CarelessReader(), [.. report.Findings.Select(f => f.Input)]);
        Assert.False(again.Passed);
    }

    /// <summary>Reads the first entry of a transforms file the way no reader of ours may.</summary>
    private sealed class CarelessReader : ReaderTarget
    {
        private readonly TransformsFileTarget _format = new();

        public override string Name => "careless reader";

        public override IReadOnlyList<byte[]> Seeds() => _format.Seeds();

        public override IReadOnlyList<NumberField> FieldsOf(byte[] file) => _format.FieldsOf(file);

        public override ReadResult Read(byte[] file, object? prepared)
        {
            // No bounds checks: a short file throws something undocumented.
            var length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(2 + file[1]));
            if (length < -1000)
            {
                Thread.Sleep(30);
            }

            // The length is trusted: a damaged one sets aside megabytes.
            var body = new byte[Math.Clamp(length, 0, 4 << 20)];
            return new ReadResult(body.Length > 100 ? "long" : "short");
        }

        public override bool IsDocumentedFailure(Exception exception) => exception is StoreFormatException;
    }
}
