namespace Brimblewood.Engine.Tweening;

/// <summary>What a tween changes on its object.</summary>
public enum TweenKind
{
    /// <summary>Displaces the position by ("x", "y") along the object's own axes; z stays.</summary>
    MoveBy,

    /// <summary>Changes the local scale to ("x", "y"); the z scale stays.</summary>
    ScaleTo,

    /// <summary>Turns the angle about z to "z" degrees the shorter way round; the other angles stay.</summary>
    RotateTo,
}
