/*
 * Tests how a level is chosen, how its objectives add up to a win, and how an ice-block objective
 * reacts to physics contacts. LevelRig puts a LevelManager and two linked levels on top of a
 * FlowRig; BlockRig adds a trigger pit to the first level of a LevelRig. A completed objective is
 * heard by its level, which on the last one makes the manager show its own dialog and end the game
 * through GamePlayManager. Stored level and hierarchy must be in place before the first Step, when
 * the manager picks the level.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

public class LevelTests
{
    /// <summary>A level manager over two linked levels of three objectives each, the third marked last.</summary>
    private sealed class LevelRig
    {
        /// <summary>
        /// With null nothing is stored, which stands for a player without a saved level.
        /// </summary>
        public LevelRig(int? storedLevel = null)
        {
            Flow = new FlowRig();
            if (storedLevel is { } n)
            {
                // Written only once FlowRig has built its engine, because SettingsStore.Current is
                // that engine's store.
                SettingsStore.Current.SetInt("qn_game_level", n);
            }
            var root = new SceneObject("Levels");
            LevelSuccess = FlowRig.Dialog("LevelSuccess");
            LevelFail = FlowRig.Dialog("LevelFail");
            Manager = root.AddComponent<LevelManager>();
            Manager._GamePlayManager = Flow.Manager;
            Manager.SuccessDialouge = LevelSuccess;
            Manager.failDialouge = LevelFail;
            for (int l = 0; l < 2; l++)
            {
                var level = new SceneObject("Level" + (l + 1));
                level.Transform.SetParent(root.Transform, false);
                Levels.Add(level.AddComponent<LinkedLevels>());
                var objectives = new List<LevelObject>();
                for (int i = 0; i < 3; i++)
                {
                    var o = new SceneObject($"Objective{l + 1}.{i + 1}");
                    o.Transform.SetParent(level.Transform, false);
                    var objective = o.AddComponent<LevelObject>();
                    // Objectives are numbered from one in their names, so index 2 is the third.
                    objective.isLastObjective = i == 2;
                    objectives.Add(objective);
                }
                Objectives.Add(objectives);
            }
        }

        public FlowRig Flow { get; }
        public LevelManager Manager { get; }
        public SceneObject LevelSuccess { get; }
        public SceneObject LevelFail { get; }
        public List<LinkedLevels> Levels { get; } = new();
        public List<List<LevelObject>> Objectives { get; } = new();

        /// <summary>
        /// Takes numbers from one, as the object names do: Objective(1, 3) is Objectives[0][2],
        /// named "Objective1.3".
        /// </summary>
        public LevelObject Objective(int level, int index) => Objectives[level - 1][index - 1];
    }

    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 1, true)]
    [InlineData(-4, 1, true)]
    public void The_level_played_is_the_stored_one_and_a_number_out_of_range_plays_level_one(
        int? stored, int played, bool warned)
    {
        var rig = new LevelRig(stored);
        rig.Flow.Run.Step(0.02f);
        Assert.Same(rig.Levels[played - 1].SceneObject, rig.Manager.getCurrentLevel());
        Assert.True(rig.Levels[played - 1].SceneObject.ActiveSelf);
        // Picks the other level: played 1 gives index 1, played 2 gives index 0.
        Assert.False(rig.Levels[2 - played].SceneObject.ActiveSelf);
        Assert.Equal(3, rig.Levels[played - 1].objectives.Length);
        Assert.Equal(warned, Log.Contains(LogLevel.Warning, "is outside 1..2; playing level 1"));
        // The log names the stored number, not the one played: for 3 it says 3 although level 1
        // runs.
        Assert.True(Log.Contains(LogLevel.Info, "activating level number:" + (stored ?? 1)));
    }

    [Fact]
    public void Objectives_are_counted_and_the_last_one_wins_with_both_success_dialogs()
    {
        var rig = new LevelRig();
        rig.Flow.Run.Step(0.02f);
        rig.Objective(1, 1).ObjectiveCompleted();
        rig.Objective(1, 2).ObjectiveCompleted();
        Assert.Equal(2, rig.Levels[0].CompletedCount);
        Assert.Same(rig.Objective(1, 3).SceneObject, rig.Levels[0].getCurrentObjective());
        Assert.False(rig.Flow.Success.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        rig.Objective(1, 3).ObjectiveCompleted();
        // Winning sets the count to -1, a mark for a finished level rather than a number of
        // objectives, and from then on there is no current objective.
        Assert.Equal(-1, rig.Levels[0].CompletedCount);
        Assert.Null(rig.Levels[0].getCurrentObjective());
        Assert.True(rig.Flow.Success.ActiveSelf);
        Assert.True(rig.LevelSuccess.ActiveSelf);
        Assert.False(rig.Flow.Fail.ActiveSelf);
        Assert.False(rig.LevelFail.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(rig.Flow.Countdown.timeEnabled);
    }

    [Fact]
    public void Completing_the_last_objective_first_wins_at_once()
    {
        var rig = new LevelRig();
        rig.Flow.Run.Step(0.02f);
        // The win depends on isLastObjective alone; the two objectives before it are still open.
        rig.Objective(1, 3).ObjectiveCompleted();
        Assert.True(rig.LevelSuccess.ActiveSelf);
        Assert.Equal(-1, rig.Levels[0].CompletedCount);
    }

    [Fact]
    public void A_plain_level_never_wins_and_an_inactive_level_hears_nothing()
    {
        var rig = new LevelRig();
        var plainObject = new SceneObject("Level3");
        plainObject.Transform.SetParent(rig.Manager.Transform, false);
        // A Level gathers its objectives but does not win on the last one, unlike the LinkedLevels
        // the rig uses.
        var plain = plainObject.AddComponent<Level>();
        var last = new SceneObject("Last").AddComponent<LevelObject>();
        last.isLastObjective = true;
        last.Transform.SetParent(plainObject.Transform, false);
        // The third child was added before the first frame, so 3 is now in range.
        SettingsStore.Current.SetInt("qn_game_level", 3);
        rig.Flow.Run.Step(0.02f);
        Assert.Same(plainObject, rig.Manager.getCurrentLevel());

        last.ObjectiveCompleted();
        // Level 1 is inactive while level 3 is played, so even its last objective changes neither
        // its count nor the dialogs.
        rig.Objective(1, 3).ObjectiveCompleted();
        Assert.False(rig.LevelSuccess.ActiveSelf);
        Assert.False(rig.Flow.Success.ActiveSelf);
        Assert.Equal(0, rig.Levels[0].CompletedCount);
        Assert.Single(plain.objectives);
    }

    [Fact]
    public void A_failed_level_shows_the_failure_dialogs_and_never_a_success_dialog()
    {
        var rig = new LevelRig();
        rig.Flow.Run.Step(0.02f);
        // The object passed in serves to name the cause in the log; it need not be the last
        // objective.
        rig.Manager.levelFailed(rig.Objective(1, 2).SceneObject);
        Assert.True(rig.Flow.Fail.ActiveSelf);
        Assert.True(rig.LevelFail.ActiveSelf);
        Assert.False(rig.Flow.Success.ActiveSelf);
        Assert.False(rig.LevelSuccess.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Log.Contains(LogLevel.Info, "LevelManager--> failed : by :Objective1.2"));
    }

    [Fact]
    public void A_disabled_level_manager_no_longer_answers_a_win()
    {
        var rig = new LevelRig();
        rig.Flow.Run.Step(0.02f);
        rig.Manager.Enabled = false;
        rig.Objective(1, 3).ObjectiveCompleted();
        // The level still reaches its finished mark by itself; only the manager's response is
        // missing.
        Assert.Equal(-1, rig.Levels[0].CompletedCount);
        Assert.False(rig.LevelSuccess.ActiveSelf);
    }

    /// <summary>
    /// A pit in level 1 that takes blocks, with a wall of two parts to clear and a next area to
    /// reveal.
    /// </summary>
    private sealed class BlockRig
    {
        public BlockRig(int blocks)
        {
            Levels = new LevelRig();
            var level = Levels.Levels[0].SceneObject;
            var pit = PhysicsBox("Pit", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
            // As a trigger the pit reports what enters it without pushing it out.
            pit.GetComponent<BoxCollider>()!.IsTrigger = true;
            pit.Transform.SetParent(level.Transform, false);
            Pit = pit.AddComponent<RemoveIceObjective>();
            Pit.NumberOFBlockToRemove = blocks;
            var wall = new SceneObject("Wall");
            wall.Transform.SetParent(pit.Transform, false);
            WallA = new SceneObject("WallA");
            WallA.Transform.SetParent(wall.Transform, false);
            WallB = new SceneObject("WallB");
            WallB.Transform.SetParent(wall.Transform, false);
            Next = FlowRig.Dialog("Area2");
            Pit.next = Next;
            // The event is static, so the handler is not tied to the pit; the list keeps the names
            // in the order they were raised.
            LevelObject.Objective_triggered += o => Triggered.Add(o.Name);
        }

        public LevelRig Levels { get; }
        public RemoveIceObjective Pit { get; }
        public SceneObject WallA { get; }
        public SceneObject WallB { get; }
        public SceneObject Next { get; }
        public List<string> Triggered { get; } = new();

        public SceneObject Drop(string name, string tag)
        {
            // A 0.4 box at the origin lies inside the pit from the moment it is created, and
            // without gravity it stays there.
            var o = PhysicsBox(name, new Vector3(0f, 0f, 0f), new Vector3(0.4f));
            o.Tag = tag;
            o.AddComponent<RigidBody>().UseGravity = false;
            return o;
        }

        private static SceneObject PhysicsBox(string name, Vector3 position, Vector3 size)
        {
            var o = new SceneObject(name);
            o.Transform.Position = position;
            o.AddComponent<BoxCollider>().Size = size;
            return o;
        }
    }

    [Fact]
    public void Delivered_blocks_are_taken_away_and_the_last_completes_the_objective_in_the_same_contact()
    {
        var rig = new BlockRig(blocks: 2);
        rig.Levels.Flow.Run.Step(0.02f);
        Assert.Equal(2, rig.Pit.TotalBlocks);

        var stone = rig.Drop("Stone", "Untagged");
        rig.Levels.Flow.Run.Step(2, 0.02f);
        // An object without the block tag raises the trigger event but is neither counted nor
        // destroyed.
        Assert.Equal(2, rig.Pit.NumberOFBlockToRemove);
        Assert.False(stone.IsDestroyed);
        Assert.Equal(new[] { "Pit" }, rig.Triggered);

        var first = rig.Drop("Ice1", "block");
        rig.Levels.Flow.Run.Step(2, 0.02f);
        Assert.Equal(1, rig.Pit.NumberOFBlockToRemove);
        Assert.True(first.IsDestroyed);
        Assert.Equal(new[] { "Pit", "Pit" }, rig.Triggered);
        // One of two blocks is in, so the objective itself is still open.
        Assert.Equal(0, rig.Levels.Levels[0].CompletedCount);

        var second = rig.Drop("Ice2", "block");
        rig.Levels.Flow.Run.Step(2, 0.02f);
        Assert.Equal(0, rig.Pit.NumberOFBlockToRemove);
        Assert.True(second.IsDestroyed);
        // The final block completes the objective instead of raising the trigger event, so the
        // list stays at two names.
        Assert.Equal(2, rig.Triggered.Count);
        Assert.Equal(1, rig.Levels.Levels[0].CompletedCount);
        Assert.True(rig.Next.ActiveSelf);
        // With its collider off, the finished pit can take no further contacts.
        Assert.False(rig.Pit.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(rig.WallA.ActiveSelf);
        Assert.False(rig.WallB.ActiveSelf);
        // Only the wall's children are switched off, each logged once; the wall object itself
        // stays active.
        Assert.True(rig.WallA.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(2, Log.Count(LogLevel.Info, "child name:"));
    }

    [Fact]
    public void A_block_objective_with_nothing_to_deliver_completes_on_the_first_touch_of_anything()
    {
        var rig = new BlockRig(blocks: 0);
        // Marked as last so that completing the pit can be seen as a won level.
        rig.Pit.isLastObjective = true;
        rig.Levels.Flow.Run.Step(0.02f);
        var stone = rig.Drop("Stone", "Untagged");
        rig.Levels.Flow.Run.Step(2, 0.02f);
        // With a count of zero, touching is enough: the stone has no block tag, survives, and
        // raises no trigger event.
        Assert.False(stone.IsDestroyed);
        Assert.Empty(rig.Triggered);
        Assert.True(rig.Levels.LevelSuccess.ActiveSelf);
    }
}
