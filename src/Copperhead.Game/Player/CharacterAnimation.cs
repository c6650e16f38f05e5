using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Player;

/// <summary>
/// Plays the player body's clips late in each frame from the motor's stance and motion flags and the
/// movement keys held: idle, walking in four directions and running forward while standing, the same
/// set crouched and prone, and a jump pose in the air.
/// </summary>
public partial class CharacterAnimation : Behaviour
{
    private const float Fade = 0.2f;

    private Action action = Action.Stand;
    public animations Animations = new();
    private FPScontroller? fpsController;
    private Animation? animation;

    protected override void Start()
    {
        fpsController = Transform.Root.SceneObject.GetComponent<FPScontroller>();
        animation = GetComponent<Animation>();
        if (fpsController is null || animation is null)
        {
            Log.Warning("CharacterAnimation--> Start: " + Name + " needs the motor on its root and an Animation");
        }
        // The clips loop even without a motor: only the frame step needs its flags.
        if (animation is null)
        {
            return;
        }
        var a = Animations;
        Loop(a.stayIdle);
        Loop(a.crouchIdle);
        Loop(a.proneIdle);
        Loop(a.walkFront);
        Loop(a.walkBack);
        Loop(a.walkLeft);
        Loop(a.walkRight);
        Loop(a.runFront);
        Loop(a.crouchFront);
        Loop(a.crouchLeft);
        Loop(a.crouchRight);
        Loop(a.crouchBack);
        Loop(a.proneFront);
        Loop(a.proneLeft);
        Loop(a.proneRight);
        Loop(a.proneBack);
    }

    private void Loop(AnimationClip? clip)
    {
        if (clip is null)
        {
            return;
        }
        var state = animation![clip.Name];
        if (state is not null)
        {
            state.WrapMode = WrapMode.Loop;
        }
    }

    protected override void LateUpdate()
    {
        var motor = fpsController;
        if (motor is null || animation is null)
        {
            return;
        }
        action = motor.crouch ? Action.Crouch : motor.prone ? Action.Prone : Action.Stand;
        var a = Animations;
        switch (action)
        {
            case Action.Stand:
                Stand(motor, a);
                break;
            case Action.Crouch:
                Low(motor, a.crouchIdle, a.crouchFront, a.crouchLeft, a.crouchRight, a.crouchBack);
                break;
            default:
                Low(motor, a.proneIdle, a.proneFront, a.proneLeft, a.proneRight, a.proneBack);
                break;
        }
    }

    private void Stand(FPScontroller motor, animations a)
    {
        if (!motor.grounded)
        {
            CrossFade(a.jumpPose);
        }
        else if (!motor.Walking)
        {
            CrossFade(a.stayIdle);
        }
        else if (motor.Running)
        {
            if (Input.GetKey(Key.W))
            {
                CrossFade(a.runFront);
            }
        }
        else
        {
            Directional(a.walkFront, a.walkLeft, a.walkRight, a.walkBack);
        }
    }

    private void Low(FPScontroller motor, AnimationClip? idle, AnimationClip? front, AnimationClip? left,
        AnimationClip? right, AnimationClip? back)
    {
        if (!motor.Walking)
        {
            CrossFade(idle);
        }
        else
        {
            Directional(front, left, right, back);
        }
    }

    // W wins over any other key; A or D alone pick a side; S with A or D walks back.
    private void Directional(AnimationClip? front, AnimationClip? left, AnimationClip? right, AnimationClip? back)
    {
        bool w = Input.GetKey(Key.W);
        bool a = Input.GetKey(Key.A);
        bool s = Input.GetKey(Key.S);
        bool d = Input.GetKey(Key.D);
        if (w)
        {
            CrossFade(front);
        }
        else if (a && !s)
        {
            CrossFade(left);
        }
        else if (d && !s)
        {
            CrossFade(right);
        }
        else if (s)
        {
            CrossFade(back);
        }
    }

    // A clip the scene left unset is not played.
    private void CrossFade(AnimationClip? clip)
    {
        if (clip is not null)
        {
            animation!.CrossFade(clip.Name, Fade);
        }
    }
}
