using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Services;

/// <summary>
/// The capture of a run without a window: every frame reads back as one clear
/// colour, so the picture logic runs and can be checked in tests. It counts
/// the copies asked of it.
/// </summary>
public sealed class BlankScreenCapture : IScreenCapture
{
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>How many copies were asked for so far.</summary>
    public int Copies { get; private set; }

    public void CopyFrame(int x, int y, int width, int height, Texture destination, int destinationX = 0, int destinationY = 0)
    {
        Copies++;
        var left = Math.Max(destinationX, 0);
        var right = Math.Min(destinationX + Math.Max(width, 0), destination.Width);
        var bottom = Math.Max(destinationY, 0);
        var top = Math.Min(destinationY + Math.Max(height, 0), destination.Height);
        Span<byte> pixel =
        [
            ToByte(ClearColor.R), ToByte(ClearColor.G), ToByte(ClearColor.B), ToByte(ClearColor.A),
        ];
        var bpp = destination.BytesPerPixel;
        for (var row = bottom; row < top; row++)
        {
            // Texture rows count from the top.
            var start = (destination.Height - 1 - row) * destination.Width * bpp;
            for (var column = left; column < right; column++)
            {
                pixel[..bpp].CopyTo(destination.Pixels.AsSpan(start + column * bpp, bpp));
            }
        }

        destination.MarkChanged();
    }

    private static byte ToByte(float component) => (byte)MathF.Round(Math.Clamp(component, 0f, 1f) * 255f);
}
