using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Player;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

/// <summary>
/// A player rig without a character controller (the motor moves nothing, so tests set its flags): the
/// camera with the pitch look, and under it the weapon holder with its sway and slots. Weapons are added
/// before <see cref="Place"/>; bullets are plain templates with a <see cref="Bullet"/>.
/// </summary>
internal sealed class WeaponRig
{
    public WeaponRig()
    {
        Run = GameSetup.Headless();
        Root = SceneObject.CreateDetached("Player");
        Root.Tag = "Player";
        Motor = Root.AddComponent<FPScontroller>();
        var camera = Child(Root, "Camera", new Vector3(0f, 1.8f, 0f));
        camera.Tag = Camera.MainCameraTag;
        Camera = camera.AddComponent<Camera>();
        Camera.FieldOfView = 65f;
        Look = camera.AddComponent<FPSMouseLook>();
        Look.axes = FPSMouseLook.RotationAxes.MouseY;
        Holder = Child(camera, "WeaponHolder", Vector3.Zero);
        Sway = Holder.AddComponent<WalkSway>();
        HolderAudio = Holder.AddComponent<AudioSource>();
        HolderAudio.PlayOnAwake = false;
        Manager = Holder.AddComponent<WeaponManager>();
        Manager.SwitchTime = 0.5f;
        Manager.takeInAudio = AudioClip.FromSamples("takeIn", new float[2205]);
    }

    public HeadlessRunner Run { get; }
    public SceneObject Root { get; }
    public FPScontroller Motor { get; }
    public Camera Camera { get; }
    public FPSMouseLook Look { get; }
    public SceneObject Holder { get; }
    public WalkSway Sway { get; }
    public AudioSource HolderAudio { get; }
    public WeaponManager Manager { get; }

    /// <summary>Adds a weapon object with an audio source and a fire point half a metre ahead, in the next slot.</summary>
    public WeaponScript Weapon(string name, gunType type, bool slotted = true)
    {
        var o = Child(Holder, name, new Vector3(0.3f, -0.3f, 0.5f));
        o.AddComponent<AudioSource>().PlayOnAwake = false;
        var weapon = o.AddComponent<WeaponScript>();
        weapon.GunType = type;
        weapon.weaponName = name;
        weapon.firePoint = Child(o, "FirePoint", new Vector3(0f, 0f, 0.5f)).Transform;
        if (slotted)
        {
            Manager.allWeapons.Add(weapon);
        }
        return weapon;
    }

    /// <summary>A detached bullet template (no hooks run on it).</summary>
    public static Transform BulletTemplate(int speed = 500, float life = 3f, int damage = 20)
    {
        var o = SceneObject.CreateDetached("Bullet");
        var b = o.AddComponent<Bullet>();
        b.speed = speed;
        b.life = life;
        b.damage = damage;
        return o.Transform;
    }

    /// <summary>Puts the rig into the scene (creation hooks run) and steps one frame so the held weapon starts.</summary>
    public WeaponRig Place()
    {
        Run.Scenes.ActiveScene.AddRoot(Root);
        Step();
        return this;
    }

    public void Step(int frames = 1, float seconds = 1f / 60f) => Run.Step(frames, seconds);

    /// <summary>Clicks a mouse button for the next frame, then steps it.</summary>
    public void Click(MouseButton button, float seconds = 1f / 60f)
    {
        Run.InputBackend.Tap(button);
        Step(1, seconds);
    }

    public void Fire(float seconds = 1f / 60f) => Click(MouseButton.Left, seconds);

    public void Aim(float seconds = 1f / 60f) => Click(MouseButton.Right, seconds);

    public void TapKey(Key key, float seconds = 1f / 60f)
    {
        Run.InputBackend.Tap(key);
        Step(1, seconds);
    }

    /// <summary>Bullets now in the scene.</summary>
    public static int BulletsInFlight() => EngineObject.FindAllOfType<Bullet>().Length;

    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = SceneObject.CreateDetached(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
