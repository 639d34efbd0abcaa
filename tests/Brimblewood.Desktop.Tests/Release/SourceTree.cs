namespace Brimblewood.Desktop.Tests.Release;

/// <summary>The source tree these tests were built from, and the release files in it.</summary>
internal static class SourceTree
{
    public const string AppId = "org.brimblewood.Brimblewood";

    public static string Root { get; } = FindRoot();

    public static string ReleaseFile(string name) => Path.Combine(Root, "tools", "release", name);

    /// <summary>The Version property of Directory.Build.props, where the game's version is set.</summary>
    public static string Version =>
        System.Xml.Linq.XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants("Version").Single().Value;

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brimblewood.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The source tree was not found above " + AppContext.BaseDirectory);
    }
}
