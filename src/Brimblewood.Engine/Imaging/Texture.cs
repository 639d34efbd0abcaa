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
/// mipmaps. The host uploads it to the graphics card once when it is first drawn,
/// and may then let the pixels of a picture read from a file go
/// (<see cref="ReleasePixels"/>): the card has its copy, and the file, named by
/// <see cref="Name"/>, can be read again should a new copy ever be needed.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, PixelFormat format, byte[]? pixels = null)
        : this(name, width, height, format, pixels, unread: false)
    {
    }

    private Texture(string name, int width, int height, PixelFormat format, byte[]? pixels, bool unread)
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
        Pixels = unread ? [] : pixels ?? new byte[length];
        if (!unread && Pixels.Length != length)
        {
            throw new ArgumentException($"{width} × {height} {format} needs {length} bytes, not {Pixels.Length}.", nameof(pixels));
        }
    }

    /// <summary>
    /// A picture of a file known by its size and format alone, its pixels not read
    /// (as if released): for art first shown only small, whose file the host reads
    /// when it makes its small copy.
    /// </summary>
    public static Texture Unread(string name, int width, int height, PixelFormat format) => new(name, width, height, format, pixels: null, unread: true);

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public PixelFormat Format { get; }

    public int BytesPerPixel => BytesPerPixelOf(Format);

    /// <summary>The pixel bytes, row after row from the top; empty once released.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>True once <see cref="ReleasePixels"/> has let the pixels go; the size, format and name stay.</summary>
    public bool PixelsReleased => Pixels.Length == 0;

    /// <summary>Lets the pixels go, for the collector to take back; whoever took the array before still reads it whole.</summary>
    public void ReleasePixels() => Pixels = [];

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
