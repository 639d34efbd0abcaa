using System.Numerics;
using System.Runtime.InteropServices;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Physics;

/// <summary>
/// The world's 2D colliders: point and area queries, and the trigger contacts
/// reported at every fixed step. Only colliders that are enabled on active
/// objects take part; they join when they become so and leave when they stop.
/// "First" is always the nearest collider, the one whose object has the
/// smallest world z, and among equal depths the one drawn in front, so a press
/// goes to what the player sees on top. A collider stands where its object's
/// sprite renderer is drawn (a renderer that rejoins the drawing is drawn on
/// top, and its object's colliders come first with it); one whose object draws
/// nothing stands where it joined the physics. Both places are marks of the
/// world's one joining order, the later one in front; of two colliders on one
/// object, the later joined comes first. The answer is the same in every run.
/// Each query first brings the index up to date with every collider that moved
/// or changed shape since the last one; the colliders report it themselves, so
/// the cost is that of what changed, not of the whole room.
/// </summary>
public sealed class Physics2DSystem : FrameSystem
{
    private readonly SpatialHash2D _hash = new();
    private readonly List<int> _candidates = [];
    private readonly Stack<int> _freeSlots = new();
    private readonly TriggerContacts _contacts;
    private readonly Comparison<int> _nearerFirst;
    private readonly ColliderPointerEvents _pointer;
    private readonly List<int> _stale = [];
    private readonly List<BoxCollider2D> _triggers = [];
    private Slot[] _slots = new Slot[64];

    // Kept apart from the slots: the searches read only these, and packed tight
    // a full room's rectangles stay in the processor's nearest cache.
    private Bounds2D[] _bounds = new Bounds2D[64];
    private int _slotCount;
    private int _liveCount;

    public Physics2DSystem(World world)
        : base(world)
    {
        _contacts = new TriggerContacts(this);
        _nearerFirst = (a, b) => Compare(_slots[a], _slots[b]);

        // Colliders bring their pointer events with them.
        _pointer = world.GetSystem<ColliderPointerEvents>();
    }

    /// <summary>Colliders taking part now.</summary>
    public int Count => _liveCount;

    // ----- queries -----

    /// <summary>The nearest collider containing the point (edges included) on the mask's layers, or nothing.</summary>
    public BoxCollider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Nearest(Gather(new Bounds2D(point, point)), layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider containing the point, nearest first; returns how many.</summary>
    public int OverlapPointAll(Vector2 point, List<BoxCollider2D> results, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Collect(results, Gather(new Bounds2D(point, point)), layerMask);

    /// <summary>
    /// The nearest collider overlapping the axis-aligned rectangle between two
    /// opposite corners (in any order) on the mask's layers, or nothing. A
    /// collider that only touches the rectangle's edge overlaps it.
    /// </summary>
    public BoxCollider2D? OverlapArea(Vector2 cornerA, Vector2 cornerB, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Nearest(Gather(BoundsExtensions.FromCorners(cornerA, cornerB)), layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider overlapping the rectangle, nearest first; returns how many.</summary>
    public int OverlapAreaAll(Vector2 cornerA, Vector2 cornerB, List<BoxCollider2D> results, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Collect(results, Gather(BoundsExtensions.FromCorners(cornerA, cornerB)), layerMask);

    /// <summary>
    /// The one search behind the four queries: leaves in the candidate buffer
    /// the colliders whose rectangles overlap <paramref name="area"/> (edges
    /// included; a point is an area of no size, looked up in its one cell of
    /// the index), and returns how many. It reads only the index; the layer and
    /// enabled checks, which reach into each collider's object, come after.
    /// </summary>
    private int Gather(Bounds2D area)
    {
        _candidates.Clear();
        if (!area.IsFinite())
        {
            return 0;
        }

        Refresh();
        if (area.Min == area.Max)
        {
            // The point's cell is read in place: in a full room it lists a few hundred boxes.
            KeepOverlapping(_hash.CellAt(area.Min), area);
            KeepOverlapping(_hash.Large, area);
            return _candidates.Count;
        }

        var candidates = CollectionsMarshal.AsSpan(CandidatesIn(area));
        var bounds = _bounds;
        var kept = 0;
        foreach (var id in candidates)
        {
            candidates[kept] = id;
            kept += Touches(bounds[id], area) ? 1 : 0;
        }

        _candidates.RemoveRange(kept, _candidates.Count - kept);
        return kept;
    }

    /// <summary>
    /// Adds the boxes among <paramref name="ids"/> that overlap the area. About
    /// half of a cell's boxes hold a given point, a coin toss for the processor,
    /// so every box is written and only the ones that overlap are counted.
    /// </summary>
    private void KeepOverlapping(ReadOnlySpan<int> ids, Bounds2D area)
    {
        var start = _candidates.Count;
        CollectionsMarshal.SetCount(_candidates, start + ids.Length);
        var kept = CollectionsMarshal.AsSpan(_candidates)[start..];
        var bounds = _bounds;
        var count = 0;
        foreach (var id in ids)
        {
            kept[count] = id;
            count += Touches(bounds[id], area) ? 1 : 0;
        }

        CollectionsMarshal.SetCount(_candidates, start + count);
    }

    /// <summary>The same answer as <see cref="BoundsExtensions"/>' overlap test, worked out without a jump at each comparison.</summary>
    private static bool Touches(in Bounds2D a, in Bounds2D b) =>
        (a.Min.X <= b.Max.X) & (b.Min.X <= a.Max.X) & (a.Min.Y <= b.Max.Y) & (b.Min.Y <= a.Max.Y);

    /// <summary>
    /// The nearest of the <paramref name="count"/> gathered colliders on the
    /// mask's layers, or nothing. A point in a full room lies in hundreds of
    /// rectangles, so the nearest is found on the index alone and only it is
    /// checked against its object; the rest are checked only when it fails.
    /// </summary>
    private BoxCollider2D? Nearest(int count, int layerMask)
    {
        var best = NearestOf(CollectionsMarshal.AsSpan(_candidates)[..count]);
        if (best < 0 || Accepts(_slots[best], layerMask))
        {
            return best < 0 ? null : _slots[best].Collider;
        }

        best = NearestOf(CollectionsMarshal.AsSpan(_candidates)[..Accepted(count, layerMask)]);
        return best < 0 ? null : _slots[best].Collider;
    }

    private int NearestOf(ReadOnlySpan<int> ids)
    {
        var slots = _slots;
        var best = -1;
        foreach (var id in ids)
        {
            if (best < 0 || IsNearer(slots[id], slots[best]))
            {
                best = id;
            }
        }

        return best;
    }

    /// <summary>Keeps, in their order, the first <paramref name="count"/> candidates on the mask's layers; returns how many.</summary>
    private int Accepted(int count, int layerMask)
    {
        var candidates = CollectionsMarshal.AsSpan(_candidates)[..count];
        var kept = 0;
        foreach (var id in candidates)
        {
            if (Accepts(_slots[id], layerMask))
            {
                candidates[kept++] = id;
            }
        }

        _candidates.RemoveRange(kept, _candidates.Count - kept);
        return kept;
    }

    // ----- the frame -----

    protected internal override void FixedStep(float stepSeconds)
    {
        Refresh();
        _contacts.Step();
    }

    // ----- joining and leaving -----

    internal void Add(BoxCollider2D collider)
    {
        if (collider.Slot >= 0)
        {
            return;
        }

        var id = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slotCount++;
        if (id >= _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
            Array.Resize(ref _bounds, _slots.Length);
        }

        collider.Slot = id;
        collider.Order = World.NextJoinStamp();
        _slots[id] = new Slot { Collider = collider, Order = collider.Order, DrawnOrder = DrawnOrderOf(collider) };
        collider.Transform.Colliders2D++;
        _liveCount++;
        if (collider.IsTrigger)
        {
            AddTrigger(collider);
        }

        if (!PhysicsLayers.IsValid(collider.Object.Layer))
        {
            World.Log.Warning($"\"{collider.Object.Name}\" is on layer {collider.Object.Layer}, outside 0 to 31; its collider counts as layer 0.");
        }

        Measure(id);
    }

    internal void Remove(BoxCollider2D collider)
    {
        var id = collider.Slot;
        if (id < 0)
        {
            return;
        }

        if (_slots[id].Indexed)
        {
            _hash.Remove(id);
        }

        _slots[id] = default;
        collider.Transform.Colliders2D--;
        _freeSlots.Push(id);
        _liveCount--;
        collider.Slot = -1;
        if (collider.IsTrigger)
        {
            _triggers.Remove(collider);
        }

        var order = collider.Order;
        collider.Order = 0;

        // Partners learn at once that the contact ended, while the collider still exists for them to look at.
        _pointer.OnColliderLeft(collider);
        _contacts.OnLeft(collider, order);
    }

    internal bool IsCurrent(BoxCollider2D collider, long order) => collider.Slot >= 0 && collider.Order == order;

    /// <summary>A sprite renderer of the object joined or left the drawing: its taking-part colliders are picked where it is drawn now.</summary>
    internal static void OnDrawingChanged(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is BoxCollider2D { Slot: >= 0 } collider)
            {
                obj.World.Physics2D._slots[collider.Slot].DrawnOrder = DrawnOrderOf(collider);
            }
        }
    }

    /// <summary>A taking-part collider's size or offset changed: it is re-measured before the next query.</summary>
    internal void OnReshaped(BoxCollider2D collider) => MarkStale(collider.Slot);

    /// <summary>An object with taking-part colliders moved (or something above it did): they are re-measured before the next query.</summary>
    internal void OnMoved(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is BoxCollider2D { Slot: >= 0 } collider)
            {
                MarkStale(collider.Slot);
            }
        }
    }

    /// <summary>A taking-part collider became a trigger or stopped being one.</summary>
    internal void OnTriggerChanged(BoxCollider2D collider)
    {
        if (collider.IsTrigger)
        {
            AddTrigger(collider);
        }
        else
        {
            _triggers.Remove(collider);
        }
    }

    // ----- for the contacts -----

    /// <summary>The taking-part triggers, in the order they joined.</summary>
    internal IReadOnlyList<BoxCollider2D> Triggers => _triggers;

    internal ref Slot SlotAt(int id) => ref _slots[id];

    /// <summary>The world rectangle of collider <paramref name="id"/> as last measured.</summary>
    internal ref Bounds2D BoundsAt(int id) => ref _bounds[id];

    /// <summary>The colliders whose rectangles may overlap <paramref name="area"/>, each once, in a buffer valid until the next query.</summary>
    internal List<int> CandidatesIn(Bounds2D area)
    {
        _candidates.Clear();
        if (!_hash.CandidatesIn(area, _candidates, _liveCount))
        {
            for (var id = 0; id < _slotCount; id++)
            {
                if (_slots[id].Indexed)
                {
                    _candidates.Add(id);
                }
            }
        }

        return _candidates;
    }

    internal static bool IsTakingPart(in Slot slot) =>
        slot.Indexed && slot.Collider is { } c && c.IsActiveAndEnabled;

    private void AddTrigger(BoxCollider2D collider)
    {
        var at = _triggers.Count;
        while (at > 0 && _triggers[at - 1].Order > collider.Order)
        {
            at--;
        }

        _triggers.Insert(at, collider);
    }

    // ----- keeping the index current -----

    private void MarkStale(int id)
    {
        ref var slot = ref _slots[id];
        if (!slot.Stale)
        {
            slot.Stale = true;
            _stale.Add(id);
        }
    }

    /// <summary>Re-measures every collider that moved or changed shape since it was last measured.</summary>
    private void Refresh()
    {
        // Measuring runs no game code, so nothing is marked stale during the walk.
        foreach (var id in _stale)
        {
            // A slot freed and reused since is measured when it is taken, which is just as good.
            if (_slots[id].Stale)
            {
                _slots[id].Stale = false;
                if (_slots[id].Collider is not null)
                {
                    Measure(id);
                }
            }
        }

        _stale.Clear();
    }

    private void Measure(int id)
    {
        ref var slot = ref _slots[id];
        var collider = slot.Collider!;
        var transform = collider.Transform;
        var matrix = transform.LocalToWorld;
        var bounds = collider.WorldBounds(matrix);
        slot.Z = matrix.M43;

        var usable = bounds.IsFinite() && float.IsFinite(slot.Z);
        if (!usable)
        {
            if (!collider.ReportedBadShape)
            {
                collider.ReportedBadShape = true;
                World.Log.Warning($"The collider on \"{collider.Object.Name}\" has no usable world box (size {collider.Size}, position {transform.Position}); queries and contacts leave it out until it has one.");
            }

            if (slot.Indexed)
            {
                _hash.Remove(id);
                slot.Indexed = false;
            }

            return;
        }

        collider.ReportedBadShape = false;
        _bounds[id] = bounds;
        if (slot.Indexed)
        {
            _hash.Move(id, bounds);
        }
        else
        {
            _hash.Add(id, bounds);
            slot.Indexed = true;
        }
    }

    /// <summary>Puts the first <paramref name="count"/> candidates into <paramref name="results"/>, nearest first.</summary>
    private int Collect(List<BoxCollider2D> results, int count, int layerMask)
    {
        results.Clear();
        Accepted(count, layerMask);
        _candidates.Sort(_nearerFirst);
        foreach (var id in _candidates)
        {
            results.Add(_slots[id].Collider!);
        }

        return results.Count;
    }

    private static bool Accepts(in Slot slot, int layerMask) =>
        slot.Collider is { } c && c.IsActiveAndEnabled && PhysicsLayers.Includes(layerMask, c.Object.Layer);

    /// <summary>
    /// Where the collider stands in the drawing: the place of its object's
    /// renderer drawn last (on top) among those in the drawing, else its own
    /// joining mark.
    /// </summary>
    private static long DrawnOrderOf(BoxCollider2D collider)
    {
        // Marks start at 1, so 0 is "nothing drawn".
        long top = 0;
        var components = collider.Object.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is SpriteRenderer { InDrawList: true } renderer)
            {
                top = Math.Max(top, renderer.DrawOrder);
            }
        }

        return top > 0 ? top : collider.Order;
    }

    private static bool IsNearer(in Slot a, in Slot b) => Compare(a, b) < 0;

    /// <summary>Nearer first; among equal depths the one drawn later (on top) first. Every collider has its own joining mark, so the order is total.</summary>
    private static int Compare(in Slot a, in Slot b)
    {
        var byDepth = a.Z.CompareTo(b.Z);
        if (byDepth != 0)
        {
            return byDepth;
        }

        var byDrawing = b.DrawnOrder.CompareTo(a.DrawnOrder);
        return byDrawing != 0 ? byDrawing : b.Order.CompareTo(a.Order);
    }


    /// <summary>One collider's place in the index: its depth as last measured and its places in the joining order.</summary>
    internal struct Slot
    {
        public BoxCollider2D? Collider;
        public long Order;

        /// <summary>Its place in the drawing among equal depths, on the same count as <see cref="Order"/>.</summary>
        public long DrawnOrder;

        public float Z;
        public bool Indexed;

        /// <summary>Moved or reshaped since last measured, and listed to be measured again.</summary>
        public bool Stale;
    }
}
