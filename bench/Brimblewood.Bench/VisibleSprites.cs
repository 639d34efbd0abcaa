using System.Globalization;
using System.Numerics;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Scenes;
using Brimblewood.Setup;

namespace Brimblewood.Bench;

/// <summary>
/// What a room shows once it has opened, as the bare program draws it: every
/// sprite and every widget picture on the screen, in drawing order, one a line:
/// the picture's file, the rectangle of it that is drawn (picture pixels, y
/// down) and where its four corners land on the 1920 × 1080 picture (top-left,
/// top-right, bottom-right, bottom-left; y down). The room is opened headlessly
/// over a copy of the same data folder the window opens, so the lines are what
/// the game's painter is asked to draw. Labels are left out: the bare program
/// draws no text.
/// </summary>
internal static class VisibleSprites
{
    public static void Write(string dataDir, string room, string listFile)
    {
        var folder = new MemoryDataFolder();
        foreach (var file in Directory.GetFiles(dataDir))
        {
            folder.WriteAllBytes(Path.GetFileName(file), File.ReadAllBytes(file));
        }

        var log = new DebugLog();
        var host = new HeadlessHost(GameSetup.CreateScenes(), seed: 1, DeviceServices.Recording(folder, new JsonSettingsStore(folder, log)), log);
        GameRuntime.Attach(host.World);
        host.Start();
        try
        {
            if (!host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 600))
            {
                throw new InvalidOperationException("The game did not reach its main menu.");
            }

            host.World.Scenes.Load(room);
            host.Step(60);
            using var writer = new StreamWriter(listFile) { NewLine = "\n" };
            WriteWorld(host, writer);
            WriteWidgets(host, writer);
        }
        finally
        {
            host.Quit();
        }
    }

    private static void WriteWorld(HeadlessHost host, StreamWriter writer)
    {
        var camera = host.World.Cameras.Main ?? throw new InvalidOperationException("The room has no camera.");
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var renderer in host.World.DrawList.InDrawOrder())
        {
            if (renderer.Tint.A <= 0)
            {
                continue;
            }

            renderer.GetWorldCorners(corners);
            var onScreen = new Vector2[4];
            for (var i = 0; i < 4; i++)
            {
                var s = camera.WorldToScreen(new Vector3(corners[i], 0));
                onScreen[i] = new Vector2(s.X, Screen.DesignHeight - s.Y);
            }

            // The renderer's corners go bottom-left, bottom-right, top-right, top-left.
            var sprite = renderer.Sprite!;
            Line(writer, sprite.Texture.Name, sprite.Rect, onScreen[3], onScreen[2], onScreen[1], onScreen[0]);
        }
    }

    private static void WriteWidgets(HeadlessHost host, StreamWriter writer)
    {
        var items = new List<WidgetDrawItem>();
        var quads = new List<WidgetQuad>();
        host.World.Widgets.CollectDrawList(items);
        foreach (var item in items)
        {
            if (item.Widget is not Image { Sprite: { } sprite } image || image.Tint.A <= 0)
            {
                continue;
            }

            ImageGeometry.GetQuads(image, item.Placement.Rect, quads);
            foreach (var quad in quads)
            {
                Vector2 At(float x, float y)
                {
                    var s = item.Placement.ToScreen(new Vector2(x, y));
                    return new Vector2(s.X, Screen.DesignHeight - s.Y);
                }

                var t = quad.Target;
                var (tl, tr, br, bl) = (At(t.Min.X, t.Max.Y), At(t.Max.X, t.Max.Y), At(t.Max.X, t.Min.Y), At(t.Min.X, t.Min.Y));
                if (item.Clip is { } clip && !Overlaps(clip, tl, br))
                {
                    continue;
                }

                Line(writer, sprite.Texture.Name, quad.Source, tl, tr, br, bl);
            }
        }
    }

    /// <summary>Whether a quad (y down) reaches into its clip (engine pixels, y up): a scroll list's hidden rows are not drawn.</summary>
    private static bool Overlaps(LayoutRect clip, Vector2 topLeft, Vector2 bottomRight)
    {
        var top = Screen.DesignHeight - clip.YMax;
        var bottom = Screen.DesignHeight - clip.Y;
        return Math.Max(topLeft.X, bottomRight.X) > clip.X && Math.Min(topLeft.X, bottomRight.X) < clip.XMax
            && Math.Max(topLeft.Y, bottomRight.Y) > top && Math.Min(topLeft.Y, bottomRight.Y) < bottom;
    }

    private static void Line(StreamWriter writer, string picture, System.Drawing.RectangleF source, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl) =>
        writer.WriteLine(string.Join(' ', new[] { source.X, source.Y, source.Width, source.Height, tl.X, tl.Y, tr.X, tr.Y, br.X, br.Y, bl.X, bl.Y }
            .Select(v => v.ToString("R", CultureInfo.InvariantCulture)).Prepend(picture)));
}
