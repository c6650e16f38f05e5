/*
 * Checks when, where and what a Spawner creates, with bare templates that carry only a navigation
 * agent. The nested Rig builds templates, points and one spawner, then steps the game and notes
 * each copy in the frame it appears. Tests compare those notes with the expected times, points,
 * kinds and speeds. The times are game time, so a paused game adds none.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;
using Copperhead.Game.Combat;

namespace Copperhead.Game.Tests.Combat;

public class SpawnerTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Field initializers run before the constructor's body, so the runner is there before the
        /// first scene object is made.
        /// </summary>
        public readonly HeadlessRunner Run = new();
        public readonly List<(double Time, string Name, Vector3 At, float Speed)> Spawns = new();
        public readonly SceneObject[] Templates;
        public readonly Spawner Spawner;

        public Rig(int points, int templates = 2, float? firstDelay = null)
        {
            Log.Clear();
            Templates = new SceneObject[templates];
            for (int i = 0; i < templates; i++)
            {
                // The cast keeps the letter a character: SharkA, SharkB and so on, whose copies
                // are then named SharkA(Clone).
                var t = SceneObject.CreateDetached("Shark" + (char)('A' + i));
                // A speed of 1 lies outside the spawner's range of 3 to 4.5, so a copy whose speed
                // was not set would be noticed.
                t.AddComponent<NavAgent>().Speed = 1f;
                Templates[i] = t;
            }
            var positions = new Transform[points];
            for (int i = 0; i < points; i++)
            {
                var p = new SceneObject("Point" + i);
                p.Transform.Position = new Vector3(i * 10f, 0f, 0f);
                positions[i] = p.Transform;
            }
            var o = new SceneObject("Spawner");
            // Kept inactive until templates, points and delay are set, so that the spawner starts
            // with them in place.
            o.SetActive(false);
            Spawner = o.AddComponent<Spawner>();
            Spawner._sharkTemplates = Templates;
            Spawner.spawnPositions = positions;
            // Null leaves the spawner's own first delay, which the first test relies on.
            if (firstDelay is { } d)
            {
                Spawner._SpwanDelay = d;
            }
            o.SetActive(true);
        }

        // Steps frames and notes every copy as it appears.
        public void Advance(float seconds, float frame = 1f / 60f)
        {
            // Rounds up to whole frames. The small subtraction stops a float error from adding
            // one: 3.9 s at 1/60 s is 234 frames, even if the division gives slightly more.
            int frames = (int)MathF.Ceiling(seconds / frame - 1e-4f);
            for (int f = 0; f < frames; f++)
            {
                Run.Step(frame);
                foreach (var root in Run.Scenes.ActiveScene.RootObjects)
                {
                    // The suffix leaves out points and spawners, and Add returns true only for a
                    // copy not met before, so each is noted once, with its speed at that moment.
                    if (root.Name.EndsWith("(Clone)", StringComparison.Ordinal) && Seen.Add(root))
                    {
                        Spawns.Add((Time.GameTimeExact, root.Name, root.Transform.Position, root.GetComponent<NavAgent>()!.Speed));
                    }
                }
            }
        }

        private HashSet<SceneObject> Seen { get; } = new(ReferenceEqualityComparer.Instance);
    }

    [Fact]
    public void Copies_appear_at_the_points_in_turn_first_after_the_scene_delay_then_every_2_to_5_seconds()
    {
        var rig = new Rig(points: 3);

        rig.Advance(3.9f);
        Assert.Empty(rig.Spawns);
        rig.Advance(40f);

        Assert.True(rig.Spawns.Count >= 9, $"only {rig.Spawns.Count} spawns");
        // The spawner's own first delay is 4 s; the upper bound leaves room for the frames it is
        // rounded to.
        Assert.InRange(rig.Spawns[0].Time, 4.0, 4.05);
        for (int i = 0; i < rig.Spawns.Count; i++)
        {
            // The remainder is taken first, so the fifth copy (i = 4) belongs at point 1, x = 10.
            Assert.Equal(new Vector3(i % 3 * 10f, 0f, 0f), rig.Spawns[i].At);
            Assert.InRange(rig.Spawns[i].Speed, 3f, 4.5f);
            if (i > 0)
            {
                // Spawns fall only on frames, so a gap can miss the drawn wait by up to a frame
                // (about 0.017 s).
                Assert.InRange(rig.Spawns[i].Time - rig.Spawns[i - 1].Time, 2.0 - 0.02, 5.0 + 0.02);
            }
        }
        Assert.Contains(rig.Spawns, s => s.Name == "SharkA(Clone)");
        Assert.Contains(rig.Spawns, s => s.Name == "SharkB(Clone)");
        // The speed is set on the template itself, so the last copy of a kind has its template's speed.
        var lastA = rig.Spawns.Last(s => s.Name == "SharkA(Clone)");
        Assert.Equal(rig.Templates[0].GetComponent<NavAgent>()!.Speed, lastA.Speed);
    }

    [Fact]
    public void Nothing_spawns_while_paused_and_the_wait_goes_on_with_time()
    {
        var rig = new Rig(points: 1, firstDelay: 1f);
        rig.Advance(0.5f);
        Time.TimeScale = 0f;
        rig.Advance(5f);
        Assert.Empty(rig.Spawns);

        Time.TimeScale = 1f;
        // 0.5 s before the pause and 0.6 s after it pass the 1 s delay. The next copy is at least
        // 2 s away, so exactly one is expected.
        rig.Advance(0.6f);
        Assert.Single(rig.Spawns);
    }

    [Fact]
    public void Two_spawners_in_the_same_second_draw_the_same_kind_and_speed()
    {
        // The delays of 2.2 and 2.6 s put both first spawns within the same whole second of game
        // time. With four templates, separate draws would seldom agree on both kind and speed.
        var rig = new Rig(points: 1, templates: 4, firstDelay: 2.2f);
        var twin = new SceneObject("Twin");
        twin.SetActive(false);
        var second = twin.AddComponent<Spawner>();
        second._sharkTemplates = rig.Templates;
        second.spawnPositions = new[] { new SceneObject("Far").Transform };
        second._SpwanDelay = 2.6f;
        twin.SetActive(true);

        // Ends before either spawner's second copy, which comes at 4.2 s at the earliest.
        rig.Advance(2.8f);

        Assert.Equal(2, rig.Spawns.Count);
        Assert.Equal(rig.Spawns[0].Name, rig.Spawns[1].Name);
        Assert.Equal(rig.Spawns[0].Speed, rig.Spawns[1].Speed);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    public void Without_templates_or_points_the_chain_stops_with_a_warning(int points, int templates)
    {
        var rig = new Rig(points, templates, firstDelay: 0.5f);

        rig.Advance(10f);

        Assert.Empty(rig.Spawns);
        // Exactly one warning shows that the chain ended: 10 s is longer than the first delay and
        // the longest wait together, so a chain still running would have warned again.
        Assert.Equal(1, Log.Count(LogLevel.Warning, "needs at least one template and one spawn point"));
    }
}
