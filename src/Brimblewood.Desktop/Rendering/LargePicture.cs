namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// A library picture too large for an atlas page (a room's wall, floor and
/// border, a screen's backdrop), kept on the card at two sizes: a small swatch,
/// enough for the buttons that show it and for the frames while a larger copy
/// is on its way, and a copy as large as it is shown in this window, made when
/// it is drawn that large and let go after a while unseen at that size. A room's
/// other floors, walls and borders so cost a swatch each until they are chosen.
/// </summary>
internal sealed class LargePicture(int levels, int height)
{
    /// <summary>The swatch is a sixteenth of the picture across (a wall's 3840 pixels: 240).</summary>
    public const int SwatchLevel = 4;

    /// <summary>
    /// A swatch keeps at least this many rows, so a thin picture (a border, 120
    /// rows) still shows its pattern on a button: such a swatch is larger across,
    /// and costs little, the picture being thin.
    /// </summary>
    public const int SwatchRows = 30;

    /// <summary>Sizes the picture has down to one pixel.</summary>
    public int Levels { get; } = levels;

    /// <summary>The level of the full picture that is the swatch's largest.</summary>
    public int SwatchFrom { get; } = SwatchLevelFor(levels, height);

    private static int SwatchLevelFor(int levels, int height)
    {
        var level = Math.Min(SwatchLevel, levels - 1);
        while (level > 0 && height >> level < SwatchRows)
        {
            level--;
        }

        return level;
    }

    public TextureRegion? Swatch { get; set; }

    /// <summary>The larger copy on the card, and which level of the full picture is its largest.</summary>
    public TextureRegion? Large { get; set; }

    public int LargeFrom { get; set; } = int.MaxValue;

    /// <summary>A larger copy still being made, to replace <see cref="Large"/> once it is on the card.</summary>
    public TextureRegion? Coming { get; set; }

    public int ComingFrom { get; set; } = int.MaxValue;

    /// <summary>The last frame it was drawn larger than its swatch, or the frame its scene took it up.</summary>
    public int LastShownLarge { get; set; }

    /// <summary>Whether it has been drawn at all.</summary>
    public bool Drawn { get; set; }

    /// <summary>Set when its file could not be read again for a larger copy: the copy on the card stays, with no retry every frame.</summary>
    public bool CannotGrow { get; set; }

    /// <summary>Whether the library holds it yet (not only decoded ahead for the next scene).</summary>
    public bool Held { get; set; }
}
