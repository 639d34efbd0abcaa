using System.Runtime.InteropServices;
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
/// Within a step, ended contacts are reported first (in the order their
/// colliders joined the physics), then the continuing and new ones: trigger by
/// trigger in the order they joined, each trigger's partners in the order they
/// joined. Within a pair the side that joined first hears first.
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
    private Found[] _found = new Found[16];
    private long[] _partnerOrders = new long[16];
    private int _foundCount;
    private readonly List<Contact> _ended = [];
    private long _step;

    public TriggerContacts(Physics2DSystem physics) => _physics = physics;

    public void Step()
    {
        _step++;
        FindOverlaps();

        // Continuing contacts are marked as seen; whatever was not seen has ended.
        var found = _found.AsSpan(0, _foundCount);
        for (var i = 0; i < found.Length; i++)
        {
            if (_touching.TryGetValue(found[i].Key, out var contact))
            {
                contact.SeenAtStep = _step;
                found[i].Existing = contact;
            }
        }

        _ended.Clear();
        foreach (var contact in _touching.Values)
        {
            if (contact.SeenAtStep != _step)
            {
                _ended.Add(contact);
            }
        }

        CollectionsMarshal.AsSpan(_ended).Sort(default(ByKey));
        foreach (var contact in _ended)
        {
            End(contact);
        }

        _ended.Clear();
        for (var i = 0; i < _foundCount; i++)
        {
            var pair = _found[i];
            // An earlier handler of this step may have taken one side away.
            if (!_physics.IsCurrent(pair.A, pair.Key.A) || !_physics.IsCurrent(pair.B, pair.Key.B))
            {
                continue;
            }

            if (pair.Existing is { IsLive: true } contact)
            {
                Stay(contact);
            }
            else if (!_touching.ContainsKey(pair.Key))
            {
                Enter(new Contact(pair.Key, pair.A, pair.B) { SeenAtStep = _step });
            }
        }

        Array.Clear(_found, 0, _foundCount);
        _foundCount = 0;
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

        CollectionsMarshal.AsSpan(ending).Sort(default(ByKey));
        foreach (var contact in ending)
        {
            End(contact);
        }
    }

    private void FindOverlaps()
    {
        _foundCount = 0;
        foreach (var self in _physics.Triggers)
        {
            ref var trigger = ref _physics.SlotAt(self.Slot);
            if (!Physics2DSystem.IsTakingPart(trigger))
            {
                continue;
            }

            var id = self.Slot;
            var bounds = _physics.BoundsAt(id);
            var order = trigger.Order;
            var first = _foundCount;
            foreach (var otherId in _physics.CandidatesIn(bounds))
            {
                // The rectangle test first: it reads only the index, the rest reaches into the objects.
                ref var other = ref _physics.SlotAt(otherId);
                if (otherId == id || !_physics.BoundsAt(otherId).Overlaps(bounds) || !Physics2DSystem.IsTakingPart(other)
                    || other.Collider!.Object == self.Object)
                {
                    continue;
                }

                // Two triggers find each other twice; the one that joined first keeps the pair.
                // Otherwise each pair is found once: from its one trigger, which sees each candidate once.
                if (other.Collider.IsTrigger && other.Order < order)
                {
                    continue;
                }

                Add(order < other.Order
                    ? new Found(new ContactKey(order, other.Order), self, other.Collider)
                    : new Found(new ContactKey(other.Order, order), other.Collider, self), other.Order);
            }

            // Sorting plain numbers alongside keeps this cheap when a bin sits under a pile of items.
            Array.Sort(_partnerOrders, _found, first, _foundCount - first);
        }
    }

    private void Add(Found found, long partnerOrder)
    {
        if (_foundCount == _found.Length)
        {
            Array.Resize(ref _found, _found.Length * 2);
            Array.Resize(ref _partnerOrders, _found.Length);
        }

        _found[_foundCount] = found;
        _partnerOrders[_foundCount++] = partnerOrder;
    }

    private void Enter(Contact contact)
    {
        _touching.Add(contact.Key, contact);
        contact.A.ContactCount++;
        contact.B.ContactCount++;
        contact.HeardByA = true;
        EventDelivery.Deliver(contact.A.Object, contact.B, static (c, other) => c.OnTriggerEnter(other), nameof(Component.OnTriggerEnter));
        if (contact.IsLive)
        {
            contact.HeardByB = true;
            EventDelivery.Deliver(contact.B.Object, contact.A, static (c, other) => c.OnTriggerEnter(other), nameof(Component.OnTriggerEnter));
        }
    }

    private static void Stay(Contact contact)
    {
        EventDelivery.Deliver(contact.A.Object, contact.B, static (c, other) => c.OnTriggerStay(other), nameof(Component.OnTriggerStay));
        if (contact.IsLive)
        {
            EventDelivery.Deliver(contact.B.Object, contact.A, static (c, other) => c.OnTriggerStay(other), nameof(Component.OnTriggerStay));
        }
    }

    private void End(Contact contact)
    {
        if (!contact.IsLive)
        {
            return;
        }

        contact.IsLive = false;
        _touching.Remove(contact.Key);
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

    /// <summary>A pair by the join orders of its two colliders, the earlier first.</summary>
    private readonly record struct ContactKey(long A, long B)
    {
        public int CompareTo(ContactKey other) => A != other.A ? A.CompareTo(other.A) : B.CompareTo(other.B);
    }

    private struct Found(ContactKey key, BoxCollider2D a, BoxCollider2D b)
    {
        public readonly ContactKey Key = key;
        public readonly BoxCollider2D A = a;
        public readonly BoxCollider2D B = b;
        public Contact? Existing;
    }

    private readonly struct ByKey : IComparer<Contact>
    {
        public int Compare(Contact? x, Contact? y) => x!.Key.CompareTo(y!.Key);
    }

    private sealed class Contact(ContactKey key, BoxCollider2D a, BoxCollider2D b)
    {
        public ContactKey Key { get; } = key;

        public BoxCollider2D A { get; } = a;

        public BoxCollider2D B { get; } = b;

        /// <summary>Until it ends; a contact never comes back, a new one is made instead.</summary>
        public bool IsLive { get; set; } = true;

        public long SeenAtStep { get; set; }

        public bool HeardByA { get; set; }

        public bool HeardByB { get; set; }
    }
}
