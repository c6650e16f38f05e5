/*
 * Checks which animation clip CharacterAnimation plays for the motor's stance and motion flags and
 * the held movement keys. Rig gives the body one clip for each field of
 * CharacterAnimation.animations, named after that field, so the tests can name the expected clip
 * by its field. A test then sets the flags, holds keys, steps, and compares the animation states.
 */
using System.Reflection;
using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

public class CharacterAnimationTests
{
    private static (FlagRig Rig, Animation Animation) Rig(bool withMotor = true)
    {
        var rig = new FlagRig();
        SceneObject body;
        if (withMotor)
        {
            body = rig.Child("Body", default);
        }
        else
        {
            body = SceneObject.CreateDetached("Body");
        }
        var animation = body.AddComponent<Animation>();
        var character = body.AddComponent<CharacterAnimation>();
        // Reading the fields by reflection means that a clip field added later gets its clip, and
        // is covered by the loop test, without a change here.
        foreach (var field in typeof(CharacterAnimation.animations).GetFields())
        {
            var clip = new AnimationClip(field.Name);
            animation.AddClip(clip, field.Name);
            field.SetValue(character.Animations, clip);
        }
        if (withMotor)
        {
            rig.Place();
        }
        else
        {
            // Without a motor the body becomes a root itself. It joins the scene only now, when
            // its clips are in place.
            rig.Run.Scenes.ActiveScene.AddRoot(body);
        }
        return (rig, animation);
    }

    /// <summary>
    /// Each character must be the name of a Key, and the keys stay down until released. An empty
    /// string holds nothing.
    /// </summary>
    private static void Hold(FlagRig rig, string keys)
    {
        foreach (char k in keys)
        {
            rig.Run.InputBackend.Press(Enum.Parse<Key>(k.ToString()));
        }
    }

    /// <summary>
    /// Fails both when the expected clip is off and when another is still on, so a clip that was
    /// not stopped is noticed too.
    /// </summary>
    private static void AssertOnlyPlaying(Animation animation, string clip)
    {
        foreach (var state in animation.States)
        {
            Assert.True(state.Enabled == (state.Name == clip), $"{state} (expected only {clip})");
        }
    }

    /// <summary>
    /// Forward and back win over the sides: W with A gives walkFront, A with S gives walkBack. The
    /// jump pose belongs to the standing stance alone, since a crouched body off the ground still
    /// plays crouchLeft. Without walking, the stance's idle clip plays.
    /// </summary>
    [Theory]
    [InlineData("stand", true, false, false, "", "stayIdle")]
    [InlineData("stand", false, true, false, "W", "jumpPose")]
    [InlineData("stand", true, true, false, "WA", "walkFront")]
    [InlineData("stand", true, true, false, "A", "walkLeft")]
    [InlineData("stand", true, true, false, "D", "walkRight")]
    [InlineData("stand", true, true, false, "AS", "walkBack")]
    [InlineData("stand", true, true, false, "S", "walkBack")]
    [InlineData("stand", true, true, true, "W", "runFront")]
    [InlineData("crouch", true, false, false, "", "crouchIdle")]
    [InlineData("crouch", true, true, false, "DS", "crouchBack")]
    [InlineData("crouch", false, true, false, "A", "crouchLeft")]
    [InlineData("prone", true, false, false, "", "proneIdle")]
    [InlineData("prone", true, true, false, "WD", "proneFront")]
    [InlineData("prone", true, true, false, "D", "proneRight")]
    public void The_body_plays_the_clip_of_its_stance_motion_and_keys(
        string stance, bool grounded, bool walking, bool running, string keys, string clip)
    {
        var (rig, animation) = Rig();
        rig.Motor.crouch = stance == "crouch";
        rig.Motor.prone = stance == "prone";
        rig.Motor.grounded = grounded;
        rig.Motor.Walking = walking;
        rig.Motor.Running = running;
        Hold(rig, keys);
        // Twenty frames leave time for the clip before to be switched off.
        rig.Step(20);
        AssertOnlyPlaying(animation, clip);
    }

    [Fact]
    public void Walking_without_a_movement_key_keeps_the_last_clip()
    {
        var (rig, animation) = Rig();
        rig.Motor.Walking = true;
        Hold(rig, "D");
        rig.Step(20);
        rig.Run.InputBackend.Release(Key.D);
        // Walking stays true with no key held, so no direction can be chosen and the clip must not
        // fall back to idle.
        rig.Step(20);
        AssertOnlyPlaying(animation, "walkRight");
    }

    // A body whose root has no motor plays nothing of its own, but its clips are still set up to loop.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_clip_but_the_jump_pose_loops(bool withMotor)
    {
        // Cleared before the rig is built, so that only this body's warning can be found.
        Log.Clear();
        var (rig, animation) = Rig(withMotor);
        rig.Step();
        Assert.Equal(!withMotor, Log.Contains(LogLevel.Warning, "CharacterAnimation--> Start: Body needs the motor"));
        foreach (var state in animation.States)
        {
            Assert.Equal(state.Name == "jumpPose" ? WrapMode.Default : WrapMode.Loop, state.WrapMode);
        }
    }
}
