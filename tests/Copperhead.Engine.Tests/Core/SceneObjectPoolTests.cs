using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

public class SceneObjectPoolTests
{
    public sealed class Starter : Behaviour
    {
        public int Starts;
        public Vector3 StartedAt;

        protected override void Start()
        {
            Starts++;
            StartedAt = Transform.Position;
        }
    }

    private static (HeadlessRunner Run, SceneObjectPool Pool) Pool()
    {
        var run = new HeadlessRunner();
        var template = SceneObject.CreateDetached("Spark");
        template.AddComponent<Starter>();
        return (run, new SceneObjectPool(template));
    }

    [Fact]
    public void A_destroyed_copy_goes_back_at_the_end_of_the_frame_and_starts_again_where_it_is_taken()
    {
        var (run, pool) = Pool();
        var copy = pool.Take(new Vector3(1f, 0f, 0f), Quaternion.Identity);
        run.Step();
        var starter = copy.GetComponent<Starter>()!;
        Assert.Equal((1, new Vector3(1f, 0f, 0f)), (starter.Starts, starter.StartedAt));

        EngineObject.Destroy(copy, 0.5f);
        run.Step(20);
        Assert.True(copy.ActiveSelf);
        run.Step(20);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.IsDestroyed);
        Assert.Equal(1, pool.FreeCount);

        var again = pool.Take(new Vector3(0f, 2f, 0f), Quaternion.Identity);
        Assert.Same(copy, again);
        Assert.Equal(1, starter.Starts);
        run.Step();
        Assert.Equal((2, new Vector3(0f, 2f, 0f)), (starter.Starts, starter.StartedAt));
    }

    [Fact]
    public void A_copy_destroyed_outright_is_never_handed_out_again()
    {
        var (run, pool) = Pool();
        var copy = pool.Take(Vector3.Zero, Quaternion.Identity);
        run.Step();
        EngineObject.Destroy(copy);
        run.Step();
        EngineObject.DestroyImmediate(copy);
        var fresh = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, fresh);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void A_part_destroyed_alone_is_put_away_and_comes_back_started_anew_with_its_copy()
    {
        var run = new HeadlessRunner();
        var template = SceneObject.CreateDetached("Impact");
        var part = SceneObject.CreateDetached("Puff");
        part.Transform.SetParent(template.Transform, false);
        part.AddComponent<Starter>();
        var pool = new SceneObjectPool(template);

        var copy = pool.Take(Vector3.Zero, Quaternion.Identity);
        run.Step();
        var puff = copy.Transform.GetChild(0).SceneObject;
        EngineObject.Destroy(puff, 0.1f);
        EngineObject.Destroy(copy, 0.5f);
        run.Step(12);
        Assert.False(puff.ActiveSelf);
        Assert.False(puff.IsDestroyed);
        run.Step(30);
        Assert.Equal(1, pool.FreeCount);

        Assert.Same(copy, pool.Take(Vector3.Zero, Quaternion.Identity));
        run.Step();
        Assert.True(puff.ActiveInHierarchy);
        Assert.Equal(2, puff.GetComponent<Starter>()!.Starts);
    }
}
