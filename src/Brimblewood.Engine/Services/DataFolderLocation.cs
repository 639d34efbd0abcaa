namespace Brimblewood.Engine.Services;

/// <summary>
/// Where the data folder is: <c>--data-dir DIR</c>, else the environment
/// variable <c>BRIMBLEWOOD_DATA_DIR</c>, else the platform's place for
/// application data (<c>$XDG_DATA_HOME/Brimblewood</c> or
/// <c>~/.local/share/Brimblewood</c> on Linux).
/// </summary>
public static class DataFolderLocation
{
    public const string EnvironmentVariable = "BRIMBLEWOOD_DATA_DIR";
    public const string FolderName = "Brimblewood";

    public static string Resolve(string? commandLineDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir))
        {
            return Path.GetFullPath(commandLineDir);
        }

        if (environment(EnvironmentVariable) is { Length: > 0 } fromEnvironment)
        {
            return Path.GetFullPath(fromEnvironment);
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = environment("XDG_DATA_HOME");
            var home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var baseDir = Path.IsPathRooted(xdg ?? string.Empty) ? xdg! : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, FolderName);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), FolderName);
    }
}
