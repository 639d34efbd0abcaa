using System.Drawing;

namespace Brimblewood.Picture;

/// <summary>The largest part of a picture with the given proportions (width over height), about its middle.</summary>
public static class MiddleCut
{
    public static RectangleF Of(RectangleF rect, float aspect) =>
        rect.Width / rect.Height > aspect
            ? new RectangleF(rect.X + (rect.Width - rect.Height * aspect) / 2, rect.Y, rect.Height * aspect, rect.Height)
            : new RectangleF(rect.X, rect.Y + (rect.Height - rect.Width / aspect) / 2, rect.Width, rect.Width / aspect);
}
