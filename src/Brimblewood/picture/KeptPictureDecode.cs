using System.Diagnostics.CodeAnalysis;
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
    public static FittedPicture Fit(IPictureFolder folder, string name, int width, int height) =>
        TryRead(folder, name, out var picture, out var reason)
            ? new FittedPicture(name, width, height, PictureScaler.FitInto(picture, width, height), string.Empty)
            : new FittedPicture(name, width, height, null, reason);

    /// <summary>
    /// Fits the picture into a texture that is not on show, reusing its pixels
    /// (the full view's spare: a picture shown whole makes nothing on the frame
    /// loop); a reason instead when the picture cannot be read.
    /// </summary>
    public static string? FitInto(IPictureFolder folder, string name, Texture box)
    {
        if (!TryRead(folder, name, out var picture, out var reason))
        {
            return reason;
        }

        PictureScaler.FitInto(picture, box.Pixels, box.Width, box.Height);
        return null;
    }

    private static bool TryRead(IPictureFolder folder, string name, [NotNullWhen(true)] out Texture? picture, out string reason)
    {
        picture = null;
        byte[] bytes;
        try
        {
            bytes = folder.Read(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            reason = ex is FileNotFoundException ? "it is no longer there" : ex.Message.TrimEnd('.');
            return false;
        }

        return PngCodec.TryDecode(bytes, name, out picture, out reason);
    }
}
