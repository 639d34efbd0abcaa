namespace Brimblewood.Engine.Imaging;

public enum PixelFormat
{
    /// <summary>Three bytes a pixel: red, green, blue.</summary>
    Rgb24,

    /// <summary>Four bytes a pixel: red, green, blue, alpha (straight, not premultiplied).</summary>
    Rgba32,
}

/// <summary>
/// A picture in main memory: width × height pixels, rows from the top, no
/// mipmaps. The host uploads it to the graphics card once when it is first drawn.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, PixelFormat format, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} × {height}.");
        }

        Name = name;
        Width = width;
        Height = height;
        Format = format;
        var length = checked(width * height * BytesPerPixelOf(format));
        Pixels = pixels ?? new byte[length];
        if (Pixels.Length != length)
        {
            throw new ArgumentException($"{width} × {height} {format} needs {length} bytes, not {Pixels.Length}.", nameof(pixels));
        }
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public PixelFormat Format { get; }

    public int BytesPerPixel => BytesPerPixelOf(Format);

    /// <summary>The pixel bytes, row after row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the host knows to upload the pixels again.</summary>
    public int Revision { get; private set; }

    public void MarkChanged() => Revision++;

    public static int BytesPerPixelOf(PixelFormat format) => format == PixelFormat.Rgb24 ? 3 : 4;

    /// <summary>A texture of one colour (components 0 to 255).</summary>
    public static Texture Filled(string name, int width, int height, PixelFormat format, byte r, byte g, byte b, byte a = 255)
    {
        var texture = new Texture(name, width, height, format);
        var bpp = texture.BytesPerPixel;
        for (var i = 0; i < texture.Pixels.Length; i += bpp)
        {
            texture.Pixels[i] = r;
            texture.Pixels[i + 1] = g;
            texture.Pixels[i + 2] = b;
            if (bpp == 4)
            {
                texture.Pixels[i + 3] = a;
            }
        }

        return texture;
    }
}
