namespace Brimblewood.Engine.Services;

/// <summary>
/// Where the player's pictures are kept: "Brimblewood" in the user's pictures
/// folder. On Linux that folder is XDG_PICTURES_DIR of the user-dirs file
/// (<c>$XDG_CONFIG_HOME/user-dirs.dirs</c>, else <c>~/.config/user-dirs.dirs</c>),
/// else <c>~/Pictures</c>; elsewhere the platform's own. A data folder chosen
/// on purpose (<c>--data-dir</c> or <c>BRIMBLEWOOD_DATA_DIR</c>) keeps its
/// pictures inside it, in "Pictures/Brimblewood", so a test or a second player
/// stays within its folder.
/// </summary>
public static class PicturesFolderLocation
{
    public const string FolderName = "Brimblewood";
    public const string InsideDataFolder = "Pictures";
    public const string UserDirsKey = "XDG_PICTURES_DIR";

    /// <param name="dataDir">The data folder in use.</param>
    /// <param name="dataDirChosen">True when it was chosen on the command line or in the environment.</param>
    /// <param name="readUserDirs">Reads a text file, or null when it cannot be read.</param>
    public static string Resolve(string dataDir, bool dataDirChosen, Func<string, string?> environment, Func<string, string?> readUserDirs)
    {
        if (dataDirChosen)
        {
            return Path.Combine(dataDir, InsideDataFolder, FolderName);
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var config = environment("XDG_CONFIG_HOME") is { } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
            var pictures = UserDirsPictures(readUserDirs(Path.Combine(config, "user-dirs.dirs")), home) ?? Path.Combine(home, "Pictures");
            return Path.Combine(pictures, FolderName);
        }

        var platform = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return Path.Combine(platform.Length > 0 ? platform : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures"), FolderName);
    }

    /// <summary>
    /// The pictures folder a user-dirs file names: a line <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>,
    /// either "$HOME/…" or an absolute path. A relative path, or the home folder
    /// itself (which the file uses to switch a folder off), names none.
    /// </summary>
    public static string? UserDirsPictures(string? userDirs, string home)
    {
        if (userDirs is null)
        {
            return null;
        }

        string? found = null;
        foreach (var raw in userDirs.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(UserDirsKey + "=", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line[(UserDirsKey.Length + 1)..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"')
            {
                continue;
            }

            value = value[1..^1].Replace("\\\"", "\"", StringComparison.Ordinal);
            if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal))
            {
                value = home + value[5..];
            }

            // The last line wins, as the shell that reads the file would have it.
            found = Path.IsPathRooted(value) ? value.TrimEnd('/') : null;
        }

        return found is null || found.Length == 0 || found == home.TrimEnd('/') ? null : found;
    }
}
