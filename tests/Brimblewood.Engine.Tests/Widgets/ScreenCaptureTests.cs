/*
 * Checks that a screen capture has the requested size and format, and that a canvas switched off
 * for a picture is absent from just the frame captured. The second test wires a button to a
 * Photographer component, whose routine hides the canvas, waits for the end of the frame,
 * captures, and shows the canvas again. The drawing callback and the routine write to one shared
 * list, so the assertion on that list checks their order as well as their results.
 */
using System.Collections;
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Routines;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using static Brimblewood.Engine.Tests.Widgets.WidgetBuilder;

namespace Brimblewood.Engine.Tests.Widgets;

public class ScreenCaptureTests
{
    [Theory]
    [InlineData(1920, 1080, PixelFormat.Rgb24)]
    [InlineData(1920, 1080, PixelFormat.Rgba32)]
    [InlineData(64, 32, PixelFormat.Rgba32)]
    public void A_capture_gives_a_texture_of_the_requested_size_and_format(int width, int height, PixelFormat format)
    {
        var capture = new BlankScreenCapture { ClearColor = new Color(1, 0.5f, 0, 1) };

        var texture = capture.Capture(width, height, format);

        Assert.Equal((width, height, format), (texture.Width, texture.Height, texture.Format));
        // Half intensity is 0.5 × 255 = 127.5, and the expected byte is 128, so channels round up
        // here. Rgb24 drops the alpha byte.
        byte[] expected = format == PixelFormat.Rgb24 ? [255, 128, 0] : [255, 128, 0, 255];
        // The last pixel is found by counting back from the end of the buffer, so a clear that
        // stops short fails here.
        Assert.Equal(expected, texture.Pixels.AsSpan(texture.Pixels.Length - expected.Length).ToArray());
        Assert.Equal(expected, texture.Pixels.AsSpan(0, expected.Length).ToArray());
        Assert.Equal(1, texture.Revision);
    }

    [Fact]
    public void Widgets_switched_off_for_a_picture_are_missing_from_exactly_the_captured_frame()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var canvas = Canvas(world);
        var camera = Box(canvas, "camera button", 0, 0, 100, 100).Object.AddComponent<Button>();
        var photographer = world.CreateObject("photographer").AddComponent<Photographer>();
        photographer.Content = canvas;
        camera.OnClick.Bindings.Add(new WidgetBinding(photographer, nameof(Photographer.TakePicture)));
        var events = new List<string>();
        var drawn = new List<WidgetDrawItem>();
        world.SetDrawing(() =>
        {
            // The same list is passed every frame; the expected counts 1, 0, 1 hold only if each
            // call replaces its contents.
            world.Widgets.CollectDrawList(drawn);
            events.Add($"drawn {drawn.Count}");
        });
        photographer.Events = events;

        Tap(host, new Vector2(50, 50));
        host.Step();

        // Frames: press, release (the click switches the canvas off before drawing), then one more.
        Assert.Equal(["drawn 1", "drawn 0", "captured 1920x1080", "drawn 1"], events);
        Assert.True(canvas.Enabled);
    }

    public sealed class Photographer : Component
    {
        public Canvas? Content;

        [NotCopied]
        public List<string> Events = [];

        public void TakePicture() => StartRoutine(Capture());

        private IEnumerator Capture()
        {
            Content!.Enabled = false;
            // Waiting here lets the frame be drawn without the canvas before the capture;
            // capturing at once would log "captured" ahead of "drawn 0".
            yield return Wait.EndOfFrame;
            var picture = World.Services.ScreenCapture.Capture(World.Screen.Width, World.Screen.Height, PixelFormat.Rgba32);
            Events.Add($"captured {picture.Width}x{picture.Height}");
            Content.Enabled = true;
        }
    }
}
