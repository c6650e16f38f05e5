/*
 * Drives the weapon manager through simulated keys, wheel turns and time, and checks which slot
 * index it picks, which weapon object is active and whether a new switch may begin. Most tests
 * build a small rig through the Slots helper, feed input to the headless backend, step frames and
 * then read the manager's state; the jeep test loads a real scene instead. Input takes effect only
 * when a frame is stepped, so each check depends on the frames run before it. A switch is spread
 * over time: the index moves first, the selected weapon follows, and the active objects change
 * over by the end of the switch time.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Vehicles;
using Copperhead.Engine.Input;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

public class WeaponManagerTests
{
    /// <summary>
    /// Builds a rig with count slotted machine guns and places it with the given slot held. The
    /// index has to be set before Place, because the creation hooks that take out the first weapon
    /// run there.
    /// </summary>
    private static (WeaponRig Rig, WeaponScript[] Slots) Slots(int count, int index)
    {
        var rig = new WeaponRig();
        var slots = new WeaponScript[count];
        for (int i = 0; i < count; i++)
        {
            slots[i] = rig.Weapon("Weapon" + i, gunType.MACHINE_GUN);
        }
        rig.Manager.index = index;
        rig.Place();
        return (rig, slots);
    }

    [Fact]
    public void At_creation_only_the_slotted_weapon_is_out_and_every_weapon_is_known()
    {
        var rig = new WeaponRig();
        var a = rig.Weapon("A", gunType.MACHINE_GUN);
        var spare = rig.Weapon("Spare", gunType.SHOTGUN, slotted: false);
        var b = rig.Weapon("B", gunType.KNIFE);
        rig.Manager.index = 1;
        rig.Place();
        // The unslotted spare is known but takes up no slot, which is why index 1 means B here and
        // not the spare.
        Assert.Equal([a, spare, b], rig.Manager.availableWeapons);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(spare.SceneObject.ActiveSelf);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Same(b, rig.Manager.SelectedWeapon);
        // The take-out at creation plays the take-in sound too.
        Assert.True(rig.HolderAudio.IsPlaying);
        Assert.Same(rig.Manager.takeInAudio, rig.HolderAudio.Clip);
    }

    /// <summary>
    /// Key 2 adds one to the index and key 1 takes one away, modulo the three slots: from 2 up
    /// gives 0, from 0 down gives 2.
    /// </summary>
    [Theory]
    [InlineData(2, Key.Alpha2, 0)]
    [InlineData(0, Key.Alpha1, 2)]
    [InlineData(1, Key.Alpha2, 2)]
    [InlineData(1, Key.Alpha1, 0)]
    public void The_keys_step_through_the_slots_and_wrap_around(int from, Key key, int to)
    {
        var (rig, slots) = Slots(3, from);
        rig.TapKey(key);
        Assert.Equal(to, rig.Manager.index);
        Assert.False(rig.Manager.CanSwitch);
        // In the frame of the press only the index has moved: the old weapon is still out but can
        // no longer fire.
        Assert.False(slots[from].canFire);
        Assert.True(slots[from].SceneObject.ActiveSelf);
        rig.Step();
        Assert.Same(slots[to], rig.Manager.SelectedWeapon);
        // With the frames already stepped since the press, this half second carries the run past
        // the rig's SwitchTime of 0.5.
        rig.Run.Advance(0.5f);
        Assert.False(slots[from].SceneObject.ActiveSelf);
        Assert.True(slots[to].SceneObject.ActiveSelf);
        Assert.True(slots[to].canFire);
        Assert.True(rig.Manager.CanSwitch);
    }

    /// <summary>
    /// Only the sign of a turn counts within a frame: -3 from slot 1 ends at 2, one step up, where
    /// three steps would wrap back to 1.
    /// </summary>
    [Theory]
    [InlineData(2, -1f, 0)]
    [InlineData(1, -3f, 2)]
    [InlineData(0, 1f, 2)]
    [InlineData(1, 1f, 0)]
    public void A_notch_of_the_wheel_steps_through_the_slots_toward_the_player_like_2_and_away_like_1(int from, float notches, int to)
    {
        var (rig, slots) = Slots(3, from);
        // The rig has no component that captures the mouse, so the lock the wheel needs is set by
        // hand.
        Input.CursorLocked = true;
        rig.Run.InputBackend.SetWheel(notches);
        rig.Step();
        Assert.Equal(to, rig.Manager.index);
        rig.Run.Advance(0.6f);
        Assert.True(slots[to].SceneObject.ActiveSelf);
        Assert.False(slots[from].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_wheel_changes_nothing_while_the_mouse_is_free_the_menu_pauses_or_a_switch_is_under_way()
    {
        var (rig, _) = Slots(3, 0);
        rig.Run.InputBackend.SetWheel(-1f);
        rig.Step();
        Assert.Equal(0, rig.Manager.index);
        Input.CursorLocked = true;
        // A menu's pause is a tiny time scale rather than zero, and it must block the wheel as
        // well.
        Time.TimeScale = 0.0001f;
        rig.Run.InputBackend.SetWheel(-1f);
        rig.Step();
        Assert.Equal(0, rig.Manager.index);
        Time.TimeScale = 1f;
        // A smooth wheel's fractions make a notch; the turns during the switch that follows are dropped.
        for (int i = 0; i < 4; i++)
        {
            // Four turns of -0.3 add up to -1.2, enough for one notch but not for two.
            rig.Run.InputBackend.SetWheel(-0.3f);
            rig.Step();
        }
        Assert.Equal(1, rig.Manager.index);
        // Ten frames last about 0.17 s, well inside the 0.5 s switch. The index is checked again
        // after the switch ends, to show that these turns were not saved up.
        for (int i = 0; i < 10; i++)
        {
            rig.Run.InputBackend.SetWheel(-1f);
            rig.Step();
        }
        Assert.Equal(1, rig.Manager.index);
        rig.Run.Advance(0.6f);
        Assert.Equal(1, rig.Manager.index);
        Assert.True(rig.Manager.CanSwitch);
    }

    [Fact]
    public void In_the_jeep_the_wheel_zooms_its_camera_and_leaves_the_weapons_alone()
    {
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = ContentLoader.FindContentRoot() });
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("TestRange")));
        run.Step(5, 1f / 30f);
        var player = SceneObject.FindWithTag("Player")!;
        var slots = player.GetComponentInChildren<WeaponManager>()!;
        var jeep = SceneObject.Find("/Vehicles/Jeep")!;
        SceneObject.Find("/Vehicles")!.GetComponent<VehicalManager>()!.ActivateVehicle(jeep.GetComponent<Vehicle>());
        run.Step(2, 1f / 30f);
        var camera = EngineObject.FindFirstOfType<CameraControl>()!;
        float distance = camera.startDistance;
        // With the mouse locked, a free cursor cannot be the reason the weapons ignore the wheel.
        Input.CursorLocked = true;
        for (int i = 0; i < 5; i++)
        {
            run.InputBackend.SetWheel(-1f);
            run.Step(1f / 30f);
        }
        Assert.True(camera.startDistance > distance, $"the wheel should zoom the jeep's camera out from {distance}, it is at {camera.startDistance}");
        Assert.Equal(0, slots.index);
        // Still being able to switch shows that no weapon change was even begun.
        Assert.True(slots.CanSwitch);
    }

    [Fact]
    public void Presses_during_a_switch_are_ignored_and_both_keys_at_once_go_up()
    {
        var (rig, slots) = Slots(3, 0);
        // Tap only queues the key; TapKey then steps the frame, so both presses arrive together.
        // Key 1 winning would wrap from 0 to 2.
        rig.Run.InputBackend.Tap(Key.Alpha1);
        rig.TapKey(Key.Alpha2);
        Assert.Equal(1, rig.Manager.index);
        rig.Step();
        rig.TapKey(Key.Alpha2);
        Assert.Equal(1, rig.Manager.index);
        rig.Run.Advance(0.6f);
        Assert.True(slots[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_one_slot_the_keys_do_nothing_but_the_selection_follows_the_index()
    {
        var (rig, slots) = Slots(1, 0);
        rig.TapKey(Key.Alpha2);
        rig.TapKey(Key.Alpha1);
        Assert.Equal(0, rig.Manager.index);
        // A step in a single slot would wrap back to 0, so the index alone could not reveal a
        // switch that had started.
        Assert.True(rig.Manager.CanSwitch);
        Assert.Same(slots[0], rig.Manager.SelectedWeapon);
    }

    [Fact]
    public void While_paused_the_keys_are_ignored_and_the_selection_is_not_refreshed()
    {
        var (rig, slots) = Slots(2, 0);
        Time.TimeScale = 0f;
        rig.TapKey(Key.Alpha2);
        Assert.Equal(0, rig.Manager.index);
        // Changing the index directly, without a key, separates the refresh of the selection from
        // key handling: it waits for the first frame after the pause.
        rig.Manager.index = 1;
        rig.Step();
        Assert.Same(slots[0], rig.Manager.SelectedWeapon);
        Time.TimeScale = 1f;
        rig.Step();
        Assert.Same(slots[1], rig.Manager.SelectedWeapon);
    }
}
