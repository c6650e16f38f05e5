using System.Numerics;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Player;

namespace Copperhead.Game.Weapons;

/// <summary>
/// One hand-held weapon, a direct child of the weapon holder. It aims (position, field of view, sway),
/// leans with the look and the movement, kicks the camera, finds the aim point, reads "Fire", "Aim" and
/// "Reload", paces its shots and reloads. <c>GunType</c> picks the firing behaviour: machine gun
/// (also the sniper rifle), grenade launcher, shotgun or knife.
/// </summary>
public partial class WeaponScript : Behaviour
{
    public bool aimed;
    // The fire request of automatic mode, recomputed by every input step.
    public bool fire;
    public bool canAim;
    public bool isReload;
    // The clip ran dry while spare bullets remain; the clip refill clears it.
    public bool noBullets;

    /// <summary>The click of the trigger pulled on an empty gun.</summary>
    public AudioClip? emptySound;
    public bool Recoil;
    public bool canFire;
    public bool singleFire;

    private FPScontroller? motor;
    private SceneObject? player;
    private CharacterController? controller;
    private FPSMouseLook? mouseLook;
    private WalkSway? walkSway;
    private float defaultBobbingAmount;

    public gunType GunType = gunType.MACHINE_GUN;
    public string weaponName = "";
    public AimVariables Aim = new();

    private float defaultFov;
    private Vector3 defaultPosition;
    private float currentFov;
    private Vector3 currentPosition;

    public Transform? firePoint;
    public shotGun ShotGun = new();
    public GrenadeLauncher grenadeLauncher = new();

    private float lastShot = -10f;

    public MachineGun machineGun = new();

    // The schedule of fire pacing, in game time. It is kept in double precision: in single precision its steps
    // round to a microsecond after a quarter of an hour of play and to a quarter of a millisecond after an
    // hour, enough to let an extra shot out of a frame that holds a whole number of intervals.
    private double nextFireTime;

    public Knife knife = new();
    public RotationReal RotRealism = new();
    public SmoothMov SmoothMovement = new();
    public cameraRecoil CameraRecoil = new();

    private Quaternion camDefaultRotation;
    // All four components 0 until the first kick: the camera pull leaves the camera alone until then.
    private Quaternion camPos = new(0f, 0f, 0f, 0f);

    private WeaponAnimation? weaponAnimation;
    private SniperAnimation? sniperAnimation;
    private Transform? mainCameraT;
    private Camera? mainCamera;
    private AudioSource? source;

    /// <summary>Set by the aiming pull; no shot uses it (bullets fly straight at the aim point).</summary>
    public float errorAngle;

    /// <summary>Time of the last shot or stab, in game time.</summary>
    public float LastShot => lastShot;

    /// <summary>The schedule of fire pacing: the next shot may leave once game time passes it.</summary>
    public float NextFireTime => (float)nextFireTime;

    protected override void Awake()
    {
        player = FindPlayer();
        motor = player.GetComponent<FPScontroller>();
        controller = player.GetComponent<CharacterController>();
        mouseLook = FindPitchLook();
        weaponAnimation = GetComponentInChildren<WeaponAnimation>();
        if (weaponAnimation is null)
        {
            sniperAnimation = GetComponentInChildren<SniperAnimation>();
        }
        source = GetComponent<AudioSource>();
        if (motor is null)
        {
            Log.Warning("WeaponScript--> Awake: " + Name + " found no FPScontroller on the player");
        }
        if (source is null)
        {
            Log.Warning("WeaponScript--> Awake: " + Name + " has no AudioSource for its sounds");
        }
    }

    protected override void Start()
    {
        walkSway = Transform.Root.GetComponentInChildren<WalkSway>();
        if (walkSway is not null)
        {
            defaultBobbingAmount = walkSway.bobbingAmount;
        }
        mainCamera = Camera.Main;
        if (mainCamera is null)
        {
            Log.Warning("WeaponScript--> Start: " + Name + " found no main camera");
        }
        else
        {
            camDefaultRotation = mainCamera.Transform.LocalRotation;
            defaultFov = mainCamera.FieldOfView;
            mainCameraT = mainCamera.Transform;
        }
        defaultPosition = Transform.LocalPosition;
        switch (GunType)
        {
            case gunType.MACHINE_GUN:
                machineGun.bulletsLeft = machineGun.bulletsPerClip;
                machineGun.muzzleFlash?.SetActive(false);
                canAim = true;
                canFire = true;
                break;
            case gunType.GRENADE_LAUNCHER:
                canAim = true;
                canFire = true;
                break;
            case gunType.SHOTGUN:
                ShotGun.bulletsLeft = ShotGun.bulletsPerClip;
                canAim = true;
                canFire = true;
                break;
            case gunType.KNIFE:
                canAim = false;
                canFire = true;
                break;
        }
    }

    protected override void Update()
    {
        if (Time.TimeScale < 0.01f)
        {
            // Presses while paused are lost, and so is a hold begun before: firing again takes a new press.
            triggerHeld = false;
            return;
        }
        Aiming();
        RotationRealism();
        SmoothMove();
        if (Recoil)
        {
            cameraRecoilDo();
        }
        switch (GunType)
        {
            case gunType.MACHINE_GUN:
                MachineGunFrame();
                break;
            case gunType.GRENADE_LAUNCHER:
                GrenadeLauncherFrame();
                break;
            case gunType.SHOTGUN:
                ShotGunFrame();
                break;
        }
        if (Running)
        {
            aimed = false;
        }
        InputStep();
    }

    /// <summary>
    /// Fills the clip of a weapon that has not been taken out yet, as its start will. The holder calls it for
    /// every weapon it finds, so a weapon just picked up shows a full clip while the one in hand is still put
    /// away, rather than an empty one that the take-out then fills as if reloaded without touching the reserve.
    /// </summary>
    public void LoadFirstClip()
    {
        machineGun.bulletsLeft = machineGun.bulletsPerClip;
        ShotGun.bulletsLeft = ShotGun.bulletsPerClip;
    }

    /// <summary>The weapon becomes the held one (the message "selectWeapon").</summary>
    public void selectWeapon()
    {
        canFire = true;
        canAim = GunType != gunType.KNIFE;
        aimed = false;
        weaponAnimation?.takeIn();
        sniperAnimation?.takeIn();
    }

    /// <summary>The weapon is being put away (the message "deselectWeapon").</summary>
    public void deselectWeapon()
    {
        aimed = false;
        canFire = false;
        canAim = false;
        isReload = false;
        weaponAnimation?.takeOut();
        sniperAnimation?.takeOut();
    }

    private bool Running => motor is not null && motor.Running;

    private void LetRun()
    {
        if (motor is not null)
        {
            motor.canRun = true;
        }
    }

    // A sound over whatever the weapon's source plays (the dry click over a reload).
    private void PlayOnce(AudioClip? clip)
    {
        if (source is not null && clip is not null)
        {
            source.PlayOneShot(clip);
        }
    }

    // Playing a clip on the weapon's own source cuts off whatever it was playing.
    private void Play(AudioClip? clip)
    {
        if (source is null)
        {
            return;
        }
        source.Clip = clip;
        source.Play();
    }

    // The nearest Player marker at or above the weapon; a rig without one is found by its "Player" tag.
    private SceneObject FindPlayer()
    {
        if (GetComponentInParent<Combat.Player>() is { } marker)
        {
            return marker.SceneObject;
        }
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.CompareTag("Player"))
            {
                return t.SceneObject;
            }
        }
        Log.Warning("WeaponScript--> Awake: " + Name + " is not below the player (no Player marker or tag above it)");
        return Transform.Root.SceneObject;
    }

    // The last pitch look in hierarchy order takes the recoil.
    private FPSMouseLook? FindPitchLook()
    {
        FPSMouseLook? found = null;
        foreach (var look in Transform.Root.GetComponentsInChildren<FPSMouseLook>())
        {
            if (look.axes == FPSMouseLook.RotationAxes.MouseY)
            {
                found = look;
            }
        }
        return found;
    }
}
