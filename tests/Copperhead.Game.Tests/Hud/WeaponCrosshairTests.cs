/*
 * Checks the gap between the crosshair's four bars and when those bars are drawn. Rig puts a
 * WeaponCrosshair on the weapon rig's camera, and the tests set the motor's and the weapon's flags
 * by hand, step the run, and read either crosshair.Distance or the drawn boxes through Bars. Most
 * cases run for 3 s first, because the gap eases toward its target instead of jumping to it.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Hud;
using Copperhead.Game.Tests.Weapons;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Hud;

public class WeaponCrosshairTests
{
    /// <summary>
    /// Shared by the tests so that the bars' texture can be checked by reference.
    /// </summary>
    private static readonly Texture2D Line = new(1, 1);

    // The weapon's own steps are switched off so that a test sets its flags; the slots still select it.
    private static (WeaponRig Rig, WeaponCrosshair Crosshair, WeaponScript Weapon) Rig(bool withWeapon = true)
    {
        var rig = new WeaponRig();
        WeaponScript? weapon = withWeapon ? rig.Weapon("W", gunType.MACHINE_GUN) : null;
        var crosshair = rig.Camera.SceneObject.AddComponent<WeaponCrosshair>();
        crosshair.crosshairTexture = Line;
        rig.Place();
        // The flags are set after Place, with the weapon disabled, so its own update cannot
        // overwrite what a test sets afterwards.
        if (weapon is not null)
        {
            weapon.Enabled = false;
            weapon.aimed = false;
            weapon.fire = false;
        }
        // The weapon is null when withWeapon is false, despite the non-null return type, so such a
        // caller must not use it.
        return (rig, crosshair, weapon!);
    }

    /// <summary>
    /// The bars are recognised as boxes with empty text, in drawing order. A different HUD box
    /// without text would be counted too.
    /// </summary>
    private static List<Engine.Math.Rect> Bars(WeaponRig rig) =>
        HudProbe.Commands(rig.Run).Where(c => c.Kind == Engine.Gui.GuiCommandKind.Box && c.Text == "").Select(c => c.Rect).ToList();

    /// <summary>
    /// The walking rows follow 60 + 2 × speed: 5 gives 70, 8 gives 76 and 2 gives 64. Standing
    /// still gives 40.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 40f)]   // standing
    [InlineData(true, 5f, 70f)]    // walking
    [InlineData(true, 8f, 76f)]    // running
    [InlineData(true, 2f, 64f)]    // crouching
    public void The_gap_settles_at_rest_and_widens_with_walking_speed_at_any_frame_rate(bool walking, float speed, float gap)
    {
        foreach (float hz in new[] { 30f, 60f, 144f, 240f })
        {
            // A fresh rig for each rate makes the easing start over, so one rate cannot inherit a
            // gap that has already settled.
            var (rig, crosshair, _) = Rig();
            rig.Motor.Walking = walking;
            rig.Motor.movement.velocity = new Vector3(0f, 0f, speed);
            rig.Run.Advance(3f, 1f / hz);
            Assert.True(MathF.Abs(crosshair.Distance - gap) < 0.05f, $"{hz} Hz: gap {crosshair.Distance}, expected {gap}");
        }
    }

    /// <summary>
    /// Holding automatic fire adds 80 to the resting 40. With noBullets set the gap stays at 40
    /// even though fire is still requested.
    /// </summary>
    [Theory]
    [InlineData(false, 120f)]
    [InlineData(true, 40f)]
    public void Automatic_fire_widens_the_gap_while_bullets_are_left(bool noBullets, float gap)
    {
        var (rig, crosshair, weapon) = Rig();
        weapon.fire = true;
        weapon.noBullets = noBullets;
        rig.Run.Advance(3f);
        Assert.Equal(gap, crosshair.Distance, 1);
    }

    /// <summary>
    /// Each click adds 60 to the gap, so from 40 it goes 100, 160, 220, 280. The fifth click finds
    /// it at the limit of 40 + 4 × 60 and leaves it there.
    /// </summary>
    [Fact]
    public void Each_single_shot_steps_the_gap_out_until_four_steps_then_it_eases_back()
    {
        var (rig, crosshair, weapon) = Rig();
        weapon.singleFire = true;
        weapon.canFire = true;
        rig.Run.Advance(3f);
        var gaps = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            rig.Fire();
            gaps.Add(MathF.Round(crosshair.Distance));
            // The button comes up in a very short frame, so the ease back between clicks is tiny.
            rig.Step(1, 0.00001f);
        }
        Assert.Equal([100f, 160f, 220f, 280f, 280f], gaps);
        // Between shots, with the request still set, it eases back toward rest.
        weapon.fire = true;
        rig.Step();
        Assert.True(crosshair.Distance < 280f);
        // The gap returns to 40, not to the 120 of automatic fire, because singleFire is still set
        // while fire is true.
        rig.Run.Advance(3f);
        Assert.Equal(40f, crosshair.Distance, 1);
    }

    [Fact]
    public void A_click_while_reloading_adds_nothing()
    {
        var (rig, crosshair, weapon) = Rig();
        weapon.singleFire = true;
        weapon.canFire = true;
        weapon.isReload = true;
        rig.Run.Advance(3f);
        rig.Fire();
        // A counted click would have brought the gap to about 100, so staying below 41 shows that
        // it was ignored.
        Assert.True(crosshair.Distance < 41f);
    }

    [Fact]
    public void Four_bars_sit_around_the_centre_and_aiming_or_a_gap_beyond_half_the_screen_hides_them()
    {
        var (rig, crosshair, weapon) = Rig();
        rig.Run.Advance(3f);
        var bars = Bars(rig);
        // With a gap of 40 the left bar covers x = 605 to 620 and the right one 660 to 675, so the
        // gap is the full distance between the inner ends. The order is left, right, top, bottom.
        float d = crosshair.Distance;
        Assert.Equal(
        [
            new((1280 - d) * 0.5f - 15f, (720 - 1) * 0.5f, 15f, 1f),
            new((1280 + d) * 0.5f, (720 - 1) * 0.5f, 15f, 1f),
            new((1280 - 1) * 0.5f, (720 - d) * 0.5f - 15f, 1f, 15f),
            new((1280 - 1) * 0.5f, (720 + d) * 0.5f, 1f, 15f),
        ], bars);
        Assert.All(HudProbe.Commands(rig.Run), c => Assert.Same(Line, c.Texture));

        weapon.aimed = true;
        rig.Step();
        Assert.Empty(Bars(rig));
        weapon.aimed = false;
        rig.Step();
        Assert.Equal(4, Bars(rig).Count);

        // A gap of 400 is more than half the screen's height (360) but less than half its width
        // (640), so the height is what hides the bars here.
        crosshair.defaultDistance = 400f;
        rig.Run.Advance(3f);
        Assert.Empty(Bars(rig));
    }

    [Fact]
    public void Paused_the_gap_and_the_aim_state_freeze()
    {
        var (rig, crosshair, weapon) = Rig();
        rig.Step(5);
        float gap = crosshair.Distance;
        // The scale is small but not zero, so the crosshair has to treat a nearly stopped clock as
        // paused.
        Time.TimeScale = 0.005f;
        weapon.aimed = true;
        rig.Step(30);
        Assert.Equal(gap, crosshair.Distance);
        Assert.True(crosshair.Shown);
        Assert.Equal(4, Bars(rig).Count);
    }

    [Fact]
    public void Without_a_weapon_the_gap_follows_walking_alone()
    {
        var (rig, crosshair, _) = Rig(withWeapon: false);
        rig.Motor.Walking = true;
        // The speed of 5 now points along x and gives the same 70 as along z. The click before it
        // leaves no trace.
        rig.Motor.movement.velocity = new Vector3(5f, 0f, 0f);
        rig.Fire();
        rig.Run.Advance(3f);
        Assert.Equal(70f, crosshair.Distance, 1);
        Assert.True(crosshair.Shown);
    }

    [Fact]
    public void An_overlay_switches_the_crosshair_off_while_it_is_shown()
    {
        var (rig, crosshair, _) = Rig();
        var scope = new SceneObject("Scope");
        // The object is inactive while the component is added and given its crosshair, so its
        // first activation already finds the reference set.
        scope.SetActive(false);
        scope.AddComponent<OnEnableDisableCrosshair>()._WeaponCrosshair = crosshair;
        scope.SetActive(true);
        rig.Step();
        Assert.False(crosshair.Enabled);
        Assert.Empty(Bars(rig));
        scope.SetActive(false);
        rig.Step();
        Assert.True(crosshair.Enabled);
        Assert.Equal(4, Bars(rig).Count);
    }
}
