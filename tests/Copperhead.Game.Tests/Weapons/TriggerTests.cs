using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.World;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

/// <summary>
/// The fire button as a desktop player works it: the rifle fires while it is held and stops when it is let
/// go, and the click that takes the mouse back after Escape only takes the mouse.
/// </summary>
public class TriggerTests
{
    private const float Rate = 0.1f;

    private static (WeaponRig Rig, WeaponScript Gun) Rifle(bool singleFire = false, bool captureAfterPlayer = false)
    {
        var rig = new WeaponRig();
        var gun = rig.Weapon("Rifle", gunType.MACHINE_GUN);
        gun.singleFire = singleFire;
        gun.machineGun.bullet = WeaponRig.BulletTemplate();
        gun.machineGun.fireRate = Rate;
        gun.machineGun.bulletsPerClip = 1000;
        if (!captureAfterPlayer)
        {
            new SceneObject("Environment").AddComponent<CursorCapture>();
        }
        rig.Place();
        if (captureAfterPlayer)
        {
            new SceneObject("Environment").AddComponent<CursorCapture>();
        }
        rig.Step(2);
        return (rig, gun);
    }

    private static int Fired(WeaponScript gun) => gun.machineGun.bulletsPerClip - gun.machineGun.bulletsLeft;

    public static TheoryData<float> FrameTimes => new() { 1f / 30f, 1f / 60f, 1f / 144f, 1f / 240f, 1f / 600f };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void The_rifle_fires_while_fire_is_held_and_not_a_round_after_it_is_let_go(float frame)
    {
        var (rig, gun) = Rifle();
        // Holds of many lengths, so that some end in the very frame a round falls due.
        int longest = (int)MathF.Ceiling(0.5f / frame);
        for (int held = 1; held <= longest; held += System.Math.Max(1, longest / 40))
        {
            int before = Fired(gun);
            rig.Run.InputBackend.Press(MouseButton.Left);
            rig.Step(held, frame);
            rig.Run.InputBackend.Release(MouseButton.Left);
            // The frame of the release: a hold's last request is not served any more.
            rig.Step(1, frame);
            int atRelease = Fired(gun) - before;
            rig.Step((int)MathF.Ceiling(0.3f / frame), frame);
            Assert.Equal(atRelease, Fired(gun) - before);
            // A round at the press and one for each whole interval the button stayed down after it; a click
            // shorter than a frame still fires its round.
            int expected = System.Math.Max(1, (int)MathF.Ceiling((held - 1) * frame / Rate - 1e-4f));
            Assert.True(expected == atRelease, $"held {held} frames of {frame} s: {atRelease} rounds, {expected} expected");
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_click_that_takes_the_mouse_back_fires_nothing_even_held_and_the_next_click_fires(bool singleFire, bool captureAfterPlayer)
    {
        var (rig, gun) = Rifle(singleFire, captureAfterPlayer);
        Assert.True(Input.CursorLocked);
        rig.Fire();
        rig.Step(12);
        Assert.Equal(1, Fired(gun));

        rig.TapKey(Key.Escape);
        rig.Step(5);
        Assert.False(Input.CursorLocked);
        // The click that takes the mouse, held on for half a second.
        rig.Run.InputBackend.Press(MouseButton.Left);
        rig.Step(30);
        Assert.True(Input.CursorLocked);
        rig.Run.InputBackend.Release(MouseButton.Left);
        rig.Step(12);
        Assert.Equal(1, Fired(gun));

        rig.Fire();
        rig.Step(12);
        Assert.Equal(2, Fired(gun));
    }

    [Fact]
    public void A_click_made_while_the_game_is_paused_behind_a_menu_fires_nothing_when_play_resumes_under_it()
    {
        var (rig, gun) = Rifle();
        // The in-game menu's button takes the click and closes the menu; the button is still down after it.
        Time.TimeScale = 0.0001f;
        rig.Step(5);
        rig.Run.InputBackend.Press(MouseButton.Left);
        rig.Step(2);
        Time.TimeScale = 1f;
        rig.Step(30);
        Assert.Equal(0, Fired(gun));
        rig.Run.InputBackend.Release(MouseButton.Left);
        rig.Step();
        rig.Fire();
        rig.Step();
        Assert.Equal(1, Fired(gun));
    }
}
