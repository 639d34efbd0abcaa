/*
 * Checks that control characters in text from outside the game show up as visible escapes in its
 * output. The first two tests call the formatters directly: LogLineFormat for whole entries, where
 * line breaks are kept, and LogText.OneLine for quoted pieces, where they are escaped as well. The
 * last test plants such text in a data folder, runs the game on it and looks at both the error
 * stream and the log file.
 */
using System.Numerics;
using System.Text;
using Brimblewood.Desktop.Services;
using Brimblewood.Desktop.Tests.Window;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Store;
using static Brimblewood.Store.TaggedEntryFile;

namespace Brimblewood.Desktop.Tests.Services;

public class OutsideTextInTheLogTests
{
    /// <summary>Sets a terminal's title, rings its bell, and sends the cursor back to overwrite the line.</summary>
    private const string TitleThenReturn = "\u001b]0;pwned\u0007\rgotcha";

    /// <summary>
    /// Warnings and errors get a prefix and Info gets none. "\n" and "\r\n" both become a line
    /// break with four spaces, while a lone "\r" is escaped because it would move the cursor back
    /// over the line.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Warning, "key \u001b]0;t\u0007 \rX", "warning: key \\u001b]0;t\\u0007 \\u000dX")]
    [InlineData(LogLevel.Info, "del \u007f csi \u009b2J nel \u0085 ff \u000c tab \t", "del \\u007f csi \\u009b2J nel \\u0085 ff \\u000c tab \\u0009")]
    [InlineData(LogLevel.Info, "file \u202egnp.exe \u2066x\u2069 \u2028", "file \\u202egnp.exe \\u2066x\\u2069 \\u2028")]
    [InlineData(LogLevel.Error, "two\nlines\r\nand a \rreturn", "error: two\n    lines\n    and a \\u000dreturn")]
    [InlineData(LogLevel.Info, "Opened the link \"https://example.org/ä\".", "Opened the link \"https://example.org/ä\".")]
    public void The_console_and_the_log_file_write_control_characters_as_escapes_and_keep_the_games_line_breaks(LogLevel level, string text, string written)
    {
        Assert.Equal(written, LogLineFormat.Format(new LogEntry(level, text)));
    }

    [Fact]
    public void Quoted_outside_text_stays_on_one_line()
    {
        Assert.Equal("a\\u000ab\\u000d\\u000ac \\u001b[2J", LogText.OneLine("a\nb\r\nc \u001b[2J"));
        Assert.Equal("(none)", LogText.OneLine(null));
    }

    [Fact]
    public void A_settings_key_and_a_transforms_tag_from_the_disk_reach_the_console_and_the_log_file_escaped()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var folder = new DiskDataFolder(data);
        // The value is a string, so the setting is rejected with a warning that quotes its key.
        // The key is escaped because JSON allows no raw control characters inside a string.
        folder.WriteAllBytes("settings.json", Encoding.UTF8.GetBytes("{\"" + JsonEscaped(TitleThenReturn) + "\": \"not a number\", \"Bedroom_Wall\": 2}"));
        var record = new ObjectData();
        record.name.Add(TitleThenReturn);
        record.IsFlip.Add(false);
        folder.WriteAllBytes("SaveFile_Bedroom.dat", RecordFileWriter.Write(record));
        var transforms = Compose([], [TransformEntry(TitleThenReturn, new StoredTransform(Vector3.Zero, Quaternion.Identity, Vector3.One, "Player"))], out _);
        // Without its last ten bytes the only entry is shorter than the length it states, which
        // yields the message about byte 0.
        folder.WriteAllBytes("SavedPrefabs_Bedroom.txt", transforms[..^10]);

        var run = GameProcess.Run(["--headless", "--frames", "120", "--scene", "Bedroom", "--data-dir", data]);

        Assert.Equal(0, run.ExitCode);
        var log = File.ReadAllText(Path.Combine(data, "logs", "brimblewood.log"));
        const string Shown = "\\u001b]0;pwned\\u0007\\u000dgotcha";
        foreach (var written in new[] { run.Errors, log })
        {
            // Line breaks are the game's own here, so they are the one exception.
            Assert.DoesNotContain(written, c => c != '\n' && LogText.IsUnsafe(c));
            Assert.Contains($"warning: The setting \"{Shown}\" in \"settings.json\" is not a 32-bit whole number", written);
            Assert.Contains($"(entry \"{Shown}\" at byte 0 has an impossible length", written);
            Assert.Contains($"the catalogue has no sprite \"{Shown}\"", written);
        }
    }

    /// <summary>
    /// Escapes control characters only, so the text passed in must hold no quote or backslash.
    /// </summary>
    private static string JsonEscaped(string text) =>
        string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
