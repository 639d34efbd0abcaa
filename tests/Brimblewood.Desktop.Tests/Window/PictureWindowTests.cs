using Brimblewood.Engine.Imaging;

namespace Brimblewood.Desktop.Tests.Window;

/// <summary>A room's stored picture, taken in the real window, against a screenshot of the same room.</summary>
public class PictureWindowTests
{
    private const string Decorate =
        """
        {"frame":120,"type":"down","x":1592,"y":207}
        {"frame":122,"type":"up"}
        {"frame":126,"type":"down","x":1708,"y":318}
        {"frame":128,"type":"up"}
        {"frame":140,"type":"down","x":900,"y":480}
        {"frame":145,"type":"move","x":800,"y":500}
        {"frame":150,"type":"move","x":600,"y":560}
        {"frame":155,"type":"up"}
        """;

    private const string TakeAndKeep =
        """
        {"frame":240,"type":"down","x":250,"y":90}
        {"frame":242,"type":"up"}
        {"frame":300,"type":"down","x":760,"y":950}
        {"frame":302,"type":"up"}
        """;

    private static string DataFolder(TempFolder temp, string name)
    {
        // A player who has done the tutorial: no hints over the room.
        var folder = temp.File(name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "FirstTimeGame": 1, "TutClear": 1 }""");
        return folder;
    }

    [WindowFact]
    public void The_stored_picture_is_the_room_as_it_was_on_screen_without_the_controls()
    {
        using var temp = new TempFolder();
        // A hover at frame 240 keeps the plain run going until the frame the other run captures (242).
        File.WriteAllText(temp.File("decorate.jsonl"), Decorate + "\n" + """{"frame":240,"type":"move","x":1000,"y":700}""" + "\n");
        File.WriteAllText(temp.File("photo.jsonl"), Decorate + "\n" + TakeAndKeep + "\n");

        var runs = GameProcess.RunSideBySide(
            ["--data-dir", DataFolder(temp, "shot"), "--seed", "3", "--scene", "Bedroom", "--replay", temp.File("decorate.jsonl"), "--frames", "243", "--screenshot", temp.File("room.png")],
            ["--data-dir", DataFolder(temp, "photo"), "--seed", "3", "--scene", "Bedroom", "--replay", temp.File("photo.jsonl")]);
        Assert.All(runs, GameProcess.AssertExitedCleanly);

        var screen = PngCodec.Decode(File.ReadAllBytes(temp.File("room.png")), "room");
        var stored = PngCodec.Decode(File.ReadAllBytes(Path.Combine(temp.File("photo"), "TempImages", "Bedroom.png")), "Bedroom");
        Assert.Equal((1920, 1080), (stored.Width, stored.Height));

        // Where no control lies (below the back and camera buttons, and the undo and redo buttons under them), every pixel
        // is the screen's but the selection brackets around the bed the player moved, which the screen shows and the
        // picture leaves out; where the back button and the undo and redo buttons were, the picture shows the wall.
        Assert.Equal(0, DifferingPixels(screen, stored, x0: 330, y0: 160, x1: 1500, y1: 1080, awayFrom: BracketCoral));
        Assert.Equal(0, DifferingPixels(screen, stored, x0: 0, y0: 330, x1: 330, y1: 1080, awayFrom: BracketCoral));
        Assert.True(CountNear(screen, BracketCoral, x0: 0, y0: 160, x1: 1500, y1: 1080) > 500, "the selection brackets are on the screen");
        Assert.Equal(0, CountNear(stored, BracketCoral, x0: 0, y0: 160, x1: 1500, y1: 1080));
        Assert.True(DifferingPixels(screen, stored, x0: 40, y0: 40, x1: 140, y1: 140) > 2000, "the back button is in the picture");
        Assert.True(DifferingPixels(screen, stored, x0: 40, y0: 200, x1: 300, y1: 300) > 4000, "the undo and redo buttons are in the picture");
        Assert.Equal(0, CountNear(stored, (168, 216, 240), x0: 40, y0: 40, x1: 140, y1: 140));
        Assert.True(CountNear(screen, (168, 216, 240), x0: 40, y0: 40, x1: 140, y1: 140) > 1000, "the back button's blue is on the screen");
    }

    private static (byte, byte, byte) Pixel(Texture t, int x, int y)
    {
        var i = (y * t.Width + x) * t.BytesPerPixel;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    /// <summary>Pixels within a few steps of a colour: the buttons' sky blue is nowhere in the room's art there.</summary>
    private static int CountNear(Texture t, (int R, int G, int B) colour, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = Pixel(t, x, y);
                if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < 24)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The selection brackets' coral, which the bedroom's art does not use left of the tool tab.</summary>
    private static readonly (int, int, int) BracketCoral = (255, 140, 122);

    /// <summary>Pixels that differ, leaving out those within a few pixels of the colour in <paramref name="a"/> (a bracket and its soft edge).</summary>
    private static int DifferingPixels(Texture a, Texture b, int x0, int y0, int x1, int y1, (int R, int G, int B)? awayFrom = null)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (Pixel(a, x, y) != Pixel(b, x, y) && (awayFrom is not { } colour || CountNear(a, colour, Math.Max(0, x - 4), Math.Max(0, y - 4), Math.Min(a.Width, x + 5), Math.Min(a.Height, y + 5)) == 0))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
