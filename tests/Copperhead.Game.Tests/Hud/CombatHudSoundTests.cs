/*
 * Checks which sounds a fight starts and how they are placed, by giving CombatHudRig a
 * SoundRecorder as its audio backend. Tests hurt snakes or the player directly, then read Started
 * for the names begun so far or Playing for the live voices with their loop, volume and pan. The
 * recorder has to exist before the rig, which takes it at construction.
 */
using System.Numerics;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Game.Combat;

namespace Copperhead.Game.Tests.Hud;

/// <summary>What the player hears of a fight on the test range: hits, kills, the heartbeat and where a snake hisses.</summary>
public class CombatHudSoundTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_hit_ticks_and_the_killing_hit_rings_its_own_sound()
    {
        var sound = new SoundRecorder();
        var rig = new CombatHudRig(sound);
        var hit = CombatHudRig.Snake(rig.Player, new Vector3(0f, 0f, 8f)).GetComponent<BulletHit>()!;
        rig.Run.Step(Frame);

        // The third hit kills. The tick count must stay at 2 after it, so the kill sound replaces
        // the tick rather than joining it. No frame is stepped between, so the sounds start within
        // ApplyDamage.
        hit.ApplyDamage();
        hit.ApplyDamage();
        Assert.Equal(2, sound.Started.Count(n => n == "hitTick"));
        Assert.DoesNotContain("kill", sound.Started);
        hit.ApplyDamage();
        Assert.Equal(2, sound.Started.Count(n => n == "hitTick"));
        Assert.Single(sound.Started, n => n == "kill");
    }

    [Fact]
    public void The_heartbeat_loops_while_health_is_low()
    {
        var sound = new SoundRecorder();
        var rig = new CombatHudRig(sound);
        // From 100, this leaves 20, under the limit of 30; the later gain of 50 brings it to 70
        // and must stop the loop.
        rig.PlayerHealth.DecreaseHealth(80f);
        rig.Run.Step(Frame);

        var beat = Assert.Single(sound.Playing("heartbeat"));
        Assert.True(beat.Loop && beat.Volume > 0f && beat.Pan == 0f, beat.ToString());
        rig.PlayerHealth.increaseHealth(50f);
        rig.Run.Step(Frame);
        Assert.Empty(sound.Playing("heartbeat"));
    }

    // The hiss is a 3D source: it pans to the side the snake is on and fades with distance.
    [Fact]
    public void A_snakes_hiss_is_heard_from_its_side_and_fainter_farther_off()
    {
        var sound = new SoundRecorder();
        var rig = new CombatHudRig(sound);
        Assert.Equal(1f, Resources.Load<SceneObject>("template:Snake")!.GetComponent<AudioSource>()!.SpatialBlend);
        // The range's own snakes would add voices to the count of two, so they go before the test
        // places its pair.
        foreach (var snake in EngineObject.FindAllOfType<QuarnEnemy>())
        {
            EngineObject.DestroyImmediate(snake.SceneObject);
        }
        CombatHudRig.Snake(rig.Player, new Vector3(-3f, 0f, 0f));
        CombatHudRig.Snake(rig.Player, new Vector3(12f, 0f, 0f));
        rig.Run.Step(2, Frame);

        // Loudest first puts the snake 3 m to the left at index 0 and the one 12 m to the right at
        // index 1.
        var hisses = sound.Playing("hiss").OrderByDescending(v => v.Volume).ToList();
        Assert.Equal(2, hisses.Count);
        Assert.True(hisses[0].Pan < -0.8f, $"the near snake on the left hisses at pan {hisses[0].Pan}");
        Assert.True(hisses[1].Pan > 0.8f, $"the far snake on the right hisses at pan {hisses[1].Pan}");
        Assert.True(hisses[1].Volume < hisses[0].Volume * 0.5f, $"near {hisses[0].Volume}, far {hisses[1].Volume}");
    }
}
