using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brimblewood.Desktop.Services;
using Brimblewood.Scenes;

namespace Brimblewood.Desktop.StoredData;

/// <summary>
/// <c>brimblewood inspect</c>: prints every stored room, setting and picture of
/// the data folder as one JSON object, for testers and support. It only reads:
/// no file or folder is created, moved or rewritten, even when one is damaged.
/// The output's order is fixed, so two runs over the same folder print the same text.
/// </summary>
public static class StoredDataCommand
{
    public static int Run(string dataDir, TextWriter output, TextWriter? errors = null)
    {
        var root = Path.GetFullPath(dataDir);
        if (!Directory.Exists(root))
        {
            errors?.WriteLine($"brimblewood inspect: there is no data folder at \"{root}\"; everything reads as empty.");
        }

        output.Write(Render(root));
        output.Write('\n');
        return 0;
    }

    /// <summary>The JSON object, indented, without a final newline.</summary>
    public static string Render(string dataDir)
    {
        var files = new ReadOnlyFiles(Path.GetFullPath(dataDir));
        var settings = StoredSettings.Read(files);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("dataDir", files.Root);
            json.WriteStartObject("settings");
            foreach (var (key, value) in settings.Values)
            {
                json.WriteNumber(key, value);
            }

            json.WriteEndObject();
            WriteStringOrNull(json, "settingsError", settings.Error);
            json.WriteStartArray("settingsWarnings");
            foreach (var warning in settings.Warnings)
            {
                json.WriteStringValue(warning);
            }

            json.WriteEndArray();
            json.WriteStartArray("rooms");
            for (var i = 0; i < GameScenes.Rooms.Count; i++)
            {
                RoomReport.Write(json, files, settings, GameScenes.Rooms[i], GameScenes.FirstRoomIndex + i);
            }

            json.WriteEndArray();
            json.WriteNumber("analyticsEvents", CountEvents(files));
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    internal static void WriteStringOrNull(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null)
        {
            json.WriteNull(name);
        }
        else
        {
            json.WriteString(name, value);
        }
    }

    private static int CountEvents(ReadOnlyFiles files)
    {
        try
        {
            return files.Exists(FileAnalytics.RelativePath) ? files.CountLines(FileAnalytics.RelativePath) : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
