using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Player;
using Copperhead.Game.Weapons;

namespace Copperhead.Bench;

/// <summary>
/// The weapons' costs: a frame with 1,000 bullets in flight (each casts its ray every frame) against the same
/// range without them, and a frame of the player firing the rifle as fast as it can against the player
/// walking unarmed; with the managed bytes a frame allocates.
/// </summary>
public sealed class WeaponBench : IBenchmark
{
    public string Name => "weapons";

    /// <summary>The small range with 1,000 bullets flying slowly over the ground in all directions.</summary>
    public static HeadlessRunner BulletsInFlight(int count)
    {
        var run = PlayerBench.Range(withPlayer: false);
        var template = SceneObject.CreateDetached("Bullet");
        var bullet = template.AddComponent<Bullet>();
        // Slow and long-lived, so that they stay over the range for the whole measurement.
        bullet.speed = 1;
        bullet.life = 1e6f;
        var random = new Random(7);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(random.NextSingle() * 160f - 80f, 1f + random.NextSingle() * 3f, random.NextSingle() * 160f - 80f);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
            EngineObject.Instantiate(template, at, turn);
        }
        return run;
    }

    /// <summary>
    /// The range with the player holding the rifle. With <paramref name="firing"/> the player holds "Fire",
    /// bound so that it reports a press in every frame, so the rifle fires at its full rate.
    /// </summary>
    public static HeadlessRunner PlayerWithRifle(bool armed, bool firing)
    {
        var run = PlayerBench.Range();
        Input.Current = new InputLayer(run.InputBackend, HeldFire());
        if (!armed)
        {
            return run;
        }
        var player = SceneObject.FindWithTag("Player")!;
        var holder = player.GetComponentInChildren<WalkSway>()!.SceneObject;
        holder.AddComponent<AudioSource>().PlayOnAwake = false;
        var rifle = SceneObject.CreateDetached("Rifle");
        rifle.Transform.SetParent(holder.Transform, false);
        rifle.AddComponent<AudioSource>().PlayOnAwake = false;
        var gun = rifle.AddComponent<WeaponScript>();
        gun.Recoil = true;
        gun.machineGun.bulletsPerClip = 1_000_000_000;
        var firePoint = SceneObject.CreateDetached("FirePoint");
        firePoint.Transform.SetParent(rifle.Transform, false);
        firePoint.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        gun.firePoint = firePoint.Transform;
        var bulletTemplate = SceneObject.CreateDetached("Bullet");
        bulletTemplate.AddComponent<Bullet>();
        gun.machineGun.bullet = bulletTemplate.Transform;
        var flash = SceneObject.CreateDetached("Flash");
        flash.Transform.SetParent(firePoint.Transform, false);
        gun.machineGun.muzzleFlash = flash;
        // The slots are added last so that their creation step finds the rifle below them.
        holder.SetActive(false);
        holder.AddComponent<WeaponManager>().allWeapons.Add(gun);
        holder.SetActive(true);
        if (firing)
        {
            run.InputBackend.Press(MouseButton.Left);
        }
        return run;
    }

    private static InputBindings HeldFire()
    {
        var defaults = Copperhead.Game.GameBindings.Defaults();
        var buttons = defaults.Buttons
            .Select(b => b.Name == "Fire" ? new ButtonBinding { Name = "Fire", MouseButtons = [MouseButton.Left], PressWhileHeld = true } : b)
            .ToList();
        return new InputBindings(defaults.Axes, buttons, defaults.GamepadKeys);
    }

    public void Run(BenchReport report)
    {
        var bullets = MicroRun.Of<BulletBenchmarks>();
        double empty = bullets.Nanoseconds(nameof(BulletBenchmarks.RangeWithoutBullets)) / 1000.0;
        double flying = bullets.Nanoseconds(nameof(BulletBenchmarks.ThousandBulletsInFlight)) / 1000.0;
        report.Figure("frame of the range without bullets", empty, "us");
        report.Figure("frame with 1,000 bullets in flight", flying, "us");
        report.Figure("the bullets' share of a frame", (flying - empty) / 1000.0, "ms", "< 0.5");
        report.Figure("managed bytes per frame without bullets", bullets.Bytes(nameof(BulletBenchmarks.RangeWithoutBullets)), "bytes");
        report.Allocation("managed bytes per frame with 1,000 bullets", bullets.Allocated(nameof(BulletBenchmarks.ThousandBulletsInFlight)), "bytes");

        var fire = MicroRun.Of<FireBenchmarks>();
        double unarmed = fire.Nanoseconds(nameof(FireBenchmarks.PlayerUnarmed)) / 1000.0;
        double holding = fire.Nanoseconds(nameof(FireBenchmarks.PlayerHoldingTheRifle)) / 1000.0;
        double firing = fire.Nanoseconds(nameof(FireBenchmarks.PlayerFiringFullAuto)) / 1000.0;
        report.Figure("frame of the player unarmed", unarmed, "us");
        report.Figure("frame of the player holding the rifle", holding, "us");
        report.Figure("frame of the player firing full automatic", firing, "us");
        report.Figure("the weapons' share of a firing frame (rifle, shots, bullets in flight)", firing - unarmed, "us", "< 50");
        report.Allocation("managed bytes per frame holding the rifle", fire.Allocated(nameof(FireBenchmarks.PlayerHoldingTheRifle)), "bytes");
        report.Figure("managed bytes per firing frame", fire.Bytes(nameof(FireBenchmarks.PlayerFiringFullAuto)), "bytes");
    }
}
