using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Rendering;

/// <summary>
/// The cameras that are enabled on active objects, in the order they became
/// so, and which of them is the main one. Cameras join and leave by themselves.
/// </summary>
public sealed class CameraSystem : FrameSystem
{
    private readonly List<Camera> _cameras = [];

    public CameraSystem(World world)
        : base(world)
    {
    }

    /// <summary>Every enabled camera on an active object, in the order they became active.</summary>
    public IReadOnlyList<Camera> All => _cameras;

    /// <summary>The first active camera: the one that became active first among those still active; nothing without one.</summary>
    public Camera? First => _cameras.Count > 0 ? _cameras[0] : null;

    /// <summary>The first active camera on an object tagged <see cref="Camera.MainCameraTag"/>, else <see cref="First"/>.</summary>
    public Camera? Main
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.Object.Tag == Camera.MainCameraTag)
                {
                    return camera;
                }
            }

            return First;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);
}
