/*
 * Builds small scenes with PhysicsFixture, steps them and checks which trigger, collision and
 * controller callbacks arrive, and where the bodies end up. Each test makes its fixture first,
 * then the objects, then calls Steps, which advances 0.02 s a step, so 50 steps are one second.
 * PhysicsRecorder turns callbacks into strings such as "enter Body", and the tests mostly compare
 * the list in full, so a repeated event fails a test just as a missing one does. Step counts are
 * chosen to leave time for a fall or flight to finish before the assertions run.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using static Copperhead.Engine.Tests.Physics.PhysicsFixture;
using PhysicsQueries = Copperhead.Engine.Physics.Physics;

namespace Copperhead.Engine.Tests.Physics;

public class EventTests
{
    /// <summary>
    /// The box becomes a trigger before the first step, so it never acts as a solid. It reaches 1.5
    /// m above and below the position: at y = 1.5 it stands on the floor's top.
    /// </summary>
    private static (BoxCollider Volume, PhysicsRecorder Recorder) TriggerVolume(Vector3 position)
    {
        var o = Box("Volume", position, new Vector3(2f, 3f, 2f));
        var box = o.GetComponent<BoxCollider>()!;
        box.IsTrigger = true;
        return (box, o.AddComponent<PhysicsRecorder>());
    }

    [Fact]
    public void A_controller_walking_through_a_trigger_enters_and_exits_exactly_once_on_both_sides()
    {
        var f = new PhysicsFixture();
        Floor();
        // Spans z = 2 to 4, across the controller's path.
        var (_, volume) = TriggerVolume(new Vector3(0f, 1.5f, 3f));
        var cc = Controller(Vector3.Zero);
        var player = cc.SceneObject.AddComponent<PhysicsRecorder>();

        // Sixty moves of 0.1 m take the controller from z = 0 to 6, right through the volume and
        // clear of it. The downward part of each move keeps it on the floor.
        for (int i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0f, -0.3f, 0.1f));
            f.Steps(1);
        }

        Assert.Equal(new[] { "enter Player", "exit Player" }, volume.Events);
        // Filtered by name, so that an event with anything other than the volume would not upset
        // the comparison.
        Assert.Equal(new[] { "enter Volume", "exit Volume" }, player.Events.FindAll(e => e.Contains("Volume")));
    }

    /// <summary>Notes, in a list shared with its neighbours, which of them got a trigger event.</summary>
    private sealed class OrderNote : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        /// <summary>
        /// The test replaces this with one list for all three components, which is what makes the
        /// order of calls between them visible.
        /// </summary>
        public List<string> Log = new();
        public string Label = "";

        public void OnTriggerEnter(Collider other) => Log.Add(Label + " enter");

        public void OnTriggerExit(Collider other) => Log.Add(Label + " exit");
    }

    [Fact]
    public void Trigger_handlers_are_called_in_component_order_and_disabled_ones_are_skipped()
    {
        var f = new PhysicsFixture();
        var (volume, _) = TriggerVolume(Vector3.Zero);
        var log = new List<string>();
        var first = volume.SceneObject.AddComponent<OrderNote>();
        var off = volume.SceneObject.AddComponent<OrderNote>();
        var last = volume.SceneObject.AddComponent<OrderNote>();
        (first.Log, first.Label, off.Log, off.Label, last.Log, last.Label) = (log, "first", log, "off", log, "last");
        // Switched off before the body arrives, so its enter must be missing from the log.
        off.Enabled = false;
        var body = DynamicBox("Body", new Vector3(0f, 0f, 5f), 0.5f);
        body.UseGravity = false;
        // The body is still at z = 5 and the volume ends at z = 1, so nothing may be logged yet.
        f.Steps(2);
        Assert.Empty(log);

        body.Transform.Position = Vector3.Zero;
        f.Steps(2);
        // Switched on while the body is inside: it gets no late enter, but it does get the exit
        // that follows.
        off.Enabled = true;
        body.Transform.Position = new Vector3(0f, 0f, 5f);
        f.Steps(2);

        Assert.Equal(new[] { "first enter", "last enter", "first exit", "off exit", "last exit" }, log);
    }

    /// <summary>Fails in every physics event it takes.</summary>
    private sealed class Faulty : Behaviour, ITriggerEnterHandler, ICollisionEnterHandler, IControllerColliderHitHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("trigger fault");

        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("collision fault");

        public void OnControllerColliderHit(ControllerColliderHit hit) => throw new InvalidOperationException("hit fault");
    }

    [Theory]
    [InlineData("OnTriggerEnter")]
    [InlineData("OnCollisionEnter")]
    [InlineData("OnControllerColliderHit")]
    public void A_failing_handler_is_logged_by_its_event_and_the_next_handler_still_gets_the_event(string hook)
    {
        // The handlers throw on purpose; with rethrowing on, the exception would end the test
        // before the log could be read.
        var f = new PhysicsFixture(rethrowExceptions: false);
        // The log is static, so an entry left from earlier could satisfy the assertion below.
        Log.Clear();
        SceneObject receiver;
        if (hook == "OnControllerColliderHit")
        {
            Floor();
            receiver = Controller(new Vector3(0f, 0.5f, 0f)).SceneObject;
        }
        else
        {
            receiver = Floor();
            // The floor itself is the receiver, as a trigger in one case and solid in the other.
            receiver.GetComponent<BoxCollider>()!.IsTrigger = hook == "OnTriggerEnter";
            // For the trigger case the box hangs without gravity at y = 0, already half inside the
            // floor. For the collision case it starts with its bottom at 0.5 and falls onto it,
            // which takes about 16 of the 50 steps.
            DynamicBox("Box", new Vector3(0f, hook == "OnTriggerEnter" ? 0f : 1f, 0f)).UseGravity = hook != "OnTriggerEnter";
        }
        // Added before the recorder, because handlers run in component order: the recorder's event
        // then proves that the call went on past the exception.
        receiver.AddComponent<Faulty>();
        var after = receiver.AddComponent<PhysicsRecorder>();

        for (int i = 0; i < 50; i++)
        {
            // Does nothing for the floor, which has no controller. The controller starts 0.5 m up
            // and reaches the ground after about five moves.
            receiver.GetComponent<CharacterController>()?.Move(new Vector3(0f, -0.1f, 0f));
            f.Steps(1);
        }

        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith($"Faulty.{hook} on '{receiver.Name}' failed", StringComparison.Ordinal));
        // Controller hits go to a list of their own; the cast gives both branches a common element
        // type.
        Assert.NotEmpty(hook == "OnControllerColliderHit" ? after.ControllerHits.Cast<object>() : after.Events);
    }

    [Fact]
    public void Static_colliders_in_a_trigger_cause_no_events_and_a_destroyed_collider_leaves_without_an_exit()
    {
        var f = new PhysicsFixture();
        var (_, volume) = TriggerVolume(Vector3.Zero);
        // Has no RigidBody and lies wholly inside the volume, yet must not appear among the
        // events.
        Box("Static", Vector3.Zero, Vector3.One);
        var body = DynamicBox("Body", Vector3.Zero, 0.5f);
        body.UseGravity = false;
        f.Steps(2);
        Assert.Equal(new[] { "enter Body" }, volume.Events);

        EngineObject.Destroy(body.SceneObject);
        // Several steps, so that an exit sent late would show up too.
        f.Steps(3);
        Assert.Equal(new[] { "enter Body" }, volume.Events);
    }

    [Fact]
    public void A_falling_box_reports_its_impact_speed_and_the_contact_on_both_sides()
    {
        var f = new PhysicsFixture();
        var floor = Floor();
        var ground = floor.AddComponent<PhysicsRecorder>();
        var box = DynamicBox("Box", new Vector3(0f, 5.5f, 0f));
        var rec = box.SceneObject.AddComponent<PhysicsRecorder>();

        // Two seconds: the fall takes about one, and the rest lets the box settle and would expose
        // repeated collision events.
        f.Steps(100);

        Assert.Equal(new[] { "collision Floor" }, rec.Events);
        Assert.Equal(new[] { "collision Box" }, ground.Events);
        // Falling 5 m gives about sqrt(2 g h) = 9.9 m/s.
        Assert.InRange(rec.RelativeVelocities[0].Y, 9.0f, 10.5f);
        // Each side sees the other's velocity relative to its own, so the floor gets the same
        // speed with the opposite sign.
        Assert.InRange(ground.RelativeVelocities[0].Y, -10.5f, -9.0f);
        // The normal points towards the object that receives the event: up for the box, down for
        // the floor.
        Assert.True(rec.Contacts[0].Normal.Y > 0.99f);
        Assert.True(ground.Contacts[0].Normal.Y < -0.99f);
        Assert.InRange(rec.Contacts[0].Point.Y, -0.3f, 0.1f);
        // The box came to rest on the floor and its object followed it.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_box_thrown_up_off_the_floor_reports_a_second_landing_and_none_while_it_rests(bool threaded, bool twoParts)
    {
        var f = new PhysicsFixture();
        ((PhysicsWorld)f.Run.Loop.Physics!).Threading = threaded ? StepThreading.WorkerThreads : StepThreading.CallingThread;
        Floor();
        var o = new SceneObject("Box");
        // Its bottom is exactly at the floor's top, so the first contact comes without a fall.
        o.Transform.Position = new Vector3(0f, 0.5f, 0f);
        o.AddComponent<BoxCollider>();
        if (twoParts)
        {
            // A second collider on a child: the body touches the floor with two pairs of shapes.
            var part = Box("Part", new Vector3(1f, 0.5f, 0f), Vector3.One);
            part.Transform.SetParent(o.Transform, true);
        }
        var box = o.AddComponent<RigidBody>();
        var rec = o.AddComponent<PhysicsRecorder>();
        f.Steps(50);
        // One event for each pair of colliders, not for each body, and no more of them through 50
        // steps at rest.
        Assert.Equal(twoParts ? 2 : 1, rec.Events.Count);

        box.Velocity = new Vector3(0f, 5f, 0f);
        // At 5 m/s the flight lasts about 1 s, or 51 steps. After 15 the box is about 1 m above
        // its start; the 80 steps below cover the landing and the rest after it.
        f.Steps(15);
        Assert.True(box.Transform.Position.Y > 1f);
        f.Steps(80);

        // Two landings with one event per pair: 2 for a single collider, 4 with the child's.
        Assert.Equal(Enumerable.Repeat("collision Floor", twoParts ? 4 : 2), rec.Events);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("ignored")]
    public void A_box_resting_on_a_floor_falls_through_once_the_floor_is_made_a_trigger_or_ignored(string change)
    {
        var f = new PhysicsFixture();
        var floor = Floor();
        var ground = floor.AddComponent<PhysicsRecorder>();
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f));
        var other = DynamicBox("Other", new Vector3(3f, 0.5f, 0f));
        f.Steps(30);
        // Sorted, because the test does not depend on which box is reported first.
        Assert.Equal(new[] { "collision Box", "collision Other" }, ground.Events.Order());

        var floorCollider = floor.GetComponent<BoxCollider>()!;
        if (change == "trigger")
        {
            floorCollider.IsTrigger = true;
        }
        else
        {
            PhysicsQueries.IgnoreCollision(box.GetComponent<BoxCollider>()!, floorCollider);
        }
        // In 0.9 s a free box falls about 4 m, to y = -3.5, which is well below the floor's
        // underside at -1, so the exits have happened too.
        f.Steps(45);

        Assert.True(box.Transform.Position.Y < -2f);
        if (change == "trigger")
        {
            Assert.True(other.Transform.Position.Y < -2f);
            // Skips the two collisions from the landing; both enters must come before either exit,
            // in any order between the boxes.
            Assert.Equal(new[] { "enter Box", "enter Other" }, ground.Events.Skip(2).Take(2).Order());
            Assert.Equal(new[] { "exit Box", "exit Other" }, ground.Events.Skip(4).Order());
        }
        else
        {
            // Only the ignored pair lets go: the other box still stands on the floor.
            Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
            Assert.Equal(2, ground.Events.Count);
        }
    }

    [Fact]
    public void Ignored_pairs_never_collide_and_other_pairs_still_do()
    {
        var f = new PhysicsFixture();
        var floor = Floor();
        var box = DynamicBox("Ghost", new Vector3(0f, 2f, 0f));
        var rec = box.SceneObject.AddComponent<PhysicsRecorder>();
        var other = DynamicBox("Solid", new Vector3(3f, 2f, 0f));
        // Set before the first step, so the pair never has a contact to begin with.
        PhysicsQueries.IgnoreCollision(box.GetComponent<BoxCollider>()!, floor.GetComponent<BoxCollider>()!);

        // In 0.8 s the ignored box drops about 3 m, from 2 to below -1, while the other lands
        // after some 28 steps.
        f.Steps(40);

        Assert.Empty(rec.Events);
        Assert.True(box.Transform.Position.Y < -1f);
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Explosion_force_pushes_up_and_away_and_nothing_beyond_the_radius()
    {
        var f = new PhysicsFixture();
        var near = DynamicBox("Near", new Vector3(2f, 0f, 0f));
        // Even its nearest face, at x = 5.5, is outside the radius of 5.
        var far = DynamicBox("Far", new Vector3(6f, 0f, 0f));
        near.UseGravity = false;
        far.UseGravity = false;
        f.Steps(1);

        near.AddExplosionForce(1000f, Vector3.Zero, 5f, 3f);
        far.AddExplosionForce(1000f, Vector3.Zero, 5f, 3f);
        f.Steps(2);

        Assert.True(near.Velocity.X > 0.5f, $"velocity {near.Velocity}");
        Assert.True(near.Velocity.Y > 0.5f, $"velocity {near.Velocity}");
        // Exact equality holds because gravity is off and nothing else touches the body.
        Assert.Equal(Vector3.Zero, far.Velocity);
        // Lowering the centre by 3 tilts the push: direction (2, 3, 0) from (0, -3, 0).
        Assert.Equal(1.5f, near.Velocity.Y / near.Velocity.X, 1);
    }

    [Fact]
    public void A_kinematic_body_made_dynamic_falls_and_a_disabled_collider_stops_being_hit()
    {
        var f = new PhysicsFixture();
        Floor();
        var body = DynamicBox("Snake", new Vector3(0f, 3f, 0f));
        body.IsKinematic = true;
        f.Steps(20);
        Assert.Equal(3f, body.Transform.Position.Y, 3);

        body.IsKinematic = false;
        // The 2.5 m fall takes about 36 steps; the others let it settle.
        f.Steps(60);
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);

        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 0.5f, -5f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(body, hit.RigidBody);
        body.GetComponent<BoxCollider>()!.Enabled = false;
        // No step runs after the switch, so a query must see the disabled collider as gone at
        // once.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 0.5f, -5f), Vector3.UnitZ, out _, 10f));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.6f, true)]
    public void A_bouncy_body_flies_back_off_a_wall_and_a_plain_one_stops_there(float bounciness, bool bounces)
    {
        var f = new PhysicsFixture();
        // The near face is at z = 4.5; the ball reaches it after about 22 of the 40 steps.
        Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(10f, 10f, 1f));
        var ball = DynamicBox("Ball", Vector3.Zero, 0.3f);
        ball.UseGravity = false;
        ball.Bounciness = bounciness;
        ball.Velocity = new Vector3(0f, 0f, 10f);
        f.Steps(40);
        // A bounce of 0.6 should return roughly 6 m/s, so -1 separates it clearly from a ball that
        // stops.
        Assert.Equal(bounces, ball.Velocity.Z < -1f);
        // Still in front of the wall: a ball that passed through would also fail to come back.
        Assert.True(ball.Position.Z < 4.5f);
    }
}
