/*
 * Tests a campaign of three levels in one scene, from the stored level number to the totals shown
 * at the end. CampaignRig wires a LevelManager, three LevelSetups with their objectives and a
 * CampaignProgress onto a FlowRig, after storing the level and mode to play. A test steps the run
 * once so that the chosen level sets itself up, completes objectives in order or through Win, and
 * then calls NextLevel. Results pass through SettingsStore.Current, where CampaignKeys and the
 * game's constants name the values. The last tests check the unlocking rule and the time format
 * without a rig.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

/// <summary>Several levels in one scene: each sets the scene up its own way, and the campaign runs on from one to the next.</summary>
public class CampaignTests
{
    /// <summary>
    /// A level manager over three linked levels of three objectives each (the third marked last), each level
    /// with its setup: a countdown of 30, 40 and 50 s, its own start points and spawner groups, objectives in order.
    /// </summary>
    private sealed class CampaignRig
    {
        public CampaignRig(int level, string mode = "Day")
        {
            Flow = new FlowRig();
            // Stored before any level component exists, so whichever of them reads the level or
            // mode first finds the wanted values.
            SettingsStore.Current.SetInt(GameConstants.keyForLevel, level);
            SettingsStore.Current.SetString(GameConstants.ModeKey, mode);
            Player = new SceneObject("Player") { Tag = "Player" };
            var mode_ = new SceneObject("Mode");
            Mover = mode_.AddComponent<ChangePlayerPos>();
            // The scene's own start points lie apart from those of the levels, so a player found
            // at one of these was not placed by the level's setup.
            Mover._DayPosition = Point("SceneDay", new Vector3(1, 0, 1));
            Mover._NightPosition = Point("SceneNight", new Vector3(2, 0, 2));
            var root = new SceneObject("Levels");
            Manager = root.AddComponent<LevelManager>();
            Manager._GamePlayManager = Flow.Manager;
            Manager.SuccessDialouge = FlowRig.Dialog("LevelSuccess");
            for (int l = 1; l <= 3; l++)
            {
                var levelObject = new SceneObject("Level" + l);
                levelObject.Transform.SetParent(root.Transform, false);
                levelObject.AddComponent<LinkedLevels>();
                var setup = levelObject.AddComponent<LevelSetup>();
                // Gives 30, 40 and 50 s for levels 1 to 3, so the countdown alone tells which
                // setup was applied.
                setup.countdown = 20f + 10f * l;
                setup.inOrder = true;
                setup._GameTime = Flow.Countdown;
                setup._PlayerPos = Mover;
                // Day points lie along x and night points along z, ten apart: level 2 starts at
                // (20, 0, 0) by day and at (0, 0, 20) by night, so a wrong level or mode shows in
                // the position.
                setup._DayPosition = Point($"Day{l}", new Vector3(10 * l, 0, 0));
                setup._NightPosition = Point($"Night{l}", new Vector3(0, 0, 10 * l));
                setup._DaySpawner = Group($"DaySpawners{l}");
                setup._NightSpawner = Group($"NightSpawners{l}");
                Setups.Add(setup);
                var objectives = new List<LevelObject>();
                for (int i = 1; i <= 3; i++)
                {
                    var o = new SceneObject($"Objective{l}.{i}");
                    o.Transform.SetParent(levelObject.Transform, false);
                    var objective = o.AddComponent<LevelObject>();
                    // Completing the third objective is what wins the level; the first two only
                    // open the next.
                    objective.isLastObjective = i == 3;
                    objectives.Add(objective);
                }
                Objectives.Add(objectives);
            }
            var gamePlay = new SceneObject("Campaign");
            Progress = gamePlay.AddComponent<CampaignProgress>();
            Progress._LevelManager = Manager;
            Progress.successDialog = Flow.Success;
            Progress.completePanel = FlowRig.Dialog("CampaignComplete");
            Progress.totalsText = new SceneObject("Totals").AddComponent<UiText>();
            Progress.levelScene = 0;
        }

        public FlowRig Flow { get; }
        public SceneObject Player { get; }
        public ChangePlayerPos Mover { get; }
        public LevelManager Manager { get; }
        public CampaignProgress Progress { get; }
        public List<LevelSetup> Setups { get; } = new();
        public List<List<LevelObject>> Objectives { get; } = new();

        /// <summary>
        /// Levels and objectives count from 1 and the lists from 0, so Objective(2, 3) is
        /// Objectives[1][2].
        /// </summary>
        public LevelObject Objective(int level, int index) => Objectives[level - 1][index - 1];

        /// <summary>Plays the level for about <paramref name="seconds"/> in 0.1 s frames, scores, and completes its three objectives.</summary>
        public void Win(float seconds, float score)
        {
            Flow.Run.Step(0.02f);
            // The first short frame lets the level set itself up and is taken off the time: 5.02 s
            // leaves 50 frames of 0.1 s. Rounding keeps a float quotient just under 50 from being
            // cut to 49.
            for (int i = 0; i < (int)MathF.Round((seconds - 0.02f) / 0.1f); i++)
            {
                Flow.Run.Step(0.1f);
            }
            // The score has to be in the store before the objectives are completed, because the
            // win reads it when the last one is done.
            SettingsStore.Current.SetFloat(GameConstants.CurrentScoreKey, score);
            for (int i = 1; i <= 3; i++)
            {
                // Goes from 1 to 3, as with inOrder set an objective opens only after the one
                // before it.
                Objective(Manager.CurrentLevelNumber, i).ObjectiveCompleted();
            }
        }

        private static SceneObject Point(string name, Vector3 at)
        {
            var point = new SceneObject(name);
            point.Transform.Position = at;
            return point;
        }

        private static SceneObject Group(string name)
        {
            var group = new SceneObject(name);
            // Groups start switched off, so an active one must have been switched on by a setup.
            group.SetActive(false);
            return group;
        }
    }

    [Theory]
    [InlineData(2, "Day", 20, 0, 40)]
    [InlineData(2, "Night", 0, 20, 40)]
    [InlineData(3, "Night", 0, 30, 50)]
    public void The_level_played_brings_its_countdown_start_point_and_spawners_for_the_mode(
        int level, string mode, float x, float z, float seconds)
    {
        var rig = new CampaignRig(level, mode);
        rig.Flow.Run.Step(0.02f);
        Assert.Equal(level, rig.Manager.CurrentLevelNumber);
        Assert.Equal(seconds, rig.Flow.Countdown.levelTime);
        Assert.Equal(new Vector3(x, 0, z), rig.Player.Transform.Position);
        for (int l = 1; l <= 3; l++)
        {
            var setup = rig.Setups[l - 1];
            // Of the six groups only the one for the played level and mode may be active; the
            // other levels' setups must leave theirs alone.
            Assert.Equal(l == level && mode == "Day", setup._DaySpawner!.ActiveSelf);
            Assert.Equal(l == level && mode == "Night", setup._NightSpawner!.ActiveSelf);
        }
    }

    [Fact]
    public void Objectives_in_order_open_one_at_a_time_so_the_last_cannot_be_reached_first()
    {
        var rig = new CampaignRig(2);
        rig.Flow.Run.Step(0.02f);
        Assert.True(rig.Objective(2, 1).SceneObject.ActiveSelf);
        Assert.False(rig.Objective(2, 2).SceneObject.ActiveSelf);
        Assert.False(rig.Objective(2, 3).SceneObject.ActiveSelf);

        rig.Objective(2, 1).ObjectiveCompleted();
        Assert.True(rig.Objective(2, 2).SceneObject.ActiveSelf);
        Assert.False(rig.Objective(2, 3).SceneObject.ActiveSelf);
        rig.Objective(2, 2).ObjectiveCompleted();
        Assert.True(rig.Objective(2, 3).SceneObject.ActiveSelf);
        // Opening the last objective is not enough for success, which waits until that objective
        // is completed.
        Assert.False(rig.Flow.Success.ActiveSelf);
        rig.Objective(2, 3).ObjectiveCompleted();
        Assert.True(rig.Flow.Success.ActiveSelf);
    }

    [Fact]
    public void A_level_won_is_kept_with_its_best_score_and_next_stores_the_next_level()
    {
        var rig = new CampaignRig(2, "Night");
        var store = SettingsStore.Current;
        // An older best of 1 is beaten by 7 and replaced. The mode is part of the key, so the
        // day's best for the same level stays at 0.
        store.SetFloat(CampaignKeys.BestScore(2, "Night"), 1f);
        Assert.False(CampaignKeys.IsUnlocked(store, 3));
        rig.Win(seconds: 5.02f, score: 7f);

        Assert.Equal(1, store.GetInt(CampaignKeys.Won(2)));
        Assert.True(CampaignKeys.IsUnlocked(store, 3));
        Assert.Equal(7f, store.GetFloat(CampaignKeys.BestScore(2, "Night")));
        Assert.Equal(0f, store.GetFloat(CampaignKeys.BestScore(2, "Day")));

        rig.Progress.NextLevel();
        Assert.Equal(3, store.GetInt(GameConstants.keyForLevel));
        Assert.False(rig.Progress.completePanel!.ActiveSelf);
    }

    [Fact]
    public void Next_after_the_last_level_shows_the_campaign_complete_with_the_totals()
    {
        var rig = new CampaignRig(3);
        var store = SettingsStore.Current;
        // Level 1 gets only a best score and a time here, with no Won key stored, and the totals
        // below still count it among the levels won.
        store.SetFloat(CampaignKeys.BestScore(1, "Day"), 4f);
        BestTimes.Record(BestTimes.Key(1, "Day"), 61.5f);
        rig.Win(seconds: 1.02f, score: 3f);
        // The success dialog keeps the level's time; the scene's would, this fixture has none.
        BestTimes.Record(BestTimes.Key(3, "Day"), 20.25f);

        rig.Progress.NextLevel();
        // There is no level 4 to go to, so the stored level stays at 3 and the complete panel
        // takes the place of the success dialog.
        Assert.Equal(3, store.GetInt(GameConstants.keyForLevel));
        Assert.True(rig.Progress.completePanel!.ActiveSelf);
        Assert.False(rig.Flow.Success.ActiveSelf);
        // Levels 1 and 3 add up: 4 + 3 = 7 points, and 61.5 + 20.25 = 81.75 s, which reads
        // 1:21.75. Level 2 has no result and adds nothing.
        Assert.Equal("Day: 2 of 3 levels won\nTotal score 7\nTotal time " + "1:21.75",
            rig.Progress.totalsText!.Text);
    }

    [Fact]
    public void A_kill_count_counts_kills_only_once_the_objective_before_it_is_done()
    {
        var rig = new CampaignRig(1);
        var before = rig.Objective(1, 1);
        var nest = rig.Objective(1, 2).SceneObject;
        // The plain objective is removed at once so that the kill count can take its place on the
        // same object. Order is switched off because it would keep that object inactive until its
        // turn, and the test is about the gate set by "after".
        EngineObject.DestroyImmediate(rig.Objective(1, 2));
        rig.Setups[0].inOrder = false;
        var kills = nest.AddComponent<KillCountObjective>();
        kills.kills = 3;
        kills.after = before;
        var completed = new List<SceneObject>();
        // The event is static and outlives the rig, so the handler is taken off again at the end.
        // That works because two delegates for the same list and method are equal.
        LevelObject.Objective_Complete += completed.Add;
        rig.Flow.Run.Step(0.02f);

        // This kill comes before the earlier objective is done and the later hit does not kill, so
        // only two of the four reports count and 3 - 2 leaves 1.
        CombatReports.ReportEnemyHit(killed: true);
        before.ObjectiveCompleted();
        CombatReports.ReportEnemyHit(killed: false);
        CombatReports.ReportEnemyHit(killed: true);
        CombatReports.ReportEnemyHit(killed: true);
        Assert.Equal(1, kills.KillsLeft);
        Assert.DoesNotContain(nest, completed);
        CombatReports.ReportEnemyHit(killed: true);
        // One kill more than needed: the count must stop at 0 and the objective must not be
        // reported complete a second time.
        CombatReports.ReportEnemyHit(killed: true);
        Assert.Equal(0, kills.KillsLeft);
        Assert.Single(completed, nest);
        LevelObject.Objective_Complete -= completed.Add;
    }

    /// <summary>
    /// Only the level directly before counts: with level 1 won, level 2 opens and level 3 stays
    /// shut. Level 1 needs nothing, and the unlock setting opens level 5 with no win at all.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, true)]
    [InlineData(2, 0, 0, false)]
    [InlineData(2, 1, 0, true)]
    [InlineData(3, 1, 0, false)]
    [InlineData(3, 2, 0, true)]
    [InlineData(5, 0, 1, true)]
    public void A_level_opens_once_the_one_before_is_won_or_with_everything_unlocked(int level, int won, int unlockAll, bool open)
    {
        // A store of its own, so that wins kept in the shared current store cannot open a level
        // here.
        var store = new SettingsStore(null);
        if (won > 0)
        {
            store.SetInt(CampaignKeys.Won(won), 1);
        }
        store.SetInt(CampaignKeys.UnlockAll, unlockAll);
        Assert.Equal(open, CampaignKeys.IsUnlocked(store, level));
    }

    /// <summary>
    /// Zero, negative and NaN all stand for no time and give the dash. 65.5 s is one minute and 5.5
    /// s, with the seconds padded to two digits: 1:05.50.
    /// </summary>
    [Theory]
    [InlineData(0f, "\u2013")]
    [InlineData(-3f, "\u2013")]
    [InlineData(float.NaN, "\u2013")]
    [InlineData(65.5f, "1:05.50")]
    public void Times_read_minutes_seconds_and_hundredths_and_none_reads_a_dash(float seconds, string text)
    {
        Assert.Equal(text, CampaignKeys.FormatTime(seconds));
    }
}
