using System.Globalization;
using System.Numerics;
using System.Text;
using Copperhead.Engine;
using Copperhead.Engine.Animation;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Physics;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;
using Copperhead.Game.Player;
using Copperhead.Game.Tests.RiverCamp;
using Xunit.Abstractions;

namespace Copperhead.Game.Tests.Combat;

/// <summary>
/// River Camp's snakes from a spawner of the game's snake template, each shot dead two seconds after it
/// appears: once with the spawner's pool handing removed snakes out again, once with every removed snake
/// destroyed for good, so that every spawn is a fresh copy. Both games must play out the same.
/// </summary>
[Collection(nameof(PooledSnakeTests))]
public class PooledSnakeTests(ITestOutputHelper output)
{
    private const float KillAfter = 2f;
    private const float Seconds = 34f;

    private sealed class Game
    {
        public readonly HeadlessRunner Run;
        public readonly List<SceneObject> Appeared = new();
        public readonly List<double> AppearedAt = new();
        public readonly List<string> Trace = new();
        public readonly List<List<(Vector3 At, Quaternion Turn)>> Fallen = new();
        public readonly HashSet<SceneObject> Distinct = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<SceneObject> _active = new(ReferenceEqualityComparer.Instance);
        private readonly bool _destroyRemoved;

        public Game(bool destroyRemoved)
        {
            _destroyRemoved = destroyRemoved;
            Run = Level(withSpawner: true);
        }

        public void Frame(float dt)
        {
            Run.Step(dt);
            var trace = new StringBuilder();
            var fallen = new List<(Vector3, Quaternion)>();
            trace.Append(Time.FrameCount).Append(" score ").Append(EngineObject.FindFirstOfType<ScoreManager>()!.currentScore);
            foreach (var enemy in EngineObject.FindAllOfType<QuarnEnemy>())
            {
                var o = enemy.SceneObject;
                if (_active.Add(o))
                {
                    Distinct.Add(o);
                    Appeared.Add(o);
                    AppearedAt.Add(Time.GameTimeExact);
                }
            }
            for (int i = 0; i < Appeared.Count; i++)
            {
                var o = Appeared[i];
                if (o is null || o.IsDestroyed)
                {
                    continue;
                }
                if (!o.ActiveInHierarchy)
                {
                    _active.Remove(o);
                    Appeared[i] = null!;
                    if (_destroyRemoved)
                    {
                        EngineObject.DestroyImmediate(o);
                    }
                    continue;
                }
                if (Time.GameTimeExact - AppearedAt[i] >= KillAfter && o.GetComponent<Health>()!.getHealth() > 0f)
                {
                    for (int shot = 0; shot < 3; shot++)
                    {
                        o.Transform.Find("Body")!.SceneObject.SendMessageUpwards("ApplyDamage", 20);
                    }
                }
                trace.Append(" | ").Append(i).Append(' ').Append(State(o));
                if (!o.GetComponent<RigidBody>()!.IsKinematic)
                {
                    fallen.Add((o.Transform.Position, o.Transform.Rotation));
                }
            }
            Trace.Add(trace.ToString());
            Fallen.Add(fallen);
        }
    }

    private static readonly Vector3 SpawnAt = new(-28f, 1.5f, -22f);

    // River Camp started, its own spawners stopped, and (if asked) one spawner of the game's snake template
    // at the edge of the western meadow (the snakes crawl from there toward the player).
    private static HeadlessRunner Level(bool withSpawner)
    {
        var run = RiverCampRig.Load("Day", seed: 5);
        run.Step(5, 1f / 60f);
        EngineObject.FindFirstOfType<MainMenu>()!.StartGame();
        foreach (var level in EngineObject.FindAllOfType<Spawner>())
        {
            level.SceneObject.SetActive(false);
        }
        if (!withSpawner)
        {
            return run;
        }
        var spawnPoint = new SceneObject("SpawnPoint");
        spawnPoint.Transform.Position = SpawnAt;
        var o = new SceneObject("TestSpawner");
        o.SetActive(false);
        var spawner = o.AddComponent<Spawner>();
        spawner._sharkTemplates = [Resources.Load<SceneObject>("template:Snake")!];
        spawner.spawnPositions = [spawnPoint.Transform];
        spawner._SpwanDelay = 1f;
        o.SetActive(true);
        return run;
    }

    /// <summary>
    /// A steady fight: every 2 seconds (the spawner's shortest wait) a snake of the game's template comes out
    /// of a pool at the next of six points in turn, and 2 seconds later it is shot dead by its own damage
    /// receiver; it lies 10 seconds and goes back. Six points keep the bodies apart, so what the physics holds
    /// at once stops growing after the first round. It keeps what it needs in arrays made once.
    /// </summary>
    private sealed class Hunt : Behaviour
    {
        private const float Every = 2f;
        private readonly BulletHit?[] _aimed = new BulletHit?[16];
        private readonly double[] _due = new double[16];
        private double _nextSpawn;
        private int _nextPoint;

        public SceneObjectPool? Pool;
        public Vector3[] Points = [];
        public int Kills;

        protected override void Update()
        {
            double now = Time.GameTimeExact;
            if (now >= _nextSpawn)
            {
                _nextSpawn = now + Every;
                var snake = Pool!.Take(Points[_nextPoint], Quaternion.Identity);
                _nextPoint = (_nextPoint + 1) % Points.Length;
                int free = Array.IndexOf(_aimed, null);
                _aimed[free] = snake.GetComponent<BulletHit>();
                _due[free] = now + KillAfter;
            }
            for (int i = 0; i < _aimed.Length; i++)
            {
                if (_aimed[i] is { } hit && now >= _due[i])
                {
                    _aimed[i] = null;
                    for (int shot = 0; shot < 3; shot++)
                    {
                        hit.ApplyDamage();
                    }
                    Kills++;
                }
            }
        }
    }

    /// <summary>
    /// Counts the memory that the physics library's own contact search takes during the steps (from the
    /// step's start to its first solver pass): when falling bodies meet the ground in new ways, its internal
    /// bookkeeping grows now and then, which no game or engine code can spare.
    /// </summary>
    private sealed class ContactSearchBytes
    {
        private long _start;

        public long Bytes;

        public ContactSearchBytes()
        {
            var world = Copperhead.Engine.Core.EngineLoop.Current.World!;
            var jitter = (Jitter2.World)typeof(Copperhead.Engine.Physics.PhysicsWorld)
                .GetProperty("Jitter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(world)!;
            bool searching = false;
            jitter.PreStep += _ =>
            {
                searching = true;
                _start = GC.GetAllocatedBytesForCurrentThread();
            };
            jitter.PreSubStep += _ =>
            {
                if (searching)
                {
                    searching = false;
                    Bytes += GC.GetAllocatedBytesForCurrentThread() - _start;
                }
            };
        }
    }

    [Fact]
    public void Snakes_coming_out_of_the_pool_dying_and_going_back_cost_no_memory_once_the_pool_is_full()
    {
        var run = Level(withSpawner: false);
        var template = Resources.Load<SceneObject>("template:Snake")!;
        var hunt = new SceneObject("Hunt").AddComponent<Hunt>();
        hunt.Pool = new SceneObjectPool(template, EnemyReuse.Restore);
        // Out of the snakes' attack range of the player for the 2 seconds they live (a clip's first play on
        // a copy binds it once, and which copy first crawls into range is a matter of chance).
        hunt.Points = Enumerable.Range(0, 6).Select(i => new Vector3(-28f, 1.5f, 6f * i - 25f)).ToArray();
        var contacts = new ContactSearchBytes();
        var clock = EngineObject.FindFirstOfType<GameTime>()!;
        var score = EngineObject.FindFirstOfType<ScoreManager>()!;
        // Past the first rounds: the pool holds a snake for every point, and every path ran once.
        for (int i = 0; i < 40 * 60; i++)
        {
            Frame();
        }
        int kills = hunt.Kills;
        int made = hunt.Pool.Made;
        float scored = score.currentScore;
        contacts.Bytes = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60 * 60; i++)
        {
            Frame();
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes - contacts.Bytes;
        output.WriteLine($"the physics library's contact search took {contacts.Bytes} B in 60 s of the fight, the rest {bytes} B");

        Assert.Equal(30, hunt.Kills - kills);
        Assert.Equal(30f, score.currentScore - scored);
        Assert.Equal(made, hunt.Pool.Made);
        // The physics library orders its contact pairs by a hash seeded anew in every process, so now and
        // then one of its own tables grows late, once, outside the contact search; a steady cost of the
        // pool's would show again in a second minute of the fight.
        if (bytes != 0)
        {
            contacts.Bytes = 0;
            bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60 * 60; i++)
            {
                Frame();
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes - contacts.Bytes;
            output.WriteLine($"a second minute: the contact search took {contacts.Bytes} B, the rest {bytes} B");
        }
        Assert.Equal(0, bytes);

        void Frame()
        {
            if (clock.levelTimeRemaining < 10f)
            {
                clock.AddTime(100);
            }
            run.Step(1f / 60f);
        }
    }

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F3} {v.Y:F3} {v.Z:F3})");

    private static string V(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:F3} {q.Y:F3} {q.Z:F3} {q.W:F3})");

    // What a player or the level could tell apart between two snakes.
    private static string State(SceneObject o)
    {
        var c = CultureInfo.InvariantCulture;
        var body = o.GetComponent<RigidBody>()!;
        var animation = o.GetComponent<Animation>()!;
        var limp = o.Transform.Find("Limp")!.SceneObject.GetComponent<BoxCollider>()!;
        var head = o.Transform.Find("Body/Head")!;
        // A limp body is the physics world's: the bodies a pool keeps aside change the order in which the
        // world solves contacts, and the bodies dropped in a heap on the path amplify the difference, so limp
        // bodies are compared by how near they lie (below).
        string pose = body.IsKinematic ? V(o.Transform.Position) + " " + V(o.Transform.Rotation) : "limp";
        string Playing(string clip) => animation[clip] is { Enabled: true } s ? $"{clip}@{s.Weight.ToString("F2", c)}" : "";
        return string.Join(' ',
            pose, V(head.LocalPosition),
            o.GetComponent<Health>()!.getHealth().ToString(c), body.IsKinematic ? "kinematic" : "dynamic",
            o.GetComponent<BoxCollider>()!.Enabled ? "box" : "-", limp.Enabled ? "limp" : "-",
            o.GetComponent<NavAgent>()!.Enabled ? "agent " + o.GetComponent<NavAgent>()!.Speed.ToString("F3", c) : "-",
            o.GetComponent<NavShark>()!.Enabled ? "mover" : "-", Playing("snakeSlither"), Playing("attack"), Playing("die"),
            o.GetComponent<AudioSource>()!.IsPlaying ? "hiss" : "-", o.Tag, o.Layer.ToString(c));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_snake_taken_again_from_the_pool_walks_dies_scores_and_decays_as_a_fresh_copy(float frame)
    {
        var pooled = new Game(destroyRemoved: false);
        for (float t = 0f; t < Seconds; t += frame)
        {
            pooled.Frame(frame);
        }
        var fresh = new Game(destroyRemoved: true);
        for (float t = 0f; t < Seconds; t += frame)
        {
            fresh.Frame(frame);
        }

        int spawns = pooled.AppearedAt.Count;
        Assert.True(spawns >= 8, $"only {spawns} spawns");
        Assert.True(pooled.Distinct.Count <= spawns - 3, $"{spawns} spawns took {pooled.Distinct.Count} snakes: the removed ones did not come back");
        Assert.Equal(spawns, fresh.Distinct.Count);
        Assert.Equal(fresh.AppearedAt, pooled.AppearedAt);
        Assert.True(EngineObject.FindFirstOfType<ScoreManager>()!.currentScore >= spawns - 3, "the snakes were shot dead");
        float worst = 0f, worstTurn = 1f;
        for (int i = 0; i < pooled.Trace.Count; i++)
        {
            Assert.True(pooled.Trace[i] == fresh.Trace[i], $"frame {i}:\npooled {pooled.Trace[i]}\nfresh  {fresh.Trace[i]}");
            for (int k = 0; k < pooled.Fallen[i].Count; k++)
            {
                var (at, turn) = pooled.Fallen[i][k];
                var (freshAt, freshTurn) = fresh.Fallen[i][k];
                worst = MathF.Max(worst, Vector3.Distance(at, freshAt));
                worstTurn = MathF.Min(worstTurn, MathF.Abs(Quaternion.Dot(turn, freshTurn)));
                Assert.True(Vector3.Distance(at, freshAt) < 0.5f && MathF.Abs(Quaternion.Dot(turn, freshTurn)) > 0.9f,
                    $"frame {i}: a limp body lies at {at} {turn}, its fresh twin at {freshAt} {freshTurn}");
            }
        }
        output.WriteLine($"limp bodies apart by at most {worst} m, turned alike by at least {worstTurn} (dot)");
    }
}
