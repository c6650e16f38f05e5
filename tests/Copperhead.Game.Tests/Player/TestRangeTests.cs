/*
 * Loads the real TestRange scene from the content folder and plays it through scripted input,
 * checking standing, walking, looking, jumping and two keys. LoadRange registers the content,
 * loads the scene, adds a message recorder to the player, sets the time scale and plays 0.2 s, so
 * a test receives a player who has had time to settle. Unlike PlayerRig.Settle it keeps the
 * messages of that time, which the jump test relies on.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

/// <summary>The game's first scene with the player template, played headless.</summary>
public class TestRangeTests
{
    private static (HeadlessRunner Run, FPScontroller Motor) LoadRange() => LoadRange(0.02f, out _);

    /// <summary>Loads the range and plays its first 0.2 s of real time in frames of <paramref name="frame"/>.</summary>
    private static (HeadlessRunner Run, FPScontroller Motor) LoadRange(float frame, out MessageRecorder messages, float timeScale = 1f)
    {
        var run = GameSetup.Headless();
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        ContentLoader.RegisterAll(root);
        var entries = ContentLoader.LoadBuildList(root);
        Assert.Contains(entries, e => e.Name == "TestRange");
        run.Scenes.SetBuildList(entries);
        // Cleared just before the load, so that the failure text and the later check for warnings
        // concern this scene only.
        Log.Clear();
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("TestRange")), string.Join("\n", Log.Entries.Select(e => e.Message)));
        var motor = SceneObject.FindWithTag("Player")!.GetComponent<FPScontroller>()!;
        // Added before the first step, so a fall or landing in the opening frames is counted.
        messages = motor.SceneObject.AddComponent<MessageRecorder>();
        FrameRateTests.SetTimeScale(timeScale);
        // The small subtraction keeps float error from adding a frame when the division should
        // come out whole: 0.2 / 0.02 gives 10, not 11. At 144 Hz, 28.8 rounds up to 29.
        run.Step((int)MathF.Ceiling(0.2f / frame - 1e-3f), frame);
        return (run, motor);
    }

    [Fact]
    public void The_player_stands_walks_and_looks_on_the_range()
    {
        var (run, motor) = LoadRange();
        Assert.True(motor.grounded);
        var start = motor.Transform.Position;
        run.InputBackend.SetAxis("Vertical", -1f);
        run.InputBackend.SetAxis("Mouse Y", 1f);
        run.Step(50, 0.02f);
        // Walking backward settles at 3 m/s, half of the 6 m/s the ramp tests expect forward.
        Assert.Equal(3f, new Vector2(motor.movement.velocity.X, motor.movement.velocity.Z).Length(), 1);
        // One second at 3 m/s is at most 3 m; asking for 2 leaves room for getting up to speed.
        Assert.True(motor.Transform.Position.Z < start.Z - 2f);
        var camera = motor.lookObj!.Transform.Find("Camera")!;
        // A forward y above 0.5 means looking more than 30 degrees up.
        Assert.True(camera.Forward.Y > 0.5f);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_flashlight_and_slow_motion_keys_work_on_the_range()
    {
        var (run, _) = LoadRange();
        var flashlight = EngineObject.FindFirstOfType<Flashlight>()!;
        run.InputBackend.Tap(Key.G);
        run.InputBackend.Tap(Key.Q);
        run.Step(0.02f);
        Assert.True(flashlight.turnOn && flashlight.flashLight!.Enabled);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.005f, Time.FixedDeltaTime);
    }

    [Theory]
    [MemberData(nameof(FrameRateTests.Rates), MemberType = typeof(FrameRateTests))]
    public void The_player_starts_on_the_ground_and_jumps_alike_at_every_frame_rate(int hz, float scale)
    {
        var (run, motor) = LoadRange(1f / hz, out var messages, scale);
        // Placed exactly on the ground: he stands there from the first frame.
        Assert.True(motor.grounded);
        Assert.Equal((0, 0), (messages.Falls, messages.Lands));
        float ground = motor.Transform.Position.Y;
        Assert.InRange(ground, 0f, 0.02f);

        run.InputBackend.Tap(Key.Space);
        // The motor reads the press a frame after it, hence two frames.
        run.Step(2, 1f / hz);
        Assert.False(motor.grounded);
        float top = ground;
        // Three seconds of real time are still 1.5 s of game time at half speed, enough for a jump
        // of about 0.89 s.
        for (int i = 0; i < 3 * hz && !motor.grounded; i++)
        {
            run.Step(1f / hz);
            top = MathF.Max(top, motor.Transform.Position.Y);
        }

        Assert.True(motor.grounded);
        Assert.InRange(top - ground, 0.98f, 1.09f);
        Assert.Equal(ground, motor.Transform.Position.Y, 2);
        Assert.Equal((1, 1, 0), (messages.Jumps, messages.Lands, messages.Falls));
    }
}
