using Brimblewood.Desktop.StoredData;

namespace Brimblewood.Desktop.CommandLine;

/// <summary>
/// The executable's front door: reads the command line, prints the usage text
/// or a mistake, runs <c>inspect</c>, or hands the checked options to the game.
/// Program.cs is one call to <see cref="Run"/>.
/// </summary>
public static class CommandLineRunner
{
    /// <param name="runGame">Runs the game with the options and returns its exit code.</param>
    public static int Run(
        IReadOnlyList<string> args,
        TextWriter output,
        TextWriter errors,
        Func<string, string?> environment,
        Func<LaunchOptions, int> runGame)
    {
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            errors.WriteLine($"brimblewood: {error}");
            errors.WriteLine(Usage.Text);
            return Usage.ErrorExitCode;
        }

        return options.Mode switch
        {
            LaunchMode.Help => PrintUsage(output),
            LaunchMode.Version => PrintVersion(output),
            LaunchMode.Inspect => StoredDataCommand.Run(options.ResolveDataDir(environment), output, errors),
            _ => runGame(options),
        };
    }

    private static int PrintUsage(TextWriter output)
    {
        output.WriteLine(Usage.Text);
        return 0;
    }

    private static int PrintVersion(TextWriter output)
    {
        output.WriteLine(GameVersion.Line);
        return 0;
    }
}
