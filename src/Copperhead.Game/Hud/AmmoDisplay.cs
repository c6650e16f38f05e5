using System.Globalization;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Hud;

/// <summary>
/// The ammunition of the weapon in hand in a box at the lower right, and the carried weapons as a row of
/// name boxes along the top edge with the one in hand highlighted. Sits beside the weapon slots.
/// </summary>
public class AmmoDisplay : Behaviour
{
    public GuiSkin? guiStyle;
    public bool display = true;

    private int bulletsLeft;
    private float clips;
    private WeaponScript? weaponscript;
    private WeaponManager? weaponManager;
    private WeaponScript? currentWeapon;
    private float color;

    // The box's text is looked up again only when what it shows changes, and each reading is made once.
    private readonly ShownTexts boxTexts = new();
    private string boxText = "";
    private gunType shownType;
    private int shownBullets = int.MinValue;
    private float shownClips = float.NaN;

    /// <summary>Loaded bullets of the weapon in hand, as last copied.</summary>
    public int BulletsLeft => bulletsLeft;

    /// <summary>Reserve (or grenade count) of the weapon in hand, as last copied.</summary>
    public float Clips => clips;

    /// <summary>The weapon whose name box is highlighted.</summary>
    public WeaponScript? CurrentWeapon => currentWeapon;

    /// <summary>Opacity of the highlighted name box.</summary>
    public float HighlightOpacity => color;

    protected override void Awake()
    {
        weaponManager = GetComponent<WeaponManager>();
        if (weaponManager is null)
        {
            Log.Warning("AmmoDisplay--> Awake: no WeaponManager on " + Name);
        }
    }

    protected override void Update()
    {
        if (weaponManager == null)
        {
            return;
        }
        var selected = weaponManager.SelectedWeapon;
        if (selected)
        {
            weaponscript = selected;
        }
        if (!weaponscript)
        {
            return;
        }
        Copy(weaponscript!);
        if (currentWeapon != selected)
        {
            color = Lerp(color, 0.3f, Time.DeltaTime * 20f);
            if (color < 0.32f)
            {
                currentWeapon = selected;
            }
        }
    }

    private void Copy(WeaponScript weapon)
    {
        switch (weapon.GunType)
        {
            case gunType.MACHINE_GUN:
                bulletsLeft = weapon.machineGun.bulletsLeft;
                clips = weapon.machineGun.clips;
                break;
            case gunType.SHOTGUN:
                bulletsLeft = weapon.ShotGun.bulletsLeft;
                clips = weapon.ShotGun.clips;
                break;
            case gunType.GRENADE_LAUNCHER:
                // The loaded count keeps the last gun's value; only the grenades are shown.
                clips = weapon.grenadeLauncher.ammoCount;
                break;
        }
    }

    protected override void OnGUI()
    {
        if (!display)
        {
            return;
        }
        if (guiStyle is not null)
        {
            Gui.Skin = guiStyle;
        }
        Gui.Color = new Color(1f, 1f, 1f, 0.9f);
        int w = Screen.Width;
        int h = Screen.Height;
        if (weaponscript)
        {
            Gui.Box(new Rect(w - 110, h - 55, 100, 45), BoxText(weaponscript!.GunType));
        }
        if (weaponManager)
        {
            DrawWeaponBar(weaponManager!, w);
        }
    }

    private void DrawWeaponBar(WeaponManager manager, int w)
    {
        GuiLayout.BeginArea(new Rect(0, 0, w, 30));
        GuiLayout.BeginHorizontal();
        var slots = manager.allWeapons;
        for (int i = 0; i < slots.Count; i++)
        {
            var weapon = slots[i];
            if (weapon is null)
            {
                continue;
            }
            if (weapon == currentWeapon && currentWeapon == manager.SelectedWeapon)
            {
                color = Lerp(color, 0.9f, Time.DeltaTime * 20f);
                Gui.Color = new Color(1f, 1f, 1f, color);
            }
            else
            {
                Gui.Color = new Color(1f, 1f, 1f, 0.3f);
            }
            GuiLayout.Box(weapon.weaponName, 0f, 30f);
        }
        GuiLayout.EndHorizontal();
        GuiLayout.EndArea();
    }

    private string BoxText(gunType type)
    {
        if (type == shownType && bulletsLeft == shownBullets && clips.Equals(shownClips))
        {
            return boxText;
        }
        shownType = type;
        shownBullets = bulletsLeft;
        shownClips = clips;
        if (type == gunType.KNIFE)
        {
            boxText = "\u221e";
            return boxText;
        }
        Span<char> text = stackalloc char[64];
        int n = 0;
        if (type != gunType.GRENADE_LAUNCHER)
        {
            bulletsLeft.TryFormat(text, out n, default, CultureInfo.CurrentCulture);
            " | ".AsSpan().CopyTo(text[n..]);
            n += 3;
        }
        clips.TryFormat(text[n..], out int written, "G7", CultureInfo.CurrentCulture);
        boxText = boxTexts.Get(text[..(n + written)]);
        return boxText;
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * System.Math.Clamp(t, 0f, 1f);
}
