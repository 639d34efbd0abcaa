using Brimblewood.Engine.Imaging;

namespace Brimblewood.Engine.Services;

/// <summary>
/// Reads back the frame that was drawn last: what the room's picture is made
/// from. Ask for it after the frame has been drawn (a timed routine waiting for
/// the end of the frame), and what that frame showed is what you get: a canvas
/// switched off before the frame was drawn is missing from the picture.
/// </summary>
public interface IScreenCapture
{
    /// <summary>
    /// Copies the rectangle (<paramref name="x"/>, <paramref name="y"/>,
    /// <paramref name="width"/>, <paramref name="height"/>) of the last drawn
    /// frame, in engine screen pixels with the origin at the bottom-left, into
    /// <paramref name="destination"/>, its bottom-left corner landing on the
    /// texture's pixel (<paramref name="destinationX"/>, <paramref name="destinationY"/>)
    /// counted from the texture's bottom-left. Whatever falls outside the frame
    /// or the texture is left alone. The texture is marked changed, so the host
    /// uploads it again.
    /// </summary>
    void CopyFrame(int x, int y, int width, int height, Texture destination, int destinationX = 0, int destinationY = 0);
}

public static class ScreenCaptureExtensions
{
    /// <summary>
    /// A new texture of <paramref name="width"/> × <paramref name="height"/> pixels
    /// holding the bottom-left part of the last frame of that size. A size below
    /// one pixel is taken as one, so an odd request still gives a picture.
    /// </summary>
    public static Texture Capture(this IScreenCapture capture, int width, int height, PixelFormat format, string name = "Capture")
    {
        var texture = new Texture(name, Math.Max(1, width), Math.Max(1, height), format);
        capture.CopyFrame(0, 0, texture.Width, texture.Height, texture);
        return texture;
    }
}
