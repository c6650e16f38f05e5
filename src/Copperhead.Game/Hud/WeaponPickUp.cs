using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Player;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Hud;

/// <summary>
/// The player's side of the weapon pick-ups: a pick-up of a carried weapon tops up its reserve at once;
/// any other is offered with a prompt and taken with the take button (F), either in place of the weapon in hand (whose
/// pick-up is thrown to the ground) or as one more slot. Each pick-up leaves a message in the lower left
/// corner for five seconds, five at most.
/// </summary>
public class WeaponPickUp : Behaviour
{
    // The key between the backticks is the one the take button is on now.
    private readonly KeyHint promptStart = new("Press `{0}` to pick  |  ", "Take");

    public GuiSkin? guiStyle;
    public PickUpStyle pickUpStyle = PickUpStyle.Replace;
    public int pickAmmoMultiply = 1;
    public int reserveAmmoLimit = 3;
    public float throwForce = 500f;
    public Transform? spawnObject;
    public WeaponManager? weapManager;

    // Not stored with the scene: always five messages of five seconds.
    private int actionsToDisplay = 5;
    private float messageTimeOut = 5f;

    public List<SceneObject> weapons = new();
    private readonly List<WeaponScript> playerWeapons = new();
    public List<string> actionsList = new();
    public List<float> timer = new();

    private string? weapName;
    private SceneObject? weaponToThrow;
    public WeaponScript? newWeapon;
    public SceneObject? WeaponToPick;
    private float color;
    private string? text;
    private string? textFor;
    private string? textStart;

    /// <summary>Opacity of the prompt, easing toward 0.9 while a pick-up is in reach and toward 0 after.</summary>
    public float PromptOpacity => color;

    /// <summary>The weapons the player can hold, as taken at start.</summary>
    public IReadOnlyList<WeaponScript> PlayerWeapons => playerWeapons;

    /// <summary>The pick-up template of the weapon that was in hand when the last pick-up was entered.</summary>
    public SceneObject? WeaponToThrow => weaponToThrow;

    protected override void Start()
    {
        playerWeapons.Clear();
        if (weapManager == null)
        {
            Log.Warning("WeaponPickUp--> Start: weapManager is not set on " + Name);
            return;
        }
        playerWeapons.AddRange(weapManager.availableWeapons);
    }

    /// <summary>The player entered the pick-up <paramref name="weapon"/> (a trigger named like its weapon).</summary>
    public void AssignWeapon(SceneObject weapon)
    {
        WeaponToPick = weapon;
        if (weapManager == null || weapon == null)
        {
            return;
        }
        for (int i = playerWeapons.Count - 1; i >= 0; i--)
        {
            if (playerWeapons[i] != null && playerWeapons[i].weaponName == weapon.Name)
            {
                newWeapon = playerWeapons[i];
                break;
            }
        }
        var held = weapManager.SelectedWeapon;
        if (held != null)
        {
            for (int i = weapons.Count - 1; i >= 0; i--)
            {
                if (weapons[i] != null && weapons[i].Name == held.weaponName)
                {
                    weaponToThrow = weapons[i];
                    break;
                }
            }
        }
        if (newWeapon != null && IsCarried(newWeapon) && TopUp(newWeapon))
        {
            Destroy(weapon);
            AddMessage("Picked ammo for | " + newWeapon.weaponName);
        }
    }

    // The test comes before the addition, so a reserve just under the limit ends above it.
    private bool TopUp(WeaponScript weapon)
    {
        switch (weapon.GunType)
        {
            case gunType.MACHINE_GUN:
                if (weapon.machineGun.clips < reserveAmmoLimit * weapon.machineGun.bulletsPerClip)
                {
                    weapon.machineGun.clips += weapon.machineGun.bulletsPerClip * pickAmmoMultiply;
                    return true;
                }
                return false;
            case gunType.GRENADE_LAUNCHER:
                if (weapon.grenadeLauncher.ammoCount < reserveAmmoLimit)
                {
                    weapon.grenadeLauncher.ammoCount += pickAmmoMultiply;
                    return true;
                }
                return false;
            case gunType.SHOTGUN:
                if (weapon.ShotGun.clips < weapon.ShotGun.bulletsPerClip * reserveAmmoLimit)
                {
                    weapon.ShotGun.clips += weapon.ShotGun.bulletsPerClip * pickAmmoMultiply;
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    protected override void Update()
    {
        if (WeaponToPick && Input.GetButtonDown("Take"))
        {
            if (newWeapon != null && IsCarried(newWeapon))
            {
                // Nothing to take; the messages keep their time in this frame.
                return;
            }
            Take();
        }
        AgeMessages();
    }

    private void Take()
    {
        if (weapManager == null || newWeapon == null)
        {
            // No pick-up ever matched a weapon: the key does nothing.
            return;
        }
        if (pickUpStyle == PickUpStyle.Replace)
        {
            if (!Replace(weapManager, newWeapon))
            {
                return;
            }
        }
        else
        {
            Add(weapManager, newWeapon);
        }
        Destroy(WeaponToPick);
        AddMessage("Picked | " + newWeapon.weaponName);
    }

    private bool Replace(WeaponManager manager, WeaponScript next)
    {
        var slots = manager.allWeapons;
        int index = manager.index;
        if (weaponToThrow == null || index < 0 || index >= slots.Count || slots[index] == null)
        {
            // Without the held weapon's pick-up to throw away it would be lost: take nothing.
            Log.Warning("WeaponPickUp--> Replace: no pick-up template for the weapon in hand, " + next.weaponName + " is not taken");
            return false;
        }
        Throw(weaponToThrow);
        StartRoutine(manager.SwitchWeapons(slots[index].SceneObject, next.SceneObject));
        slots[index] = next;
        return true;
    }

    private void Add(WeaponManager manager, WeaponScript next)
    {
        var held = manager.SelectedWeapon;
        manager.allWeapons.Add(next);
        manager.index = manager.allWeapons.Count - 1;
        if (held == null)
        {
            // Nothing in hand to put away.
            manager.TakeFirstWeapon(next.SceneObject);
            return;
        }
        StartRoutine(manager.SwitchWeapons(held.SceneObject, manager.allWeapons[manager.index].SceneObject));
    }

    // The copy is a pick-up of the weapon that was in hand, pushed along the spawn point's down direction.
    private void Throw(SceneObject template)
    {
        var at = spawnObject != null ? spawnObject : Transform;
        var copy = Instantiate(template, at.Position, at.Rotation);
        copy.Name = template.Name;
        copy.SetActive(true);
        var body = copy.GetComponent<RigidBody>();
        body?.AddForce(-at.Up * throwForce, ForceMode.Force);
    }

    private void AgeMessages()
    {
        float dt = Time.DeltaTime;
        for (int i = timer.Count - 1; i >= 0; i--)
        {
            timer[i] -= dt;
            if (timer[i] < 0f)
            {
                timer.RemoveAt(i);
                actionsList.RemoveAt(i);
            }
        }
        if (actionsList.Count > actionsToDisplay)
        {
            actionsList.RemoveAt(0);
            timer.RemoveAt(0);
        }
    }

    private void AddMessage(string message)
    {
        actionsList.Add(message);
        timer.Add(messageTimeOut);
    }

    private bool IsCarried(WeaponScript weapon) => weapManager != null && weapManager.allWeapons.Contains(weapon);

    protected override void OnGUI()
    {
        if (guiStyle is not null)
        {
            Gui.Skin = guiStyle;
        }
        bool inReach = WeaponToPick;
        if (inReach)
        {
            weapName = WeaponToPick!.Name;
        }
        color = Lerp(color, inReach ? 0.9f : 0f, Time.DeltaTime * 10f);
        Gui.Color = new Color(1f, 1f, 1f, color);
        int w = Screen.Width;
        int h = Screen.Height;
        if (weapManager != null && (newWeapon == null || !IsCarried(newWeapon)))
        {
            text = Prompt();
            int n = text.Length;
            Gui.Box(new Rect(w / 2 - 10 * n / 2, h - 105, 10 * n, 45), text);
        }
        DrawMessages(h);
    }

    private void DrawMessages(int h)
    {
        Gui.Color = new Color(1f, 1f, 1f, 0.6f);
        int m = actionsList.Count;
        GuiLayout.BeginArea(new Rect(10, h - 33 * m - 10, 300, h));
        for (int i = 0; i < m; i++)
        {
            GuiLayout.Box(actionsList[i], 300, 30);
        }
        GuiLayout.EndArea();
    }

    // Built again only when the name or the key changes, so the GUI pass allocates nothing while they stay.
    private string Prompt()
    {
        string start = promptStart.Text;
        if (text is null || !ReferenceEquals(textFor, weapName) || !ReferenceEquals(textStart, start))
        {
            textFor = weapName;
            textStart = start;
            text = start + weapName;
        }
        return text;
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * System.Math.Clamp(t, 0f, 1f);
}
