using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Tests.Physics;

/// <summary>Small builders for physics tests: a room camera, boxes, sprites.</summary>
internal static class PhysicsScene
{
    /// <summary>The camera every room has: world x 0 to 19.2 and y 0 to 10.8 on the 1920 × 1080 screen.</summary>
    public static Camera RoomCamera(World world, string tag = Camera.MainCameraTag)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Tag = tag;
        obj.Transform.Position = new Vector3(9.6f, 5.4f, -100000f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 5.4f;
        return camera;
    }

    public static BoxCollider2D Box(World world, string name, Vector3 position, Vector2 size, int layer = 0, bool trigger = false)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A sprite of <paramref name="width"/> × <paramref name="height"/> pixels at the art's 200 pixels a unit.</summary>
    public static Sprite Sprite(int width, int height, Vector2? pivot = null) =>
        new("test", new Texture("test", width, height, PixelFormat.Rgba32), pivot: pivot);

    /// <summary>The screen pixel over a world point for the room camera.</summary>
    public static Vector2 ScreenAt(float worldX, float worldY) => new(worldX * 100f, worldY * 100f);
}

/// <summary>Notes pointer and trigger events in a shared journal.</summary>
public sealed class EventRecorder : Component
{
    public Journal? Journal = Journal.Current;

    public string Label = "r";

    protected override void OnPointerPress() => Note("press");

    protected override void OnPointerDrag() => Note("drag");

    protected override void OnPointerRelease() => Note("release");

    protected override void OnTriggerEnter(BoxCollider2D other) => Note("enter " + other.Object.Name);

    protected override void OnTriggerStay(BoxCollider2D other) => Note("stay " + other.Object.Name);

    protected override void OnTriggerExit(BoxCollider2D other) => Note("exit " + other.Object.Name);

    private void Note(string what) => Journal?.Add($"{Label}:{what}");
}
