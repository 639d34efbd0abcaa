using Brimblewood.Engine.Particles;

namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    /// <summary>Every active particle effect and its live particles.</summary>
    public ParticleSimulator Particles => GetSystem<ParticleSimulator>();
}
