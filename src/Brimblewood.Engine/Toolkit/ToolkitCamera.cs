using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Toolkit;

/// <summary>
/// Marks the camera on its object as the one the sprite toolkit draws with:
/// while this component is active, that camera is the toolkit's current camera.
/// </summary>
public sealed class ToolkitCamera : Component
{
    public Camera? Camera => GetComponent<Camera>();

    protected internal override void OnActivate()
    {
        if (Camera is { } camera)
        {
            World.Toolkit.CurrentCamera = camera;
        }
        else
        {
            World.Log.Warning($"The toolkit camera on \"{Object.Name}\" has no camera beside it.");
        }
    }

    protected internal override void OnDeactivate()
    {
        if (World.Toolkit.CurrentCamera is { } current && current == Camera)
        {
            World.Toolkit.CurrentCamera = null;
        }
    }
}
