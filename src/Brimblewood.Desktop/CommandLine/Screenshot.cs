using Brimblewood.Engine.Core;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.CommandLine;

/// <summary>
/// Writes the last drawn frame as a PNG (--screenshot). The file is written
/// beside its target and renamed over it, so a tool watching for it never reads
/// half a picture. A failure is logged; the session still ends normally.
/// </summary>
public static class Screenshot
{
    public static bool Write(World world, string path)
    {
        try
        {
            var texture = world.Services.ScreenCapture.Capture(world.Screen.Width, world.Screen.Height, PixelFormat.Rgb24, "Screenshot");
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var temporary = full + ".tmp";
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(PngCodec.Encode(texture));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
            world.Log.Info($"Screenshot written to \"{full}\".");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"The screenshot \"{path}\" could not be written: {ex.Message}");
            return false;
        }
    }
}
