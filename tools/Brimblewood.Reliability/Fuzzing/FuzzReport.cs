/*
 * Gathers one reader's fuzzing figures and renders them as a single summary line, with each
 * finding on its own indented line below. Whether the run passed is worked out from the findings
 * list, so the verdict and the list cannot disagree. Formatting uses the invariant culture, which
 * keeps notes from different machines comparable.
 */
using System.Globalization;

namespace Brimblewood.Reliability.Fuzzing;

/// <summary>What one reader's run came to, with the figures the run's note reports.</summary>
public sealed record FuzzReport(
    string Reader,
    int Seed,
    long Inputs,
    TimeSpan Elapsed,
    int Outcomes,
    int CorpusSize,
    double SlowestMilliseconds,
    int SlowestInputLength,
    double HighestAllocationShare,
    double HighestPeakShare,
    IReadOnlyList<FuzzFinding> Findings)
{
    /// <summary>Rooms opened over damaged copies of their file, each checked for what it lost.</summary>
    public int RoomsOpened { get; init; }

    public bool Passed => Findings.Count == 0;

    public override string ToString()
    {
        // Shares are fractions of a bound, so 0.25 prints as 25 percent; a zero share leaves the
        // phrase out.
        var peak = HighestPeakShare > 0 ? string.Create(CultureInfo.InvariantCulture, $", highest peak memory {HighestPeakShare:P1} of its bound") : string.Empty;
        var rooms = RoomsOpened > 0 ? string.Create(CultureInfo.InvariantCulture, $"; {RoomsOpened:N0} rooms opened over damaged copies") : string.Empty;
        // The floor on the seconds keeps the rate finite when the elapsed time is zero.
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{Reader}: {Inputs:N0} inputs from seed {Seed} in {Elapsed.TotalSeconds:F1} s ({Inputs / Math.Max(Elapsed.TotalSeconds, 1e-9):N0}/s); {Outcomes} kinds of outcome, corpus {CorpusSize}; slowest input {SlowestMilliseconds:F2} ms ({SlowestInputLength} bytes); highest allocation {HighestAllocationShare:P1} of its bound{peak}{rooms}; {(Passed ? "no findings" : Findings.Count + " findings")}");
        return Passed ? text : text + Environment.NewLine + string.Join(Environment.NewLine, Findings.Select(f => "  " + f));
    }
}
