using System.Diagnostics.CodeAnalysis;
using StbImageSharp;

namespace Brimblewood.Engine.Imaging;

/// <summary>
/// Turns PNG files into textures and textures into PNG files. A picture keeps
/// alpha only when the file has it: RGB and grey files become
/// <see cref="PixelFormat.Rgb24"/>, files with an alpha channel or a
/// transparency chunk <see cref="PixelFormat.Rgba32"/>. Stored pictures come
/// from the data folder, where anything may have happened to them, so every
/// failure is reported, never thrown past the caller unannounced.
/// </summary>
public static class PngCodec
{
    /// <summary>
    /// Decodes a PNG file; false with a plain reason when the bytes are not a
    /// picture the game can show. Never throws for bad input.
    /// </summary>
    public static bool TryDecode(byte[]? file, string name, [NotNullWhen(true)] out Texture? texture, out string reason)
    {
        texture = null;
        if (file is null)
        {
            reason = "there are no bytes";
            return false;
        }

        // The structure and size are checked first, so nothing large is made for a file that lies about itself.
        if (!PngHeader.TryRead(file, out var header, out reason))
        {
            return false;
        }

        var format = header.HasAlpha ? PixelFormat.Rgba32 : PixelFormat.Rgb24;
        if (PngRowDecoder.Handles(header))
        {
            if (!PngRowDecoder.TryDecode(file, header, out var pixels, out reason))
            {
                return false;
            }

            texture = new Texture(name, header.Width, header.Height, format, pixels);
            return true;
        }

        if (PngPixelData.NeedsCheck(header) && !PngPixelData.UnpacksToAtLeast(PngPixelData.Packed(file, header), header.MinimumRawLength))
        {
            reason = $"its pixel data is too short for its size of {header.Width} × {header.Height}";
            return false;
        }

        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(file, format == PixelFormat.Rgba32 ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue);
        }
        catch (Exception ex)
        {
            reason = $"its pixel data is damaged ({ex.Message})";
            return false;
        }

        var expected = (long)header.Width * header.Height * Texture.BytesPerPixelOf(format);
        if (decoded is null || decoded.Width != header.Width || decoded.Height != header.Height || decoded.Data?.Length != expected)
        {
            reason = "its pixel data does not match its header";
            return false;
        }

        texture = new Texture(name, header.Width, header.Height, format, decoded.Data);
        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// Reads a PNG file's size and format from its header, leaving its pixels
    /// unread (<see cref="Texture.Unread"/>); false with a plain reason when the
    /// file's structure is not that of a picture the game can show.
    /// </summary>
    public static bool TryReadUnread(byte[] file, string name, [NotNullWhen(true)] out Texture? texture, out string reason)
    {
        texture = null;
        if (!PngHeader.TryRead(file, out var header, out reason))
        {
            return false;
        }

        texture = Texture.Unread(name, header.Width, header.Height, header.HasAlpha ? PixelFormat.Rgba32 : PixelFormat.Rgb24);
        return true;
    }

    /// <summary>Decodes a PNG file or throws <see cref="ImageDecodeException"/> saying why it cannot.</summary>
    public static Texture Decode(byte[] file, string name) =>
        TryDecode(file, name, out var texture, out var reason)
            ? texture
            : throw new ImageDecodeException($"\"{name}\" cannot be read as a picture: {reason}.");

    /// <summary>Encodes the texture as a PNG file, 8 bits a channel, rows from the top, with alpha only for RGBA textures.</summary>
    public static byte[] Encode(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return PngEncoder.Encode(texture);
    }
}
