/*
 * Update works out one number, the gap in pixels, and OnGUI places all four bars from it. Awake
 * looks up the motor and the weapon manager that Update reads, and either may be missing: the gap
 * then falls back to its resting target. Firing takes precedence over walking when the target is
 * chosen.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Player;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Hud;

/// <summary>
/// Four thin bars around the screen centre whose gap eases toward what the player does: a resting gap
/// standing still, wider while walking (more the faster), wide under automatic fire, a step outward for
/// each single shot. Hidden while the weapon is aimed.
/// </summary>
public class WeaponCrosshair : Behaviour
{
    public Texture2D? crosshairTexture;
    public float length = 15f;
    public float width = 1f;
    public bool dynamicCrosshair = true;
    public float crosshairResponce = 60f;
    public float defaultDistance = 40f;
    public float smooth = 0.3f;

    private bool crosshair = true;
    private GuiStyle lineStyle = new("crosshair");
    private float distance;
    private FPScontroller? motor;
    private WeaponManager? weaponManager;
    private WeaponScript? weaponScript;

    /// <summary>The present gap between opposite bars, in pixels.</summary>
    public float Distance => distance;

    /// <summary>Whether the bars are drawn (false while aimed).</summary>
    public bool Shown => crosshair;

    protected override void Awake()
    {
        // The texture is read only here, so one assigned later does not reach the bars.
        lineStyle = new GuiStyle("crosshair") { Normal = new GuiStyleState { Background = crosshairTexture } };
        motor = GetComponentInParent<FPScontroller>();
        weaponManager = Transform.Root.GetComponentInChildren<WeaponManager>();
        if (motor is null)
        {
            Log.Warning("WeaponCrosshair--> Awake: no FPScontroller on " + Name + " or above it");
        }
    }

    protected override void Update()
    {
        // With nothing selected the last weapon stays in use, and its aim and fire flags still
        // count.
        if (weaponManager != null && weaponManager.SelectedWeapon)
        {
            weaponScript = weaponManager.SelectedWeapon;
        }
        // While time is all but stopped, clicks must not widen the gap, and the aim state stays as
        // it was.
        if (Time.TimeScale < 0.01f)
        {
            return;
        }
        if (!dynamicCrosshair)
        {
            distance = defaultDistance;
        }
        else
        {
            Spread();
        }
        if (weaponScript)
        {
            crosshair = !weaponScript!.aimed;
        }
    }

    private void Spread()
    {
        bool click = Input.GetMouseButtonDown(0);
        var weapon = weaponScript;
        if (weapon && (click || weapon!.fire))
        {
            if (weapon!.singleFire)
            {
                // Only the click itself steps outward; with fire merely held, or the weapon unable
                // to shoot, the gap eases back to rest.
                if (click && weapon.canFire && !weapon.isReload && !weapon.noBullets)
                {
                    // The limit is tested before the step: with a response of 60, a gap of 239
                    // still grows to 299, while 240 stays put for that frame.
                    if (distance < 4f * crosshairResponce)
                    {
                        distance += crosshairResponce;
                    }
                }
                else
                {
                    EaseTo(defaultDistance);
                }
            }
            else
            {
                EaseTo(weapon.fire && !weapon.noBullets ? 2f * crosshairResponce : defaultDistance);
            }
            return;
        }
        if (motor != null && motor.Walking)
        {
            // At a response of 60 and a speed of 5 the target is 70.
            EaseTo(crosshairResponce + 2f * motor.movement.velocity.Length());
        }
        else
        {
            EaseTo(defaultDistance);
        }
    }

    private void EaseTo(float target)
    {
        // A frame of 0.015 s with smooth at 0.3 covers 5% of the remaining way; the cap at 1 keeps
        // a long frame from overshooting.
        distance += (target - distance) * MathF.Min(1f, Time.DeltaTime / smooth);
    }

    protected override void OnGUI()
    {
        int w = Screen.Width;
        int h = Screen.Height;
        float d = distance;
        // A gap above half the screen height hides all four bars, the side ones too.
        if (d > h / 2 || !crosshair)
        {
            return;
        }
        // Half the gap lies on each side of the centre: at width 1920 and gap 40 the left bar ends
        // at 940 and the right one starts at 980.
        Gui.Box(new Rect((w - d) * 0.5f - length, (h - width) * 0.5f, length, width), "", lineStyle);
        Gui.Box(new Rect((w + d) * 0.5f, (h - width) * 0.5f, length, width), "", lineStyle);
        Gui.Box(new Rect((w - width) * 0.5f, (h - d) * 0.5f - length, width, length), "", lineStyle);
        Gui.Box(new Rect((w - width) * 0.5f, (h + d) * 0.5f, width, length), "", lineStyle);
    }
}
