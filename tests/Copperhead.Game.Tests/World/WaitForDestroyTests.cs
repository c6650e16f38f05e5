using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Game.World;

namespace Copperhead.Game.Tests.World;

public class WaitForDestroyTests
{
    [Fact]
    public void The_object_is_gone_its_life_time_after_creation_and_a_pause_stretches_it()
    {
        var run = GameSetup.Headless();
        var o = new SceneObject("Mark");
        o.AddComponent<WaitForDestroy>();
        run.Advance(1f);
        Time.TimeScale = 0f;
        run.Advance(5f);
        Assert.False(o.IsDestroyed);
        Time.TimeScale = 1f;
        run.Advance(0.9f);
        Assert.False(o.IsDestroyed);
        run.Advance(0.2f);
        Assert.True(o.IsDestroyed);
    }
}
