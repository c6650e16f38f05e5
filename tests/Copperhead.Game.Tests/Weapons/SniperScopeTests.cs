/*
 * Checks that a scope picture and a rifle's model swap visibility when aiming starts, when a
 * second press ends it and when running breaks it off. The picture hangs under the player and the
 * model under the rifle, and both are handed to the scope before the rig is placed.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

public class SniperScopeTests
{
    [Fact]
    public void Aiming_shows_the_scope_and_hides_the_rifle_and_running_or_a_second_press_restores_them()
    {
        var rig = new WeaponRig();
        var rifle = rig.Weapon("Sniper", gunType.MACHINE_GUN);
        var model = WeaponRig.Child(rifle.SceneObject, "Model", System.Numerics.Vector3.Zero);
        var picture = WeaponRig.Child(rig.Root, "Scope", System.Numerics.Vector3.Zero);
        var image = picture.AddComponent<UiImage>();
        var scope = rifle.SceneObject.AddComponent<SniperScope>();
        scope.ScopeImage = image;
        scope.objectsToDeactivate = [model];
        rig.Place();
        // The test never switches the picture off itself, so the scope must have hidden it by the
        // end of the first frame.
        Assert.False(picture.ActiveSelf);
        Assert.True(model.ActiveSelf);

        rig.Aim();
        Assert.True(picture.ActiveSelf);
        Assert.False(model.ActiveSelf);
        rig.Step();
        rig.Aim();
        Assert.False(picture.ActiveSelf);
        Assert.True(model.ActiveSelf);

        rig.Step();
        rig.Aim();
        Assert.True(picture.ActiveSelf);
        rig.Motor.Running = true;
        rig.Step();
        Assert.False(picture.ActiveSelf);
        Assert.True(model.ActiveSelf);
    }
}
