using Brimblewood.Desktop.Services;

namespace Brimblewood.Desktop.Tests.Services;

/// <summary>A launcher that starts nothing: it notes each request and knows only the programs it is told exist.</summary>
public sealed class FakeLauncher(params string[] available) : IProcessLauncher
{
    /// <summary>One start asked for: its input is a text, or the file whose bytes it reads.</summary>
    public sealed record Started(string Program, IReadOnlyList<string> Arguments, string? StandardInput, string? InputFile = null);

    public List<Started> Requests { get; } = [];

    /// <summary>When set, every start fails with this reason.</summary>
    public string? FailWith { get; set; }

    public bool IsAvailable(string program) => available.Contains(program);

    public bool TryStart(string program, IReadOnlyList<string> arguments, string? standardInput, out string? failure)
    {
        failure = FailWith;
        if (failure is not null)
        {
            return false;
        }

        Requests.Add(new Started(program, [.. arguments], standardInput));
        return true;
    }

    public bool TryStartReading(string program, IReadOnlyList<string> arguments, string inputFile, out string? failure)
    {
        failure = FailWith;
        if (failure is not null)
        {
            return false;
        }

        Requests.Add(new Started(program, [.. arguments], null, inputFile));
        return true;
    }
}
