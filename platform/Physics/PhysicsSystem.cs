/*
 * Runs once per fixed step, registered by Install, and turns overlapping shapes into callbacks.
 * Step applies pending rigidbody moves, copies the usable colliders and their bodies into two
 * parallel lists, and tests the pairs. Touch records each overlap in _contacts under the current
 * stamp and sends Enter or Stay at once; contacts left with an older stamp are then removed and
 * get Exit. Deliver and DeliverCollision gather the receivers and call each through its handler
 * interface or, failing that, through a method found by name. The lists and the argument array are
 * fields reused from step to step, so the system relies on one step running at a time.
 */
using System.Numerics;
using System.Reflection;
using Platform.Core;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>
/// The fixed-step side of physics: applies rigidbody moves, then finds the overlapping collider pairs and
/// sends trigger enter, stay and exit and collision enter callbacks to the behaviours of both objects
/// (and of the rigidbody's object when it is another one). Only pairs where at least one collider has a
/// rigidbody are considered; two colliders of the same body never pair.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    private enum Kind { Trigger, Collision }

    /// <summary>
    /// State of one touching pair, kept from Enter to Exit. The point is refreshed at every touch,
    /// so Exit reports the last place where the shapes met.
    /// </summary>
    private sealed class Contact
    {
        public Collider a = null!, b = null!;
        public Kind kind;
        public int stamp;
        public Vector3 point;
    }

    /// <summary>
    /// Pairs touching as of the latest step, keyed by KeyOf so that either order of the two
    /// colliders finds the same entry.
    /// </summary>
    private readonly Dictionary<(long, long), Contact> _contacts = new();
    private readonly List<(long, long)> _ended = new();
    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// Runs parallel to _colliders: the same index gives a collider's active body, or null when it
    /// has none.
    /// </summary>
    private readonly List<Rigidbody?> _bodies = new();
    private readonly List<Behaviour> _receivers = new();
    private readonly List<Behaviour> _bodyReceivers = new();
    /// <summary>
    /// Contacts that have ended, kept for reuse by Touch in place of new allocations.
    /// </summary>
    private readonly Stack<Contact> _free = new();
    private readonly object?[] _arg = new object?[1];
    private int _stamp;

    // The receiver method of a type, and whether it takes the collider or collision (read once: asking
    // a method for its parameters allocates).
    private static readonly Dictionary<(Type, string), (MethodInfo?, bool)> MethodCache = new();

    protected internal override void Install()
    {
        Engine.AddStageCallback(FrameStage.FixedStep, 0, Step);
    }

    /// <summary>Applies pending rigidbody moves now.</summary>
    public void SyncTransforms()
    {
        var bodies = Engine.World.Registry<Rigidbody>().Items;
        for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyPendingMoves();
    }

    /// <summary>One fixed step of contacts (called by the frame loop).</summary>
    public void Step()
    {
        SyncTransforms();
        // A new stamp makes every stored contact out of date until Touch renews it in this step.
        _stamp++;
        _colliders.Clear();
        _bodies.Clear();
        // The pair loop walks copies of this list, so a callback that enables or disables
        // colliders cannot shift the indexes under it.
        var all = Engine.World.Registry<Collider>().Items;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled) continue;
            var body = c.attachedRigidbody;
            // A body with detection off takes its colliders out of the step entirely; contacts
            // they had are not renewed and so end below.
            if (body is { detectCollisions: false }) continue;
            _colliders.Add(c);
            // A collider under an inactive or disabled body is treated like one without a body: it
            // can be touched but starts no pair.
            _bodies.Add(body is { isActiveAndEnabled: true } ? body : null);
        }

        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var bodyA = _bodies[i];
            if (bodyA is null) continue;
            var a = _colliders[i];
            var boundsA = a.bounds;
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                var bodyB = _bodies[j];
                if (ReferenceEquals(bodyA, bodyB)) continue;
                // A collider without a body never leads a pair, so it must be tested here even
                // when j is below i. With bodies at 0 and 2 and none at 1, the pairs tested are
                // (0, 1), (0, 2) and (2, 1).
                if (bodyB is not null && j < i) continue; // that pair was seen from the other side
                var b = _colliders[j];
                if (!boundsA.Intersects(b.bounds) || !Overlaps(a, b, out var point)) continue;
                Touch(a, b, point);
            }
        }

        // Ended keys are collected first, so that removal and exit callbacks happen after the walk
        // over _contacts is over.
        _ended.Clear();
        foreach (var (key, contact) in _contacts)
            if (contact.stamp != _stamp) _ended.Add(key);
        for (int i = 0; i < _ended.Count; i++)
        {
            var contact = _contacts[_ended[i]];
            _contacts.Remove(_ended[i]);
            if (contact.kind == Kind.Trigger)
            {
                Deliver(contact.a, contact.b, "OnTriggerExit", TriggerExit);
                Deliver(contact.b, contact.a, "OnTriggerExit", TriggerExit);
            }
            else
            {
                DeliverCollision(contact.a, new Collision(contact.b, contact.point), CollisionPhase.Exit);
                DeliverCollision(contact.b, new Collision(contact.a, contact.point), CollisionPhase.Exit);
            }
            // Handed back for reuse only once both deliveries have read its fields.
            _free.Push(contact);
        }
    }

    private void Touch(Collider a, Collider b, Vector3 point)
    {
        var key = KeyOf(a, b);
        // One trigger is enough to make the whole pair a trigger pair, and neither side then gets
        // collision callbacks.
        var kind = a.isTrigger || b.isTrigger ? Kind.Trigger : Kind.Collision;
        if (_contacts.TryGetValue(key, out var contact) && contact.kind == kind)
        {
            contact.stamp = _stamp;
            contact.point = point;
            if (kind == Kind.Trigger)
            {
                Deliver(a, b, "OnTriggerStay", TriggerStay);
                Deliver(b, a, "OnTriggerStay", TriggerStay);
            }
            else
            {
                DeliverCollision(a, new Collision(b, point), CollisionPhase.Stay);
                DeliverCollision(b, new Collision(a, point), CollisionPhase.Stay);
            }
            return;
        }
        contact = _free.Count > 0 ? _free.Pop() : new Contact();
        contact.a = a;
        contact.b = b;
        contact.kind = kind;
        contact.stamp = _stamp;
        contact.point = point;
        // Stored before the callbacks run, so the pair is already on record while its Enter is
        // being handled.
        _contacts[key] = contact;
        if (kind == Kind.Trigger)
        {
            Deliver(a, b, "OnTriggerEnter", TriggerEnter);
            Deliver(b, a, "OnTriggerEnter", TriggerEnter);
        }
        else
        {
            DeliverCollision(a, new Collision(b, point), CollisionPhase.Enter);
            DeliverCollision(b, new Collision(a, point), CollisionPhase.Enter);
        }
    }

    /// <summary>
    /// Puts the smaller seq first: colliders with seq 7 and 3 give (3, 7) whichever comes first.
    /// </summary>
    private static (long, long) KeyOf(Collider a, Collider b)
    {
        long x = a.seq, y = b.seq;
        return x < y ? (x, y) : (y, x);
    }

    /// <summary>Whether two shapes overlap, and a point they share (or nearly share).</summary>
    internal static bool Overlaps(Collider a, Collider b, out Vector3 point)
    {
        if (a is SphereCollider sa) return SphereTouches(sa, b, out point);
        if (b is SphereCollider sb) return SphereTouches(sb, a, out point);
        // Alternating projections between two convex shapes meet at a shared point when they overlap.
        var p = a.bounds.center;
        point = p;
        // p is projected onto b, then back onto a. Unit boxes centred at x 0 and 0.8 meet in the
        // first round at x 0.3. Centred at 0 and 3, they settle at 0.5 and 2.5; p stops moving
        // while the gap remains, so the answer is no. Running out of rounds also counts as no
        // overlap.
        for (int i = 0; i < 32; i++)
        {
            var q = b.ClosestPoint(p);
            var next = a.ClosestPoint(q);
            if ((next - q).LengthSquared() < 1e-8f) { point = q; return true; }
            if ((next - p).LengthSquared() < 1e-12f) break;
            p = next;
        }
        return false;
    }

    private static bool SphereTouches(SphereCollider s, Collider other, out Vector3 point)
    {
        var c = s.worldCenter;
        float r = s.worldRadius;
        // The reported point lies on the other shape, or is the sphere's centre when that is
        // inside it. Exact contact counts as touching.
        point = other.ClosestPoint(c);
        return (point - c).LengthSquared() <= r * r;
    }

    // Each calls the handler interface and says whether the behaviour has it; without it the method is looked up by name.
    private static readonly Func<Behaviour, Collider, bool> TriggerEnter =
        static (b, other) => { if (b is not ITriggerEnterHandler h) return false; h.OnTriggerEnter(other); return true; };
    private static readonly Func<Behaviour, Collider, bool> TriggerStay =
        static (b, other) => { if (b is not ITriggerStayHandler h) return false; h.OnTriggerStay(other); return true; };
    private static readonly Func<Behaviour, Collider, bool> TriggerExit =
        static (b, other) => { if (b is not ITriggerExitHandler h) return false; h.OnTriggerExit(other); return true; };

    /// <summary>
    /// The name lookup runs only if the interface is absent, so a behaviour with both is called
    /// once. Exceptions are caught per receiver, so one failing callback does not keep the rest
    /// from theirs, and the wrapper that reflection adds is removed before logging.
    /// </summary>
    private void Deliver(Collider self, Collider other, string method, Func<Behaviour, Collider, bool> byInterface)
    {
        CollectReceivers(self);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            // Checked just before each call, because an earlier callback may have switched this
            // behaviour off.
            if (!b.isActiveAndEnabled) continue;
            try
            {
                if (!byInterface(b, other)) InvokeByName(b, method, typeof(Collider), other);
            }
            catch (Exception e) { Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, $"{method} on {b}"); }
        }
    }

    private enum CollisionPhase { Enter, Stay, Exit }

    private void DeliverCollision(Collider self, Collision collision, CollisionPhase phase)
    {
        string method = phase switch
        {
            CollisionPhase.Enter => "OnCollisionEnter",
            CollisionPhase.Stay => "OnCollisionStay",
            _ => "OnCollisionExit",
        };
        CollectReceivers(self);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (!b.isActiveAndEnabled) continue;
            try
            {
                if (phase == CollisionPhase.Enter && b is ICollisionEnterHandler enter) enter.OnCollisionEnter(collision);
                else if (phase == CollisionPhase.Stay && b is ICollisionStayHandler stay) stay.OnCollisionStay(collision);
                else if (phase == CollisionPhase.Exit && b is ICollisionExitHandler exit) exit.OnCollisionExit(collision);
                else InvokeByName(b, method, typeof(Collision), collision);
            }
            catch (Exception e) { Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, $"{method} on {b}"); }
        }
    }

    private void CollectReceivers(Collider self)
    {
        _receivers.Clear();
        // A collider destroyed since the last step has no one to notify, while the other side of
        // the pair still gets its Exit.
        if (!self.IsAlive) return;
        self.sceneObject.GetComponents(_receivers);
        var body = self.attachedRigidbody;
        // The body's object is added only when it differs from the collider's own, or its
        // behaviours would be called twice.
        if (body is not null && !ReferenceEquals(body.sceneObject, self.sceneObject))
        {
            body.sceneObject.GetComponents(_bodyReceivers);
            _receivers.AddRange(_bodyReceivers);
        }
    }

    private void InvokeByName(Behaviour b, string name, Type argType, object arg)
    {
        var (m, takesArgument) = FindMethod(b.GetType(), name, argType);
        if (m is null) return;
        if (!takesArgument) m.Invoke(b, null);
        else
        {
            _arg[0] = arg;
            m.Invoke(b, _arg);
            _arg[0] = null;
        }
    }

    /// <summary>
    /// Finds the callback on the most derived class that has a fitting one. Walking up through
    /// BaseType with DeclaredOnly also reaches private methods of base classes, which a plain
    /// lookup on the derived type leaves out. The cache key can omit argType because each callback
    /// name is used with one argument type.
    /// </summary>
    private static (MethodInfo?, bool) FindMethod(Type type, string name, Type argType)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var found)) return found;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            found = (null, false);
            for (var t = type; t is not null && found.Item1 is null; t = t.BaseType)
            {
                foreach (var candidate in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name) continue;
                    var ps = candidate.GetParameters();
                    // Fits a method with no parameters or with one that can hold argType: for a
                    // Collider, a parameter of type object passes and SphereCollider does not.
                    if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType))) { found = (candidate, ps.Length == 1); break; }
                }
            }
            // Misses are stored too, so a type without the method is searched by reflection just
            // once per name.
            MethodCache[(type, name)] = found;
            return found;
        }
    }
}
