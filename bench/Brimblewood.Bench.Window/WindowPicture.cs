using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brimblewood.Bench.Window;

/// <summary>
/// The window's picture of a frame, for checking that the two frame-rate programs draw alike:
/// the back buffer's bytes as they are (8-bit RGBA rows, top row first) in FILE, and a PNG of it
/// in FILE.png to look at. Written once, from the fifth frame with content, before it is shown: the
/// window may still be taking its size in the first ones.
/// </summary>
internal sealed class WindowPicture(string? file)
{
    private const int Frame = 5;

    private int _frames;

    /// <summary>Call after each frame with content has been drawn, before it is shown.</summary>
    public void FrameDrawn(GraphicsDevice device)
    {
        if (file is null || ++_frames != Frame)
        {
            return;
        }

        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[width * height];
        device.GetBackBufferData(pixels);
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            bytes[i * 4] = pixels[i].R;
            bytes[i * 4 + 1] = pixels[i].G;
            bytes[i * 4 + 2] = pixels[i].B;
            bytes[i * 4 + 3] = pixels[i].A;
        }

        File.WriteAllBytes(file!, bytes);
        using var texture = new Texture2D(device, width, height);
        texture.SetData(pixels);
        using var png = File.Create(file + ".png");
        texture.SaveAsPng(png, width, height);
    }
}
