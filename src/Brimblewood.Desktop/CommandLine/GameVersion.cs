using System.Reflection;

namespace Brimblewood.Desktop.CommandLine;

/// <summary>
/// The game's version as the build stamped it: the Version property of Directory.Build.props, the one place it is
/// set, so the program, the release's tarball and its metadata can never tell different numbers.
/// </summary>
public static class GameVersion
{
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";

    /// <summary>What --version prints.</summary>
    public static string Line => "Brimblewood " + Number;
}
