/*
 * Plays the campaign headless, from the main menu's level list to the end of the last level. The
 * level tests load River Camp at a given level and mode through RiverCampRig, while the menu tests
 * build their own runner in LoadMenu. Progress passes between menu and levels through
 * SettingsStore.Current, so the tests write or read its CampaignKeys entries instead of playing
 * earlier levels. Buttons are clicked by scene path, and a frame is stepped after each click
 * before its effect is checked.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>The shipped campaign: River Camp's five levels as the scene holds them, and their choice in the main menu.</summary>
public class CampaignContentTests
{
    /// <summary>
    /// Each row gives level, mode, start x, start z and countdown in seconds. Level 1 has two rows
    /// because its start depends on the mode: (-10, -45) by day and (45, -40) by night.
    /// </summary>
    [Theory]
    [InlineData(1, "Day", -10, -45, 120)]
    [InlineData(1, "Night", 45, -40, 120)]
    [InlineData(2, "Day", -31.7, 21.7, 110)]
    [InlineData(3, "Night", 35, 36, 90)]
    [InlineData(4, "Day", -24, 10, 150)]
    [InlineData(5, "Night", 45, -40, 220)]
    public void Each_level_starts_at_its_own_place_with_its_own_countdown_and_spawners(int level, string mode, float x, float z, float seconds)
    {
        RiverCampRig.Load(mode, level: level).Step(1f / 60f);
        var manager = EngineObject.FindFirstOfType<LevelManager>()!;
        Assert.Equal(level, manager.CurrentLevelNumber);
        // levelTime is the full length of the countdown, not what is left of it, so the frame
        // already stepped does not spoil the exact comparison.
        Assert.Equal(seconds, EngineObject.FindFirstOfType<GameTime>()!.levelTime);
        var at = RiverCampRig.Player.Transform.Position;
        // Height is left out, so only the place on the ground has to match, and it has to match
        // exactly.
        Assert.Equal(new Vector2(x, z), new Vector2(at.X, at.Z));
        for (int l = 1; l <= CampaignKeys.LevelCount; l++)
        {
            // Level numbers start at 1 and the levels array at 0. For the row (3, "Night"),
            // levels[2] alone may be active, and Level3/Night is the one spawner path that may be
            // found; the other nine must come back null.
            bool played = l == level;
            Assert.Equal(played, manager.levels[l - 1].ActiveSelf);
            Assert.Equal(played && mode == "Day", SceneObject.Find($"/Flow/LevelSpawners/Level{l}/Day") is not null);
            Assert.Equal(played && mode == "Night", SceneObject.Find($"/Flow/LevelSpawners/Level{l}/Night") is not null);
        }
        var setup = manager.levels[level - 1].GetComponent<LevelSetup>()!;
        Assert.Equal(setup.objective, EngineObject.FindFirstOfType<MainMenu>()!.objective);
        // Later objectives stay inactive until the one before is done, so the search has to
        // include inactive ones or their texts would go unchecked.
        foreach (var objective in manager.levels[level - 1].GetComponentsInChildren<LevelObject>(includeInactive: true))
        {
            Assert.False(string.IsNullOrWhiteSpace(objective.ObjectiveText), objective.Name + " needs a text for the HUD");
        }
    }

    // Completes the played level's objectives one after the other, as its triggers would.
    private static void WinLevel(HeadlessRunner run, int level)
    {
        var manager = EngineObject.FindFirstOfType<LevelManager>()!;
        var objectives = manager.levels[level - 1].GetComponent<LinkedLevels>()!.objectives;
        foreach (var objective in objectives)
        {
            // No frame is stepped between objectives, so completing one must open the next within
            // the same call. The list's order therefore has to be the order in which they unlock.
            Assert.True(objective.ActiveSelf, objective.Name + " should be open once the one before is done");
            objective.GetComponent<LevelObject>()!.ObjectiveCompleted();
        }
        // The success dialog's button is pressed right after this method returns, so the win gets
        // one frame to take effect.
        run.Step(1f / 60f);
    }

    [Fact]
    public void Next_on_a_won_level_plays_the_next_and_after_the_last_the_campaign_is_complete()
    {
        var run = RiverCampRig.Load("Night", level: 4);
        RiverCampRig.ClickStartGame(run);
        WinLevel(run, 4);
        // The win is stored under the level's number alone; the key carries no mode.
        Assert.Equal(1, SettingsStore.Current.GetInt(CampaignKeys.Won(4)));
        Press("/Flow/Dialogs/SuccessDialog/NextButton");
        run.Step(1f / 60f);
        Assert.Equal(5, SettingsStore.Current.GetInt(GameConstants.keyForLevel));
        Assert.Equal("Loading", run.Scenes.ActiveScene.Name);

        // A second load, straight into the last level. The total below says 1 of 5, which holds
        // only if the win of level 4 above is not carried over into this run.
        run = RiverCampRig.Load("Night", level: 5);
        RiverCampRig.ClickStartGame(run);
        WinLevel(run, 5);
        Press("/Flow/Dialogs/SuccessDialog/NextButton");
        run.Step(1f / 60f);
        // After the last level there is nothing to load, so "Next" stays in the scene and swaps
        // the success dialog for the campaign's totals.
        Assert.Equal("RiverCamp", run.Scenes.ActiveScene.Name);
        Assert.Null(SceneObject.Find("/Flow/Dialogs/SuccessDialog"));
        var totals = SceneObject.Find("/Flow/Dialogs/CampaignComplete/Totals")!.GetComponent<UiText>()!.Text;
        // Only the start of the text is compared, which leaves the score itself free to change.
        Assert.StartsWith("Night: 1 of 5 levels won\nTotal score ", totals);
        Press("/Flow/Dialogs/CampaignComplete/MenuButton");
        run.Step(1f / 60f);
        Assert.Equal("Menu", run.Scenes.ActiveScene.Name);
    }

    private static HeadlessRunner LoadMenu()
    {
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        // With RethrowExceptions on, an exception thrown in game code is meant to fail the test
        // instead of being swallowed by the loop.
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = root, RethrowExceptions = true });
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Menu")));
        return run;
    }

    /// <summary>
    /// Clicks the button directly, without mouse or screen position. A path that finds nothing ends
    /// the test with a null reference.
    /// </summary>
    private static void Press(string path) => SceneObject.Find(path)!.GetComponent<UiButton>()!.Click();

    [Fact]
    public void The_menu_offers_a_level_only_once_the_one_before_is_won_and_plays_the_one_chosen()
    {
        var run = LoadMenu();
        var store = SettingsStore.Current;
        // The records go in before the level panel is opened. Only level 1 counts as won, which
        // opens level 2 and leaves level 3 locked. The day has no record and shows dashes; the
        // night's 65.5 seconds read as 1:05.50.
        store.SetInt(CampaignKeys.Won(1), 1);
        store.SetFloat(CampaignKeys.BestScore(1, "Night"), 12f);
        BestTimes.Record(BestTimes.Key(1, "Night"), 65.5f);
        Press("/MenuUi/LevelsButton");
        run.Step(1f / 60f);
        Assert.Equal("1. River Camp", SceneObject.Find("/MenuUi/LevelPanel/Level1/Label")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Day: best \u2013, \u2013    Night: best 12, 1:05.50", SceneObject.Find("/MenuUi/LevelPanel/Record1")!.GetComponent<UiText>()!.Text);
        Assert.Equal("3. The convoy road  (locked)", SceneObject.Find("/MenuUi/LevelPanel/Level3/Label")!.GetComponent<UiText>()!.Text);

        // The locked level is tried first, because choosing an open one leaves the menu. Its click
        // must change nothing.
        Press("/MenuUi/LevelPanel/Level3");
        run.Step(1f / 60f);
        Assert.Equal("Menu", run.Scenes.ActiveScene.Name);
        Press("/MenuUi/LevelPanel/Level2");
        run.Step(1f / 60f);
        Assert.Equal(2, store.GetInt(GameConstants.keyForLevel));
        Assert.Equal("Loading", run.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unlocking_everything_opens_every_level_in_the_menu()
    {
        var run = LoadMenu();
        // No win is stored here, so the levels after the first can be open only because of this
        // setting.
        SettingsStore.Current.SetInt(CampaignKeys.UnlockAll, 1);
        Press("/MenuUi/LevelsButton");
        run.Step(1f / 60f);
        for (int l = 1; l <= CampaignKeys.LevelCount; l++)
        {
            Assert.True(SceneObject.Find($"/MenuUi/LevelPanel/Level{l}")!.GetComponent<UiButton>()!.Interactable);
            Assert.DoesNotContain("locked", SceneObject.Find($"/MenuUi/LevelPanel/Level{l}/Label")!.GetComponent<UiText>()!.Text);
        }
    }
}
