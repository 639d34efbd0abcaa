using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Room;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Tests.Room;

/// <summary>The hover glow of the item the mouse rests on, and the brackets of the selected item and the control panel's.</summary>
public class ItemMarksTests
{
    /// <summary>
    /// A room with the hover and the brackets on its widget layer, a 300 × 300 pixel button in its
    /// bottom-left corner (world 0 to 3), and three items 1 × 0.5 units large: A at (5, 5), B in front
    /// of it at (5.6, 5), and C under the button at (2.5, 2.8).
    /// </summary>
    private static (TestRoom Room, SceneObject A, SceneObject B, SceneObject C) Room()
    {
        var room = TestRoom.Open(extra: world =>
        {
            var canvas = world.Objects.First(o => o.Name == "canvas");
            canvas.AddComponent<ItemHover>();
            canvas.AddComponent<SelectionMarks>();
            var button = world.CreateObject("button", canvas);
            var rect = button.AddComponent<WidgetRect>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.Size = new Vector2(300, 300);
            button.AddComponent<Image>();
        });
        var a = room.Create(at: new Vector2(5, 5));
        var b = room.Create(at: new Vector2(5.6f, 5));
        var c = room.Create(at: new Vector2(2.5f, 2.8f));
        return (room, a, b, c);
    }

    private static SpriteGlow HoverGlow(SceneObject item) => ItemHover.HoverGlowOf(item)!;

    private static string? Glowing(params SceneObject[] items) =>
        items.Where(i => HoverGlow(i).Enabled).Select(i => i.Name).SingleOrDefault();

    public enum Pointer { MouseResting, MouseHeld, FingerResting }

    [Theory]
    [InlineData(Pointer.MouseResting, 4.8f, 5f, "A")]
    [InlineData(Pointer.MouseResting, 5.3f, 5f, "B")]
    [InlineData(Pointer.MouseResting, 5.9f, 5f, "B")]
    [InlineData(Pointer.MouseResting, 9f, 8f, null)]
    [InlineData(Pointer.MouseResting, 2.5f, 2.8f, null)]
    [InlineData(Pointer.MouseHeld, 4.8f, 5f, null)]
    [InlineData(Pointer.FingerResting, 4.8f, 5f, null)]
    public void Only_the_frontmost_item_under_the_resting_mouse_glows_faintly(Pointer pointer, float x, float y, string? glowing)
    {
        var (room, a, b, c) = Room();
        a.Name = "A";
        b.Name = "B";
        c.Name = "C";
        var at = TestRoom.Screen(new Vector2(x, y));
        switch (pointer)
        {
            case Pointer.MouseResting:
                room.Host.PointerMove(at);
                break;
            case Pointer.MouseHeld:
                room.Host.PointerDown(at);
                break;
            case Pointer.FingerResting:
                room.Host.PointerDown(at, finger: 0);
                break;
        }

        room.Host.Step(2);

        Assert.Equal(glowing, Glowing(a, b, c));
        // The faint glow is the one drawn, and the held glow stays off; a hold draws the held glow instead.
        foreach (var item in new[] { a, b, c })
        {
            var renderer = item.GetComponent<SpriteRenderer>()!;
            var held = item.GetComponent<SpriteGlow>()!;
            Assert.Equal(item.Name == glowing ? HoverGlow(item) : held.Enabled ? held : null, renderer.Glow);
        }
    }

    [Fact]
    public void The_glow_moves_with_the_mouse_goes_while_the_item_is_held_and_comes_back_when_it_is_let_go()
    {
        var (room, a, b, _) = Room();
        room.Host.PointerMove(TestRoom.Screen(new Vector2(4.8f, 5)));
        room.Host.Step();
        Assert.True(HoverGlow(a).Enabled);

        room.Host.PointerMove(TestRoom.Screen(new Vector2(5.9f, 5)));
        room.Host.Step();
        Assert.False(HoverGlow(a).Enabled);
        Assert.True(HoverGlow(b).Enabled);

        room.Press(new Vector2(5.9f, 5));
        Assert.False(HoverGlow(b).Enabled);
        Assert.Same(b.GetComponent<SpriteGlow>(), b.GetComponent<SpriteRenderer>()!.Glow);
        room.MoveTo(new Vector2(9, 7));
        room.Release();
        Assert.True(HoverGlow(b).Enabled);

        // A picture switches the room's widget layer off: nothing glows in that frame.
        room.World.Objects.First(o => o.Name == "canvas").GetComponent<Canvas>()!.Enabled = false;
        room.Host.Step();
        Assert.False(HoverGlow(b).Enabled);
    }

    private static Vector2 At(SceneObject item) => new(item.Transform.Position.X, item.Transform.Position.Y);

    private static LayoutRect OnScreen(SceneObject item)
    {
        var bounds = item.GetComponent<SpriteRenderer>()!.WorldBounds;
        return LayoutRect.FromMinMax(TestRoom.Screen(bounds.Min), TestRoom.Screen(bounds.Max));
    }

    private static LayoutRect? Brackets(TestRoom room, string mark) =>
        room.World.Objects.FirstOrDefault(o => o.Name == mark && o.ActiveInHierarchy)?.GetComponent<WidgetRect>()!.ScreenBounds;

    private static void AssertFramed(SceneObject item, LayoutRect? brackets)
    {
        var expected = OnScreen(item);
        Assert.NotNull(brackets);
        var frame = brackets.Value;
        Assert.Equal(expected.X - SelectionMarks.Gap, frame.X, 2);
        Assert.Equal(expected.Y - SelectionMarks.Gap, frame.Y, 2);
        Assert.Equal(expected.Width + 2 * SelectionMarks.Gap, frame.Width, 2);
        Assert.Equal(expected.Height + 2 * SelectionMarks.Gap, frame.Height, 2);
    }

    [Fact]
    public void The_brackets_follow_the_selected_item_and_frame_the_panels_item_as_well_when_it_is_another()
    {
        var (room, a, b, _) = Room();
        Assert.Null(Brackets(room, "selection mark"));

        room.Tap(new Vector2(4.8f, 5));
        AssertFramed(a, Brackets(room, "selection mark"));

        // Touch players get them too, and they ride along with the held item in the same frame.
        room.Press(new Vector2(5.9f, 5), finger: 0);
        room.MoveTo(new Vector2(12, 6), finger: 0);
        AssertFramed(b, Brackets(room, "selection mark"));
        room.Release(finger: 0);
        AssertFramed(b, Brackets(room, "selection mark"));
        Assert.Null(Brackets(room, "panel item mark"));

        // The panel opened on B keeps B framed while A, pressed since, is the selected one.
        room.Host.Step(40);
        room.Tap(At(b));
        room.Press(At(b));
        room.Release();
        Assert.Same(b, room.World.FindComponent<Addon>()!._item);
        room.Tap(new Vector2(4.8f, 5));
        Assert.Equal((a, b), room.World.Objects.First(o => o.Name == "canvas").GetComponent<SelectionMarks>()!.Marked);
        AssertFramed(a, Brackets(room, "selection mark"));
        AssertFramed(b, Brackets(room, "panel item mark"));

        // Brackets are under the room's other controls, and never take a press.
        var canvas = room.World.Objects.First(o => o.Name == "canvas");
        Assert.Equal(["selection mark", "panel item mark"], canvas.Transform.Children.Take(2).Select(t => t.Object.Name));
        Assert.False(room.World.Widgets.IsOverWidget(Brackets(room, "selection mark")!.Value.Min + new Vector2(3, 3)));

        // Gone at the end of the next frame, which still draws them: the frame after has no brackets.
        room.World.Destroy(a);
        room.World.Destroy(b);
        room.Host.Step(2);
        Assert.Null(Brackets(room, "selection mark"));
        Assert.Null(Brackets(room, "panel item mark"));
    }
}

/// <summary>The real room's camera, with an item selected and lying under the camera button, where the mouse goes to press it.</summary>
public class ItemMarksInPicturesTests
{
    /// <summary>Notes, for each frame read back, whether that frame drew a bracket or a hover glow.</summary>
    private sealed class WatchedCapture : IScreenCapture
    {
        private readonly BlankScreenCapture _blank = new();
        private readonly List<WidgetDrawItem> _widgets = [];

        public World? World { get; set; }

        public List<(bool Brackets, bool HoverGlow)> Drawn { get; } = [];

        public List<(bool Brackets, bool HoverGlow)> Captured { get; } = [];

        /// <summary>Called in each frame's drawing.</summary>
        public void Look()
        {
            var world = World!;
            world.Widgets.CollectDrawList(_widgets);
            var brackets = _widgets.Any(w => w.Widget.Object.Parent?.Name is "selection mark" or "panel item mark");
            var glow = false;
            foreach (var renderer in world.DrawList.InDrawOrder())
            {
                glow |= renderer.Glow is { } g && g == ItemHover.HoverGlowOf(renderer.Object);
            }

            Drawn.Add((brackets, glow));
        }

        public void CopyFrame(int x, int y, int width, int height, Texture destination, int destinationX = 0, int destinationY = 0)
        {
            Captured.Add(Drawn[^1]);
            _blank.CopyFrame(x, y, width, height, destination, destinationX, destinationY);
        }
    }

    [Fact]
    public void A_picture_of_the_room_has_neither_the_brackets_nor_the_hover_glow()
    {
        var folder = new MemoryDataFolder();
        var log = new Engine.Diagnostics.DebugLog();
        var settings = new JsonSettingsStore(folder, log);
        settings.SetInt("FirstTimeGame", 1);
        settings.SetInt("TutClear", 1);
        var capture = new WatchedCapture();
        var host = new HeadlessHost(GameSetup.CreateScenes(), seed: 7, DeviceServices.Recording(folder, settings) with { ScreenCapture = capture }, log);
        capture.World = host.World;
        GameRuntime.Attach(host.World);
        host.Start();
        Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 600));
        TestGame.OpenRoom(host, GameScenes.Kitchen);
        host.World.SetDrawing(capture.Look);

        // An item under the camera button (design pixels 250, 90 from the top-left), pressed to select it, the mouse left on it.
        ToolTab.Instance!.DataSet1(1);
        var item = SaveManager.Instance!.createdPrefabs[^1];
        item.Transform.Position = new Vector3(2.5f, Drag.MaxY, item.Transform.Position.Z);
        host.Step();
        var camera = new Vector2(250, 1080 - 90);
        var onItem = new Vector2(250, item.GetComponent<SpriteRenderer>()!.WorldBounds.Min.Y * 100 + 20);
        Assert.False(host.World.Widgets.IsOverWidget(onItem));
        Assert.Same(item, host.World.GetSystem<ColliderPointerEvents>().ObjectAt(new Vector3(camera, 0)));
        host.PointerDown(onItem);
        host.Step();
        host.PointerUp();
        host.Step(2);
        Assert.Equal((true, true), capture.Drawn[^1]);

        host.PointerMove(camera);
        host.Step();
        host.PointerDown(camera);
        host.Step();
        host.PointerUp();
        host.Step(3);

        Assert.Equal([(false, false)], capture.Captured);
        Assert.Equal((true, false), capture.Drawn[^1]);
    }
}
