/*
 * Measures WaitForDestroy against game time, for a plain object and for copies handed out by a
 * SceneObjectPool. A pooled copy is switched off and returned instead of destroyed, so its timer
 * and that of its child must start afresh with every Take.
 */
using System.Numerics;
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
        // The pause adds nothing, so this makes 1.9 seconds of the default life time of 2; the
        // next 0.2 passes it.
        run.Advance(0.9f);
        Assert.False(o.IsDestroyed);
        run.Advance(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void A_pooled_effect_taken_again_goes_after_its_time_again_and_so_does_its_shorter_lived_part()
    {
        var run = GameSetup.Headless();
        var template = SceneObject.CreateDetached("Ground");
        template.AddComponent<WaitForDestroy>().lifeTime = 1f;
        var puff = SceneObject.CreateDetached("Puff");
        puff.AddComponent<WaitForDestroy>().lifeTime = 0.3f;
        puff.Transform.SetParent(template.Transform, false);
        var pool = new SceneObjectPool(template);

        for (int turn = 0; turn < 3; turn++)
        {
            var copy = pool.Take(Vector3.Zero, Quaternion.Identity);
            var part = copy.Transform.Find("Puff")!.SceneObject;
            // 0.4 seconds is past the part's 0.3 but short of the copy's 1; the 0.7 that follows
            // makes 1.1 and ends the copy too.
            run.Advance(0.4f);
            Assert.True(copy.ActiveSelf, $"turn {turn}");
            Assert.False(part.ActiveSelf, $"turn {turn}");
            run.Advance(0.7f);
            Assert.False(copy.ActiveSelf, $"turn {turn}");
            // A count that stays at 1 on each turn shows that the same copy is reused; a new one
            // per turn would make it grow.
            Assert.Equal(1, pool.FreeCount);
        }
    }
}
