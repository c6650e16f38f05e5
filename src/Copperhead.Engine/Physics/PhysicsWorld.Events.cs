using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Copperhead.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Copperhead.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly HashSet<long> _ignored = new(PairKeyComparer.Instance);
    private readonly Dictionary<long, ContactPair> _touching = new(PairKeyComparer.Instance);
    private readonly List<PendingContact> _newContacts = new();
    private Dictionary<long, TriggerPair> _triggerNow = new(PairKeyComparer.Instance);
    private Dictionary<long, TriggerPair> _triggerPrev = new(PairKeyComparer.Instance);
    private readonly List<TriggerPair> _entered = new();
    private readonly List<TriggerPair> _exited = new();
    private readonly List<IDynamicTreeProxy> _proxyHits = new(64);
    private readonly CollisionPool _collisionPool = new();
    private readonly List<StepNotes> _notes = new();
    private readonly ThreadLocal<StepNotes> _notesOnThread;
    private readonly Action<Arbiter> _onEndCollide;

    /// <summary>Called by Jitter when a body's arbiter ends; set on every body that is not static.</summary>
    internal Action<Arbiter> EndCollideHandler => _onEndCollide;

    /// <summary>The collider a Jitter shape belongs to, or null for shapes that are not ours.</summary>
    internal static Collider? ColliderOf(RigidBodyShape shape) =>
        shape.RigidBody?.Tag is BodyLink link ? link.ColliderOf(shape) : null;

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null || ReferenceEquals(a, b))
        {
            return;
        }
        long key = PairKey(a, b);
        if (ignore)
        {
            _ignored.Add(key);
            if (_touching.Remove(key))
            {
                DropContacts(a._link);
            }
        }
        else
        {
            _ignored.Remove(key);
        }
    }

    /// <summary>True while collisions between the two are ignored.</summary>
    public bool IsIgnored(Collider a, Collider b) => _ignored.Count > 0 && _ignored.Contains(PairKey(a, b));

    internal bool MayCollide(Collider a, Collider b) =>
        !a.IsTrigger && !b.IsTrigger && !ReferenceEquals(a._link, b._link) && !IsIgnored(a, b);

    internal bool OnContact(RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB, in JVector normal)
    {
        if (shapeA.RigidBody?.Tag is not BodyLink linkA || shapeB.RigidBody?.Tag is not BodyLink linkB)
        {
            return true;
        }
        long key;
        if (linkA.Solo is not null && linkB.Solo is not null)
        {
            // The usual case, one collider on each body: what the filter needs is on the links.
            if (linkA.SoloTrigger || linkB.SoloTrigger || ReferenceEquals(linkA, linkB))
            {
                return false;
            }
            key = PairKey(linkA.SoloId, linkB.SoloId);
            if (_ignored.Count > 0 && _ignored.Contains(key))
            {
                return false;
            }
        }
        else
        {
            var a = linkA.ColliderOf(shapeA);
            var b = linkB.ColliderOf(shapeB);
            if (a is null || b is null)
            {
                return true;
            }
            if (!MayCollide(a, b))
            {
                return false;
            }
            key = PairKey(a, b);
        }
        ulong low = System.Math.Min(shapeA.ShapeId, shapeB.ShapeId);
        ulong high = System.Math.Max(shapeA.ShapeId, shapeB.ShapeId);
        if (!SteppingThreaded)
        {
            ref var known = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, key, out bool exists);
            if (!exists || !known.IsCurrent)
            {
                var a = linkA.ColliderOf(shapeA)!;
                var b = linkB.ColliderOf(shapeB)!;
                known = new ContactPair(a, b);
                _newContacts.Add(Found(a, b, shapeA, shapeB, pointA, pointB, normal, low, high).Contact);
            }
            known.ShapeLow = low;
            known.ShapeHigh = high;
            return true;
        }
        // A threaded step calls this from Jitter's worker threads at once: the pairs are only read here
        // (nothing changes them during the step), and what is new goes to this thread's list, noted on
        // the main thread once the step is done.
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_touching, key);
        if (Unsafe.IsNullRef(ref pair) || !pair.IsCurrent || pair.ShapeLow != low || pair.ShapeHigh != high)
        {
            _notesOnThread.Value!.Found.Add(Found(linkA.ColliderOf(shapeA)!, linkB.ColliderOf(shapeB)!, shapeA, shapeB, pointA, pointB, normal, low, high));
        }
        return true;
    }

    private static FoundContact Found(Collider a, Collider b, RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB,
        in JVector normal, ulong low, ulong high)
    {
        // Velocities here are those before the solver acts on this contact: the speed of the impact.
        var point = ((pointA + pointB) * 0.5f).ToN();
        return new FoundContact(new PendingContact(a, b, point, normal.ToN(), shapeA.RigidBody!.Velocity.ToN(), shapeB.RigidBody!.Velocity.ToN()), low, high);
    }

    private void NoteContact(in FoundContact found)
    {
        var c = found.Contact;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, PairKey(c.A, c.B), out bool known);
        if (!known || !pair.IsCurrent)
        {
            pair = new ContactPair(c.A, c.B);
            _newContacts.Add(c);
        }
        pair.ShapeLow = found.ShapeLow;
        pair.ShapeHigh = found.ShapeHigh;
    }

    /// <summary>Notes on the main thread what the worker threads found during a threaded step.</summary>
    private void NoteThreadedContacts()
    {
        for (int t = 0; t < _notes.Count; t++)
        {
            var list = _notes[t].Found;
            for (int i = 0; i < list.Count; i++)
            {
                NoteContact(list[i]);
            }
            list.Clear();
        }
    }

    // Jitter may call this on whichever thread removed the arbiter: it only notes the two bodies, whose
    // pairs are looked at once the step is done.
    private void OnEndCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is BodyLink a && arbiter.Body2.Tag is BodyLink b)
        {
            _notesOnThread.Value!.Ended.Add((a, b));
        }
    }

    /// <summary>
    /// Contacts end when Jitter drops the arbiter of their latest touching shapes. Only the pairs of bodies
    /// that lost an arbiter in the step are looked at, so pairs that rest on each other cost nothing.
    /// </summary>
    private void EndContacts()
    {
        for (int t = 0; t < _notes.Count; t++)
        {
            var ended = _notes[t].Ended;
            for (int i = 0; i < ended.Count; i++)
            {
                var (a, b) = ended[i];
                if (_touching.Count > 0 && !a.Removed && !b.Removed)
                {
                    EndContactsBetween(a, b);
                }
            }
            ended.Clear();
        }
    }

    private void EndContactsBetween(BodyLink a, BodyLink b)
    {
        for (int i = 0; i < a.Colliders.Count; i++)
        {
            for (int j = 0; j < b.Colliders.Count; j++)
            {
                long key = PairKey(a.Colliders[i], b.Colliders[j]);
                if (_touching.TryGetValue(key, out var pair) && (!pair.IsCurrent || !Jitter.GetArbiter(pair.ShapeLow, pair.ShapeHigh, out _)))
                {
                    _touching.Remove(key);
                }
            }
        }
    }

    private void DetectTriggers()
    {
        (_triggerPrev, _triggerNow) = (_triggerNow, _triggerPrev);
        _triggerNow.Clear();
        var tree = Jitter.DynamicTree;
        var triggers = _triggers.Items;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            if (trigger is null)
            {
                continue;
            }
            if (trigger._link is not { } link)
            {
                continue;
            }
            for (int s = 0; s < link.Shapes.Count; s++)
            {
                if (!ReferenceEquals(link.ShapeOwners[s], trigger))
                {
                    continue;
                }
                var shape = link.Shapes[s];
                var box = shape.WorldBoundingBox;
                _proxyHits.Clear();
                tree.Query(_proxyHits, box);
                for (int h = 0; h < _proxyHits.Count; h++)
                {
                    if (_proxyHits[h] is not RigidBodyShape other || ColliderOf(other) is not { } c)
                    {
                        continue;
                    }
                    var otherLink = c._link!;
                    if (ReferenceEquals(otherLink, link) || (link.IsStatic && otherLink.IsStatic) || IsIgnored(trigger, c))
                    {
                        continue;
                    }
                    long key = PairKey(trigger, c);
                    if (_triggerNow.ContainsKey(key) || !Overlaps(shape, other))
                    {
                        continue;
                    }
                    _triggerNow.Add(key, new TriggerPair(trigger, c));
                }
            }
        }
        _entered.Clear();
        _exited.Clear();
        // A pair whose collider left the world since the last step was forgotten without a callback: it
        // enters afresh if they overlap now, and never exits.
        foreach (var (key, pair) in _triggerNow)
        {
            if (!_triggerPrev.TryGetValue(key, out var before) || !before.IsCurrent)
            {
                _entered.Add(pair);
            }
        }
        foreach (var (key, pair) in _triggerPrev)
        {
            if (pair.IsCurrent && !_triggerNow.ContainsKey(key))
            {
                _exited.Add(pair);
            }
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private void DeliverEvents()
    {
        // Contacts are found in no fixed order (by worker threads, and in an order of pairs that changes
        // from process to process): the callbacks go out in a fixed one, by the pair of colliders.
        if (_newContacts.Count > 1)
        {
            _newContacts.Sort(NewContactOrder.Comparison);
        }
        // Callbacks may add or remove colliders: the lists below are only read here, and every entry is
        // checked for a collider that left the world before its callback.
        for (int i = 0; i < _newContacts.Count; i++)
        {
            var e = _newContacts[i];
            if (e.A._link is null || e.B._link is null)
            {
                continue;
            }
            var forA = _collisionPool.Take();
            forA.Set(e.B, e.VelocityB - e.VelocityA, e.Point, -e.Normal);
            var forB = _collisionPool.Take();
            forB.Set(e.A, e.VelocityA - e.VelocityB, e.Point, e.Normal);
            SendCollision(e.A, forA);
            if (e.B._link is not null)
            {
                SendCollision(e.B, forB);
            }
        }
        _newContacts.Clear();
        for (int i = 0; i < _entered.Count; i++)
        {
            var (a, b) = _entered[i];
            if (a._link is not null && b._link is not null)
            {
                SendTrigger(a, b, enter: true);
                if (a._link is not null && b._link is not null)
                {
                    SendTrigger(b, a, enter: true);
                }
            }
        }
        for (int i = 0; i < _exited.Count; i++)
        {
            var (a, b) = _exited[i];
            if (a._link is not null && b._link is not null)
            {
                SendTrigger(a, b, enter: false);
                if (a._link is not null && b._link is not null)
                {
                    SendTrigger(b, a, enter: false);
                }
            }
        }
        _entered.Clear();
        _exited.Clear();
    }

    private static void SendCollision(Collider receiver, Collision collision)
    {
        var own = receiver.SceneObject;
        CallCollision(own, collision);
        var bodyObject = receiver._link?.Rigid?.SceneObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own))
        {
            CallCollision(bodyObject, collision);
        }
    }

    private static void SendTrigger(Collider receiver, Collider other, bool enter)
    {
        var own = receiver.SceneObject;
        CallTrigger(own, other, enter);
        var bodyObject = receiver._link?.Rigid?.SceneObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own))
        {
            CallTrigger(bodyObject, other, enter);
        }
    }

    // Only enabled, live behaviours that take the event are called, in the order of the object's components.
    private static void CallCollision(SceneObject target, Collision collision)
    {
        var list = target._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { _enabledState: true, _destroyed: false } b || b is not ICollisionEnterHandler handler)
            {
                continue;
            }
            try
            {
                handler.OnCollisionEnter(collision);
            }
            catch (Exception ex) when (ex is not HookException)
            {
                EngineLoop.ReportHookException(b, "OnCollisionEnter", ex);
            }
        }
    }

    private static void CallTrigger(SceneObject target, Collider other, bool enter)
    {
        var list = target._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { _enabledState: true, _destroyed: false } b)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    (b as ITriggerEnterHandler)?.OnTriggerEnter(other);
                }
                else
                {
                    (b as ITriggerExitHandler)?.OnTriggerExit(other);
                }
            }
            catch (Exception ex) when (ex is not HookException)
            {
                EngineLoop.ReportHookException(b, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
            }
        }
    }

    /// <summary>Calls the behaviours of the controller's object that take controller hits.</summary>
    internal static void SendControllerHit(SceneObject target, ControllerColliderHit hit)
    {
        var list = target._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { _enabledState: true, _destroyed: false } b || b is not IControllerColliderHitHandler handler)
            {
                continue;
            }
            try
            {
                handler.OnControllerColliderHit(hit);
            }
            catch (Exception ex) when (ex is not HookException)
            {
                EngineLoop.ReportHookException(b, "OnControllerColliderHit", ex);
            }
        }
    }
}
