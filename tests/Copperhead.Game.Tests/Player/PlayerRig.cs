using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

/// <summary>
/// A small world for the player tests: static boxes, and the player's root with the character
/// controller (2 m tall, feet at the root), the motor, its input, the ladder climber, a message
/// recorder, a camera holder at head height and the main camera in it.
/// </summary>
internal sealed class PlayerRig
{
    public const float Frame = 0.02f;

    private PlayerRig(HeadlessRunner run, SceneObject player)
    {
        Run = run;
        Player = player;
        Controller = player.GetComponent<CharacterController>()!;
        Motor = player.GetComponent<FPScontroller>()!;
        Messages = player.GetComponent<MessageRecorder>()!;
        CameraHolder = player.Transform.Find("CameraHolder")!.SceneObject;
        Camera = CameraHolder.Transform.Find("Camera")!.SceneObject;
    }

    public HeadlessRunner Run { get; }
    public SceneObject Player { get; }
    public CharacterController Controller { get; }
    public FPScontroller Motor { get; }
    public MessageRecorder Messages { get; }
    public SceneObject CameraHolder { get; }
    public SceneObject Camera { get; }

    public Vector3 Position => Player.Transform.Position;

    public float HorizontalSpeed
    {
        get
        {
            var v = Motor.movement.velocity;
            return new Vector2(v.X, v.Z).Length();
        }
    }

    /// <summary>A fresh engine with a wide floor whose top is at y = 0.</summary>
    public static HeadlessRunner World(bool floor = true)
    {
        var run = GameSetup.Headless();
        if (floor)
        {
            Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        }
        return run;
    }

    public static SceneObject Box(string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Places the player with its feet at <paramref name="feet"/>; the motor may be set up first.</summary>
    public static PlayerRig Spawn(HeadlessRunner run, Vector3 feet, Action<FPScontroller>? configure = null, float yaw = 0f)
    {
        var player = SceneObject.CreateDetached("Player");
        player.Tag = "Player";
        player.Transform.Position = feet;
        player.Transform.Rotation = Orientation.FromEuler(0f, yaw, 0f);
        var controller = player.AddComponent<CharacterController>();
        controller.Height = 2f;
        controller.Radius = 0.4f;
        controller.Center = new Vector3(0f, 1f, 0f);
        controller.StepOffset = 0.3f;
        controller.SlopeLimit = 45f;
        var motor = player.AddComponent<FPScontroller>();
        player.AddComponent<FPSinput>();
        player.AddComponent<LadderPlayer>();
        player.AddComponent<MessageRecorder>();

        var holder = SceneObject.CreateDetached("CameraHolder");
        holder.Transform.SetParent(player.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        motor.lookObj = holder;
        var camera = SceneObject.CreateDetached("Camera");
        camera.Tag = "MainCamera";
        camera.Transform.SetParent(holder.Transform, false);
        camera.AddComponent<Camera>();

        configure?.Invoke(motor);
        run.Scenes.ActiveScene.AddRoot(player);
        return new PlayerRig(run, player);
    }

    /// <summary>The real duration of the frames <see cref="Step"/> runs.</summary>
    public float FrameTime { get; set; } = Frame;

    public void Step(int frames = 1) => Run.Step(frames, FrameTime);

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> of real time passed; false on timeout.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }
            Step();
        }
        return done();
    }

    /// <summary>Lets the player settle on the ground (a fifth of a second) and forgets the messages of that.</summary>
    public PlayerRig Settle()
    {
        Step((int)MathF.Ceiling(0.2f / FrameTime - 1e-3f));
        Messages.Clear();
        return this;
    }

    public void Axes(float horizontal, float vertical)
    {
        Run.InputBackend.SetAxis("Horizontal", horizontal);
        Run.InputBackend.SetAxis("Vertical", vertical);
    }
}
