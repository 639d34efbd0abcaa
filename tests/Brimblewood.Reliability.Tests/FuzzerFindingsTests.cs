using System.Buffers.Binary;
using Brimblewood.Reliability.Fuzzing;
using Brimblewood.Store;

namespace Brimblewood.Tests.Reliability;

/// <summary>The fuzzer itself, run over a reader that breaks every rule it watches.</summary>
public class FuzzerFindingsTests
{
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
