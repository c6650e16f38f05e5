using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Hud;
using Copperhead.Game.Player;
using Copperhead.Game.Tests.RiverCamp;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Hud;

/// <summary>
/// River Camp's armoury with the shipped content: a weapon taken there shows a full clip and its reserve from
/// the moment it is picked, and emptying and reloading it moves bullets out of the reserve.
/// </summary>
public class ArmouryAmmoTests
{
    [Theory]
    [InlineData("SniperRifle", 5, 30)]
    [InlineData("Shotgun", 8, 32)]
    public void A_weapon_taken_in_the_armoury_shows_its_full_clip_at_once_and_a_reload_takes_from_the_reserve(string weapon, int clip, int reserve)
    {
        var run = RiverCampRig.Load();
        run.Step(5, 1f / 60f);
        EngineObject.FindFirstOfType<MainMenu>()!.StartGame();
        run.Step(5, 1f / 60f);
        var player = RiverCampRig.Player;
        var slots = player.GetComponentInChildren<WeaponManager>()!;
        var shown = slots.GetComponent<AmmoDisplay>()!;
        // The blue pad's F brings the player to the armoury and lays out its pick-ups.
        player.Transform.Position = EngineObject.FindFirstOfType<TriggerActivate>()!.Transform.Position;
        run.Step(10, 1f / 60f);
        run.InputBackend.Tap(Key.F);
        run.Step(30, 1f / 60f);
        var item = SceneObject.Find("/Armoury/Pickups/" + weapon)!;
        player.Transform.Position = item.Transform.Position + new Vector3(0f, 0.5f, 0f);
        run.Step(10, 1f / 60f);
        Assert.Equal(weapon, player.GetComponent<WeaponPickUp>()!.WeaponToPick?.Name);

        // Through the switch, while the rifle is put away, the box already shows the new weapon's clip.
        run.InputBackend.Tap(Key.F);
        run.Step(3, 1f / 60f);
        for (int frame = 0; frame < 60; frame++)
        {
            Assert.Equal(weapon, slots.SelectedWeapon!.weaponName);
            Assert.Equal((clip, (float)reserve), (shown.BulletsLeft, shown.Clips));
            run.Step(1, 1f / 60f);
        }

        // Every round of the clip, a pause for the reload that follows by itself, then the box again.
        var gun = slots.SelectedWeapon!;
        for (int shot = 0; shot < clip; shot++)
        {
            run.InputBackend.Tap(MouseButton.Left);
            run.Step(80, 1f / 60f);
        }
        Assert.True(gun.isReload || gun.noBullets, $"the empty clip should reload, {shown.BulletsLeft} | {shown.Clips}");
        run.Step(300, 1f / 60f);
        Assert.Equal((clip, (float)(reserve - clip)), (shown.BulletsLeft, shown.Clips));
    }
}
