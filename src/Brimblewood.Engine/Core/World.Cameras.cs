using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    /// <summary>The active cameras and the main one.</summary>
    public CameraSystem Cameras => GetSystem<CameraSystem>();
}
