/*
 * Checks how the weapon and sniper animation drivers turn game calls into clip playback. Model
 * builds an object with an Animation, its clips and one driver, then puts it into a headless
 * scene; a test calls the driver and reads back clip speeds, playing states or the queue. Clip
 * lengths matter throughout, since the expected speeds are worked out from them.
 */
using Copperhead.Engine;
using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

public class AnimationDriverTests
{
    private static AnimationClip Clip(string name, float length)
    {
        var clip = new AnimationClip(name);
        // The curve's last key is at length, and that is what gives the clip its duration.
        clip.SetCurve("", AnimatedProperty.PositionZ, AnimationCurve.Linear(0f, 0f, length, 0.1f));
        return clip;
    }

    private static (HeadlessRunner Run, Animation Anim, T Driver) Model<T>(params (string Name, float Length)[] clips)
        where T : Behaviour, new()
    {
        var run = GameSetup.Headless();
        var o = SceneObject.CreateDetached("Model");
        var anim = o.AddComponent<Animation>();
        foreach (var (name, length) in clips)
        {
            // Clips go in before the driver is added and the object enters the scene, so the
            // driver finds them when it starts.
            anim.AddClip(Clip(name, length), name);
        }
        var driver = o.AddComponent<T>();
        run.Scenes.ActiveScene.AddRoot(o);
        return (run, anim, driver);
    }

    private static readonly (string, float)[] WeaponClips =
        [("Idle", 2f), ("Fire", 0.15f), ("Reload", 2f), ("TakeIn", 0.4f), ("TakeOut", 0.4f)];

    [Fact]
    public void The_reload_clip_is_stretched_to_the_reload_time_and_ends_with_it()
    {
        var (run, anim, driver) = Model<WeaponAnimation>(WeaponClips);
        Assert.True(anim.IsPlaying("Idle"));
        driver.Reloading(1f);
        // A 2 s clip squeezed into a 1 s reload has to play at speed 2.
        Assert.Equal(2f, anim["Reload"]!.Speed, 4);
        // 55 frames are about 0.92 s, just short of the reload time; the 7 below bring it to about
        // 1.03 s.
        run.Step(55, 1f / 60f);
        Assert.True(anim.IsPlaying("Reload"));
        run.Step(7, 1f / 60f);
        Assert.False(anim.IsPlaying("Reload"));
    }

    [Fact]
    public void Firing_during_the_take_in_stops_it_and_clips_play_once()
    {
        var (run, anim, driver) = Model<WeaponAnimation>(WeaponClips);
        driver.FireAnimationSpeed = 1.5f;
        driver.takeIn();
        run.Step(3, 1f / 60f);
        driver.Fire();
        Assert.False(anim.IsPlaying("TakeIn"));
        Assert.True(anim.IsPlaying("Fire"));
        Assert.Equal(1.5f, anim["Fire"]!.Speed);
        // At speed 1.5 the 0.15 s clip lasts 0.1 s, and 20 frames are 0.33 s. Nothing may follow
        // it, not even "Idle".
        run.Step(20, 1f / 60f);
        Assert.False(anim.IsPlayingAny);
    }

    [Fact]
    public void The_sniper_reload_queues_begin_four_middles_and_end_at_their_speeds()
    {
        var (_, anim, driver) = Model<SniperAnimation>(
            ("Idle", 1f), ("Reload_1_3", 0.5f), ("Reload_2_3", 0.4f), ("Reload_3_3", 0.6f), ("Fire", 0.2f), ("TakeIn", 0.4f), ("TakeOut", 0.4f));
        driver.Reloading(1f);
        var queued = anim.QueuedStates;
        Assert.Equal(["Reload_1_3", "Reload_2_3", "Reload_2_3", "Reload_2_3", "Reload_2_3", "Reload_3_3"], queued.Select(q => q.Name));
        // s = (0.5 + 0.4 x 4 + 0.6) / 1 = 2.7
        Assert.Equal(1.35f, queued[0].Speed, 4);
        // Begin and end run at 2.7 / 2 = 1.35, the middles faster, at about 1.929.
        Assert.Equal(2.7f / 1.4f, queued[1].Speed, 4);
        Assert.Equal(1.93f, queued[4].Speed, 2);
        Assert.Equal(1.35f, queued[5].Speed, 4);
    }

    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void A_fractional_middle_repeat_rounds_up_and_none_or_less_queues_no_middle(float repeat, int middles)
    {
        var (_, anim, driver) = Model<SniperAnimation>(
            ("Idle", 1f), ("Reload_1_3", 0.5f), ("Reload_2_3", 0.4f), ("Reload_3_3", 0.6f), ("Fire", 0.2f), ("TakeIn", 0.4f), ("TakeOut", 0.4f));
        driver.ReloadMiddleRepeat = repeat;
        driver.Reloading(1f);
        Assert.Equal(middles, anim.QueuedStates.Count(q => q.Name == "Reload_2_3"));
        // Begin and end are queued whatever the repeat is, so 2.5 gives 3 + 2 = 5 states and -1
        // gives 2.
        Assert.Equal(middles + 2, anim.QueuedStates.Count);
    }
}
