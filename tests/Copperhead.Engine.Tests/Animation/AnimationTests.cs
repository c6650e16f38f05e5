/*
 * Steps the engine without a window in fixed frames and checks what the Animation component does
 * to clip states and to the object it moves. Most tests build a "Gun" with a "Mesh" child through
 * Rig, give it clips from Slide, start them by name, step a counted number of frames and then read
 * the state's time or the child's position. Slide's curves are linear, so the expected position
 * follows directly from the time played. The last tests reach the component by copying a template
 * and by building a scene from data instead.
 */
using System.Numerics;
using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Anim = Copperhead.Engine.Animation.Animation;

namespace Copperhead.Engine.Tests.Animation;

public class AnimationTests
{
    /// <summary>
    /// Twenty frames make one second, which is how the step counts below turn into clip times.
    /// </summary>
    private const float Frame = 0.05f;

    // A clip moving the "Mesh" child along one axis from 0 to `distance` over `length` seconds, linearly.
    private static AnimationClip Slide(string name, float length, AnimatedProperty axis = AnimatedProperty.PositionX, float distance = 1f)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("Mesh", axis, AnimationCurve.Linear(0f, 0f, length, distance));
        return clip;
    }

    /// <summary>
    /// Builds the child before the clips are used, because their curves find it by the name "Mesh".
    /// One frame is stepped before returning, so each test starts with a component that is already
    /// running and no clip playing yet.
    /// </summary>
    private static (HeadlessRunner Run, Anim Animation, Transform Mesh) Rig(params AnimationClip[] clips)
    {
        var run = new HeadlessRunner();
        var gun = new SceneObject("Gun");
        var mesh = new SceneObject("Mesh");
        mesh.Transform.SetParent(gun.Transform, false);
        var anim = gun.AddComponent<Anim>();
        foreach (var c in clips)
        {
            anim.AddClip(c, c.Name);
        }
        run.Step(Frame);
        return (run, anim, mesh.Transform);
    }

    [Fact]
    public void A_clip_first_played_long_after_the_component_came_on_makes_nothing_and_moves_its_child()
    {
        var run = new HeadlessRunner();
        // The clips are there before the component comes on, as they are on an object made from a template.
        var snake = new SceneObject("Snake");
        // Inactive while the clips are added, so that the component comes on with both already in
        // place.
        snake.SetActive(false);
        var mesh = new SceneObject("Mesh");
        mesh.Transform.SetParent(snake.Transform, false);
        var anim = snake.AddComponent<Anim>();
        anim.AddClip(Slide("Slither", 1f), "Slither");
        anim.AddClip(Slide("Strike", 0.5f, AnimatedProperty.PositionY), "Strike");
        snake.SetActive(true);
        anim.Play("Slither");
        // A full second passes with only "Slither" played, which makes the cross-fade below the
        // first use of "Strike".
        run.Step(20, Frame);

        // The counter covers this thread only, so tests running in parallel do not add to it. Even
        // one small allocation in the cross-fade or the five frames fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        anim.CrossFade("Strike", 0.1f);
        run.Step(5, Frame);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Five frames are 0.25 s: the 0.1 s fade is over and "Strike" is halfway through its 0.5
        // s, so Y should be well above the limit.
        Assert.True(mesh.Transform.LocalPosition.Y > 0.2f, $"at {mesh.Transform.LocalPosition}");
    }

    [Fact]
    public void Play_drives_the_child_and_a_once_clip_stops_at_its_end_pose()
    {
        var (run, anim, mesh) = Rig(Slide("Fire", 1f));
        Assert.True(anim.Play("Fire"));
        run.Step(10, Frame);

        Assert.Equal(0.5f, anim["Fire"]!.Time, 4);
        Assert.Equal(0.5f, mesh.LocalPosition.X, 4);
        Assert.Equal(1f, anim["Fire"]!.Length);
        Assert.True(anim.IsPlaying("Fire"));

        // Ten frames reached 0.5 s; eleven more make 1.05 s, just past the end. The state's time
        // goes back to 0 while the child keeps the end pose.
        run.Step(11, Frame);
        Assert.False(anim.IsPlaying("Fire"));
        Assert.Equal(0f, anim["Fire"]!.Time);
        Assert.Equal(1f, mesh.LocalPosition.X, 4);
    }

    /// <summary>
    /// Each case plays a one second clip for 1.25 s. Looping leaves 0.25, going back and forth
    /// gives 1 - 0.25 = 0.75, and the other two hold the end at 1. Those two differ only in whether
    /// the clip still counts as playing.
    /// </summary>
    public static TheoryData<WrapMode, float, float, bool> WrapCases => new()
    {
        // wrap mode, seconds played, expected x, still playing
        { WrapMode.Once, 1.25f, 1f, false },
        { WrapMode.Loop, 1.25f, 0.25f, true },
        { WrapMode.PingPong, 1.25f, 0.75f, true },
        { WrapMode.ClampForever, 1.25f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wrap_modes_decide_what_happens_past_the_end(WrapMode mode, float seconds, float x, bool playing)
    {
        var (run, anim, mesh) = Rig(Slide("Walk", 1f));
        anim["Walk"]!.WrapMode = mode;
        anim.Play("Walk");
        // Rounded, because the float division may land just under 25 and a plain cast would then
        // drop a frame.
        run.Step((int)System.Math.Round(seconds / Frame), Frame);

        Assert.Equal(x, mesh.LocalPosition.X, 3);
        Assert.Equal(playing, anim.IsPlaying("Walk"));
    }

    /// <summary>
    /// The mode is looked up in order: the state's own, then the clip's, then the component's.
    /// "Fire" sets none at first and takes the component's, "Idle" keeps its clip's, and setting
    /// the state's mode overrides the component's.
    /// </summary>
    [Fact]
    public void The_components_default_wrap_mode_applies_where_state_and_clip_leave_it_open()
    {
        var looping = Slide("Idle", 1f);
        looping.WrapMode = WrapMode.Loop;
        var (run, anim, _) = Rig(Slide("Fire", 1f), looping);
        anim.WrapMode = WrapMode.ClampForever;

        Assert.Equal(WrapMode.ClampForever, anim["Fire"]!.EffectiveWrapMode);
        Assert.Equal(WrapMode.Loop, anim["Idle"]!.EffectiveWrapMode);
        anim["Fire"]!.WrapMode = WrapMode.Once;
        Assert.Equal(WrapMode.Once, anim["Fire"]!.EffectiveWrapMode);
    }

    [Fact]
    public void Speed_scales_time_and_a_reload_sized_to_its_time_ends_with_it()
    {
        var (run, anim, mesh) = Rig(Slide("Reload", 2f));
        var reload = anim["Reload"]!;
        // Length divided by the wanted duration: 2 s / 1 s gives speed 2, so the clip ends after
        // one second of game time.
        reload.Speed = reload.Length / 1f;
        anim.Play("Reload");

        // Half a second at speed 2 is clip time 1, the middle of the two second clip, hence X at
        // 0.5.
        run.Step(10, Frame);
        Assert.Equal(1f, reload.Time, 4);
        Assert.Equal(0.5f, mesh.LocalPosition.X, 4);
        run.Step(10, Frame);
        Assert.False(anim.IsPlaying("Reload"));
        Assert.Equal(1f, mesh.LocalPosition.X, 4);
    }

    [Fact]
    public void Playing_a_clip_stops_the_others_of_its_layer_and_stop_and_rewind_reset_time()
    {
        var (run, anim, mesh) = Rig(Slide("TakeIn", 1f), Slide("Fire", 1f, AnimatedProperty.PositionY), Slide("Bob", 1f, AnimatedProperty.PositionZ));
        // Playing a clip stops others on the same layer only, so "Bob" must be moved off the layer
        // shared by "TakeIn" and "Fire".
        anim["Bob"]!.Layer = 1;
        anim.Play("TakeIn");
        anim.Play("Bob");
        run.Step(4, Frame);

        anim.Play("Fire");
        Assert.False(anim.IsPlaying("TakeIn"));
        Assert.True(anim.IsPlaying("Bob"));
        // "Bob" has now run eight frames without a break and "Fire" four, which gives 0.4 and 0.2.
        run.Step(4, Frame);
        Assert.Equal(0.2f, anim["Fire"]!.Time, 4);
        Assert.Equal(0.4f, anim["Bob"]!.Time, 4);

        // Rewinding sets the time to 0 but leaves the clip playing, unlike Stop.
        anim.Rewind("Fire");
        Assert.Equal(0f, anim["Fire"]!.Time);
        Assert.True(anim.IsPlaying("Fire"));
        anim.Stop("Bob");
        Assert.False(anim.IsPlaying("Bob"));
        anim.Stop();
        Assert.False(anim.IsPlayingAny);
    }

    [Fact]
    public void An_unknown_clip_name_is_logged_as_an_error_and_ignored()
    {
        var (run, anim, mesh) = Rig(Slide("Fire", 1f));
        anim.Play("Fire");
        // Cleared so that the messages checked below can only come from the calls that follow.
        Log.Clear();

        Assert.False(anim.Play("Nope"));
        anim.CrossFade("Nope");
        Assert.Null(anim.CrossFadeQueued("Nope"));
        run.Step(Frame);

        Assert.True(Log.Contains(LogLevel.Error, "Animation.Play: 'Gun' has no clip named 'Nope'"));
        Assert.True(Log.Contains(LogLevel.Error, "Animation.CrossFade: 'Gun' has no clip named 'Nope'"));
        Assert.True(anim.IsPlaying("Fire"));
        Assert.Null(anim["Nope"]);
    }

    [Fact]
    public void A_cross_fade_moves_the_weights_linearly_and_blends_the_poses()
    {
        var idle = new AnimationClip("Idle");
        // Constant curves hold X at 0 for "Idle" and 2 for "Aim", so X shows the blend alone: at
        // equal weights it is 0 * 0.5 + 2 * 0.5 = 1.
        idle.SetCurve("Mesh", AnimatedProperty.PositionX, AnimationCurve.Constant(0f, 1f, 0f));
        idle.WrapMode = WrapMode.Loop;
        var aim = new AnimationClip("Aim");
        aim.SetCurve("Mesh", AnimatedProperty.PositionX, AnimationCurve.Constant(0f, 1f, 2f));
        aim.WrapMode = WrapMode.Loop;
        var (run, anim, mesh) = Rig(idle, aim);
        anim.Play("Idle");
        run.Step(Frame);

        anim.CrossFade("Aim", 0.2f);
        // Two frames are 0.1 s, half of the 0.2 s fade.
        run.Step(2, Frame);
        Assert.Equal(0.5f, anim["Aim"]!.Weight, 4);
        Assert.Equal(0.5f, anim["Idle"]!.Weight, 4);
        Assert.Equal(1f, mesh.LocalPosition.X, 3);

        // Asking again while it fades changes nothing: the clip goes on.
        anim.CrossFade("Aim", 0.2f);
        run.Step(2, Frame);
        Assert.Equal(1f, anim["Aim"]!.Weight, 4);
        Assert.False(anim.IsPlaying("Idle"));
        Assert.Equal(2f, mesh.LocalPosition.X, 3);
        // Four frames since the first request: a restart by the second one would have left the
        // time at 0.1.
        Assert.Equal(0.2f, anim["Aim"]!.Time, 4);
    }

    [Fact]
    public void Queued_clips_play_in_turn_each_after_the_one_before_completes()
    {
        var clips = new[] { Slide("A", 0.2f), Slide("B", 0.2f), Slide("C", 0.2f), Slide("D", 0.2f) };
        var (run, anim, _) = Rig(clips);
        anim.Play("A");
        anim.PlayQueued("B");
        anim.PlayQueued("C");
        anim.CrossFadeQueued("D", 0f);

        var seen = new List<string>();
        // Four clips of 0.2 s need about 0.8 s; twenty frames give a full second, so the queue has
        // run dry by the end.
        for (int i = 0; i < 20; i++)
        {
            run.Step(Frame);
            foreach (var name in new[] { "A", "B", "C", "D" })
            {
                // A name is added only when it differs from the last one seen, so a clip playing
                // over several frames counts once, while one that came back later would show up
                // again.
                if (anim.IsPlaying(name) && (seen.Count == 0 || seen[^1] != name))
                {
                    seen.Add(name);
                }
            }
        }
        Assert.Equal(["A", "B", "C", "D"], seen);
        Assert.False(anim.IsPlayingAny);
    }

    /// <summary>
    /// "Idle" loops and has no end to wait for, so the first queued clip starts on the next frame.
    /// The second waits for the first to complete.
    /// </summary>
    [Fact]
    public void Queued_copies_keep_their_own_speeds_and_a_looping_clip_does_not_hold_the_queue()
    {
        var idle = Slide("Idle", 1f);
        idle.WrapMode = WrapMode.Loop;
        var (run, anim, _) = Rig(idle, Slide("Middle", 0.4f));
        anim.Play("Idle");
        var fast = anim.CrossFadeQueued("Middle", 0.1f)!;
        // At speed 2 the 0.4 s clip takes 0.2 s, about four frames; the copy at speed 1 takes
        // about eight.
        fast.Speed = 2f;
        var slow = anim.CrossFadeQueued("Middle", 0.1f)!;
        slow.Speed = 1f;
        Assert.Equal([fast, slow], anim.QueuedStates);

        run.Step(Frame);
        Assert.True(fast.Enabled);
        Assert.False(slow.Enabled);
        // The speed was set on the queued copy; the component's own "Middle" state is untouched.
        Assert.Equal(1f, anim["Middle"]!.Speed);
        run.Step(4, Frame);
        Assert.False(anim.IsPlaying("Idle"));
        Assert.True(slow.Enabled);
        run.Step(7, Frame);
        // A queued copy is found under its clip's name, although it has a state of its own.
        Assert.True(anim.IsPlaying("Middle"));
        run.Step(2, Frame);
        Assert.False(anim.IsPlayingAny);
        Assert.Empty(anim.QueuedStates);
    }

    [Fact]
    public void Clips_listed_on_the_component_play_automatically_and_copies_get_their_own_states()
    {
        var run = new HeadlessRunner();
        var spin = new AnimationClip("Spin") { WrapMode = WrapMode.Loop };
        spin.SetCurve("", AnimatedProperty.RotationY, AnimationCurve.Linear(0f, 0f, 1f, 90f));
        // The template stays outside the scene: only its copies are animated, and its own yaw must
        // still be 0 at the end.
        var template = SceneObject.CreateDetached("Fan");
        var anim = template.AddComponent<Anim>();
        anim.Clip = spin;

        var a = EngineObject.Instantiate(template);
        // Half a second of a turn at 90 degrees per second gives 45. Nothing calls Play: the clip
        // set on the component starts by itself.
        run.Step(10, Frame);
        float yaw = a.Transform.LocalEulerAngles.Y;
        var b = EngineObject.Instantiate(template);
        run.Step(Frame);

        Assert.True(a.GetComponent<Anim>()!.IsPlaying("Spin"));
        Assert.Equal(45f, yaw, 1);
        Assert.NotSame(a.GetComponent<Anim>()!["Spin"], b.GetComponent<Anim>()!["Spin"]);
        Assert.Equal(0f, template.Transform.LocalEulerAngles.Y);
    }

    [Fact]
    public void A_file_gives_the_component_its_clips_by_key_and_its_default_wrap_mode()
    {
        var run = new HeadlessRunner();
        var clip = new AnimationClip();
        clip.SetCurve("Mesh", AnimatedProperty.PositionX, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        // Registered before the scene is spawned, since the scene names the clip only by this key.
        // The clip has no name of its own here and is later asked for as "SfSwing", the part after
        // the colon.
        Resources.Register("anim:SfSwing", clip);
        var b = new Copperhead.Engine.Serialization.SceneBuilder();
        b.Add("Gun", g => g.With<Anim>(new { Clips = new[] { "anim:SfSwing" }, Clip = "anim:SfSwing", WrapMode = "Loop" }).Child("Mesh"));
        var gun = b.Spawn()[0];
        // At 1.25 s a one second clip has looped to 0.25; without the wrap mode from the data it
        // would have stopped at 1.
        run.Step(25, Frame);

        var anim = gun.GetComponent<Anim>()!;
        Assert.Equal(WrapMode.Loop, anim.WrapMode);
        Assert.True(anim.IsPlaying("SfSwing"));
        Assert.Equal(0.25f, gun.Transform.Find("Mesh")!.LocalPosition.X, 3);
    }
}
