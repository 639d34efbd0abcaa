using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;

namespace Brimblewood.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its object's position: it sees
/// everything with a larger z than its own (so a camera at a very negative z
/// sees the whole room), <see cref="OrthographicSize"/> world units above and
/// below its centre, and as far to the sides as the screen's aspect allows.
/// The camera's rotation and scale are not used: rooms are seen straight on.
/// Screen points are engine screen pixels with the origin at the bottom-left;
/// the screen's size comes from <see cref="World.Screen"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    public const float DefaultOrthographicSize = 5f;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = DefaultOrthographicSize;

    [NotCopied]
    private bool _reportedBadSize;

    [NotCopied]
    private bool _reportedBadScreen;

    /// <summary>Half the visible width and height in world units, for the current screen.</summary>
    public Vector2 HalfExtents
    {
        get
        {
            var (width, height) = ScreenSize();
            var size = (double)UsableSize();
            return new Vector2((float)(size * width / height), (float)size);
        }
    }

    /// <summary>The world rectangle the camera shows, in its object's plane.</summary>
    public Bounds2D VisibleArea
    {
        get
        {
            var at = Transform.Position;
            var centre = new Vector2(at.X, at.Y);
            var half = HalfExtents;
            return new Bounds2D(centre - half, centre + half);
        }
    }

    /// <summary>
    /// The world point under a screen point. x and y are screen pixels; the
    /// result's z is the camera's z plus the given z, that is the depth in front of the camera.
    /// </summary>
    public Vector3 ScreenToWorld(Vector3 screenPixels)
    {
        var (width, height) = ScreenSize();
        var size = (double)UsableSize();
        var halfWidth = size * width / height;
        var at = Transform.Position;

        // Doubles keep the screen edges landing exactly on the room's edges (0 and 19.2 for a room camera).
        var x = at.X + ((screenPixels.X / width * 2.0) - 1.0) * halfWidth;
        var y = at.Y + ((screenPixels.Y / height * 2.0) - 1.0) * size;
        return new Vector3((float)x, (float)y, at.Z + screenPixels.Z);
    }

    /// <summary>The screen point of a world point; its z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var (width, height) = ScreenSize();
        var size = (double)UsableSize();
        var halfWidth = size * width / height;
        var at = Transform.Position;
        var x = ((world.X - at.X) / halfWidth + 1.0) * 0.5 * width;
        var y = ((world.Y - at.Y) / size + 1.0) * 0.5 * height;
        return new Vector3((float)x, (float)y, world.Z - at.Z);
    }

    /// <summary>The ray through a screen point: it starts on the camera's plane and runs along +z, into the scene.</summary>
    public Ray ScreenPointToRay(Vector3 screenPixels) =>
        new(ScreenToWorld(screenPixels with { Z = 0 }), Vector3.UnitZ);

    protected internal override void OnActivate() => World.Cameras.Add(this);

    protected internal override void OnDeactivate() => World.Cameras.Remove(this);

    private float UsableSize()
    {
        if (OrthographicSize > 0 && float.IsFinite(OrthographicSize))
        {
            return OrthographicSize;
        }

        if (!_reportedBadSize)
        {
            _reportedBadSize = true;
            World.Log.Warning($"The camera on \"{Object.Name}\" has an orthographic size of {OrthographicSize}; {DefaultOrthographicSize} is used instead.");
        }

        return DefaultOrthographicSize;
    }

    private (double Width, double Height) ScreenSize()
    {
        var screen = World.Screen;
        if (screen.Width > 0 && screen.Height > 0)
        {
            return (screen.Width, screen.Height);
        }

        if (!_reportedBadScreen)
        {
            _reportedBadScreen = true;
            World.Log.Warning($"The screen reports {screen.Width}x{screen.Height} pixels; the camera on \"{Object.Name}\" uses the design size {Screen.DesignWidth}x{Screen.DesignHeight}.");
        }

        return (Screen.DesignWidth, Screen.DesignHeight);
    }
}
