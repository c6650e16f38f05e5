using System.Collections;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Weapons;

/// <summary>
/// The weapon holder: keeps the player's weapon slots, of which one is held, switches between them on the
/// keys 1 and 2 with a put-away delay and tells the weapons by message when they are taken out or put
/// away.
/// </summary>
public class WeaponManager : Behaviour
{
    public float SwitchTime = 0.5f;
    public WeaponScript? SelectedWeapon;
    public int index;
    public AudioClip? takeInAudio;
    public List<WeaponScript> allWeapons = new();
    public WeaponScript[] availableWeapons = Array.Empty<WeaponScript>();

    private bool canSwitch;
    // Wheel motion not yet worth a whole notch.
    private float wheel;
    private AudioSource? source;

    /// <summary>False while a switch is under way.</summary>
    public bool CanSwitch => canSwitch;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        // Activating every weapon once lets each run its creation step; their start waits until first use.
        SetChildrenActive(true);
        availableWeapons = GetComponentsInChildren<WeaponScript>();
        SetChildrenActive(false);
        foreach (var weapon in availableWeapons)
        {
            weapon.LoadFirstClip();
        }
        foreach (var weapon in allWeapons)
        {
            weapon?.SceneObject.SetActive(false);
        }
        if (index < 0 || index >= allWeapons.Count || allWeapons[index] is null)
        {
            Log.Warning("WeaponManager--> Awake: no weapon in slot " + index + " of " + Name + " to take out");
            return;
        }
        TakeFirstWeapon(allWeapons[index].SceneObject);
    }

    /// <summary>Takes <paramref name="nextWeapon"/> out at once, without a put-away delay.</summary>
    public void TakeFirstWeapon(SceneObject nextWeapon)
    {
        PlayTakeIn();
        nextWeapon.SetActive(true);
        nextWeapon.SendMessage("selectWeapon", null, requireReceiver: true);
        canSwitch = true;
    }

    /// <summary>Puts <paramref name="currentWeapon"/> away and takes <paramref name="nextWeapon"/> out after <c>SwitchTime</c>.</summary>
    public IEnumerator SwitchWeapons(SceneObject currentWeapon, SceneObject nextWeapon)
    {
        canSwitch = false;
        if (currentWeapon.ActiveSelf && currentWeapon.ActiveInHierarchy)
        {
            currentWeapon.SendMessage("deselectWeapon", null, requireReceiver: true);
        }
        yield return new WaitForSeconds(SwitchTime);
        PlayTakeIn();
        currentWeapon.SetActive(false);
        nextWeapon.SetActive(true);
        nextWeapon.SendMessage("selectWeapon", null, requireReceiver: true);
        canSwitch = true;
    }

    protected override void Update()
    {
        if (Time.TimeScale < 0.01f)
        {
            return;
        }
        int count = allWeapons.Count;
        if (index < 0 || index >= count)
        {
            return;
        }
        SelectedWeapon = allWeapons[index];
        if (count < 2)
        {
            return;
        }
        if (Input.GetButtonDown("NextWeapon") && canSwitch)
        {
            int next = index < count - 1 ? index + 1 : 0;
            StartSwitch(index, next);
        }
        if (Input.GetButtonDown("PreviousWeapon") && canSwitch)
        {
            int next = index < 1 ? count - 1 : index - 1;
            StartSwitch(index, next);
        }
        ReadWheel(count);
    }

    // The wheel steps through the slots as the keys do, a notch a weapon: toward the player like 2, away like
    // 1. It does so only while the game holds the mouse; with the mouse free it is for scrolling a menu. A
    // smooth wheel's fractions add up to notches; turns during a switch are ignored, not queued.
    private void ReadWheel(int count)
    {
        float turn = Input.MouseScrollDelta.Y;
        if (!Input.CursorLocked || !canSwitch)
        {
            wheel = 0f;
            return;
        }
        wheel += turn;
        if (wheel <= -1f)
        {
            wheel = 0f;
            StartSwitch(index, index < count - 1 ? index + 1 : 0);
        }
        else if (wheel >= 1f)
        {
            wheel = 0f;
            StartSwitch(index, index < 1 ? count - 1 : index - 1);
        }
    }

    private void StartSwitch(int from, int to)
    {
        var current = allWeapons[from];
        var next = allWeapons[to];
        if (current is null || next is null)
        {
            Log.Warning("WeaponManager--> an empty slot in " + Name + " cannot be switched to or from");
            return;
        }
        index = to;
        StartRoutine(SwitchWeapons(current.SceneObject, next.SceneObject));
    }

    private void PlayTakeIn()
    {
        if (source is null)
        {
            return;
        }
        source.Clip = takeInAudio;
        source.Play();
    }

    private void SetChildrenActive(bool active)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetActive(active);
        }
    }
}
