using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Services;

namespace Brimblewood.Picture;

/// <summary>A picture of the pictures folder fitted into a box: its pixels, or why it cannot be shown.</summary>
public sealed record FittedPicture(string Name, int Width, int Height, byte[]? Pixels, string Reason)
{
    public bool Readable => Pixels is not null;
}

/// <summary>
/// Reads a kept picture and fits it into a box, on a worker. The folder is the
/// player's own: a file may be damaged, cut short, not a PNG at all, too large,
/// refused or gone by the time it is read, and each comes back as a reason
/// instead of an exception.
/// </summary>
public static class KeptPictureDecode
{
    public static FittedPicture Fit(IPictureFolder folder, string name, int width, int height)
    {
        byte[] bytes;
        try
        {
            bytes = folder.Read(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new FittedPicture(name, width, height, null, ex is FileNotFoundException ? "it is no longer there" : ex.Message.TrimEnd('.'));
        }

        if (!PngCodec.TryDecode(bytes, name, out var picture, out var reason))
        {
            return new FittedPicture(name, width, height, null, reason);
        }

        return new FittedPicture(name, width, height, PictureScaler.FitInto(picture, width, height), string.Empty);
    }
}
