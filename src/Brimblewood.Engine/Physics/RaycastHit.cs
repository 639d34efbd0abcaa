using System.Numerics;

namespace Brimblewood.Engine.Physics;

/// <summary>Where a ray met a box collider: the collider, the world point, and the distance along the ray.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance);
