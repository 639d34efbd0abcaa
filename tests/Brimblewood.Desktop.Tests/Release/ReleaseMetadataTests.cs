/*
 * Checks the desktop entry and the metainfo as they stand in the source tree's release folder,
 * against the application id and version from SourceTree and the game's assembly name. The desktop
 * entry goes through DesktopEntry.Read, a small parser that throws a FormatException on the first
 * line it can't accept, so a malformed entry fails before its values are compared. The parser has
 * its own test here, which feeds it short texts through temporary files.
 */
using System.Xml.Linq;

namespace Brimblewood.Desktop.Tests.Release;

/// <summary>
/// The desktop entry and the metainfo name the same game, icon and program as the build; the desktops' own
/// validators (desktop-file-validate, appstreamcli validate) are run on them when they change.
/// </summary>
public class ReleaseMetadataTests
{
    [Fact]
    public void The_desktop_entry_starts_the_game_with_its_icon()
    {
        var entry = DesktopEntry.Read(SourceTree.ReleaseFile($"{SourceTree.AppId}.desktop"));

        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Brimblewood", entry["Name"]);
        Assert.Equal("brimblewood", entry["Exec"]);
        Assert.Equal(SourceTree.AppId, entry["Icon"]);
        Assert.Equal("false", entry["Terminal"]);
        // The value is a list with a semicolon after each item, the last one included.
        Assert.EndsWith(";", entry["Categories"]);
        Assert.Contains("Game;", entry["Categories"]);
        // The window system names the window after the program: the desktop ties the window to this entry by it.
        Assert.Equal(typeof(Brimblewood.Desktop.CommandLine.GameVersion).Assembly.GetName().Name, entry["StartupWMClass"]);
    }

    [Fact]
    public void The_metainfo_names_the_entry_the_licence_and_this_version()
    {
        var component = XDocument.Load(SourceTree.ReleaseFile($"{SourceTree.AppId}.metainfo.xml")).Root!;

        // LocalName leaves out any XML namespace, but the Element calls below match only names
        // without one, so a default namespace on the root would make them find nothing.
        Assert.Equal(("component", "desktop-application"), (component.Name.LocalName, (string?)component.Attribute("type")));
        // A missing element gives null here, which fails the comparison instead of throwing.
        Assert.Equal(SourceTree.AppId, component.Element("id")?.Value);
        Assert.Equal($"{SourceTree.AppId}.desktop", component.Element("launchable")?.Value);
        Assert.Equal("MIT", component.Element("project_license")?.Value);
        Assert.False(string.IsNullOrWhiteSpace(component.Element("summary")?.Value));
        Assert.NotEmpty(component.Element("description")!.Elements("p"));
        // Newest first: the release being made is at the top.
        Assert.Equal(SourceTree.Version, (string?)component.Element("releases")?.Elements("release").First().Attribute("version"));
    }

    /// <summary>
    /// A null problem marks a text that must be accepted; otherwise it is a piece of the expected
    /// message.
    /// </summary>
    [Theory]
    [InlineData("[Desktop Entry]\nName=Brimblewood\n", null)]
    [InlineData("# a note\n\n[Desktop Entry]\nName=Brimblewood\n", null)]
    [InlineData("Name=Brimblewood\n", "before the [Desktop Entry] group")]
    [InlineData("[Desktop Entry]\nName Brimblewood\n", "not a key=value line")]
    [InlineData("[Desktop Entry]\nName=A\nName=B\n", "given twice")]
    public void The_entry_reader_takes_only_well_formed_entries(string text, string? problem)
    {
        // A fresh name each time, so that test runs at the same moment don't write over each
        // other's file.
        var path = Path.Combine(Path.GetTempPath(), "brimblewood-entry-" + Guid.NewGuid().ToString("N") + ".desktop");
        File.WriteAllText(path, text);
        try
        {
            if (problem is null)
            {
                Assert.Equal("Brimblewood", DesktopEntry.Read(path)["Name"]);
            }
            else
            {
                Assert.Contains(problem, Assert.Throws<FormatException>(() => DesktopEntry.Read(path)).Message);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}

/// <summary>The keys of a desktop entry's main group, read as strictly as the desktops read them.</summary>
internal static class DesktopEntry
{
    /// <summary>
    /// Returns the main group's keys and values, both trimmed, with case-sensitive keys.
    /// </summary>
    public static Dictionary<string, string> Read(string path)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        var inMainGroup = false;
        // Numbers start at 1 and count blank lines and comments too, so they match what an editor
        // shows.
        foreach (var (line, number) in File.ReadLines(path).Select((line, index) => (line, index + 1)))
        {
            // Only a truly empty line is skipped: one made of spaces goes on to the checks below
            // and is refused.
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (line.StartsWith('['))
            {
                // The heading must match exactly. Any other heading turns the flag off, so a key
                // line under another group throws as well.
                inMainGroup = line == "[Desktop Entry]";
                continue;
            }

            if (!inMainGroup)
            {
                throw new FormatException($"line {number} comes before the [Desktop Entry] group");
            }

            var equals = line.IndexOf('=');
            // IndexOf gives -1 for "Name Brimblewood", which has no equals sign, and 0 for "=x",
            // which has no key; both are refused.
            if (equals <= 0)
            {
                throw new FormatException($"line {number} is not a key=value line: {line}");
            }

            // The first equals sign splits the line, so "Exec=a=b" has the value "a=b". Keys are
            // trimmed before they are added, so "Name =A" and "Name=B" count as the same key.
            if (!keys.TryAdd(line[..equals].Trim(), line[(equals + 1)..].Trim()))
            {
                throw new FormatException($"line {number}: the key {line[..equals]} is given twice");
            }
        }

        // Empty for an empty file: a missing key only shows when a caller's indexer throws
        // KeyNotFoundException.
        return keys;
    }
}
