using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

/// <summary>
/// The player moves alike whatever the display's frame rate, and in slow motion (half the game time per frame,
/// physics steps of 5 ms): jumps, falls and letting go of a ladder, and walking up ramps.
/// </summary>
public class FrameRateTests
{
    /// <summary>Frames a second of real time, and the time scale.</summary>
    public static TheoryData<int, float> Rates => new()
    {
        { 30, 1f },
        { 50, 1f },
        { 60, 1f },
        { 144, 1f },
        { 240, 1f },
        { 60, 0.5f },
        { 144, 0.5f },
    };

    internal static void UseRate(PlayerRig rig, int hz, float scale)
    {
        rig.FrameTime = 1f / hz;
        SetTimeScale(scale);
    }

    internal static void SetTimeScale(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = scale < 1f ? 0.005f : 0.02f;
    }

    private static PlayerRig Spawn(Vector3 feet, int hz, float scale)
    {
        var run = PlayerRig.World();
        var rig = PlayerRig.Spawn(run, feet);
        UseRate(rig, hz, scale);
        return rig;
    }

    /// <summary>Follows the player until he is grounded again: the highest point of the feet and the game time in the air.</summary>
    internal static (float Top, float Airtime) Flight(PlayerRig rig, float seconds)
    {
        float top = rig.Position.Y;
        double start = Time.GameTimeExact;
        bool landed = rig.StepUntil(() =>
        {
            top = MathF.Max(top, rig.Position.Y);
            return rig.Motor.grounded;
        }, seconds);
        Assert.True(landed, $"still in the air at {rig.Position}, velocity {rig.Motor.movement.velocity}");
        return (top, (float)(Time.GameTimeExact - start));
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_standing_jump_rises_a_metre_and_comes_back_down(int hz, float scale)
    {
        var rig = Spawn(Vector3.Zero, hz, scale).Settle();
        Assert.True(rig.Motor.grounded);
        float ground = rig.Position.Y;

        rig.Run.InputBackend.Tap(Key.Space);
        // The motor reads the press in the frame after it.
        rig.Step(2);
        Assert.False(rig.Motor.grounded);
        var (top, airtime) = Flight(rig, 3f);

        // Rising at the square root of 20 m/s against 10 m/s²: a metre up, 0.89 s in the air; longer frames
        // add up to half a frame's rise.
        Assert.InRange(top - ground, 0.98f, 1.09f);
        Assert.InRange(airtime, 0.85f, 0.96f);
        Assert.Equal(ground, rig.Position.Y, 2);
        Assert.Equal((1, 1, 0), (rig.Messages.Jumps, rig.Messages.Lands, rig.Messages.Falls));
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_player_placed_in_the_air_falls_from_rest(int hz, float scale)
    {
        var rig = Spawn(new Vector3(0f, 0.8f, 0f), hz, scale);
        rig.Step();
        Assert.False(rig.Motor.grounded);

        var (_, airtime) = Flight(rig, 3f);

        // 0.8 m from rest at 10 m/s² takes 0.4 s.
        Assert.InRange(airtime, 0.33f, 0.43f);
        Assert.InRange(rig.Position.Y, 0f, 0.02f);
        Assert.Equal((1, 1), (rig.Messages.Falls, rig.Messages.Lands));
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void Letting_go_of_a_ladder_drops_the_player_to_the_ground(int hz, float scale)
    {
        var rig = LadderTests.AtLadder(1f / hz);
        SetTimeScale(scale);
        rig.StepUntil(() => rig.Position.Y > 2f, 3f);
        rig.Axes(0f, 0f);
        rig.Step(3);
        float height = rig.Position.Y;

        // Space lets go in the next physics step.
        rig.Run.InputBackend.Press(Key.Space);
        Assert.True(rig.StepUntil(() => !rig.Motor.onLadder, 0.1f));
        rig.Run.InputBackend.Release(Key.Space);
        var (_, airtime) = Flight(rig, 3f);

        float expected = MathF.Sqrt(2f * height / 10f);
        Assert.InRange(airtime, expected - 0.08f, expected + 0.08f);
        Assert.InRange(rig.Position.Y, 0f, 0.02f);
    }

    [Theory]
    [InlineData(15f, 50)]
    [InlineData(30f, 50)]
    [InlineData(40f, 50)]
    [InlineData(30f, 144)]
    [InlineData(40f, 240)]
    public void Walking_up_a_ramp_keeps_the_speed_the_slope_factor_allows(float degrees, int hz)
    {
        var run = PlayerRig.World(floor: false);
        // A long ramp rising toward +z, its top surface through the origin.
        var tilt = Orientation.FromEuler(-degrees, 0f, 0f);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        PlayerRig.Box("Ramp", -normal * 0.5f, new Vector3(10f, 1f, 80f), tilt);
        var foot = -Vector3.Transform(Vector3.UnitZ, tilt) * 20f;
        var rig = PlayerRig.Spawn(run, foot + new Vector3(0f, 0.3f, 0f));
        rig.FrameTime = 1f / hz;
        rig.Settle();
        rig.Axes(0f, 1f);
        rig.StepUntil(() => false, 2f);

        var v = rig.Motor.movement.velocity;
        float expected = 6f * rig.Motor.movement.slopeSpeedMultiplier.Evaluate(degrees);
        Assert.True(rig.Motor.grounded);
        Assert.Equal(expected, v.Length(), expected * 0.02f);
        Assert.Equal(degrees, MathF.Asin(v.Y / v.Length()) * VectorMath.Rad2Deg, 1f);
        Assert.Equal((0, 0), (rig.Messages.Falls, rig.Messages.Lands));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Walking_up_a_ramp_onto_flat_ground_gets_back_the_full_speed(int hz)
    {
        var run = PlayerRig.World();
        // A 20 degree ramp rising toward +z from the floor at z = 0 onto a deck 2 m high.
        const float degrees = 20f;
        float rise = 2f, flat = rise / MathF.Tan(degrees * VectorMath.Deg2Rad);
        var tilt = Orientation.FromEuler(-degrees, 0f, 0f);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        var along = Vector3.Transform(Vector3.UnitZ, tilt);
        float length = rise / MathF.Sin(degrees * VectorMath.Deg2Rad);
        PlayerRig.Box("Ramp", along * (length * 0.5f) - normal * 0.5f, new Vector3(10f, 1f, length), tilt);
        PlayerRig.Box("Deck", new Vector3(0f, rise - 0.5f, flat + 10f), new Vector3(10f, 1f, 20f));
        var rig = PlayerRig.Spawn(run, new Vector3(0f, 0f, -3f));
        rig.FrameTime = 1f / hz;
        rig.Settle();
        rig.Axes(0f, 1f);
        Assert.True(rig.StepUntil(() => rig.Position.Z > flat + 1f, 8f));
        rig.StepUntil(() => false, 1f);

        Assert.True(rig.Motor.grounded);
        Assert.Equal(rise, rig.Position.Y, 1);
        Assert.Equal(6f, rig.HorizontalSpeed, 0.1f);
    }
}
