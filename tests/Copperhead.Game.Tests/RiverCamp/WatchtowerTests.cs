using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Hud;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>River Camp's watchtower as a player meets it: up the ladder to the platform where the sniper rifle waits.</summary>
public class WatchtowerTests
{
    public static TheoryData<float> FrameTimes => new() { 1f / 30f, 1f / 60f, 1f / 144f };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void Walking_into_the_ladder_climbs_it_and_the_player_steps_onto_the_platform_to_the_sniper_rifle(float frame)
    {
        var run = RiverCampRig.Load();
        run.Step(5, frame);
        EngineObject.FindFirstOfType<MainMenu>()!.StartGame();
        run.Step(5, frame);
        var player = RiverCampRig.Player;
        // South of the tower, facing the ladder (north).
        player.Transform.Position = new Vector3(-5f, 1.7f, -23f);
        player.Transform.Rotation = Copperhead.Engine.Math.Orientation.FromEuler(0f, 0f, 0f);
        run.Step(5, frame);
        var motor = player.GetComponent<FPScontroller>()!;
        bool latched = false;
        run.InputBackend.Press(Key.W);
        for (float t = 0f; t < 3f; t += frame)
        {
            run.Step(1, frame);
            latched |= motor.onLadder;
        }
        run.InputBackend.Release(Key.W);
        run.Step((int)(1f / frame), frame);
        var at = player.Transform.Position;
        Assert.True(latched, $"the ladder should take the player, who stands at {at}");
        Assert.False(motor.onLadder);
        // The platform's deck is at 7.7 m, inside the tower's four posts (the rifle lying there may be stood on).
        Assert.True(at.Y > 7.6f && at.Y < 8.3f && MathF.Abs(at.X + 5f) < 1.5f && MathF.Abs(at.Z + 18f) < 1.5f,
            $"the player should stand on the watchtower's platform, at {at}");
        Assert.Equal("SniperRifle", player.GetComponent<WeaponPickUp>()!.WeaponToPick?.Name);
    }
}
