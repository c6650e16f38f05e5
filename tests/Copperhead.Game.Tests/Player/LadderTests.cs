using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

public class LadderTests
{
    // A 6 m wall whose face is at z = 1, a trigger volume in front of it and the markers of the ladder.
    internal static PlayerRig AtLadder(float frame = PlayerRig.Frame, float yaw = 0f)
    {
        var rig = PlayerRig.Spawn(Tower(), new Vector3(0f, 0f, -2f), yaw: yaw);
        rig.FrameTime = frame;
        rig.Settle();
        rig.Axes(0f, 1f);
        Assert.True(rig.StepUntil(() => rig.Motor.onLadder, 2f));
        return rig;
    }

    /// <summary>A tower <paramref name="height"/> high, its face at z = 1 and its top floor 1 m deep, with a ladder up its face.</summary>
    internal static HeadlessRunner Tower(float height = 6f)
    {
        var run = PlayerRig.World();
        PlayerRig.Box("Tower", new Vector3(0f, height * 0.5f, 1.5f), new Vector3(3f, height, 1f));
        var volume = new SceneObject("LadderVolume");
        volume.Transform.Position = new Vector3(0f, height * 0.5f, 0.85f);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, height, 0.3f);
        box.IsTrigger = true;
        var ladder = volume.AddComponent<Ladder>();
        ladder.ladderBottom = Marker("Bottom", new Vector3(0f, 0f, 0.9f));
        ladder.ladderTop = Marker("Top", new Vector3(0f, height, 0.9f));
        return run;
    }

    private static SceneObject Marker(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o;
    }

    // A camera pitch whose forward direction has exactly the given y, found ulp by ulp around the exact angle.
    private static Quaternion PitchWithForwardY(float y)
    {
        // A turn by a about x gives the forward direction y = -sin a, and the quaternion holds
        // sin(a / 2). For y = -0.5, a is 30 degrees and x starts near 0.2588.
        float x = MathF.Sin(MathF.Asin(-y) * 0.5f);
        for (int i = 0; i < 4000; i++)
        {
            var q = new Quaternion(x, 0f, 0f, MathF.Sqrt(1f - x * x));
            float got = Vector3.Transform(Vector3.UnitZ, q).Y;
            if (got == y)
            {
                return q;
            }
            // Forward y falls as x grows, so a result that is too high needs the next larger
            // float.
            x = got > y ? MathF.BitIncrement(x) : MathF.BitDecrement(x);
        }
        throw new InvalidOperationException("no pitch gives that forward y");
    }

    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(-0.3f, 6f)]
    [InlineData(-0.4f, -6f)]
    [InlineData(-0.5f, -6f)]
    public void Vertical_input_climbs_at_the_climb_speed_and_down_while_looking_down(float forwardY, float speed)
    {
        var rig = AtLadder();
        // Half a second at 6 m/s brings him about 3 m up, leaving room for the 1.2 m measured
        // below in either direction.
        rig.Step(25);
        rig.Camera.Transform.LocalRotation = PitchWithForwardY(forwardY);
        float start = rig.Position.Y;
        rig.Step(10);
        Assert.Equal(speed * 10 * PlayerRig.Frame, rig.Position.Y - start, 1);
        Assert.True(rig.Motor.onLadder);
        Assert.False(rig.Motor.grounded || rig.Motor.crouch || rig.Motor.prone);
        Assert.False(rig.Motor.movement.enableGravity);
    }

    [Fact]
    public void Horizontal_input_moves_along_the_players_right()
    {
        var rig = AtLadder();
        rig.Step(25);
        rig.Axes(1f, 0f);
        // These two frames keep the change from climbing to strafing out of the measured stretch.
        rig.Step(2);
        var start = rig.Position;
        rig.Step(10);
        Assert.True(rig.Position.X - start.X >= 6f * 10 * PlayerRig.Frame - 0.05f);
        Assert.Equal(start.Y, rig.Position.Y, 2);
    }

    [Fact]
    public void Climbing_past_the_top_lets_go_and_gravity_returns()
    {
        var rig = AtLadder();
        // The 200 frames are 4 s, while 6 m at 6 m/s takes about one; running out of frames fails
        // the first assertion.
        for (int i = 0; i < 200 && rig.Motor.onLadder; i++)
        {
            rig.Step();
        }
        Assert.False(rig.Motor.onLadder);
        Assert.True(rig.Motor.movement.enableGravity);
        Assert.True(rig.Position.Y > 5f);
    }

    [Fact]
    public void Holding_space_lets_go_every_step()
    {
        var rig = AtLadder();
        rig.Step(20);
        rig.Run.InputBackend.Press(Key.Space);
        rig.Step();
        Assert.False(rig.Motor.onLadder);
        Assert.True(rig.Motor.movement.enableGravity);
        rig.Step(5);
        Assert.False(rig.Motor.onLadder);

        // Back off and walk in again with Space still held: it latches and lets go in the next step.
        rig.Axes(0f, -1f);
        rig.Step(30);
        rig.Axes(0f, 1f);
        bool latched = false;
        for (int i = 0; i < 100 && !latched; i++)
        {
            // Looks after every single frame, because the latch lasts one step and a longer stride
            // could miss it.
            rig.Step();
            latched = rig.Motor.onLadder;
        }
        Assert.True(latched);
        rig.Step();
        Assert.False(rig.Motor.onLadder);
    }

    [Fact]
    public void Leaving_the_volume_sideways_keeps_the_player_on_the_ladders_face()
    {
        var rig = AtLadder();
        rig.Step(10);
        rig.Axes(1f, 0f);
        // The volume ends at x = 1 and the body is 0.4 wide each side; the tower's face goes on to x = 1.5.
        for (int i = 0; i < 100 && rig.Position.X < 1.6f; i++)
        {
            rig.Step();
        }
        // At x = 1.6 the body's near edge is at 1.2, out of the volume but still over the tower's
        // face. It clears the tower at x = 1.9, which the 30 further frames allow for.
        Assert.True(rig.Motor.onLadder);
        rig.Step(30);
        Assert.False(rig.Motor.onLadder);
    }

    [Theory]
    [InlineData(15f, 30)]
    [InlineData(-15f, 60)]
    [InlineData(15f, 144)]
    public void A_climber_turned_from_the_ladder_goes_straight_up_it(float yaw, int hz)
    {
        var rig = AtLadder(1f / hz, yaw);
        float x = rig.Position.X;
        rig.StepUntil(() => rig.Position.Y > 4f, 2f);

        // Forward input presses him into the ladder; it does not slide him along its face.
        Assert.True(rig.Motor.onLadder);
        Assert.Equal(x, rig.Position.X, 0.02f);
    }

    [Theory]
    [InlineData(30, 0)]
    [InlineData(30, 1)]
    [InlineData(60, 0)]
    [InlineData(60, 2)]
    [InlineData(144, 3)]
    public void The_climber_lets_go_at_the_top_of_a_high_wall_and_walks_onto_it(int hz, int waitFrames)
    {
        var rig = PlayerRig.Spawn(Tower(8f), new Vector3(0f, 0f, -2f));
        // The player's own step offset.
        rig.Controller.StepOffset = 0.35f;
        rig.FrameTime = 1f / hz;
        rig.Settle();
        // The frame phase against the physics steps at which he meets the ladder.
        rig.Step(waitFrames);
        rig.Axes(0f, 1f);
        Assert.True(rig.StepUntil(() => rig.Motor.onLadder, 2f));
        Assert.True(rig.StepUntil(() => !rig.Motor.onLadder, 3f));
        float letGo = rig.Position.Y;
        rig.StepUntil(() => rig.Position.Z > 1.5f && rig.Motor.grounded, 1f);

        Assert.True(letGo > 8f - rig.Controller.StepOffset, $"let go at {letGo}");
        Assert.True(rig.Motor.grounded, $"at {rig.Position}");
        Assert.Equal(8f, rig.Position.Y, 1);
    }

    [Theory]
    [InlineData(30, 0f)]
    [InlineData(60, 15f)]
    [InlineData(144, -15f)]
    public void From_the_floor_at_the_top_the_player_backs_onto_the_ladder_and_climbs_down_to_the_ground(int hz, float yaw)
    {
        var rig = PlayerRig.Spawn(Tower(), new Vector3(0f, 6f, 1.6f), yaw: yaw);
        rig.FrameTime = 1f / hz;
        rig.Settle();
        Assert.True(rig.Motor.grounded);
        rig.Axes(0f, -1f);
        float fastest = 0f;
        bool latched = false;
        bool down = rig.StepUntil(() =>
        {
            latched |= rig.Motor.onLadder;
            fastest = MathF.Max(fastest, -rig.Motor.movement.velocity.Y);
            return latched && rig.Motor.grounded && !rig.Motor.onLadder;
        }, 4f);

        Assert.True(latched && down, $"at {rig.Position}, latched {rig.Motor.onLadder}");
        Assert.InRange(rig.Position.Y, 0f, 0.05f);
        // Climbed down, never dropped: letting go at the top would fall at up to 11 m/s.
        Assert.InRange(fastest, 0f, 1f);
        // On the ground again, backing on walks away from the ladder.
        rig.Step((int)(0.5f * hz));
        Assert.False(rig.Motor.onLadder);
        Assert.True(rig.Position.Z < 0f);
    }

    [Fact]
    public void Only_the_body_takes_hold_not_the_players_wider_triggers()
    {
        var run = Tower();
        // A ladder that may move (on a kinematic body) meets the player's other triggers too.
        var body = EngineObject.FindFirstOfType<Ladder>()!.SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var rig = PlayerRig.Spawn(run, new Vector3(0f, 0f, 0.1f));
        // A zone like the one snakes bite, reaching 0.3 m further out than the body.
        var zone = new SceneObject("HitZone");
        zone.Transform.SetParent(rig.Player.Transform, false);
        var capsule = zone.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.7f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        // The zone is in the volume from the start; the body stays 0.2 m short of it.
        Assert.False(rig.StepUntil(() => rig.Motor.onLadder, 0.3f));

        // The body's front reaches the volume at z = 0.7.
        rig.Axes(0f, 1f);
        Assert.True(rig.StepUntil(() => rig.Motor.onLadder, 1f));
        Assert.True(rig.Position.Z > 0.7f - 0.4f - 0.05f, $"latched at {rig.Position}");
    }
}
