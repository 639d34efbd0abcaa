using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Physics;

/// <summary>An axis-aligned box in the object's plane that pointer, point, area and trigger queries see.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size = Vector2.One;

    public Vector2 Offset;

    /// <summary>A trigger reports contacts instead of blocking; pointer events still reach it.</summary>
    public bool IsTrigger;
}
