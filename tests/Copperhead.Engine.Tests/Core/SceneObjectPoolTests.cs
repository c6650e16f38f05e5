/*
 * Checks that a pool lends copies of a template and takes them back when they are destroyed, so
 * the same object is used again. Take places a copy and turns it on; an ordinary Destroy turns it
 * off and makes it free at the end of a frame, while DestroyImmediate really ends it. Starter
 * counts its starts, which shows whether a reused copy begins a new life. The last tests cover
 * parts below the copy and the return to the template's state.
 */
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
            // Records where the object is when Start runs, which shows that a copy has been placed
            // before it starts.
            StartedAt = Transform.Position;
        }
    }

    private static (HeadlessRunner Run, SceneObjectPool Pool) Pool()
    {
        var run = new HeadlessRunner();
        // The template is detached, so it stays out of the running scene and serves only as the
        // pattern for the copies.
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
        // Twenty frames do not reach the delay of 0.5 seconds, and twenty more pass it.
        run.Step(20);
        Assert.True(copy.ActiveSelf);
        run.Step(20);
        Assert.False(copy.ActiveSelf);
        // Destroy on a pooled copy only puts it away, so the object remains usable and counts as
        // free.
        Assert.False(copy.IsDestroyed);
        Assert.Equal(1, pool.FreeCount);

        var again = pool.Take(new Vector3(0f, 2f, 0f), Quaternion.Identity);
        Assert.Same(copy, again);
        // Taking the copy does not run Start by itself; the second start comes with the next
        // frame, at the new position.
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
        // The copy is already back in the pool when it is destroyed for real. Take must pass over
        // it and make a new one, or the caller would get a dead object.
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
        // The part is due at 0.1 and the whole copy at 0.5, so the first 12 frames put away the
        // part alone while the copy is still in use.
        EngineObject.Destroy(puff, 0.1f);
        EngineObject.Destroy(copy, 0.5f);
        run.Step(12);
        Assert.False(puff.ActiveSelf);
        Assert.False(puff.IsDestroyed);
        run.Step(30);
        // One free entry, not two: the part goes back as a piece of its copy and is never lent by
        // itself.
        Assert.Equal(1, pool.FreeCount);

        Assert.Same(copy, pool.Take(Vector3.Zero, Quaternion.Identity));
        run.Step();
        Assert.True(puff.ActiveInHierarchy);
        // The first start belongs to the first life and the second to this one, although the part
        // was put away earlier than its copy.
        Assert.Equal(2, puff.GetComponent<Starter>()!.Starts);
    }

    [Fact]
    public void A_copy_taken_again_has_its_parts_set_back_as_the_template_has_them_and_the_restore_step_runs_while_it_is_off()
    {
        var run = new HeadlessRunner();
        var template = SceneObject.CreateDetached("Enemy");
        template.Tag = "Blood";
        template.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        template.AddComponent<Starter>();
        var head = SceneObject.CreateDetached("Head");
        head.Transform.SetParent(template.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1f, 0.5f);
        var lamp = SceneObject.CreateDetached("Lamp");
        lamp.Transform.SetParent(head.Transform, false);
        lamp.SetActive(false);
        var mover = head.AddComponent<Starter>();
        var seen = new List<string>();
        // The restore step writes down whether the copy is on and how high its head sits. "False
        // 1" therefore means that the head is back at the template's height before the step runs,
        // and that the copy is still off.
        var pool = new SceneObjectPool(template, (copy, original) =>
        {
            Assert.Same(template, original);
            seen.Add($"{copy.ActiveSelf} {copy.Transform.Find("Head")!.LocalPosition.Y}");
        });
        var copy = pool.Take(Vector3.Zero, Quaternion.Identity);
        run.Step();

        // What a life does to a copy: parts moved, turned on and off, retagged, moved to another layer.
        copy.Tag = "Untagged";
        copy.Layer = 4;
        copy.Transform.LocalScale = Vector3.One;
        var copyHead = copy.Transform.Find("Head")!;
        copyHead.LocalPosition = new Vector3(3f, 0f, 0f);
        copyHead.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        copyHead.SceneObject.Layer = 2;
        copyHead.Find("Lamp")!.SceneObject.SetActive(true);
        copyHead.SceneObject.GetComponent<Starter>()!.Enabled = false;
        EngineObject.Destroy(copy);
        run.Step();
        // Neither the first Take nor the return to the pool runs the restore step; it belongs to
        // taking a used copy again.
        Assert.Empty(seen);

        var again = pool.Take(new Vector3(5f, 0f, 0f), Quaternion.Identity);
        run.Step();

        Assert.Same(copy, again);
        Assert.Equal(new[] { "False 1" }, seen);
        Assert.Equal(("Blood", 0, new Vector3(2f, 2f, 2f)), (again.Tag, again.Layer, again.Transform.LocalScale));
        // The position of the copy itself comes from Take, while its scale, tag and layer and the
        // state of its parts come from the template.
        Assert.Equal(new Vector3(5f, 0f, 0f), again.Transform.Position);
        Assert.Equal(new Vector3(0f, 1f, 0.5f), copyHead.LocalPosition);
        Assert.Equal(Quaternion.Identity, copyHead.LocalRotation);
        Assert.Equal(0, copyHead.SceneObject.Layer);
        // The lamp is off in the template, so a part turned on during the first life is turned off
        // again.
        Assert.False(copyHead.Find("Lamp")!.SceneObject.ActiveSelf);
        var starter = copyHead.SceneObject.GetComponent<Starter>()!;
        Assert.True(starter.Enabled);
        // The starter was disabled in the first life; it is enabled again in time to start in the
        // frame after the second Take.
        Assert.Equal(2, starter.Starts);
        // Made counts copies created, not copies lent: two takes, one object.
        Assert.Equal(1, pool.Made);
    }
}
