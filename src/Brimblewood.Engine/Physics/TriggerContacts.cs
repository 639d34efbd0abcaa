using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Physics;

/// <summary>
/// The contacts between triggers and the colliders they overlap, followed step
/// by step. At each fixed step a pair that overlaps (edges touching count)
/// where at least one side is a trigger is reported to both objects: enter at
/// the first step, stay at each later one, exit at the first step it no longer
/// overlaps. Each side gets the other side's collider. Colliders on the same
/// object never meet, and every layer meets every layer.
///
/// Within a step, ended contacts are reported first, then the continuing and new
/// ones; pairs go in the order their colliders joined the physics, and within a
/// pair the side that joined first hears first.
///
/// When a collider leaves (disabled, or its object deactivated or destroyed)
/// its contacts end at once: the partner gets the exit while the collider is
/// still there to look at. The leaving side's own components get it too when
/// they can still receive events, that is when only the collider was disabled
/// or removed; a deactivated or destroyed object hears nothing. A side only
/// ever hears the exit of a contact it heard enter.
/// </summary>
internal sealed class TriggerContacts
{
    private readonly Physics2DSystem _physics;
    private readonly Dictionary<ContactKey, Contact> _touching = [];
    private readonly HashSet<ContactKey> _foundKeys = [];
    private readonly List<Found> _found = [];
    private readonly List<Contact> _ended = [];

    public TriggerContacts(Physics2DSystem physics) => _physics = physics;

    public void Step()
    {
        FindOverlaps();

        _ended.Clear();
        foreach (var (key, contact) in _touching)
        {
            if (!_foundKeys.Contains(key))
            {
                _ended.Add(contact);
            }
        }

        _ended.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        foreach (var contact in _ended)
        {
            End(contact);
        }

        _ended.Clear();
        foreach (var found in _found)
        {
            // An earlier handler of this step may have taken one side away.
            if (!_physics.IsCurrent(found.A, found.Key.A) || !_physics.IsCurrent(found.B, found.Key.B))
            {
                continue;
            }

            if (_touching.TryGetValue(found.Key, out var contact))
            {
                Stay(contact);
            }
            else
            {
                Enter(new Contact(found.Key, found.A, found.B));
            }
        }
    }

    /// <summary>A collider left the physics: its contacts end now.</summary>
    public void OnLeft(BoxCollider2D collider, long order)
    {
        if (collider.ContactCount == 0)
        {
            return;
        }

        var ending = new List<Contact>(collider.ContactCount);
        foreach (var (key, contact) in _touching)
        {
            if (key.A == order || key.B == order)
            {
                ending.Add(contact);
            }
        }

        ending.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        foreach (var contact in ending)
        {
            End(contact);
        }
    }

    private void FindOverlaps()
    {
        _found.Clear();
        _foundKeys.Clear();
        for (var id = 0; id < _physics.SlotCount; id++)
        {
            ref var trigger = ref _physics.SlotAt(id);
            if (!Physics2DSystem.IsTakingPart(trigger) || !trigger.Collider!.IsTrigger)
            {
                continue;
            }

            var self = trigger.Collider;
            var bounds = trigger.Bounds;
            var order = trigger.Order;
            foreach (var otherId in _physics.CandidatesIn(bounds))
            {
                ref var other = ref _physics.SlotAt(otherId);
                if (otherId == id || !Physics2DSystem.IsTakingPart(other) || other.Collider!.Object == self.Object)
                {
                    continue;
                }

                // Two triggers find each other twice; the one that joined first keeps the pair.
                if ((other.Collider.IsTrigger && other.Order < order) || !other.Bounds.Overlaps(bounds))
                {
                    continue;
                }

                var found = order < other.Order
                    ? new Found(new ContactKey(order, other.Order), self, other.Collider)
                    : new Found(new ContactKey(other.Order, order), other.Collider, self);
                if (_foundKeys.Add(found.Key))
                {
                    _found.Add(found);
                }
            }
        }

        _found.Sort(static (a, b) => a.Key.CompareTo(b.Key));
    }

    private void Enter(Contact contact)
    {
        _touching.Add(contact.Key, contact);
        contact.A.ContactCount++;
        contact.B.ContactCount++;
        contact.HeardByA = true;
        EventDelivery.Deliver(contact.A.Object, contact.B, static (c, other) => c.OnTriggerEnter(other), nameof(Component.OnTriggerEnter));
        if (IsStillTouching(contact))
        {
            contact.HeardByB = true;
            EventDelivery.Deliver(contact.B.Object, contact.A, static (c, other) => c.OnTriggerEnter(other), nameof(Component.OnTriggerEnter));
        }
    }

    private void Stay(Contact contact)
    {
        EventDelivery.Deliver(contact.A.Object, contact.B, static (c, other) => c.OnTriggerStay(other), nameof(Component.OnTriggerStay));
        if (IsStillTouching(contact))
        {
            EventDelivery.Deliver(contact.B.Object, contact.A, static (c, other) => c.OnTriggerStay(other), nameof(Component.OnTriggerStay));
        }
    }

    private void End(Contact contact)
    {
        if (!_touching.Remove(contact.Key))
        {
            return;
        }

        contact.A.ContactCount--;
        contact.B.ContactCount--;
        if (contact.HeardByA)
        {
            EventDelivery.Deliver(contact.A.Object, contact.B, static (c, other) => c.OnTriggerExit(other), nameof(Component.OnTriggerExit));
        }

        if (contact.HeardByB)
        {
            EventDelivery.Deliver(contact.B.Object, contact.A, static (c, other) => c.OnTriggerExit(other), nameof(Component.OnTriggerExit));
        }
    }

    private bool IsStillTouching(Contact contact) =>
        _touching.TryGetValue(contact.Key, out var current) && ReferenceEquals(current, contact);

    /// <summary>A pair by the join orders of its two colliders, the earlier first.</summary>
    private readonly record struct ContactKey(long A, long B) : IComparable<ContactKey>
    {
        public int CompareTo(ContactKey other) => A != other.A ? A.CompareTo(other.A) : B.CompareTo(other.B);
    }

    private readonly record struct Found(ContactKey Key, BoxCollider2D A, BoxCollider2D B);

    private sealed class Contact(ContactKey key, BoxCollider2D a, BoxCollider2D b)
    {
        public ContactKey Key { get; } = key;

        public BoxCollider2D A { get; } = a;

        public BoxCollider2D B { get; } = b;

        public bool HeardByA { get; set; }

        public bool HeardByB { get; set; }
    }
}
