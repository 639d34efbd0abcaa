using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Physics;

/// <summary>
/// The 3D box colliders that are enabled on active objects, and the ray casts
/// against them. A room has a handful of sprite buttons, so every cast looks
/// at every box. Equal distances go to the box that joined first.
/// </summary>
public sealed class Physics3DSystem : FrameSystem
{
    private readonly List<BoxCollider> _colliders = [];
    private long _nextOrder;
    private bool _reportedBadRay;

    public Physics3DSystem(World world)
        : base(world)
    {
    }

    /// <summary>The nearest box the ray hits within <paramref name="maxDistance"/> on the mask's layers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        hit = default;
        if (!Check(ray))
        {
            return false;
        }

        var found = false;
        foreach (var collider in _colliders)
        {
            if (PhysicsLayers.Includes(layerMask, collider.Object.Layer)
                && collider.Raycast(ray, maxDistance, out var candidate)
                && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit within the distance, nearest first; returns how many.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        results.Clear();
        if (!Check(ray))
        {
            return 0;
        }

        foreach (var collider in _colliders)
        {
            if (PhysicsLayers.Includes(layerMask, collider.Object.Layer) && collider.Raycast(ray, maxDistance, out var hit))
            {
                results.Add(hit);
            }
        }

        results.Sort(static (a, b) => a.Distance != b.Distance
            ? a.Distance.CompareTo(b.Distance)
            : a.Collider.Order.CompareTo(b.Collider.Order));
        return results.Count;
    }

    internal void Add(BoxCollider collider)
    {
        if (collider.Order == 0)
        {
            collider.Order = ++_nextOrder;
            _colliders.Add(collider);
        }
    }

    internal void Remove(BoxCollider collider)
    {
        if (collider.Order != 0)
        {
            collider.Order = 0;
            _colliders.Remove(collider);
        }
    }

    private bool Check(Ray ray)
    {
        if (ray.IsValid)
        {
            return true;
        }

        if (!_reportedBadRay)
        {
            _reportedBadRay = true;
            World.Log.Warning($"A ray cast was given a {ray}, which has no direction; it hits nothing.");
        }

        return false;
    }
}
