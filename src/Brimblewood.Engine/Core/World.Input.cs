using Brimblewood.Engine.Input;

namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    /// <summary>This frame's touches, mouse and keys.</summary>
    public InputSystem Input => GetSystem<InputSystem>();
}
