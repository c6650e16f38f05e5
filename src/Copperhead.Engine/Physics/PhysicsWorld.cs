using System.Numerics;
using Copperhead.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Copperhead.Engine.Physics;

/// <summary>
/// The physics world on Jitter2: keeps a Jitter body for every static collider, rigid body and character
/// controller of the running scenes, steps it once per physics step, writes dynamic poses back to their
/// objects and then delivers trigger and collision callbacks. Large scenes step on Jitter's worker threads
/// when timing shows that it pays (see <see cref="Threading"/>); small ones on the calling thread, where a
/// step is deterministic.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    /// <summary>Jitter sub-steps per physics step: a 0.02 s step runs as two 0.01 s ones.</summary>
    internal const int Substeps = 2;

    // Sets rather than lists: bodies join and leave in constant time, so big scenes load and unload in linear time.
    private readonly OrderedSet<BodyLink> _links = new();
    private readonly OrderedSet<BodyLink> _moving = new();
    private readonly OrderedSet<BodyLink> _dynamic = new();
    private readonly OrderedSet<Collider> _triggers = new();
    private float _lastStep = 0.02f;

    /// <summary>Dynamic bodies from which the worker threads are tried, when none is set.</summary>
    public const int DefaultThreadedStepFrom = 128;

    /// <summary>
    /// Dynamic bodies from which a measured choice tries Jitter's worker threads: below it a step stays on
    /// the calling thread, where it is deterministic and too short for the workers to win back what
    /// handing the work over costs. A threaded step may order the solver's work differently from run to run.
    /// </summary>
    public int ThreadedStepFrom { get; set; } = DefaultThreadedStepFrom;

    /// <summary>
    /// Where steps run. Measured (the default) times both modes for a few steps whenever the scene's
    /// size changes much, and keeps the faster: what pays depends on the scene and on the machine's cores and load.
    /// </summary>
    public StepThreading Threading { get; set; } = StepThreading.Measured;

    private readonly MeasuredChoice _chooser = new();
    private readonly LogRecord _log;

    /// <summary>Whether measured steps currently run on the worker threads (benchmarks report it).</summary>
    internal bool ChoseThreaded => _chooser.Second;

    /// <summary>Trials of the measured choice so far (tests and benchmarks).</summary>
    internal int ThreadingTrials => _chooser.Trials;

    /// <summary>Whether the step under way runs on Jitter's worker threads.</summary>
    internal bool SteppingThreaded { get; private set; }

    /// <summary>Creates an empty world with the gravity (0, -9.81, 0) that tells what it skipped in <paramref name="log"/>, its engine's.</summary>
    public PhysicsWorld(LogRecord log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        var pairs = new PairFilter(this);
        Jitter = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = Substeps,
            // Jitter finds touching pairs in the order of a hash it seeds anew in every process, and its
            // regular solver works through them in that order: the same input would play out differently
            // in the window than it did headless. This solver sorts the contacts first.
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = pairs,
            NarrowPhaseFilter = new ContactFilter(this),
        };
        Jitter.DynamicTree.Filter = pairs.TreeFilter;
        _notesOnThread = new ThreadLocal<StepNotes>(() =>
        {
            var notes = new StepNotes();
            lock (_notes)
            {
                _notes.Add(notes);
            }
            return notes;
        });
        _onEndCollide = OnEndCollide;
        // The stepping thread's notes exist from the start, so that a running game never allocates them.
        _ = _notesOnThread.Value;
        // Poses go back to the objects at the end of Jitter's own step, while its workers are still awake:
        // work done between steps lets them fall asleep, and waking them again costs the next step dearly.
        Jitter.PostStep += _ => AfterStep();
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    /// <summary>The Jitter world underneath (benchmarks and tests compare against it).</summary>
    internal World Jitter { get; }

    /// <summary>The acceleration of gravity on bodies that use it.</summary>
    public Vector3 Gravity
    {
        get => Jitter.Gravity.ToN();
        set => Jitter.Gravity = value.ToJ();
    }

    /// <summary>How many Jitter bodies the world holds (tests and benchmarks).</summary>
    internal int BodyCount => _links.Count;

    /// <inheritdoc/>
    public void Step(float stepSeconds)
    {
        if (stepSeconds <= 0f)
        {
            return;
        }
        _lastStep = stepSeconds;
        _collisionPool.Reset();
        bool threaded = ChooseThreaded();
        try
        {
            SyncBeforeStep(stepSeconds);
            SteppingThreaded = threaded;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Jitter.Step(stepSeconds, threaded);
            if (Threading == StepThreading.Measured)
            {
                _chooser.Record(threaded, System.Diagnostics.Stopwatch.GetTimestamp() - start);
            }
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or ArithmeticException)
        {
            // The physics library refuses what game code fed it (a value no check above caught): the step
            // is lost, the game goes on, and the log says why.
            if (_failedSteps++ < MaxReportedFailures)
            {
                _log.Error($"Physics: a step failed and was skipped: {ex.GetType().Name}: {ex.Message}");
            }
            return;
        }
        finally
        {
            if (SteppingThreaded)
            {
                SteppingThreaded = false;
                NoteThreadedContacts();
            }
        }
        EndContacts();
        DetectTriggers();
        DeliverEvents();
    }

    /// <inheritdoc/>
    public void CheckNewScene(Scene scene, string fileName) => OverlapCensus.Check(scene.RootObjects, fileName);

    private bool ChooseThreaded() => Threading switch
    {
        StepThreading.WorkerThreads => true,
        StepThreading.CallingThread => false,
        _ => _dynamic.Count >= ThreadedStepFrom && _chooser.ChooseSecond(_dynamic.Count),
    };

    private static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private const int MaxReportedFailures = 3;
    private int _failedSteps;

    // An object whose position, rotation or scale is no longer finite (game code divided by zero, say)
    // stays where the physics last had it, and the log names it once.
    private bool HasFinitePose(BodyLink link)
    {
        var p = link.Transform.Position;
        var r = link.Transform.Rotation;
        bool finite = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
            && float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W);
        if (!finite && !link.ReportedBadPose)
        {
            link.ReportedBadPose = true;
            _log.Error($"Physics: the object '{link.Transform.SceneObject.Name}' has a position or rotation that is not a finite number; the physics keeps it where it was");
        }
        return finite;
    }

    private void SyncBeforeStep(float dt)
    {
        var links = _links.Items;
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (link is null)
            {
                // Taken out while this pass runs (a hook destroyed its object).
                continue;
            }
            bool moved = link.Transform.Version != link.SyncedVersion;
            if (moved && !HasFinitePose(link))
            {
                continue;
            }
            if (link.Controller is { } cc)
            {
                cc.RefreshShapeIfChanged();
            }
            else if ((moved || !link.CollidersOnOwnObject) && link.CollidersMovedOnBody())
            {
                RebuildLink(link);
                moved = link.Transform.Version != link.SyncedVersion;
            }
            if (link.IsDynamic)
            {
                if (moved)
                {
                    Teleport(link);
                }
            }
            else if (link.IsStatic)
            {
                if (moved)
                {
                    MoveStatic(link);
                }
            }
            else
            {
                link.TargetPose(out var position, out var rotation);
                var body = link.Body;
                link.Place(position.ToJ(), rotation.ToJ());
                // Moving kinematic bodies carry a velocity so that contacts push what they move into.
                body.Velocity = ((position - link.StepTarget) / dt).ToJ();
                body.AngularVelocity = JVector.Zero;
                link.StepTarget = position;
                link.SyncedVersion = link.Transform.Version;
            }
        }
    }

    private void AfterStep()
    {
        // Only dynamic bodies move in a step, and a sleeping one did not move in it.
        var dynamic = _dynamic.Items;
        for (int i = 0; i < dynamic.Count; i++)
        {
            var link = dynamic[i];
            if (link is null)
            {
                continue;
            }
            var body = link.Body;
            ref var data = ref body.Data;
            if (!data.IsActive)
            {
                continue;
            }
            var position = data.Position;
            var orientation = data.Orientation;
            if (!IsFinite(position) || !IsFinite(orientation) || !IsFinite(data.Velocity) || !IsFinite(data.AngularVelocity))
            {
                // Forces beyond reason blew the body up: it goes back to its last pose, at rest.
                Teleport(link);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                if (!link.ReportedBadPose)
                {
                    link.ReportedBadPose = true;
                    _log.Error($"Physics: the body of '{link.Transform.SceneObject.Name}' reached a speed or place that is not a finite number; it was put back at rest");
                }
                continue;
            }
            link.WritePose(position.ToN(), orientation.ToN());
        }
        // Kinematic bodies and controllers stay where their objects put them; only the velocity is kept for contacts.
        var moving = _moving.Items;
        for (int i = 0; i < moving.Count; i++)
        {
            if (moving[i] is { } link)
            {
                link.Place(link.StepTarget.ToJ(), link.Body.Data.Orientation);
            }
        }
    }

    /// <summary>
    /// Brings kinematic bodies and controllers to their objects' poses before a query; <paramref name="skip"/>
    /// (the querying controller's own body, which its query passes over) may stay where it is.
    /// </summary>
    internal void SyncMoving(BodyLink? skip = null)
    {
        var moving = _moving.Items;
        for (int i = 0; i < moving.Count; i++)
        {
            var link = moving[i];
            if (link is null)
            {
                // Taken out while this pass runs (a hook destroyed its object).
                continue;
            }
            if (ReferenceEquals(link, skip))
            {
                continue;
            }
            if (link.Controller is { } cc)
            {
                cc.RefreshShapeIfChanged();
            }
            if (link.Transform.Version != link.SyncedVersion)
            {
                link.TargetPose(out var position, out var rotation);
                link.Place(position.ToJ(), rotation.ToJ());
                link.SyncedVersion = link.Transform.Version;
            }
        }
    }

    /// <summary>Moves every static collider whose object moved (queries see moves at the next step otherwise).</summary>
    public void SyncTransforms()
    {
        foreach (var link in _links.Items)
        {
            if (link.IsStatic && link.Transform.Version != link.SyncedVersion)
            {
                MoveStatic(link);
            }
        }
        SyncMoving();
    }

    private static void Teleport(BodyLink link)
    {
        link.Body.Position = link.Transform.Position.ToJ();
        link.Body.Orientation = link.Transform.Rotation.ToJ();
        link.SyncedVersion = link.Transform.Version;
    }

    private void MoveStatic(BodyLink link)
    {
        var scale = link.Transform.LossyScale;
        if (Vector3.DistanceSquared(scale, link.SyncedScale) > 1e-12f)
        {
            RebuildLink(link);
            return;
        }
        Teleport(link);
    }

    // ----- registration -----

    internal void AddCollider(Collider c)
    {
        if (c._link is not null || !c.SceneObject.IsLive)
        {
            return;
        }
        BodyLink link;
        bool fresh = false;
        if (c is CharacterController cc)
        {
            link = NewLink(cc.Transform, null, cc, cc);
            fresh = true;
        }
        else if (c.FindRigidBody() is { _link: { } bodyLink })
        {
            link = bodyLink;
        }
        else
        {
            link = NewLink(c.Transform, null, null, c);
        }
        c._link = link;
        link.Colliders.Add(c);
        if (c.IsTrigger)
        {
            _triggers.Add(c);
        }
        RebuildLink(link);
        if (fresh)
        {
            link.Body.SetActivationState(true);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (c._link is not { } link)
        {
            return;
        }
        ForgetPairs(c);
        _triggers.Remove(c);
        link.Colliders.Remove(c);
        c._link = null;
        if (link.Rigid is null)
        {
            RemoveLink(link);
        }
        else
        {
            RebuildLink(link);
        }
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb._link is not null || !rb.SceneObject.IsLive)
        {
            return;
        }
        var link = NewLink(rb.Transform, rb, null, rb);
        rb._link = link;
        // Colliders already in the world on this object or below (not under a nearer body) join it.
        var found = _scratchColliders;
        found.Clear();
        rb.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (c._link is { } old && c is not CharacterController && old.Rigid is null && ReferenceEquals(c.FindRigidBody(), rb))
            {
                ForgetPairs(c);
                old.Colliders.Remove(c);
                RemoveLink(old);
                c._link = link;
                link.Colliders.Add(c);
            }
        }
        found.Clear();
        RebuildLink(link);
        link.Body.SetActivationState(true);
        rb.TakeStoredVelocity();
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb._link is not { } link)
        {
            return;
        }
        rb.KeepVelocity();
        var colliders = _scratchColliders;
        colliders.Clear();
        colliders.AddRange(link.Colliders);
        foreach (var c in colliders)
        {
            ForgetPairs(c);
            c._link = null;
        }
        link.Colliders.Clear();
        RemoveLink(link);
        rb._link = null;
        // Its colliders that are still on stay in the world as static ones (those going off with the
        // object leave it anyway).
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            _triggers.Remove(c);
            if (c.IsActiveAndEnabled)
            {
                AddCollider(c);
            }
        }
        colliders.Clear();
    }

    // Colliders gathered while bodies join or leave (no array made each time).
    private readonly List<Collider> _scratchColliders = new();

    /// <summary>A component gone for good lets go of the link it kept while off.</summary>
    internal void DropParked(BodyLink? parked)
    {
        if (parked is not null && ReferenceEquals(parked.World, this) && parked.Removed)
        {
            Jitter.Remove(parked.Body);
        }
    }

    internal void OnMotionChanged(BodyLink link)
    {
        bool wasDynamic = link.IsDynamic;
        link.ApplyMotion();
        if (link.IsDynamic && !wasDynamic)
        {
            link.PairAgain();
        }
        _moving.Remove(link);
        _dynamic.Remove(link);
        if (link.IsMoving)
        {
            _moving.Add(link);
        }
        else if (link.IsDynamic)
        {
            _dynamic.Add(link);
        }
        link.StepTarget = link.Body.Position.ToN();
        link.SyncedVersion = link.Transform.Version;
        if (link.IsMoving)
        {
            link.Body.Velocity = JVector.Zero;
            link.Body.AngularVelocity = JVector.Zero;
        }
        link.Body.SetActivationState(true);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c._link is { } link && ReferenceEquals(link.Solo, c))
        {
            link.SoloTrigger = c.IsTrigger;
        }
        ForgetPairs(c);
        _triggers.Remove(c);
        if (c.IsTrigger)
        {
            _triggers.Add(c);
            DropContacts(c._link);
        }
    }

    /// <summary>
    /// Lets go of the contacts a body holds, waking what touches it: once two colliders may no longer
    /// collide, the filter refuses new contact points, but the ones Jitter kept would go on holding a
    /// body that rests there.
    /// </summary>
    internal static void DropContacts(BodyLink? link)
    {
        if (link is null || link.Removed)
        {
            return;
        }
        foreach (var arbiter in link.Body.Contacts)
        {
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
        }
        link.Body.ClearContactCache();
    }

    internal void RebuildLink(BodyLink link)
    {
        if (link.Removed)
        {
            return;
        }
        for (int i = 0; i < link.Colliders.Count; i++)
        {
            ForgetPairs(link.Colliders[i]);
        }
        link.Rebuild();
    }

    private BodyLink NewLink(Transform transform, RigidBody? rb, CharacterController? cc, Behaviour owner)
    {
        var link = TakeParked(owner, transform) ?? new BodyLink(this, transform, rb, cc, owner);
        _links.Add(link);
        if (link.IsMoving)
        {
            _moving.Add(link);
        }
        else if (link.IsDynamic)
        {
            _dynamic.Add(link);
        }
        return link;
    }

    private void RemoveLink(BodyLink link)
    {
        if (link.Removed)
        {
            return;
        }
        link.Removed = true;
        link.Solo = null;
        _links.Remove(link);
        _moving.Remove(link);
        _dynamic.Remove(link);
        // A body still awake under physics may have been put down for sleep already, and Jitter would carry
        // that out on it after its return: such a body goes, and the component's return makes a new one.
        if (link.Owner._destroyed || ParkedOf(link.Owner) is not null || (link.IsDynamic && link.Body.IsActive))
        {
            Jitter.Remove(link.Body);
            return;
        }
        // Kept for the component's return: switching a collider or a body off and on (a pooled enemy that
        // comes back after it lay still, a hit box turned off at death) makes no new Jitter body.
        link.Park();
        SetParked(link.Owner, link);
    }

    private BodyLink? TakeParked(Behaviour owner, Transform transform)
    {
        var parked = ParkedOf(owner);
        if (parked is null)
        {
            return null;
        }
        SetParked(owner, null);
        if (!ReferenceEquals(parked.World, this) || !ReferenceEquals(parked.Transform, transform))
        {
            parked.World.DropParked(parked);
            return null;
        }
        parked.Unpark();
        return parked;
    }

    private static BodyLink? ParkedOf(Behaviour owner) => owner switch
    {
        RigidBody rb => rb._parkedLink,
        Collider c => c._parkedLink,
        _ => null,
    };

    private static void SetParked(Behaviour owner, BodyLink? link)
    {
        switch (owner)
        {
            case RigidBody rb:
                rb._parkedLink = link;
                break;
            case Collider c:
                c._parkedLink = link;
                break;
        }
    }

    /// <summary>
    /// Drops a collider's contact and trigger pairs without callbacks (it left the world). Looking each up
    /// would cost a pass over all pairs for every collider, and a scene unloading a thousand pick-ups that
    /// rest on one floor would pay the square of that: the collider's count of departures moves on instead,
    /// which voids every pair noted before, and the void pairs are swept out once there are as many
    /// departures since the last sweep as there are pairs.
    /// </summary>
    private void ForgetPairs(Collider c)
    {
        c._timesLeft++;
        if (++_departures > _touching.Count + _triggerPrev.Count + _triggerNow.Count)
        {
            _departures = 0;
            SweepVoid(_touching);
            SweepVoid(_triggerPrev);
            SweepVoid(_triggerNow);
        }
    }

    private int _departures;
    private readonly List<long> _removeKeys = new();

    private void SweepVoid<T>(Dictionary<long, T> pairs) where T : struct, IColliderPair
    {
        if (pairs.Count == 0)
        {
            return;
        }
        _removeKeys.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pair.A._timesLeft != pair.LeftA || pair.B._timesLeft != pair.LeftB)
            {
                _removeKeys.Add(key);
            }
        }
        foreach (var key in _removeKeys)
        {
            pairs.Remove(key);
        }
    }

    internal static long PairKey(Collider a, Collider b) => PairKey(a._id, b._id);

    private static long PairKey(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
}
