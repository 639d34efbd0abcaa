using Brimblewood.Desktop.Rendering;

namespace Brimblewood.Desktop.Tests.Rendering;

/// <summary>
/// The swatch the window keeps of a large picture is what the Room tab's
/// buttons show: a sixteenth across for walls and floors, but a thin border
/// keeps enough rows that its pattern still reads on a button.
/// </summary>
public class LargePictureTests
{
    /// <summary>Pictures 3840 pixels across have 13 sizes down to one pixel.</summary>
    [Theory]
    [InlineData(1600, 4)] // a wall: 240 × 100
    [InlineData(600, 4)] // a floor: 240 × 37
    [InlineData(120, 2)] // a border: 960 × 30, not 240 × 7
    [InlineData(20, 0)] // thinner than a swatch's rows: the picture at its own size
    public void The_swatch_is_a_sixteenth_across_and_keeps_enough_rows(int height, int swatchFrom) =>
        Assert.Equal(swatchFrom, new LargePicture(13, height).SwatchFrom);
}
