using System.Globalization;
using System.Numerics;
using System.Text;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Game.Weapons;

namespace Copperhead.App.Testing;

/// <summary>
/// What the player's weapons did during a window test, watched frame by frame: per weapon of the slots how
/// often its ammunition (or, for the knife, its last stab) changed, whether it reloaded and whether it was
/// aimed; the weapons held in turn; whether the scope picture showed; how many grenades flew, bounced and
/// exploded; how far the shooting lane's crates were pushed; and the "Fire" button: whether it is down, how
/// many holds have ended and how long the last one lasted in game time (from the frame of the press to the
/// last frame it was down), so a test can tell the rounds a hold should fire.
/// </summary>
internal sealed class WeaponReport
{
    private sealed class Watch
    {
        public int Ammo;
        public float LastShot;
        public int Fired;
        public bool Reloaded;
        public bool Aimed;
    }

    private readonly Dictionary<WeaponScript, Watch> _weapons = new();
    private readonly List<string> _held = new();
    private readonly HashSet<Projectile> _grenades = new();
    private readonly HashSet<Projectile> _bounced = new();
    private readonly HashSet<ExplosionDamage> _explosions = new();
    private readonly Dictionary<SceneObject, Vector3> _crateStarts = new();
    private float _cratePushed;
    private bool _scopeShown;
    private WeaponManager? _slots;
    private bool _fireDown;
    private int _holds;
    private double _holdStart;
    private double _holdEnd;

    public void Observe()
    {
        ObserveFireButton();
        if (_slots is null || _slots.IsDestroyed)
        {
            _slots = EngineObject.FindFirstOfType<WeaponManager>();
        }
        if (_slots is not null)
        {
            ObserveSlots(_slots);
        }
        foreach (var grenade in EngineObject.FindAllOfType<Projectile>())
        {
            ObserveGrenade(grenade);
        }
        foreach (var explosion in EngineObject.FindAllOfType<ExplosionDamage>())
        {
            _explosions.Add(explosion);
        }
        foreach (var scope in EngineObject.FindAllOfType<SniperScope>())
        {
            _scopeShown |= scope.ScopeImage is not null && scope.ScopeImage.SceneObject.ActiveInHierarchy;
        }
        ObserveCrates();
    }

    public void Describe(StringBuilder text)
    {
        foreach (var (weapon, watch) in _weapons)
        {
            string name = "weapon." + weapon.weaponName;
            Line(text, name + ".fired", watch.Fired.ToString(CultureInfo.InvariantCulture));
            Line(text, name + ".reloaded", Flag(watch.Reloaded));
            Line(text, name + ".aimed", Flag(watch.Aimed));
        }
        Line(text, "weapons.held", _held.Count == 0 ? "none" : string.Join('>', _held));
        Line(text, "scope.shown", Flag(_scopeShown));
        Line(text, "grenades.launched", _grenades.Count.ToString(CultureInfo.InvariantCulture));
        Line(text, "grenades.bounced", _bounced.Count.ToString(CultureInfo.InvariantCulture));
        Line(text, "explosions", _explosions.Count.ToString(CultureInfo.InvariantCulture));
        Line(text, "lane.cratePushed", _cratePushed.ToString("0.###", CultureInfo.InvariantCulture));
        Line(text, "fire.down", Flag(_fireDown));
        Line(text, "fire.holds", _holds.ToString(CultureInfo.InvariantCulture));
        Line(text, "fire.hold", (_holdEnd - _holdStart).ToString("0.#########", CultureInfo.InvariantCulture));
    }

    private void ObserveFireButton()
    {
        bool down = Copperhead.Engine.Input.Input.GetButton("Fire");
        if (down)
        {
            if (!_fireDown)
            {
                _holdStart = Time.GameTimeExact;
            }
            _holdEnd = Time.GameTimeExact;
        }
        else if (_fireDown)
        {
            _holds++;
        }
        _fireDown = down;
    }

    private void ObserveSlots(WeaponManager slots)
    {
        if (slots.SelectedWeapon is { } held && (_held.Count == 0 || _held[^1] != held.weaponName))
        {
            _held.Add(held.weaponName);
        }
        foreach (var weapon in slots.allWeapons)
        {
            if (weapon is null)
            {
                continue;
            }
            int ammo = Ammo(weapon);
            if (!_weapons.TryGetValue(weapon, out var watch))
            {
                _weapons[weapon] = new Watch { Ammo = ammo, LastShot = weapon.LastShot };
                continue;
            }
            if (ammo < watch.Ammo || weapon.LastShot != watch.LastShot && weapon.GunType == gunType.KNIFE)
            {
                watch.Fired++;
            }
            watch.Reloaded |= weapon.isReload;
            watch.Aimed |= weapon.aimed;
            watch.Ammo = ammo;
            watch.LastShot = weapon.LastShot;
        }
    }

    // The ammunition a shot takes from: the clip, or the launcher's whole stock.
    private static int Ammo(WeaponScript weapon) => weapon.GunType switch
    {
        gunType.MACHINE_GUN => weapon.machineGun.bulletsLeft,
        gunType.SHOTGUN => weapon.ShotGun.bulletsLeft,
        gunType.GRENADE_LAUNCHER => weapon.grenadeLauncher.ammoCount,
        _ => 0,
    };

    // A bounce: a grenade that touched something and flies on at more than a metre a second.
    private void ObserveGrenade(Projectile grenade)
    {
        _grenades.Add(grenade);
        bool touched = grenade.ContactRotation != new Quaternion(0f, 0f, 0f, 0f);
        if (touched && grenade.GetComponent<RigidBody>() is { } body && body.Velocity.Length() > 1f)
        {
            _bounced.Add(grenade);
        }
    }

    private void ObserveCrates()
    {
        foreach (var body in EngineObject.FindAllOfType<RigidBody>())
        {
            var crate = body.SceneObject;
            if (!crate.Name.StartsWith("LaneCrate", StringComparison.Ordinal))
            {
                continue;
            }
            if (!_crateStarts.TryGetValue(crate, out var start))
            {
                _crateStarts[crate] = crate.Transform.Position;
                continue;
            }
            _cratePushed = MathF.Max(_cratePushed, Vector3.Distance(start, crate.Transform.Position));
        }
    }

    private static void Line(StringBuilder text, string name, string value) => text.Append(name).Append(' ').Append(value).Append('\n');

    private static string Flag(bool value) => value ? "true" : "false";
}
