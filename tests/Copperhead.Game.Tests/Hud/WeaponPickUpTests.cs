/*
 * Checks how WeaponPickUp takes ammunition and weapons and what it shows on the HUD. Rig() carries
 * a machine gun in slot 0, knows a shotgun and a launcher that are not carried, and gives the
 * pick-up templates to throw down. Most tests call AssignWeapon to put an item in reach without
 * physics, then step or tap the take key, and compare the manager's slots, the item and the drawn
 * boxes. Messages live in two lists kept in step, actionsList for the text and timer for the
 * seconds left, so a test that adds to one must add to the other.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Physics;
using Copperhead.Game.Hud;
using Copperhead.Game.Tests.Weapons;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Hud;

public class WeaponPickUpTests
{
    /// <summary>
    /// The start of the prompt while taking is bound to F; the weapon's name follows it.
    /// </summary>
    private const string Prompt = "Press `F` to pick  |  ";

    // The machine gun "MG" in hand; the shotgun "SG" and the launcher "GL" known but not carried.
    private static (WeaponRig Rig, WeaponPickUp PickUp, WeaponScript Mg, WeaponScript Sg, WeaponScript Gl) Rig(PickUpStyle style = PickUpStyle.Replace, gunType? carried = null)
    {
        var rig = new WeaponRig();
        var mg = rig.Weapon("MG", gunType.MACHINE_GUN);
        // Not slotted, so the manager does not carry it, but a pick-up of that name can still be
        // matched to it.
        var sg = rig.Weapon("SG", gunType.SHOTGUN, slotted: false);
        var gl = rig.Weapon("GL", gunType.GRENADE_LAUNCHER, slotted: false);
        if (carried is { } type)
        {
            // A second carried weapon, in slot 1.
            rig.Weapon("Carried", type);
        }
        var pickUp = rig.Root.AddComponent<WeaponPickUp>();
        pickUp.weapManager = rig.Manager;
        pickUp.pickUpStyle = style;
        // Looked up by name when the held weapon is thrown down; a weapon without an entry here
        // cannot be swapped away.
        pickUp.weapons = [HudProbe.Template("MG"), HudProbe.Template("SG"), HudProbe.Template("GL")];
        pickUp.spawnObject = WeaponRig.Child(rig.Root, "Spawn", new Vector3(0f, 1f, 1f)).Transform;
        rig.Place();
        return (rig, pickUp, mg, sg, gl);
    }

    /// <summary>
    /// Ammo is taken while the reserve is below three clips, and one clip is added: 89 is below 90
    /// and becomes 119, while 90 itself takes nothing. The shotgun turns at 3 * 6 = 18 in the same
    /// way. The launcher gains one grenade while it has fewer than 3, and a knife takes nothing.
    /// </summary>
    [Theory]
    [InlineData(gunType.MACHINE_GUN, 30, 89, 119, true)]
    [InlineData(gunType.MACHINE_GUN, 30, 90, 90, false)]
    [InlineData(gunType.MACHINE_GUN, 30, 119, 119, false)]
    [InlineData(gunType.SHOTGUN, 6, 17, 23, true)]
    [InlineData(gunType.SHOTGUN, 6, 18, 18, false)]
    [InlineData(gunType.GRENADE_LAUNCHER, 0, 2, 3, true)]
    [InlineData(gunType.GRENADE_LAUNCHER, 0, 3, 3, false)]
    [InlineData(gunType.KNIFE, 0, 0, 0, false)]
    public void A_pick_up_of_a_carried_weapon_tops_up_its_reserve_below_the_limit(gunType type, int clip, int before, int after, bool taken)
    {
        var (rig, pickUp, mg, _, _) = Rig(carried: type);
        var carried = rig.Manager.allWeapons[1];
        SetReserve(carried, clip, before);
        var item = HudProbe.PickUp("Carried");
        rig.Step();

        // No key is tapped: ammunition for a carried weapon is taken just by having the item in
        // reach.
        pickUp.AssignWeapon(item);
        rig.Step();

        Assert.Equal(after, Reserve(carried));
        Assert.Equal(taken, item.IsDestroyed);
        // The message and the item's end go together; a refused item leaves neither a text nor a
        // change.
        Assert.Equal(taken ? ["Picked ammo for | Carried"] : Array.Empty<string>(), pickUp.actionsList);
        Assert.Same(mg, rig.Manager.SelectedWeapon);
    }

    [Fact]
    public void Replace_throws_the_held_weapon_pick_up_down_and_switches_to_the_new_weapon_in_its_slot()
    {
        var (rig, pickUp, mg, sg, _) = Rig();
        var item = HudProbe.PickUp("SG");
        pickUp.AssignWeapon(item);
        Assert.Same(sg, pickUp.newWeapon);
        Assert.Equal("MG", pickUp.WeaponToThrow!.Name);

        rig.TapKey(Key.F);

        // The shotgun takes over slot 0 in place of the machine gun, so the list keeps its length
        // of one.
        Assert.Equal([sg], rig.Manager.allWeapons);
        Assert.Equal(0, rig.Manager.index);
        Assert.Equal(["Picked | SG"], pickUp.actionsList);
        Assert.True(item.IsDestroyed);
        var thrown = EngineObject.FindAllOfType<WeaponItem>().Single(i => i.Name == "MG");
        // Read before any further step, while the thrown copy is still exactly at the spawn point.
        Assert.Equal(new Vector3(0f, 1f, 1f), thrown.Transform.Position);
        rig.Step(3);
        // Pushed along the spawn point's down direction (the copy is a pick-up of the machine gun again).
        Assert.True(thrown.GetComponent<RigidBody>()!.Velocity.Y < -1f, $"velocity {thrown.GetComponent<RigidBody>()!.Velocity}");
        // The switch between weapons takes a while, so which object is active is checked only half
        // a second later.
        rig.Run.Advance(0.5f);
        Assert.True(sg.SceneObject.ActiveSelf);
        Assert.False(mg.SceneObject.ActiveSelf);
        Assert.Same(sg, rig.Manager.SelectedWeapon);
    }

    [Fact]
    public void Add_appends_the_new_weapon_and_switches_to_the_last_slot()
    {
        var (rig, pickUp, mg, _, gl) = Rig(PickUpStyle.Add);
        pickUp.AssignWeapon(HudProbe.PickUp("GL"));
        rig.TapKey(Key.F);
        Assert.Equal([mg, gl], rig.Manager.allWeapons);
        Assert.Equal(1, rig.Manager.index);
        // Adding gives nothing up, so no machine gun item may appear in the scene.
        Assert.DoesNotContain(EngineObject.FindAllOfType<WeaponItem>(), i => i.Name == "MG");
        rig.Run.Advance(0.5f);
        Assert.True(gl.SceneObject.ActiveSelf);
        Assert.False(mg.SceneObject.ActiveSelf);
        Assert.Equal(["Picked | GL"], pickUp.actionsList);
    }

    [Fact]
    public void F_on_a_carried_weapon_takes_nothing_and_the_messages_keep_their_time_in_that_frame()
    {
        var (rig, pickUp, mg, _, _) = Rig();
        // A reserve this high is over the limit, so the item is not used up as ammunition and is
        // still in reach when F comes.
        mg.machineGun.clips = 1000;
        pickUp.actionsList.Add("old");
        pickUp.timer.Add(5f);
        var item = HudProbe.PickUp("MG");
        pickUp.AssignWeapon(item);
        rig.TapKey(Key.F);
        // The frame of the key press leaves the time at exactly 5; counting down goes on with the
        // next step.
        Assert.Equal(5f, pickUp.timer[0]);
        Assert.False(item.IsDestroyed);
        Assert.Equal([mg], rig.Manager.allWeapons);
        rig.Step();
        Assert.True(pickUp.timer[0] < 5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F_when_nothing_can_be_taken_does_nothing(bool unknownPickUp)
    {
        var (rig, pickUp, mg, _, _) = Rig();
        if (unknownPickUp)
        {
            // No weapon has this name, so none is offered.
            pickUp.AssignWeapon(HudProbe.PickUp("Rocket"));
        }
        else
        {
            // The shotgun is offered, but the machine gun in hand has no template to throw away.
            pickUp.weapons.Clear();
            pickUp.AssignWeapon(HudProbe.PickUp("SG"));
        }
        rig.TapKey(Key.F);
        rig.Step();
        Assert.Equal([mg], rig.Manager.allWeapons);
        Assert.Empty(pickUp.actionsList);
        // The item is still in reach and active, so the failed attempt has not used it up.
        Assert.True(pickUp.WeaponToPick!.ActiveSelf);
    }

    [Fact]
    public void Without_weapon_slots_the_prompt_stays_hidden_and_F_does_nothing()
    {
        // Built without the weapon rig, so weapManager is left unset and there are no slots to put
        // a weapon in.
        var run = GameSetup.Headless();
        var player = new SceneObject("Player") { Tag = "Player" };
        var pickUp = player.AddComponent<WeaponPickUp>();
        run.Step();
        var item = HudProbe.PickUp("Shotgun");
        pickUp.AssignWeapon(item);
        run.InputBackend.Tap(Key.F);
        run.Step(10, 1f / 60f);
        Assert.Same(item, pickUp.WeaponToPick);
        Assert.False(item.IsDestroyed);
        Assert.Empty(pickUp.actionsList);
        Assert.DoesNotContain(HudProbe.Commands(run), c => c.Text?.StartsWith(Prompt, StringComparison.Ordinal) == true);
    }

    [Fact]
    public void At_most_five_messages_stay_the_oldest_goes_first_and_each_leaves_after_five_seconds()
    {
        var (rig, pickUp, mg, _, _) = Rig();
        // With one round to a clip the limit is 3, and the reserve is set to 0 before each item,
        // so every one of the seven is taken and leaves a message.
        mg.machineGun.bulletsPerClip = 1;
        for (int i = 0; i < 7; i++)
        {
            mg.machineGun.clips = 0;
            pickUp.AssignWeapon(HudProbe.PickUp("MG"));
            rig.Step(1, 0.25f);
        }
        // Seven came a quarter second apart; each frame over five drops the oldest, so the last five stay.
        Assert.Equal(5, pickUp.actionsList.Count);
        // Each message starts at 5 and loses 0.25 in its own frame, so the newest stands at 4.75
        // and each older one 0.25 lower, down to 3.75 for the fifth.
        Assert.Equal(new[] { 3.75f, 4f, 4.25f, 4.5f, 4.75f }, pickUp.timer.Select(t => MathF.Round(t, 3)));
        // Leaves the oldest message 0.02 s, so it is still listed; the next step of 0.02 s uses
        // that up and removes it alone.
        rig.Run.Advance(3.73f);
        Assert.Equal(5, pickUp.actionsList.Count);
        rig.Step(1, 0.02f);
        Assert.Equal(4, pickUp.actionsList.Count);
        // The four left have 0.25, 0.5, 0.75 and 1 second to go, so four steps of 0.25 s clear
        // them all, the texts along with their times.
        rig.Step(4, 0.25f);
        Assert.Empty(pickUp.actionsList);
        Assert.Empty(pickUp.timer);
    }

    [Fact]
    public void The_prompt_names_the_weapon_in_reach_at_the_bottom_centre_and_fades_after_leaving()
    {
        var (rig, pickUp, _, _, _) = Rig();
        // The box is drawn even with nothing in reach, fully transparent and without a weapon's
        // name.
        var before = HudProbe.Single(rig.Run, Prompt);
        Assert.Equal(0f, before.Tint.A);

        pickUp.AssignWeapon(HudProbe.PickUp("SG"));
        // Thirty frames let the box fade in to its full 0.9.
        rig.Step(30);
        string text = Prompt + "SG";
        var box = HudProbe.Single(rig.Run, text);
        int n = text.Length;
        // The width is 10 for each character: the 22 of the prefix and the 2 of "SG" make 240, so
        // the box starts at 640 - 120 = 520.
        Assert.Equal(new Engine.Math.Rect(640 - 10 * n / 2, 720 - 105, 10 * n, 45), box.Rect);
        Assert.Equal(0.9f, box.Tint.A, 2);

        // The name stays in the text while the box fades out, so the box can still be found by it.
        pickUp.WeaponToPick = null;
        rig.Step(30);
        Assert.True(HudProbe.Single(rig.Run, text).Tint.A < 0.01f);
    }

    [Fact]
    public void After_take_is_rebound_the_prompt_names_the_new_key_which_takes_while_F_does_not_and_frames_allocate_nothing()
    {
        var (rig, pickUp, _, sg, _) = Rig();
        pickUp.AssignWeapon(HudProbe.PickUp("SG"));
        Assert.True(Input.Current.Rebind("Take", InputControl.Of(Key.H), Copperhead.Game.Player.PlayerBindings.Reserved).Done);
        // By the end of these frames the text for the new key has been made and the fade is over,
        // so the frames measured below have nothing left to build.
        rig.Step(30);
        Assert.Single(HudProbe.WithText(rig.Run, "Press `H` to pick  |  SG"));
        Assert.Empty(HudProbe.WithText(rig.Run, Prompt + "SG"));

        // The prompt is shown every frame from the text kept for this binding.
        int allocating = 0;
        for (int i = 0; i < 60; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Step();
            if (GC.GetAllocatedBytesForCurrentThread() > before)
            {
                allocating++;
            }
        }
        // Not one frame may allocate, as the binding and the weapon in reach stay the same
        // throughout.
        Assert.Equal(0, allocating);

        rig.TapKey(Key.F);
        Assert.DoesNotContain(sg, rig.Manager.allWeapons);
        rig.TapKey(Key.H);
        Assert.Contains(sg, rig.Manager.allWeapons);
    }

    [Fact]
    public void The_prompt_stays_hidden_while_the_pick_up_in_reach_is_a_carried_weapon()
    {
        var (rig, pickUp, mg, _, _) = Rig();
        // The full reserve keeps the item from being taken as ammunition, so it stays in reach and
        // the prompt is hidden because the weapon is carried.
        mg.machineGun.clips = 1000;
        pickUp.AssignWeapon(HudProbe.PickUp("MG"));
        rig.Step(10);
        Assert.DoesNotContain(HudProbe.Commands(rig.Run), c => c.Text?.StartsWith(Prompt, StringComparison.Ordinal) == true);
    }

    [Fact]
    public void Messages_are_listed_oldest_on_top_above_the_lower_left_corner()
    {
        var (rig, pickUp, _, _, _) = Rig();
        pickUp.actionsList.AddRange(["first", "second"]);
        pickUp.timer.AddRange([5f, 5f]);
        rig.Step();
        var first = HudProbe.Single(rig.Run, "first");
        var second = HudProbe.Single(rig.Run, "second");
        // Each message takes 33 pixels for a box 30 high, and the list ends 10 above the bottom:
        // 720 - 66 - 10 = 644 for the upper of two. A further message would move the first one up.
        Assert.Equal(new Engine.Math.Rect(10, 720 - 33 * 2 - 10, 300, 30), first.Rect);
        Assert.True(second.Rect.Y > first.Rect.Y);
        Assert.Equal((300f, 30f), (second.Rect.Width, second.Rect.Height));
        Assert.Equal(0.6f, first.Tint.A, 3);
    }

    /// <summary>
    /// Fills the fields of every kind of gun, so a test need not care which ones the weapon's type
    /// uses; the launcher has only a count and no clip.
    /// </summary>
    private static void SetReserve(WeaponScript weapon, int clip, int reserve)
    {
        weapon.machineGun.bulletsPerClip = clip;
        weapon.ShotGun.bulletsPerClip = clip;
        weapon.machineGun.clips = reserve;
        weapon.ShotGun.clips = reserve;
        weapon.grenadeLauncher.ammoCount = reserve;
    }

    /// <summary>
    /// Reads the one reserve that counts for the weapon's type; a knife has none and gives 0, as
    /// its row expects.
    /// </summary>
    private static int Reserve(WeaponScript weapon) => weapon.GunType switch
    {
        gunType.MACHINE_GUN => weapon.machineGun.clips,
        gunType.SHOTGUN => weapon.ShotGun.clips,
        gunType.GRENADE_LAUNCHER => weapon.grenadeLauncher.ammoCount,
        _ => 0,
    };
}
