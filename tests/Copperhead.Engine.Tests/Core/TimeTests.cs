/*
 * Checks how the engine clock turns real frame lengths into scaled frame time and fixed physics
 * steps. Each test builds a HeadlessRunner first, then sets the static Time values it needs,
 * drives frames with Step, and reads the outcome from Time or from a component that counts its
 * FixedUpdate calls.
 */
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

public class TimeTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float DeltaInStep;

        protected override void FixedUpdate()
        {
            Steps++;
            DeltaInStep = Time.DeltaTime;
        }
    }

    [Theory]
    // time scale, step length, real frame, frames, expected steps
    [InlineData(1f, 0.02f, 0.02f, 50, 50)]
    [InlineData(1f, 0.02f, 1f / 60f, 60, 50)]
    [InlineData(0.5f, 0.01f, 0.02f, 50, 50)]
    [InlineData(0.5f, 0.02f, 0.02f, 50, 25)]
    [InlineData(0f, 0.02f, 0.02f, 50, 0)]
    public void Physics_steps_come_from_accumulated_scaled_time(float scale, float step, float frame, int frames, int expected)
    {
        var run = new HeadlessRunner();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        Time.TimeScale = scale;
        Time.FixedDeltaTime = step;
        run.Step(frames, frame);
        // One step fewer is accepted because float sums can fall just short: 60 frames of 1/60 s
        // make 1 s, or 50 steps of 0.02 s, give or take rounding.
        Assert.InRange(counter.Steps, expected - 1, expected);
        if (expected > 0)
        {
            Assert.Equal(step, counter.DeltaInStep);
        }
    }

    [Fact]
    public void A_long_frame_is_capped_and_runs_at_most_eight_steps()
    {
        var run = new HeadlessRunner();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        run.Step(5f);
        Assert.Equal(8, counter.Steps);
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        Assert.Equal(1f / 3f, Time.GameTime, 5);
        // The backlog beyond eight steps is dropped, not carried into the next frames.
        run.Step(0.001f);
        Assert.Equal(8, counter.Steps);
    }

    [Fact]
    public void Frame_time_is_real_time_times_scale_and_real_time_ignores_the_scale()
    {
        var run = new HeadlessRunner();
        Time.TimeScale = 0.25f;
        // Ten frames of 0.1 s at scale 0.25 are 0.025 s each and 0.25 s together, while real time
        // reaches 1 s.
        run.Step(10, 0.1f);
        Assert.Equal(0.025f, Time.DeltaTime, 5);
        Assert.Equal(0.25f, Time.GameTime, 4);
        Assert.Equal(1f, Time.RealTimeSinceStartup, 4);
        Assert.Equal(10, Time.FrameCount);
    }
}
