using Brimblewood.Engine.Animation;

namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    /// <summary>The animators, evaluated in the animation phase.</summary>
    public AnimationSystem Animators => GetSystem<AnimationSystem>();
}
