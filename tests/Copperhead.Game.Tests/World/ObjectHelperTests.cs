/*
 * Checks three scene helpers: EnableHelper, which gives the player control while a tagged marker
 * is active and takes it away otherwise; EnableDisableOnEnable, which switches lists of objects
 * along with its own; and WaitForDestroy, which removes its object after a span of game time. The
 * Player helper wires the first of these to a WeaponRig but leaves Place to the test, so a marker
 * can be set up beforehand. Steps are counted closely there, because finding a marker and acting
 * on it happen in separate frames.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Game.Player;
using Copperhead.Game.Tests.Weapons;
using Copperhead.Game.Weapons;
using Copperhead.Game.World;

namespace Copperhead.Game.Tests.World;

public class ObjectHelperTests
{
    [Fact]
    public void Without_an_active_marker_the_player_is_frozen_and_an_activated_marker_gives_control_back()
    {
        var (rig, helper, yawLook, weapon) = Player();
        var marker = new SceneObject("Gate") { Tag = EnableHelper.MarkerTag };
        // An inactive marker is not found at all, which is why helper.Marker is still null after
        // several frames.
        marker.SetActive(false);
        rig.Place();
        rig.Step(2, 0.02f);

        Assert.False(rig.Motor.canControl);
        Assert.False(rig.Manager.Enabled);
        Assert.False(weapon.Enabled);
        Assert.False(rig.Look.Enabled);
        Assert.False(yawLook.Enabled);
        Assert.Null(helper.Marker);

        // Found in the step after it became active, acted on in the one after that.
        marker.SetActive(true);
        rig.Step(1, 0.02f);
        Assert.Same(marker, helper.Marker);
        Assert.False(rig.Motor.canControl);
        rig.Step(1, 0.02f);
        Assert.True(rig.Motor.canControl);
        Assert.True(rig.Manager.Enabled && weapon.Enabled);
        Assert.True(rig.Look.Enabled && yawLook.Enabled);

        // Once held, the marker going inactive freezes the player at the next step.
        marker.SetActive(false);
        rig.Step(1, 0.02f);
        Assert.False(rig.Motor.canControl);
        Assert.False(rig.Look.Enabled);

        // A destroyed marker freezes the player until another active one turns up.
        marker.SetActive(true);
        rig.Step(1, 0.02f);
        Assert.True(rig.Motor.canControl);
        EngineObject.Destroy(marker);
        rig.Step(2, 0.02f);
        Assert.False(rig.Motor.canControl);
        var next = new SceneObject("Gate2") { Tag = EnableHelper.MarkerTag };
        // As with the first marker, one step finds the new one and the next acts on it.
        rig.Step(2, 0.02f);
        Assert.Same(next, helper.Marker);
        Assert.True(rig.Motor.canControl);
    }

    /// <summary>
    /// Both states are needed: an active marker could wrongly switch on what is off, and an
    /// inactive one could wrongly switch off what is on. In both runs canControl follows the marker
    /// while the mixed pairs keep their values.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Half_switched_looks_and_a_put_away_weapon_are_left_alone_in_both_states(bool markerActive)
    {
        var (rig, _, yawLook, weapon) = Player();
        var marker = new SceneObject("Gate") { Tag = EnableHelper.MarkerTag };
        marker.SetActive(markerActive);
        rig.Place();
        // Other code switched one look off, and the weapon in hand off with its slots still on.
        yawLook.Enabled = false;
        // Place has already stepped a frame, and without an active marker the helper may have
        // switched these off, so they are set by hand to give both cases the same starting mix.
        rig.Look.Enabled = true;
        rig.Manager.Enabled = true;
        weapon.Enabled = false;
        rig.Step(3, 0.02f);

        Assert.Equal(markerActive, rig.Motor.canControl);
        Assert.True(rig.Look.Enabled);
        Assert.False(yawLook.Enabled);
        Assert.True(rig.Manager.Enabled);
        Assert.False(weapon.Enabled);
    }

    [Fact]
    public void The_lists_switch_with_the_panel_and_an_object_in_both_on_lists_ends_inactive()
    {
        var run = GameSetup.Headless();
        var both = new SceneObject("Both");
        var shown = new SceneObject("Shown");
        shown.SetActive(false);
        var hidden = new SceneObject("Hidden");
        var back = new SceneObject("Back");
        back.SetActive(false);
        var panel = new SceneObject("Panel");
        // The panel is inactive while the lists are filled in, so its first activation already
        // finds them complete.
        panel.SetActive(false);
        var lists = panel.AddComponent<EnableDisableOnEnable>();
        lists.EnableOnEnable = [both, shown];
        // The object named both starts active and is in the two lists that run on activation. It
        // ends inactive, so the disabling list has the last word.
        lists.DisableOnEnable = [hidden, both];
        lists.EnableOnDisable = [back];
        lists.DisableOnDisable = [shown];

        panel.SetActive(true);
        // No frame is stepped before these checks: the lists take effect within the SetActive call
        // itself.
        Assert.False(both.ActiveSelf);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.False(back.ActiveSelf);

        panel.SetActive(false);
        Assert.True(back.ActiveSelf);
        Assert.False(shown.ActiveSelf);
        run.Step(0.02f);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(0.5f, false)]
    [InlineData(2f, true)]
    public void WaitForDestroy_removes_its_object_after_its_life_time_of_game_time(float lifeTime, bool pausedMidway)
    {
        var run = GameSetup.Headless();
        var spark = new SceneObject("Spark");
        spark.SetActive(false);
        var wait = spark.AddComponent<WaitForDestroy>();
        Assert.Equal(2f, wait.lifeTime);
        wait.lifeTime = lifeTime;
        spark.SetActive(true);
        float pause = 0f;
        if (pausedMidway)
        {
            // With a life time of 2, one second passes, then a pause of 3 that does not count,
            // then 0.9, which makes 1.9 seconds of game time and leaves the object alive. The last
            // 0.15 brings it to 2.05.
            run.Advance(lifeTime / 2f, 0.02f);
            Time.TimeScale = 0f;
            pause = 3f;
            run.Advance(pause, 0.02f);
            Time.TimeScale = 1f;
            run.Advance(lifeTime / 2f - 0.1f, 0.02f);
        }
        else
        {
            // Stops 0.1 seconds short of the life time; the shared step of 0.15 below then passes
            // it by 0.05.
            run.Advance(lifeTime - 0.1f, 0.02f);
        }
        Assert.False(spark.IsDestroyed);
        run.Advance(0.15f, 0.02f);
        Assert.True(spark.IsDestroyed);
    }

    private static (WeaponRig Rig, EnableHelper Helper, FPSMouseLook YawLook, WeaponScript Weapon) Player()
    {
        var rig = new WeaponRig();
        var weapon = rig.Weapon("Rifle", gunType.MACHINE_GUN);
        rig.Manager.SelectedWeapon = weapon;
        // The rig's own look on the camera handles pitch, so a second one for yaw goes on the root
        // and the helper has a pair to switch.
        var yawLook = rig.Root.AddComponent<FPSMouseLook>();
        yawLook.axes = FPSMouseLook.RotationAxes.MouseX;
        var helper = rig.Root.AddComponent<EnableHelper>();
        helper.fpsController = rig.Motor;
        helper.weaponManager = rig.Manager;
        helper.mouseLook1 = yawLook;
        helper.mouseLook2 = rig.Look;
        return (rig, helper, yawLook, weapon);
    }
}
