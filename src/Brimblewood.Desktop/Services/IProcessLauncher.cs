namespace Brimblewood.Desktop.Services;

/// <summary>
/// Starts a helper program of the desktop (the opener, a clipboard tool). Each
/// argument reaches the program as one argument, never through a shell, and
/// the game never waits for the program to finish. Tests put in a launcher that
/// only notes what it was asked.
/// </summary>
public interface IProcessLauncher
{
    /// <summary>Whether the program can be started: an absolute path to a program, or a name found in an absolute folder of the search path.</summary>
    bool IsAvailable(string program);

    /// <summary>
    /// Starts the program; <paramref name="standardInput"/>, when given, is
    /// written to its input, which is then closed. False, with the reason, when
    /// it could not be started.
    /// </summary>
    bool TryStart(string program, IReadOnlyList<string> arguments, string? standardInput, out string? failure);

    /// <summary>Starts the program with the bytes of a file (a full path) written to its input, which is then closed.</summary>
    bool TryStartReading(string program, IReadOnlyList<string> arguments, string inputFile, out string? failure);
}
