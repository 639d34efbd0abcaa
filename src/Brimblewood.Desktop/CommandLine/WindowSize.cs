using System.Globalization;

namespace Brimblewood.Desktop.CommandLine;

/// <summary>A window's size in pixels, as "--window 1280x720" gives it.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>No screen is wider or taller than this; a larger number is a typo.</summary>
    public const int MaximumSide = 16384;

    public static readonly WindowSize Default = new(1280, 720);

    public static bool TryParse(string text, out WindowSize size)
    {
        size = default;
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == text.Length - 1
            || !TryParseSide(text[..x], out var width) || !TryParseSide(text[(x + 1)..], out var height))
        {
            return false;
        }

        size = new WindowSize(width, height);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");

    private static bool TryParseSide(string text, out int side) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out side) && side is > 0 and <= MaximumSide;
}
