using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Tweening;

namespace Brimblewood.Motion;

/// <summary>A decoration that slides by <see cref="DistanceToCover"/> and back, endlessly, from its first frame.</summary>
public sealed class MoveToFro : Component
{
    /// <summary>One leg's displacement along the object's own axes, in world units.</summary>
    public Vector2 DistanceToCover;

    [NotCopied]
    private CalmableLoop? _loop;

    protected override void OnStart() => _loop = CalmableLoop.Start(this, loops: true, StartTween);

    protected override void OnTick() => _loop?.Follow();

    private void StartTween() => World.Tweens.MoveBy(Object, new TweenArgs
    {
        { "x", DistanceToCover.X },
        { "y", DistanceToCover.Y },
        { "easeType", "easeInOutExpo" },
        { "loopType", "pingPong" },
    });
}
