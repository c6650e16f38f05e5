/*
 * Puts the player on a ladder against a wall and checks how he climbs, strafes, lets go and leaves
 * it. AtLadder builds the scene, walks him in and returns while he is latched with the forward
 * axis still held at 1, so each test here begins in mid-climb and changes only the axes, the
 * camera or a key. FrameRateTests starts from AtLadder too, with its own frame time.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

public class LadderTests
{
    // A 6 m wall whose face is at z = 1, a trigger volume in front of it and the markers of the ladder.
    internal static PlayerRig AtLadder(float frame = PlayerRig.Frame)
    {
        var run = PlayerRig.World();
        PlayerRig.Box("Tower", new Vector3(0f, 3f, 1.5f), new Vector3(3f, 6f, 1f));
        var volume = new SceneObject("LadderVolume");
        // Centred at 0.85 and 0.3 deep, the volume spans z = 0.7 to 1.0, so its back lies on the
        // wall's face and the body enters it before the wall stops him.
        volume.Transform.Position = new Vector3(0f, 3f, 0.85f);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 6f, 0.3f);
        box.IsTrigger = true;
        var ladder = volume.AddComponent<Ladder>();
        ladder.ladderBottom = Marker("Bottom", new Vector3(0f, 0f, 0.9f));
        ladder.ladderTop = Marker("Top", new Vector3(0f, 6f, 0.9f));
        var rig = PlayerRig.Spawn(run, new Vector3(0f, 0f, -2f));
        // Set before Settle, which turns its 0.2 s into a number of frames with it.
        rig.FrameTime = frame;
        rig.Settle();
        rig.Axes(0f, 1f);
        Assert.True(rig.StepUntil(() => rig.Motor.onLadder, 2f));
        return rig;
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
}
