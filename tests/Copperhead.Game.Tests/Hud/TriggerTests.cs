/*
 * Moves a player through the trigger volumes of weapon pick-ups and of a teleport and checks what
 * each reports. Scene() builds the headless run and the player, Teleport() adds the trigger with
 * its armoury, target point and menu, and MoveTo places the player along z and steps the physics
 * so that enters and exits arrive. The pick-up tests read WeaponToPick after each move. The
 * teleport tests read the drawn prompt, tap keys and look at everything the teleport changes.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Hud;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Hud;

/// <summary>The pick-ups' and the teleport's trigger volumes met by a player with a character controller.</summary>
public class TriggerTests
{
    private static (HeadlessRunner Run, SceneObject Player) Scene()
    {
        var run = GameSetup.Headless();
        var player = new SceneObject("Player") { Tag = "Player" };
        // Starts well away from the origin, where the tests put their volumes, so nothing is
        // entered before the first move.
        player.Transform.Position = new Vector3(0f, 0f, -10f);
        player.AddComponent<CharacterController>();
        player.AddComponent<WeaponPickUp>();
        run.Step();
        return (run, player);
    }

    /// <summary>
    /// Puts the player at z in one jump and gives the physics two steps of 0.02 s to report what
    /// was entered and left.
    /// </summary>
    private static void MoveTo(HeadlessRunner run, SceneObject player, float z)
    {
        player.Transform.Position = new Vector3(0f, 0f, z);
        run.Step(2, 0.02f);
    }

    [Fact]
    public void Of_two_overlapping_pick_ups_the_last_entered_is_in_reach_and_leaving_the_first_keeps_it()
    {
        var (run, player) = Scene();
        var pickUp = player.GetComponent<WeaponPickUp>()!;
        var first = HudProbe.PickUp("A", new Vector3(0f, 1f, 0f));
        var second = HudProbe.PickUp("B", new Vector3(0f, 1f, 1.2f));
        // B now reaches from z 0.2 to 2.2, while A ends at 0.5. The player at -0.6 touches only A,
        // at 0 both, at 1.4 only B, and at 10 neither.
        second.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 1f, 2f);
        MoveTo(run, player, -0.6f);
        Assert.Same(first, pickUp.WeaponToPick);
        MoveTo(run, player, 0f);
        Assert.Same(second, pickUp.WeaponToPick);
        // Out of the first, still in the second.
        MoveTo(run, player, 1.4f);
        Assert.Same(second, pickUp.WeaponToPick);
        MoveTo(run, player, 10f);
        Assert.Null(pickUp.WeaponToPick);
    }

    [Fact]
    public void A_pick_up_stays_in_reach_until_the_last_of_the_players_colliders_is_out()
    {
        var (run, player) = Scene();
        var pickUp = player.GetComponent<WeaponPickUp>()!;
        player.GetComponent<CharacterController>()!.Radius = 0.5f;
        // The player's hit zone reaches further than the body.
        var hitZone = new SceneObject("HitZone");
        hitZone.Transform.SetParent(player.Transform, false);
        var zone = hitZone.AddComponent<CapsuleCollider>();
        // The zone is a trigger on a child object, so the item has to count it as part of the same
        // player as the body.
        zone.IsTrigger = true;
        zone.Radius = 1f;
        zone.Height = 2f;
        zone.Center = new Vector3(0f, 1f, 0f);
        var item = HudProbe.PickUp("A", new Vector3(0f, 1f, 0f));
        item.AddComponent<RigidBody>().IsKinematic = true;
        run.Step();
        MoveTo(run, player, 0f);
        Assert.Same(item, pickUp.WeaponToPick);
        // The body is out (0.8 to 1.8 against the box's 0.5), the hit zone still in.
        MoveTo(run, player, 1.3f);
        // At 1.3 the hit zone with radius 1 reaches back to 0.3, inside the box's edge at 0.5, so
        // one of the player's colliders is still in.
        Assert.Same(item, pickUp.WeaponToPick);
        // The body enters a second time before both leave; at 3 the hit zone ends at 2, clear of
        // the box. The item is given up only if the repeated enter and exit of the body were
        // matched correctly.
        MoveTo(run, player, 0f);
        MoveTo(run, player, 3f);
        Assert.Null(pickUp.WeaponToPick);
    }

    [Fact]
    public void A_player_without_a_pick_up_behaviour_walks_through_pick_ups_unharmed()
    {
        var (run, player) = Scene();
        // Without the behaviour there is nothing to record the item; the test passes if entering
        // and leaving throw nothing.
        EngineObject.DestroyImmediate(player.GetComponent<WeaponPickUp>());
        HudProbe.PickUp("A", new Vector3(0f, 1f, 0f));
        MoveTo(run, player, 0f);
        MoveTo(run, player, 10f);
    }

    private static (HeadlessRunner Run, SceneObject Player, TriggerActivate Trigger, SceneObject Armoury, MainMenu Menu) Teleport()
    {
        var (run, player) = Scene();
        var armoury = new SceneObject("Armoury");
        // Hidden at the start, so that its being active later is proof of the teleport.
        armoury.SetActive(false);
        var point = new SceneObject("TeleportPoint");
        point.Transform.Position = new Vector3(50f, 2f, 50f);
        // A quarter turn about the y axis, so the player's turn to 90 degrees can be told from the
        // starting 0.
        point.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var menu = new SceneObject("Menu").AddComponent<MainMenu>();
        // The menu only takes the finished flag here; it would pause the game otherwise.
        menu.Enabled = false;
        var o = new SceneObject("MoreGuns");
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = o.AddComponent<BoxCollider>();
        // Spans z from -1 to 1 around the origin: the player at 0 is inside, at -10 or 10 outside.
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        var trigger = o.AddComponent<TriggerActivate>();
        trigger.weaps = armoury;
        trigger.teleportPoint = point.Transform;
        trigger.mm = menu;
        // Switched on here because the teleport is expected to switch it off.
        RenderSettings.Fog = true;
        run.Step();
        return (run, player, trigger, armoury, menu);
    }

    [Fact]
    public void The_teleport_prompt_shows_in_front_at_the_centre_only_while_the_player_stands_inside()
    {
        var (run, player, trigger, _, _) = Teleport();
        Assert.Empty(HudProbe.WithText(run, TriggerActivate.Prompt));
        MoveTo(run, player, 0f);
        Assert.Equal(32, TriggerActivate.Prompt.Length);
        var box = HudProbe.Single(run, TriggerActivate.Prompt);
        // The width of 288 is 9 for each of the 32 characters, which is why the length is checked
        // first; half of it, 144, centres the box at 640.
        Assert.Equal(new Engine.Math.Rect(640 - 144, 360 - 25, 288, 50), box.Rect);
        Assert.Equal(-10f, box.Depth);
        Assert.Equal(0.9f, box.Tint.A, 3);
        // The teleport's box is drawn after (in front of) the menu's windows at depth 0.
        Assert.Equal(HudProbe.Commands(run).Count - 1, HudProbe.Commands(run).ToList().FindIndex(c => c.Text == TriggerActivate.Prompt));
        MoveTo(run, player, 10f);
        Assert.False(trigger.Inside);
        Assert.Empty(HudProbe.WithText(run, TriggerActivate.Prompt));
    }

    [Fact]
    public void The_teleport_prompt_names_the_key_bound_to_taking_and_that_key_teleports()
    {
        var (run, player, trigger, armoury, _) = Teleport();
        MoveTo(run, player, 0f);
        Assert.Equal(TriggerActivate.Prompt, trigger.PromptText);
        Input.Current.Rebind("Take", InputControl.Of(Key.LeftAlt), PlayerBindings.Reserved);
        run.Step();
        Assert.Single(HudProbe.WithText(run, "Press \u00b4Left Alt\u00b4 for MORE GUNS!        "));
        Assert.Empty(HudProbe.WithText(run, TriggerActivate.Prompt));
        // Still inside, the player presses the former key first; the armoury must stay hidden
        // until the newly bound key is tapped.
        run.InputBackend.Tap(Key.F);
        run.Step();
        Assert.False(armoury.ActiveSelf);
        run.InputBackend.Tap(Key.LeftAlt);
        run.Step();
        Assert.True(armoury.ActiveSelf);
    }

    [Fact]
    public void F_after_the_player_inside_was_destroyed_does_nothing()
    {
        var (run, player, trigger, armoury, menu) = Teleport();
        MoveTo(run, player, 0f);
        // The player vanishes while inside, without a move out first, so the trigger meets the key
        // press with its visitor gone.
        EngineObject.DestroyImmediate(player);
        run.InputBackend.Tap(Key.F);
        run.Step();
        Assert.False(armoury.ActiveSelf);
        Assert.False(menu.finishedGame);
        Assert.False(trigger.IsDestroyed);
    }

    [Fact]
    public void F_inside_teleports_reveals_the_armoury_finishes_the_game_clears_the_fog_and_removes_the_trigger()
    {
        var (run, player, trigger, armoury, menu) = Teleport();
        // The key is tapped once from outside, to show that standing in the volume is needed.
        run.InputBackend.Tap(Key.F);
        run.Step();
        Assert.False(armoury.ActiveSelf);

        MoveTo(run, player, 0f);
        run.InputBackend.Tap(Key.F);
        run.Step();
        Assert.Equal(new Vector3(50f, 2f, 50f), player.Transform.Position);
        // The angle comes back from a rotation and is compared to two decimals, while the position
        // is copied from the point and must match exactly.
        Assert.Equal(90f, player.Transform.EulerAngles.Y, 2);
        Assert.True(armoury.ActiveSelf);
        Assert.True(menu.finishedGame);
        Assert.False(RenderSettings.Fog);
        Assert.True(trigger.IsDestroyed);
        // The player never walked out; the prompt is gone because the trigger itself is.
        Assert.Empty(HudProbe.WithText(run, TriggerActivate.Prompt));
    }
}
