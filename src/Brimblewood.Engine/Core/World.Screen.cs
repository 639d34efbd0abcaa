using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    /// <summary>The screen's size, density and sleep setting; the host keeps it up to date.</summary>
    public Screen Screen { get; } = new();
}
