using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

/// <summary>
/// Every ladder of every shipped scene, played with the keys: walked into from the front (straight, turned or off
/// its middle), climbed up, left at the top by walking on onto the floor there, and climbed down again from that
/// floor, at the frame rates of common displays.
/// </summary>
public class ShippedLadderTests
{
    private static readonly string[] Scenes = ["TestRange", "RiverCamp"];

    /// <summary>How the player comes to the ladder: turned from square by some degrees, or beside its middle by some metres.</summary>
    public enum Approach
    {
        Straight,
        Turned,
        OffCentre,
    }

    /// <summary>How the player gets onto the ladder from the floor at its top: backing onto it, or walking into it facing the drop.</summary>
    public enum Descent
    {
        Backing,
        FacingTheDrop,
    }

    public static TheoryData<string, int, Approach, Descent> Cases()
    {
        var data = new TheoryData<string, int, Approach, Descent>();
        foreach (var scene in Scenes)
        {
            data.Add(scene, 30, Approach.Straight, Descent.Backing);
            data.Add(scene, 60, Approach.Turned, Descent.FacingTheDrop);
            data.Add(scene, 144, Approach.OffCentre, Descent.Backing);
            data.Add(scene, 30, Approach.Turned, Descent.Backing);
            data.Add(scene, 60, Approach.OffCentre, Descent.FacingTheDrop);
            data.Add(scene, 144, Approach.Straight, Descent.FacingTheDrop);
        }
        return data;
    }

    private static HeadlessRunner Load(string scene)
    {
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = root, Seed = 1, RethrowExceptions = true });
        Log.Clear();
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex(scene)), string.Join("\n", Log.Entries.Select(e => e.Message)));
        return run;
    }

    [Fact]
    public void Every_shipped_scene_with_a_player_has_its_ladders_checked_here()
    {
        foreach (var scene in new[] { "TestRange", "RiverCamp", "Range" })
        {
            Load(scene);
            int ladders = EngineObject.FindAllOfType<Ladder>().Length;
            Assert.True(Scenes.Contains(scene) == ladders > 0, $"{scene} has {ladders} ladders");
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_ladder_is_climbed_up_left_at_the_top_and_climbed_down_again(string scene, int hz, Approach approach, Descent descent)
    {
        var run = Load(scene);
        float frame = 1f / hz;
        run.Step(5, frame);
        EngineObject.FindFirstOfType<MainMenu>()?.StartGame();
        run.Step(5, frame);
        var ladders = EngineObject.FindAllOfType<Ladder>();
        Assert.NotEmpty(ladders);
        foreach (var ladder in ladders)
        {
            new Climb(run, frame, ladder).UpAndDown(approach, descent);
        }
    }

    private sealed class Climb
    {
        private readonly HeadlessRunner _run;
        private readonly float _frame;
        private readonly SceneObject _player;
        private readonly FPScontroller _motor;
        private readonly Vector3 _face;
        private readonly Vector3 _bottom;
        private readonly Vector3 _top;
        private readonly string _name;

        public Climb(HeadlessRunner run, float frame, Ladder ladder)
        {
            _run = run;
            _frame = frame;
            _player = SceneObject.FindWithTag("Player")!;
            _motor = _player.GetComponent<FPScontroller>()!;
            var forward = ladder.Transform.Forward;
            _face = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
            _bottom = ladder.ladderBottom!.Transform.Position;
            _top = ladder.ladderTop!.Transform.Position;
            _name = ladder.SceneObject.Name + $" at {frame * 1000f:0.#} ms a frame";
        }

        private Vector3 Feet => _player.Transform.Position;

        // How far the feet are beyond the ladder's line, toward the way a climber faces it.
        private float Beyond => Vector3.Dot(Feet - _bottom, _face);

        private float FaceYaw => MathF.Atan2(_face.X, _face.Z) * VectorMath.Rad2Deg;

        public void UpAndDown(Approach approach, Descent descent)
        {
            var right = Vector3.Cross(Vector3.UnitY, _face);
            float side = approach == Approach.OffCentre ? 0.25f : 0f;
            float turn = approach == Approach.Turned ? 15f : 0f;
            Place(_bottom - _face * 2f + right * side + Vector3.UnitY * 0.3f, FaceYaw + turn);
            Assert.True(Hold(Key.W, () => _motor.onLadder, 3f), $"{_name}: walking into the ladder should latch, at {Feet}");
            Assert.True(Hold(Key.W, () => !_motor.onLadder, 6f), $"{_name}: climbing should end at the top, at {Feet}");
            Hold(Key.W, () => _motor.grounded && Beyond > 0.8f, 1f);
            Settle();
            Assert.True(_motor.grounded && !_motor.onLadder && Feet.Y > _top.Y - 0.5f && Beyond > 0.3f,
                $"{_name}: the player should stand on the floor at the top, at {Feet}");
            float floor = Feet.Y;

            // Back to the top of the ladder from a step away on that floor (turned or beside its middle as on the
            // way up), then down it.
            var start = new Vector3(_top.X, floor, _top.Z) + _face * 1.2f + right * side + Vector3.UnitY * 0.1f;
            bool latched;
            if (descent == Descent.Backing)
            {
                Place(start, FaceYaw - turn);
                latched = Hold(Key.S, OnTheLadderBelow(floor), 4f);
            }
            else
            {
                Place(start, FaceYaw + 180f + turn);
                latched = Hold(Key.W, OnTheLadderBelow(floor), 4f);
            }
            Assert.True(latched, $"{_name}: walking back to the ladder from its floor should take hold of it, at {Feet}");
            float fastest = 0f;
            Assert.True(Hold(Key.S, () =>
            {
                fastest = MathF.Max(fastest, -_motor.movement.velocity.Y);
                return _motor.grounded && !_motor.onLadder && Feet.Y < _bottom.Y + 0.5f;
            }, 6f), $"{_name}: climbing down from {floor} should end on the ground, at {Feet}, latched {_motor.onLadder}");
            // Climbed, never dropped: a fall of half a metre would already be falling at 3 m/s.
            Assert.True(fastest < 3f, $"{_name}: the player fell at {fastest} m/s on the way down");
            Hold(descent == Descent.Backing ? Key.S : Key.W, () => false, 0.5f);
            Assert.True(_motor.grounded && !_motor.onLadder && Beyond < -0.5f, $"{_name}: the player should walk away from the foot, at {Feet}");
        }

        // Walking on until the player is on the ladder, below the floor he came from.
        private Func<bool> OnTheLadderBelow(float floor) => () => _motor.onLadder && Feet.Y < floor - 0.2f;

        private void Place(Vector3 feet, float yaw)
        {
            _player.Transform.Position = feet;
            _player.Transform.Rotation = Orientation.FromEuler(0f, yaw, 0f);
            Settle();
        }

        private void Settle() => _run.Step((int)(0.5f / _frame), _frame);

        /// <summary>Holds a key until <paramref name="done"/> holds (true) or the seconds pass (false), then lets it go.</summary>
        private bool Hold(Key key, Func<bool> done, float seconds)
        {
            _run.InputBackend.Press(key);
            bool reached = false;
            for (float t = 0f; t < seconds && !reached; t += _frame)
            {
                _run.Step(1, _frame);
                reached = done();
            }
            _run.InputBackend.Release(key);
            return reached;
        }
    }
}
