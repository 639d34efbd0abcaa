using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Toolkit;

/// <summary>
/// The sprite toolkit's world-wide state: the camera it draws its sprites with.
/// Sprite push-buttons fall back on it to turn pointer positions into rays.
/// </summary>
public sealed class SpriteToolkit
{
    private Camera? _currentCamera;

    /// <summary>
    /// The toolkit's current camera, set by a <see cref="ToolkitCamera"/> as it
    /// becomes active or assigned by the scene setup; nothing when there is none
    /// or once that camera has been destroyed with its scene.
    /// </summary>
    public Camera? CurrentCamera
    {
        get => _currentCamera is { IsAlive: true } ? _currentCamera : null;
        set => _currentCamera = value;
    }
}
