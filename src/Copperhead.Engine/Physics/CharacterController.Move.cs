using System.Numerics;
using Copperhead.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Copperhead.Engine.Physics;

public sealed partial class CharacterController
{
    private const int SlideIterations = 4;
    private const float Tiny = 1e-6f;

    // Surfaces nearer than this share of the gap are pushed back to the whole gap before a move.
    private const float ProbeShare = 0.25f;

    // Deeper than this into a surface is an overlap, pushed out of whatever the move.
    private const float Overlap = 1e-4f;

    private readonly List<ControllerHitRecord> _hits = new(8);
    private readonly List<ControllerHitRecord> _savedHits = new(8);
    private readonly List<ControllerColliderHit> _hitObjects = new(4);
    private readonly List<IDynamicTreeProxy> _nearby = new(16);
    private CapsuleShape? _probe;
    private CollisionFlags _flags;
    private bool _stepFailed;
    private bool _landed;
    private float _snap;
    private float _footY;

    private enum Pass
    {
        Up,
        Side,
        Down,

        // The end of a fall that only holds the capsule to the ground: it stops on steep surfaces too.
        Snap,
    }

    private float Gap => System.Math.Clamp(SkinWidth * 0.125f, 0.001f, 0.02f);

    private float WalkableNormalY => MathF.Cos(System.Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));

    /// <summary>
    /// Moves by <paramref name="motion"/>, however short: first up by its rise plus the step offset, then sideways
    /// sliding along what it meets (up walkable slopes with the whole horizontal part), then down by its fall plus
    /// the lift. A result that climbed more than the step offset is made again without the lift, so higher steps
    /// stop the capsule like walls. Calls the object's <see cref="IControllerColliderHitHandler"/> behaviours once
    /// per collider touched and returns where the capsule touched.
    /// </summary>
    public CollisionFlags Move(Vector3 motion) => Move(motion, 0f);

    /// <summary>
    /// As <see cref="Move(Vector3)"/>, where the last <paramref name="groundSnap"/> metres of the motion's fall only
    /// hold the capsule to the ground (a push toward it over steps and changes of slope): they end on the first
    /// surface met, too steep or not, instead of sliding down it. Slid along a steep slope, a push of the same
    /// length every frame would add speed in proportion to the frame rate.
    /// </summary>
    public CollisionFlags Move(Vector3 motion, float groundSnap)
    {
        var world = _link?.World;
        if (motion.Length() < MinMoveDistance || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            Velocity = Vector3.Zero;
            CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }
        if (world is null)
        {
            // Not in a running world (a detached fixture): the object moves freely.
            Transform.Position += motion;
            float freeStep = Engine?.Clock.DeltaTime ?? 0f;
            Velocity = freeStep > 0f ? motion / freeStep : Vector3.Zero;
            CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }
        if (!CanMove())
        {
            Velocity = Vector3.Zero;
            CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }
        RefreshShapeIfChanged();
        world.BeginControllerQuery(this);
        var start = WorldCenter;
        var center = start;
        Depenetrate(world, ref center, motion);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float rise = MathF.Max(motion.Y, 0f);
        float fall = MathF.Max(-motion.Y, 0f);
        _snap = float.IsFinite(groundSnap) ? System.Math.Clamp(groundSnap, 0f, fall) : 0f;
        bool stepping = StepOffset > 0f && horizontal.LengthSquared() > Tiny * Tiny;
        var end = RunPasses(world, center, horizontal, rise, fall, 0f);
        if (stepping && (_flags & CollisionFlags.Sides) != 0)
        {
            // Blocked sideways: it may be a step. Try again lifted by the step offset (and the gap, so that a
            // step exactly as high as the offset is climbed); keep that only if it got further and climbed
            // no more than the offset.
            var plainEnd = end;
            var plainFlags = _flags;
            _savedHits.Clear();
            _savedHits.AddRange(_hits);
            end = RunPasses(world, center, horizontal, rise, fall, StepOffset + Gap);
            float plainReach = Vector2.DistanceSquared(new Vector2(plainEnd.X, plainEnd.Z), new Vector2(center.X, center.Z));
            float liftedReach = Vector2.DistanceSquared(new Vector2(end.X, end.Z), new Vector2(center.X, center.Z));
            // A lifted attempt whose way down grazed an edge it had passed over may end sunk into the wall below
            // it by a hair: such an attempt climbed nothing and is dropped too.
            if (_stepFailed || end.Y - center.Y - rise > StepOffset + 2f * Gap || liftedReach <= plainReach + 1e-8f
                || Sinks(world, end))
            {
                end = plainEnd;
                _flags = plainFlags;
                _hits.Clear();
                _hits.AddRange(_savedHits);
            }
        }
        var displacement = end - start;
        Transform.Position += displacement;
        // The capsule's Jitter body is left where it was: this controller's sweeps never see it, and the next
        // query or step that does brings it here (its object's version changed).
        float stepTime = Engine?.Clock.DeltaTime ?? 0f;
        Velocity = stepTime > 0f ? displacement / stepTime : Vector3.Zero;
        CollisionFlags = _flags;
        ReportHits();
        return _flags;
    }

    private Vector3 RunPasses(PhysicsWorld world, Vector3 center, Vector3 horizontal, float rise, float fall, float lift)
    {
        _hits.Clear();
        _flags = CollisionFlags.None;
        _stepFailed = false;
        _footY = center.Y - HalfLength - EffectiveRadius;
        float up = SweepLine(world, ref center, Vector3.UnitY, rise + lift, Pass.Up, rise);
        float lifted = MathF.Max(up - rise, 0f);
        Slide(world, ref center, horizontal);
        _landed = false;
        SweepLine(world, ref center, -Vector3.UnitY, fall - _snap + lifted, Pass.Down, 0f, lifted > 0f);
        if (_snap > 0f && !_landed && !_stepFailed)
        {
            SweepLine(world, ref center, -Vector3.UnitY, _snap, Pass.Snap, 0f, lifted > 0f);
        }
        return center;
    }

    /// <summary>
    /// Moves straight up or down; going down, steep surfaces are slid along and walkable ones stop it (a snap stops
    /// on either).
    /// </summary>
    private float SweepLine(PhysicsWorld world, ref Vector3 center, Vector3 direction, float distance, Pass pass, float ownRise,
        bool afterLift = false)
    {
        float moved = 0f;
        var dir = direction;
        float remaining = distance;
        for (int i = 0; i < SlideIterations && remaining > Tiny; i++)
        {
            if (!Sweep(world, center, dir, remaining, out float free, out var hit))
            {
                center += dir * remaining;
                moved += remaining;
                break;
            }
            center += dir * free;
            moved += free;
            remaining -= free;
            if (pass == Pass.Up)
            {
                // Only a ceiling that stops the move's own rise counts; the lift for steps may just end early.
                if (moved < ownRise - Tiny)
                {
                    _flags |= CollisionFlags.Above;
                    Record(hit, Vector3.UnitY, moved);
                }
                break;
            }
            if (hit.Normal.Y < WalkableNormalY && hit.Normal.Y > 0.05f)
            {
                // A steep contact may be a step's edge met by the rounded bottom: the top of the step lies beyond
                // the contact, seen from the capsule's axis. Flat ground there makes the edge ground.
                var outward = new Vector3(hit.Point.X - center.X, 0f, hit.Point.Z - center.Z);
                outward = outward.LengthSquared() > 1e-8f ? Vector3.Normalize(outward) : Vector3.Zero;
                var below = Vector3.Zero;
                bool corner = hit.Point.Y - _footY <= StepOffset + 2f * Gap
                    && world.ProbeDown(hit.Point + outward * 0.02f + Vector3.UnitY * 0.05f, 0.1f, out below)
                    && below.Y >= WalkableNormalY;
                if (corner)
                {
                    hit.Normal = below;
                }
                else if (afterLift)
                {
                    // Lifted over something that is no step: this attempt is dropped for one without the lift.
                    _stepFailed = true;
                }
            }
            Record(hit, dir, moved);
            if (hit.Normal.Y > 0.05f)
            {
                _flags |= CollisionFlags.Below;
            }
            if (hit.Normal.Y >= WalkableNormalY && !_stepFailed)
            {
                RegainGap(world, ref center, hit.Distance);
            }
            if (hit.Normal.Y >= WalkableNormalY || _stepFailed || pass == Pass.Snap)
            {
                _landed = true;
                break;
            }
            var rest = dir * remaining;
            rest -= hit.Normal * Vector3.Dot(rest, hit.Normal);
            remaining = rest.Length();
            if (remaining < Tiny || rest.Y >= 0f)
            {
                break;
            }
            dir = rest / remaining;
        }
        return moved;
    }

    /// <summary>
    /// Lifts the capsule back to the gap above ground it came nearer to than that: a sideways move keeps the gap
    /// along its own direction only, which brings it close to a shallow slope it walks up.
    /// </summary>
    private void RegainGap(PhysicsWorld world, ref Vector3 center, float clearance)
    {
        float need = Gap - clearance;
        if (need <= Tiny)
        {
            return;
        }
        if (Sweep(world, center, Vector3.UnitY, need, out float free, out _))
        {
            need = free;
        }
        center.Y += need;
    }

    /// <summary>Moves sideways, sliding along walls; slopes above the limit count as vertical walls.</summary>
    private void Slide(PhysicsWorld world, ref Vector3 center, Vector3 motion)
    {
        var wanted = motion;
        for (int i = 0; i < SlideIterations; i++)
        {
            float distance = motion.Length();
            if (distance < Tiny)
            {
                return;
            }
            var dir = motion / distance;
            if (!Sweep(world, center, dir, distance, out float free, out var hit))
            {
                center += motion;
                return;
            }
            center += dir * free;
            var flatDir = new Vector3(dir.X, 0f, dir.Z);
            Record(hit, flatDir.LengthSquared() > Tiny ? Vector3.Normalize(flatDir) : dir, free);
            var normal = hit.Normal;
            var rest = motion - dir * free;
            if (normal.Y >= WalkableNormalY && normal.Y > 0.05f)
            {
                // A walkable slope is climbed: the rest of the move is raised onto it with its horizontal part
                // kept, so that walking uphill covers the ground asked for.
                motion = rest - Vector3.UnitY * (Vector3.Dot(rest, normal) / normal.Y);
            }
            else
            {
                _flags |= CollisionFlags.Sides;
                normal = new Vector3(normal.X, 0f, normal.Z);
                float length = normal.Length();
                if (length < 1e-4f)
                {
                    return;
                }
                normal /= length;
                motion = rest - normal * Vector3.Dot(rest, normal);
            }
            if (Vector3.Dot(new Vector3(motion.X, 0f, motion.Z), wanted) <= 0f)
            {
                return;
            }
        }
    }

    /// <summary>A capsule sweep from <paramref name="center"/>; <paramref name="free"/> keeps the gap to what it hits.</summary>
    private bool Sweep(PhysicsWorld world, Vector3 center, Vector3 dir, float distance, out float free, out RaycastHit hit)
    {
        float gap = Gap;
        if (!world.SweepCapsule(center, Quaternion.Identity, EffectiveRadius, HalfLength, dir, distance + gap, out hit))
        {
            free = distance;
            return false;
        }
        free = System.Math.Clamp(hit.Distance - gap, 0f, distance);
        if (hit.Normal.LengthSquared() < 0.25f)
        {
            // A sweep that starts touching reports no normal: take it from the nearest points instead.
            var n = world.LastHitShape is { } shape ? world.TouchNormal(shape, center) : Vector3.Zero;
            hit.Normal = n == Vector3.Zero ? -dir : n;
        }
        return true;
    }

    /// <summary>
    /// Pushes the capsule out of anything it overlaps (a platform that rose into it, a grown capsule) to the gap
    /// it keeps, and away from what it nearly touches when <paramref name="motion"/> heads into it (a scene that
    /// placed it exactly on the ground): a sweep that starts touching a surface cannot tell which way it faces
    /// and would pass through it.
    /// </summary>
    private void Depenetrate(PhysicsWorld world, ref Vector3 center, Vector3 motion)
    {
        if (_link is not { Shapes.Count: > 0 })
        {
            return;
        }
        float gap = Gap;
        float margin = gap * ProbeShare;
        var probe = ProbeCapsule(margin);
        for (int iteration = 0; iteration < 3; iteration++)
        {
            bool pushed = false;
            // The probe's own box: only shapes reaching into it can be that close; the ground the capsule rests
            // on (a whole gap below it) stays outside.
            FindNearby(world, center, probe.Radius);
            for (int i = 0; i < _nearby.Count; i++)
            {
                if (Penetration(world, _nearby[i], probe, center, out var normal, out float depth)
                    && (depth > margin + Overlap || Vector3.Dot(normal, motion) > 0f))
                {
                    // The normal points from the capsule into the other shape: back out along it, to a whole gap.
                    center -= normal * (depth + gap * (1f - ProbeShare));
                    pushed = true;
                }
            }
            if (!pushed)
            {
                return;
            }
        }
    }

    /// <summary>True when the capsule at <paramref name="center"/> is sunk deeper than a hair into anything.</summary>
    private bool Sinks(PhysicsWorld world, Vector3 center)
    {
        if (_link is not { Shapes.Count: > 0 })
        {
            return false;
        }
        var probe = ProbeCapsule(0f);
        FindNearby(world, center, probe.Radius);
        for (int i = 0; i < _nearby.Count; i++)
        {
            if (Penetration(world, _nearby[i], probe, center, out _, out float depth) && depth > Overlap)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Fills the nearby list with the shapes whose boxes reach into that of a capsule of radius <paramref name="r"/> at <paramref name="center"/>.</summary>
    private void FindNearby(PhysicsWorld world, Vector3 center, float r)
    {
        float h = HalfLength + r;
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(r, h, r), c + new JVector(r, h, r));
        _nearby.Clear();
        world.Jitter.DynamicTree.Query(_nearby, box);
    }

    /// <summary>
    /// How deep the probe at <paramref name="center"/> sinks into a shape the controller collides with; the normal
    /// points from the capsule into the shape.
    /// </summary>
    private static bool Penetration(PhysicsWorld world, IDynamicTreeProxy proxy, CapsuleShape probe, Vector3 center,
        out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero;
        depth = 0f;
        if (!world.AcceptsForController(proxy))
        {
            return false;
        }
        var shape = (RigidBodyShape)proxy;
        var body = shape.RigidBody!;
        var orientation = body.Orientation;
        var position = body.Position;
        if (!float.IsFinite(position.X + position.Y + position.Z) || !float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W))
        {
            return false;
        }
        var identity = JQuaternion.Identity;
        if (!NarrowPhase.MprEpa(probe, shape, identity, orientation, center.ToJ(), position, out _, out _, out var n, out depth)
            || !(depth > 0f) || !float.IsFinite(depth) || !float.IsFinite(n.X + n.Y + n.Z))
        {
            return false;
        }
        normal = n.ToN();
        return true;
    }

    /// <summary>The capsule grown by <paramref name="margin"/>, kept between moves so that a move allocates nothing.</summary>
    private CapsuleShape ProbeCapsule(float margin)
    {
        float radius = EffectiveRadius + margin;
        float length = HalfLength * 2f;
        if (_probe is null)
        {
            _probe = new CapsuleShape(radius, length);
        }
        else if (_probe.Radius != radius || _probe.Length != length)
        {
            _probe.Radius = radius;
            _probe.Length = length;
        }
        return _probe;
    }

    private void Record(in RaycastHit hit, Vector3 direction, float length)
    {
        float score = hit.Normal.Y + (direction.Y < 0f ? 2f : 0f);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (ReferenceEquals(_hits[i].Collider, hit.Collider))
            {
                // One report per collider: a contact from below (ground) wins, then the most upward normal.
                if (score > _hits[i].Score)
                {
                    _hits[i] = Make(hit, direction, length, score);
                }
                return;
            }
        }
        _hits.Add(Make(hit, direction, length, score));
    }

    private static ControllerHitRecord Make(in RaycastHit hit, Vector3 direction, float length, float score) => new()
    {
        Collider = hit.Collider,
        Point = hit.Point,
        Normal = hit.Normal,
        Direction = direction,
        Length = length,
        Score = score,
    };

    private void ReportHits()
    {
        int count = _hits.Count;
        while (_hitObjects.Count < count)
        {
            _hitObjects.Add(new ControllerColliderHit());
        }
        for (int i = 0; i < count && i < _hits.Count; i++)
        {
            var r = _hits[i];
            if (r.Collider._link is null || _destroyed)
            {
                continue;
            }
            var hit = _hitObjects[i];
            hit.Controller = this;
            hit.Collider = r.Collider;
            hit.Point = r.Point;
            hit.Normal = r.Normal;
            hit.MoveDirection = r.Direction;
            hit.MoveLength = r.Length;
            PhysicsWorld.SendControllerHit(SceneObject, hit);
        }
    }

    // A controller whose settings or place are not finite numbers (set from code or a scene) stays put
    // instead of feeding them to the sweeps; the log says so once.
    private bool CanMove()
    {
        var c = WorldCenter;
        bool finite = float.IsFinite(StepOffset) && float.IsFinite(SlopeLimit) && float.IsFinite(SkinWidth) && float.IsFinite(MinMoveDistance)
            && float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z);
        if (!finite && !_reportedStuck)
        {
            _reportedStuck = true;
            Log.WriteTo(Engine?.Log, LogLevel.Error, $"CharacterController on '{Name}': its place, StepOffset, SlopeLimit, SkinWidth or MinMoveDistance is not a finite number; it does not move");
        }
        return finite;
    }

    private bool _reportedStuck;
}
