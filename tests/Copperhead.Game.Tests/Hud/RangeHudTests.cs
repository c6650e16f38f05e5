/*
 * Plays the real Range scene from the content folder without a window and checks the start,
 * picking up the shotgun, the teleport and the Replace pick-up style. Range loads the scene and
 * leaves it paused behind the menu, so a test clicks Start Game before it can walk. Movement and
 * choices go through the input backend, and results come from the draw list and from the live
 * scene objects. Positions in the tests are tied to the scene's layout along z.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Hud;
using Copperhead.Game.Player;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Hud;

/// <summary>The weapons range from the content folder, played headless: the menu, the pick-ups and the teleport.</summary>
public class RangeHudTests
{
    /// <summary>
    /// Fails at once when the content folder or the scene cannot be loaded. The five frames let the
    /// menu open and pause the game before a test looks at it.
    /// </summary>
    private static HeadlessRunner Range()
    {
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = root });
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Range")));
        run.Step(5, 1f / 60f);
        return run;
    }

    private static void Click(HeadlessRunner run, string text)
    {
        var button = HudProbe.Single(run, text);
        // The mouse rests on the button for one frame before the tap, and one more frame handles
        // the tap.
        run.InputBackend.SetMousePosition(button.Rect.Center);
        run.Step();
        run.InputBackend.Tap(MouseButton.Left);
        run.Step();
    }

    /// <summary>
    /// Searches the root objects by name, which finds the armoury while it is still inactive.
    /// </summary>
    private static SceneObject Armoury(HeadlessRunner run) => run.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "ArmouryWeapons");

    private static SceneObject Player() => SceneObject.FindWithTag("Player")!;

    /// <summary>
    /// Climbs to the root before searching down, so the manager is found wherever it sits in the
    /// player's hierarchy.
    /// </summary>
    private static WeaponManager Slots() => Player().Transform.Root.GetComponentInChildren<WeaponManager>()!;

    // Walks forward until the player's feet pass z, at most five seconds.
    private static void WalkTo(HeadlessRunner run, float z)
    {
        run.InputBackend.Press(Key.W);
        // Running out of frames is not an error here; a blocked player shows up in the caller's
        // next assertion.
        for (int i = 0; i < 300 && Player().Transform.Position.Z < z; i++)
        {
            run.Step();
        }
        run.InputBackend.Release(Key.W);
        // Twenty frames without the key let the player come to rest before anything is checked.
        run.Step(20, 1f / 60f);
    }

    [Fact]
    public void The_range_opens_paused_behind_the_menu_and_Start_Game_hands_out_the_rifle()
    {
        var run = Range();
        Assert.Equal(0.0001f, Time.TimeScale);
        Assert.Contains(HudProbe.Commands(run), c => c.Kind == GuiCommandKind.Window && c.Text == "Main Menu");
        Assert.All(Slots().availableWeapons, w => Assert.False(w.SceneObject.ActiveSelf));

        Click(run, "Start Game");
        run.Step(5, 1f / 60f);
        Assert.Equal(1f, Time.TimeScale);
        var rifle = Slots().SelectedWeapon!;
        Assert.Equal("AssaultRifle", rifle.weaponName);
        Assert.True(rifle.SceneObject.ActiveSelf);
        Assert.Contains(HudProbe.Commands(run), c => c.Text == "30 | 120");
        // The y of 0 picks out the weapon bar along the top, as opposed to other places where the
        // name might be drawn.
        Assert.Contains(HudProbe.Commands(run), c => c.Text == "AssaultRifle" && c.Rect.Y == 0f);
        Assert.Single(HudProbe.WithText(run, "0:00"));
    }

    [Fact]
    public void Walking_onto_the_shotgun_offers_it_F_takes_it_and_the_blue_pad_teleports_to_the_armoury()
    {
        var run = Range();
        Click(run, "Start Game");
        // Stops short of the gun, which lies around z 5, yet within reach of the offer.
        WalkTo(run, 3.6f);
        Assert.Single(HudProbe.WithText(run, "Press `F` to pick  |  Shotgun"));
        run.InputBackend.Tap(Key.F);
        run.Step();
        Assert.Contains(HudProbe.Commands(run), c => c.Text == "Picked | Shotgun");
        // The message appears in the frame of the key, but the change of weapon takes longer,
        // hence the 40 frames.
        run.Step(40, 1f / 60f);
        Assert.Equal("Shotgun", Slots().SelectedWeapon!.weaponName);
        Assert.Equal(["AssaultRifle", "Shotgun"], Slots().allWeapons.Select(w => w.weaponName));

        WalkTo(run, 15.5f);
        Assert.Single(HudProbe.WithText(run, TriggerActivate.Prompt));
        Assert.False(Armoury(run).ActiveSelf);
        run.InputBackend.Tap(Key.F);
        run.Step(10, 1f / 60f);
        var at = Player().Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(at, new System.Numerics.Vector3(30f, 6f, 27f)) < 0.5f, $"the player should stand at the armoury, at {at}");
        Assert.True(Armoury(run).ActiveSelf);
        Assert.False(RenderSettings.Fog);
        // The teleport also ends the run: finishedGame is the flag that stops the menu's clock.
        Assert.True(EngineObject.FindFirstOfType<MainMenu>()!.finishedGame);
    }

    /// <summary>
    /// The same walk at 30, 60 and 144 frames a second, because contact with the small box could
    /// depend on the length of a step.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Standing_on_the_shotgun_itself_keeps_it_offered_and_F_takes_it(float frameTime)
    {
        var run = Range();
        Click(run, "Start Game");
        var player = Player();
        // Let go of W half way into the reach: the player glides on and steps onto the gun's own little box.
        run.InputBackend.Press(Key.W);
        for (int i = 0; i < 2000 && player.Transform.Position.Z < 4f; i++)
        {
            run.Step(1, frameTime);
        }
        run.InputBackend.Release(Key.W);
        // Dividing by the frame time waits about two seconds at each rate, for example 120 frames
        // at 60 a second.
        run.Step((int)(2f / frameTime), frameTime);
        var at = player.Transform.Position;
        Assert.True(at.Z > 4.3f && at.Z < 5.7f, $"the player should stand over the shotgun, at {at}");
        Assert.Equal("Shotgun", player.GetComponent<WeaponPickUp>()!.WeaponToPick?.Name);
        run.InputBackend.Tap(Key.F);
        run.Step((int)(1.5f / frameTime), frameTime);
        Assert.Equal("Shotgun", Slots().SelectedWeapon!.weaponName);
    }

    [Fact]
    public void In_the_Replace_style_the_rifle_pick_up_is_thrown_ahead_when_the_shotgun_is_taken()
    {
        var run = Range();
        var pickUp = Player().GetComponent<WeaponPickUp>()!;
        // Set before the start, so the rifle handed out is the one weapon to be replaced.
        pickUp.pickUpStyle = PickUpStyle.Replace;
        Click(run, "Start Game");
        WalkTo(run, 3.6f);

        run.InputBackend.Tap(Key.F);
        // A quarter second later the thrown rifle is on its way ahead and down.
        run.Step(8, 1f / 60f);
        // Rifles already lying in the range are below 0.3, so height singles out the one in the
        // air; Single fails if there is none or more than one.
        var flying = EngineObject.FindAllOfType<WeaponItem>().Where(i => i.Name == "AssaultRifle").Select(i => i.GetComponent<RigidBody>()!).Single(b => b.Transform.Position.Y > 0.3f);
        Assert.True(flying.Velocity.Z > 2f && flying.Velocity.Y < 0f, $"the thrown rifle should fly ahead and down, velocity {flying.Velocity}");
        run.Step(90, 1f / 60f);
        Assert.Equal(["Shotgun"], Slots().allWeapons.Select(w => w.weaponName));
        var rifles = EngineObject.FindAllOfType<WeaponItem>().Where(i => i.Name == "AssaultRifle").ToList();
        // The two lying in the range and the one thrown, which landed ahead of the player.
        Assert.Equal(3, rifles.Count);
        // The reference from the flight is kept because, once landed, height no longer tells this
        // rifle from the others.
        var thrown = flying.Transform;
        Assert.True(thrown.Position.Z > Player().Transform.Position.Z, $"thrown to {thrown.Position}, player at {Player().Transform.Position}");
        Assert.True(thrown.Position.Y < 0.3f, $"the thrown rifle should lie on the ground, at {thrown.Position}");
    }
}
