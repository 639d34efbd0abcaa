using Brimblewood.Engine.Audio;

namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    /// <summary>The sound model: live voices, the listener volume and loaded clips.</summary>
    public AudioSystem Audio => GetSystem<AudioSystem>();
}
