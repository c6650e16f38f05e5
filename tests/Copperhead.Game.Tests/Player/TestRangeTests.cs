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
    private static (HeadlessRunner Run, FPScontroller Motor) LoadRange()
    {
        var run = new HeadlessRunner();
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        ContentLoader.RegisterAll(root);
        var entries = ContentLoader.LoadBuildList(root);
        Assert.Equal("TestRange", entries[0].Name);
        run.Scenes.SetBuildList(entries);
        Log.Clear();
        Assert.True(run.Scenes.LoadSceneNow(0), string.Join("\n", Log.Entries.Select(e => e.Message)));
        var motor = SceneObject.FindWithTag("Player")!.GetComponent<FPScontroller>()!;
        run.Step(10, 0.02f);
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
        Assert.Equal(3f, new Vector2(motor.movement.velocity.X, motor.movement.velocity.Z).Length(), 1);
        Assert.True(motor.Transform.Position.Z < start.Z - 2f);
        var camera = motor.lookObj!.Transform.Find("Camera")!;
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
}
