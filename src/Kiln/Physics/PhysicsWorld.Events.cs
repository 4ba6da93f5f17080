/*
 * Works out which colliders touch or overlap after a step and tells their listeners.
 * DetectContacts must come first, because it swaps this step's contact and trigger records with
 * the previous ones and empties them; DetectTriggers then fills the trigger half, and Dispatch
 * compares both steps to choose enter, stay or exit. A pair is known by a key built from its two
 * collider ids, and its contact points lie in one shared list that holds the current step only.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Kiln.App;
using Kiln.Core;

namespace Kiln.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A is the collider with the lower id, for contacts and triggers alike. FirstContact and
    /// ContactCount mark a run of entries in _points; trigger pairs leave them and the velocity at
    /// zero.
    /// </summary>
    private struct Pair
    {
        public long Key;
        public Collider A;
        public Collider B;
        // A's velocity minus B's at the start of the step.
        public Vector3 RelativeVelocity;
        public int FirstContact;
        public int ContactCount;
    }

    // Contact points seen from A: normals point from B towards A.
    private readonly List<(Vector3 Point, Vector3 Normal, float Separation)> _points = new();
    private List<Pair> _contacts = new();
    /// <summary>
    /// The earlier pairs are kept whole, since an exit call needs the two colliders and the key
    /// alone does not give them.
    /// </summary>
    private List<Pair> _contactsBefore = new();
    /// <summary>
    /// Holds the keys of _contacts, for quick duplicate and enter/stay/exit tests; list and set
    /// must be filled together.
    /// </summary>
    private HashSet<long> _contactKeys = new();
    private HashSet<long> _contactKeysBefore = new();
    private List<Pair> _triggers = new();
    private List<Pair> _triggersBefore = new();
    private HashSet<long> _triggerKeys = new();
    private HashSet<long> _triggerKeysBefore = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<IPhysicsListener> _listeners = new();

    /// <summary>
    /// The lower id goes in the high 32 bits, so the order of the arguments does not matter: ids 3
    /// and 7 give 3 * 2^32 + 7 either way. The uint cast keeps the sign of the low id from
    /// spreading into the high half.
    /// </summary>
    private static long KeyOf(Collider a, Collider b)
        => a.Id < b.Id ? (long)a.Id << 32 | (uint)b.Id : (long)b.Id << 32 | (uint)a.Id;

    /// <summary>
    /// Exchanges references rather than copying, so the same collections serve step after step. The
    /// clears must follow the exchange, or the previous step's pairs would be lost and no exit
    /// could be found.
    /// </summary>
    private void Swap()
    {
        (_contacts, _contactsBefore) = (_contactsBefore, _contacts);
        (_contactKeys, _contactKeysBefore) = (_contactKeysBefore, _contactKeys);
        (_triggers, _triggersBefore) = (_triggersBefore, _triggers);
        (_triggerKeys, _triggerKeysBefore) = (_triggerKeysBefore, _triggerKeys);
        _contacts.Clear();
        _contactKeys.Clear();
        _triggers.Clear();
        _triggerKeys.Clear();
        // Points have no previous copy, so the indices in _contactsBefore mean nothing from here
        // on.
        _points.Clear();
    }

    /// <summary>Every touching pair of colliders, found through the contacts of the moving bodies.</summary>
    private void DetectContacts()
    {
        Swap();
        foreach (var rb in _bodies)
        {
            foreach (var arbiter in rb.Body!.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // A contact the solver used this step counts even when the bodies parted again within it
                // (a quick bounce, or a stop found by continuous detection).
                uint touching = (cd.UsageMask | cd.UsageMask >> 4) & ContactData.MaskContactAll;
                // Contacts with a shape that belongs to no known collider are dropped here too.
                if (touching == 0
                    || !_byShape.TryGetValue(cd.Key.Key1, out var c1) || !_byShape.TryGetValue(cd.Key.Key2, out var c2))
                {
                    continue;
                }
                long key = KeyOf(c1, c2);
                // An arbiter between two moving bodies is in the contact list of both, so the
                // second meeting stops here and the pair is reported once.
                if (!_contactKeys.Add(key))
                {
                    continue;
                }
                var body1 = arbiter.Body1;
                var a = c1.Id < c2.Id ? c1 : c2;
                var b = c1.Id < c2.Id ? c2 : c1;
                // A is chosen by id and the library orders its bodies in its own way, so this
                // records whether A sits on body 1; AddPoint needs it to turn the normal.
                bool firstIsA = ReferenceEquals(a.Shape?.RigidBody, body1);
                // FirstContact is read before any point is added, so it is the index the pair's
                // first point will get.
                var pair = new Pair
                {
                    Key = key,
                    A = a,
                    B = b,
                    RelativeVelocity = VelocityOf(a) - VelocityOf(b),
                    FirstContact = _points.Count,
                };
                var p1 = JitterMath.V(body1.Position);
                var p2 = JitterMath.V(arbiter.Body2.Position);
                AddPoint(ref pair, touching, ContactData.MaskContact0, cd.Contact0, p1, p2, firstIsA);
                AddPoint(ref pair, touching, ContactData.MaskContact1, cd.Contact1, p1, p2, firstIsA);
                AddPoint(ref pair, touching, ContactData.MaskContact2, cd.Contact2, p1, p2, firstIsA);
                AddPoint(ref pair, touching, ContactData.MaskContact3, cd.Contact3, p1, p2, firstIsA);
                // Pair is a struct and the list stores a copy, so it is added only after AddPoint
                // has finished counting.
                _contacts.Add(pair);
            }
        }
    }

    private void AddPoint(ref Pair pair, uint usage, uint mask, in ContactData.Contact contact, Vector3 p1, Vector3 p2, bool firstIsA)
    {
        if ((usage & mask) == 0)
        {
            return;
        }
        // The relative positions are offsets from each body's position, so adding that gives the
        // world point on each surface.
        var onA1 = p1 + JitterMath.V(contact.RelativePosition1);
        var onB2 = p2 + JitterMath.V(contact.RelativePosition2);
        // The library's normal pushes body 2 away from body 1; turned round it points towards body 1.
        var n = -JitterMath.V(contact.Normal);
        // Measured along the normal towards body 1, so overlap is negative: with n pointing up,
        // body 1's point at height 0.98 and body 2's at 1.00 give -0.02. The value is the same
        // whichever side is A.
        float separation = Vector3.Dot(onA1 - onB2, n);
        _points.Add(((onA1 + onB2) * 0.5f, firstIsA ? n : -n, separation));
        pair.ContactCount++;
    }

    /// <summary>
    /// Uses the velocity from the start of the step, because the solver has already changed the
    /// current one by the time contacts are read. A collider without a rigidbody counts as still.
    /// </summary>
    private static Vector3 VelocityOf(Collider c) => c.attachedRigidbody?.StepStartVelocity ?? Vector3.Zero;

    /// <summary>Overlaps of triggers with anything, where at least one side moves with a body; queried from the (few) triggers.</summary>
    private void DetectTriggers()
    {
        var tree = Library.DynamicTree;
        foreach (var c in _colliders)
        {
            if (!c.isTrigger || c.Shape is null)
            {
                continue;
            }
            var rb = c.attachedRigidbody;
            _candidates.Clear();
            var box = c.Shape.WorldBoundingBox;
            // The tree compares bounding boxes only, so these are candidates; Overlaps makes the
            // exact test below.
            tree.Query(_candidates, box);
            foreach (var proxy in _candidates)
            {
                var o = ColliderOf(proxy);
                if (o is null || ReferenceEquals(o, c) || ReferenceEquals(o.attachedRigidbody, rb)
                    || !_matrix.Collides(c.gameObject.layer, o.gameObject.layer))
                {
                    // Same body, or both static (null == null): never a pair.
                    continue;
                }
                long key = KeyOf(c, o);
                // Two overlapping triggers find each other from both sides; testing the key first
                // skips the costlier shape test the second time.
                if (_triggerKeys.Contains(key) || !Overlaps(c.Shape, o.Shape!))
                {
                    continue;
                }
                _triggerKeys.Add(key);
                bool cIsA = c.Id < o.Id;
                _triggers.Add(new Pair { Key = key, A = cIsA ? c : o, B = cIsA ? o : c });
            }
        }
    }

    /// <summary>
    /// Tests the real shapes at their bodies' present poses. Both shapes must be attached to a
    /// library body, static ones included.
    /// </summary>
    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>
    /// A key in both steps means stay, only in this one enter, only in the previous one exit.
    /// Contacts go before triggers, and within each the exits come last. Listeners run inside these
    /// loops, so the pair lists must not change until it returns.
    /// </summary>
    private void Dispatch()
    {
        foreach (var p in _contacts)
        {
            var kind = _contactKeysBefore.Contains(p.Key) ? Call.CollisionStay : Call.CollisionEnter;
            SendContact(p, kind);
        }
        foreach (var p in _contactsBefore)
        {
            if (!_contactKeys.Contains(p.Key))
            {
                SendContact(p, Call.CollisionExit);
            }
        }
        foreach (var p in _triggers)
        {
            var kind = _triggerKeysBefore.Contains(p.Key) ? Call.TriggerStay : Call.TriggerEnter;
            Send(p.A, p.B, kind, null);
            Send(p.B, p.A, kind, null);
        }
        foreach (var p in _triggersBefore)
        {
            if (!_triggerKeys.Contains(p.Key))
            {
                Send(p.A, p.B, Call.TriggerExit, null);
                Send(p.B, p.A, Call.TriggerExit, null);
            }
        }
    }

    /// <summary>
    /// Builds a Collision for each side only if something there listens, which spares the
    /// allocations. B gets the velocity and normals reversed, so each side sees the contact from
    /// its own point of view. An exit carries zero velocity and no points, as its pair comes from
    /// the previous step.
    /// </summary>
    private void SendContact(in Pair p, Call kind)
    {
        bool exit = kind == Call.CollisionExit;
        if (HasListeners(p.A))
        {
            Send(p.A, p.B, kind, new Collision(p.B, exit ? Vector3.Zero : p.RelativeVelocity, Points(p, p.A, p.B, flip: false, exit)));
        }
        if (HasListeners(p.B))
        {
            Send(p.B, p.A, kind, new Collision(p.A, exit ? Vector3.Zero : -p.RelativeVelocity, Points(p, p.B, p.A, flip: true, exit)));
        }
    }

    private ContactPoint[] Points(in Pair p, Collider self, Collider other, bool flip, bool exit)
    {
        if (exit || p.ContactCount == 0)
        {
            return Array.Empty<ContactPoint>();
        }
        // A new array for each receiver, because _points is cleared at the next detection.
        var result = new ContactPoint[p.ContactCount];
        for (int i = 0; i < p.ContactCount; i++)
        {
            var (point, normal, separation) = _points[p.FirstContact + i];
            result[i] = new ContactPoint(point, flip ? -normal : normal, separation, self, other);
        }
        return result;
    }

    private enum Call
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    /// <summary>
    /// A quick test that ignores whether a behaviour is enabled; Gather decides that when the call
    /// is sent.
    /// </summary>
    private static bool HasListeners(Collider self)
    {
        if (self.IsDestroyed || !Listens(self.gameObject))
        {
            var rb = self.attachedRigidbody;
            // A rigidbody on the collider's own object adds nothing new to search, so only one on
            // another object counts.
            return rb is not null && !ReferenceEquals(rb.gameObject, self.gameObject) && Listens(rb.gameObject);
        }
        return true;

        static bool Listens(GameObject go)
        {
            if (go.IsDestroyed)
            {
                return false;
            }
            foreach (var comp in go.Components)
            {
                if (comp is IPhysicsListener)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Calls the listeners on <paramref name="self"/>'s object and on its rigidbody's object.</summary>
    private void Send(Collider self, Collider other, Call kind, Collision? collision)
    {
        // Listeners are collected before the first call, so a handler that adds or removes
        // components does not disturb the walk over them.
        _listeners.Clear();
        Gather(self.gameObject);
        // The rigidbody is looked up again: a collider removed from the world no longer has one.
        var rb = self.attachedRigidbody ?? (self.IsDestroyed ? null : self.GetComponentInParent<Rigidbody>());
        // Without this test, listeners on an object holding both collider and rigidbody would be
        // called twice.
        if (rb is not null && !ReferenceEquals(rb.gameObject, self.gameObject))
        {
            Gather(rb.gameObject);
        }
        if (_listeners.Count == 0)
        {
            return;
        }
        for (int i = 0; i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            // Each call has its own catch, so one failing listener is logged and the others still
            // get theirs.
            try
            {
                switch (kind)
                {
                    case Call.TriggerEnter: l.OnTriggerEnter(other); break;
                    case Call.TriggerStay: l.OnTriggerStay(other); break;
                    case Call.TriggerExit: l.OnTriggerExit(other); break;
                    case Call.CollisionEnter: l.OnCollisionEnter(collision!); break;
                    case Call.CollisionStay: l.OnCollisionStay(collision!); break;
                    // Only CollisionExit reaches the default. Trigger kinds pass a null collision,
                    // which their cases do not read.
                    default: l.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private void Gather(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        foreach (var comp in go.Components)
        {
            // Checked anew for each send, so a behaviour disabled while an earlier pair was
            // handled gets no call for later ones.
            if (comp is IPhysicsListener l && comp is Behaviour b && b.isActiveAndEnabled && !b.IsDestroyRequested)
            {
                _listeners.Add(l);
            }
        }
    }
}
