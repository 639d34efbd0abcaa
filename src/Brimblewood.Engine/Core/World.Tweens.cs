using Brimblewood.Engine.Tweening;

namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    /// <summary>Move-by, scale-to and rotate-to tweens with argument tables.</summary>
    public TweenSystem Tweens => GetSystem<TweenSystem>();
}
