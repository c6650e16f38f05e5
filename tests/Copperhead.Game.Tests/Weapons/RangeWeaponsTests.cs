/*
 * Checks the weapons against the game's real content instead of a built rig. LoadRange registers
 * the content, loads the test range and returns the runner with the scene's WeaponManager. Tests
 * then look at the set-up, or drive the input and watch the ammunition and the scene. They rely on
 * the weapon order checked in the first test, with the assault rifle at index 0.
 */
using Copperhead.Engine;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

/// <summary>The player's weapons as the game's content sets them up, on the test range.</summary>
public class RangeWeaponsTests
{
    private static (HeadlessRunner Run, WeaponManager Slots) LoadRange()
    {
        var run = GameSetup.Headless();
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        // Content is registered and the build list set before the load, because the scene is
        // looked up by its index in that list.
        ContentLoader.RegisterAll(root);
        run.Scenes.SetBuildList(ContentLoader.LoadBuildList(root));
        // Emptied just before loading, so the log holds only what this load and the frames after
        // it report.
        Log.Clear();
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("TestRange")), string.Join("\n", Log.Entries.Select(e => e.Message)));
        // Ten frames let the components start and settle before a test looks at them.
        run.Step(10, 1f / 60f);
        return (run, EngineObject.FindFirstOfType<WeaponManager>()!);
    }

    [Fact]
    public void The_range_hands_out_five_working_weapons_without_a_complaint()
    {
        var (_, slots) = LoadRange();
        Assert.Equal(["AssaultRifle", "SniperRifle", "Shotgun", "GrenadeLauncher", "Knife"], slots.allWeapons.Select(w => w.weaponName));
        Assert.Equal(slots.allWeapons, slots.availableWeapons);
        Assert.Same(slots.allWeapons[0], slots.SelectedWeapon);
        foreach (var w in slots.allWeapons)
        {
            Assert.NotNull(w.firePoint);
            Assert.NotNull(w.GetComponent<AudioSource>());
            // Either animation driver will do; the weapon's name is the message, so a failure says
            // which one lacks both.
            Assert.True(w.GetComponent<WeaponAnimation>() is not null || w.GetComponent<SniperAnimation>() is not null, w.weaponName);
        }
        Assert.NotNull(slots.allWeapons[1].GetComponent<SniperScope>());
        // Covers the scene load as well as the ten frames run after it.
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Impact_effects_are_named_after_the_tags_of_the_range()
    {
        LoadRange();
        var bullet = Resources.Load<SceneObject>("template:Bullet")!.GetComponent<Bullet>()!;
        // A bullet picks its effect by comparing the effect's name with the tag it hit, so a
        // renamed effect or tag would leave no mark.
        Assert.Equal(["Ground", "Wood", "Metal", "Blood"], bullet.impactObjects.Select(o => o.Name));
        var tags = EngineObject.FindAllOfType<Collider>().Select(c => c.Tag).ToHashSet();
        Assert.Contains("Ground", tags);
        Assert.Contains("Wood", tags);
        Assert.Contains("Metal", tags);
    }

    [Fact]
    public void Turned_to_the_lane_the_rifle_pushes_a_crate_off_the_bench()
    {
        var (run, slots) = LoadRange();
        var player = SceneObject.FindWithTag("Player")!;
        // Turns the player to face the lane, so the shots below head for the crate.
        player.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 156f, 0f);
        var crate = SceneObject.Find("LaneCrate1")!;
        var start = crate.Transform.Position;
        for (int i = 0; i < 5; i++)
        {
            run.InputBackend.Tap(MouseButton.Left);
            // 12 frames are 0.2 s, longer than the rifle's interval, so each tap fires one shot:
            // 30 - 5 = 25.
            run.Step(12, 1f / 60f);
        }
        Assert.Equal(25, slots.allWeapons[0].machineGun.bulletsLeft);
        // Half a second more lets the push carry the crate along before the distance is measured.
        run.Step(30, 1f / 60f);
        Assert.True(System.Numerics.Vector3.Distance(crate.Transform.Position, start) > 0.3f, $"the crate should be pushed down the lane: {start} -> {crate.Transform.Position}");
        Assert.Contains(EngineObject.FindAllOfType<Transform>(), t => t.Name.StartsWith("Wood"));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Holding_the_left_button_keeps_the_rifle_firing_at_its_rate(int hz)
    {
        var (run, slots) = LoadRange();
        var rifle = slots.allWeapons[0].machineGun;
        int before = rifle.bulletsLeft;
        run.InputBackend.Press(MouseButton.Left);
        // hz / 2 frames of 1 / hz make half a second at each rate: 15 frames at 30, 72 at 144.
        run.Step(hz / 2, 1f / hz);
        run.InputBackend.Release(MouseButton.Left);
        // The same time again with the button up; shots fired here would push the count past the
        // range.
        run.Step(hz / 2, 1f / hz);

        // Half a second at one shot in 0.1 s, and nothing after the button is let go.
        Assert.InRange(before - rifle.bulletsLeft, 4, 6);
    }
}
