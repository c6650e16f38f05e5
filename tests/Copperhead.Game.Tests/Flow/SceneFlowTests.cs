/*
 * Runs scene loading, menu actions and dialog buttons headlessly and checks what a player would
 * see afterwards. A test that needs a scene builds its HeadlessRunner first, then creates objects,
 * and steps frames by hand; results are read back through static lookups such as SceneObject.Find.
 * The loading tests share LoadingRig, whose HeldSource reports one half and then parks its thread
 * until the test sets Release. The remaining tests wire a component to a button, panel, key or
 * link opener and inspect the outcome.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;
using Copperhead.Game.Services;

namespace Copperhead.Game.Tests.Flow;

public class SceneFlowTests
{
    /// <summary>A scene whose reading stops halfway until the test lets it go on.</summary>
    private sealed class HeldSource : ISceneSource
    {
        public readonly ManualResetEventSlim Reached = new();
        /// <summary>
        /// Stays set once set, so a test may release before the load begins and Prepare then runs
        /// straight through.
        /// </summary>
        public readonly ManualResetEventSlim Release = new();

        public object? Prepare() => Prepare(_ => { });

        public object? Prepare(Action<float> progress)
        {
            // Progress is reported before Reached is set, so a test woken by Reached can rely on
            // the half being known.
            progress(0.5f);
            Reached.Set();
            // Bounded only so that a test that failed before letting it go does not hold a thread for ever.
            Release.Wait(TimeSpan.FromSeconds(60));
            return null;
        }

        public void Build(object? prepared, Scene scene) => new SceneObject("Arrived");
    }

    /// <summary>
    /// Steps no frame, so a caller can still change SceneIndex before the load begins. "Level" sits
    /// at index 1, which the progress test gets without setting SceneIndex.
    /// </summary>
    private static (HeadlessRunner Run, LoadingSceeen Screen, HeldSource Source) LoadingRig()
    {
        var run = GameSetup.Headless();
        var source = new HeldSource();
        run.Scenes.SetBuildList([
            new SceneEntry("Menu", new CodeSceneSource(_ => new SceneObject("MenuRoot"))),
            new SceneEntry("Level", source),
        ]);
        var screen = new SceneObject("Loading").AddComponent<LoadingSceeen>();
        screen._LoadingBar = new SceneObject("Bar").AddComponent<UiImage>();
        screen._LoadText = new SceneObject("Text").AddComponent<UiText>();
        screen._LoadingStr = ["Loading", "Loading...", "never shown"];
        return (run, screen, source);
    }

    [Fact]
    public void The_loading_screen_shows_the_real_progress_with_alternating_tails_and_then_the_scene()
    {
        var (run, screen, source) = LoadingRig();
        run.Step(0.02f);
        // The reading runs on the thread pool, which a busy machine may be slow to start: wait in real time.
        Assert.True(source.Reached.Wait(TimeSpan.FromSeconds(60)));
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            run.Step(0.02f);
            seen.Add(screen._LoadText!.Text);
            // The source reported 0.5 and the bar shows 0.45, so reading counts for nine tenths of
            // the whole: 0.5 x 0.9.
            Assert.Equal(0.45f, screen._LoadingBar!.FillAmount, 5);
        }
        // Either tail may come first; what matters is that the next frame differs and the one
        // after matches again.
        Assert.Contains(seen[0], new[] { "45 % Loading", "45 % Loading..." });
        Assert.NotEqual(seen[0], seen[1]);
        Assert.Equal(seen[0], seen[2]);

        source.Release.Set();
        // The load finishes on another thread but the scene arrives during a step, so sleeping and
        // stepping alternate. The time limit turns a stuck load into a failed assertion instead of
        // a hang.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); SceneObject.Find("Arrived") is null && waited.Elapsed < TimeSpan.FromSeconds(60);)
        {
            Thread.Sleep(5);
            run.Step(0.02f);
        }
        Assert.NotNull(SceneObject.Find("Arrived"));
        Assert.Null(SceneObject.Find("Loading"));
        // The loading object has left the scene, yet the test's own reference still lets it read
        // the final progress.
        Assert.Equal(1f, screen.Loading!.Progress);
    }

    [Fact]
    public void A_scene_that_is_not_in_the_build_list_leaves_a_clear_message_on_the_loading_screen()
    {
        var (run, screen, source) = LoadingRig();
        // Valid indices are 0 and 1. This must be set before the first step, which starts the
        // load.
        screen.SceneIndex = 9;
        source.Release.Set();
        run.Step(0.02f);
        Assert.Equal("The scene could not be loaded.", screen._LoadText!.Text);
        Assert.NotNull(SceneObject.Find("Loading"));
    }

    /// <summary>
    /// 0.6381818 gives 63 where rounding would give 64. 0.29f is stored slightly below 0.29, so
    /// cutting a more precise product would give 28 instead of 29. NaN must read as 0.
    /// </summary>
    [Theory]
    [InlineData(0.45f, "45 % x")]
    [InlineData(0f, "0 % x")]
    [InlineData(0.125f, "12 % x")]
    [InlineData(0.6381818f, "63 % x")]
    [InlineData(0.29f, "29 % x")]
    [InlineData(0.999f, "99 % x")]
    [InlineData(1f, "100 % x")]
    [InlineData(float.NaN, "0 % x")]
    public void Loading_percentages_are_whole_numbers_cut_not_rounded(float progress, string text)
    {
        Assert.Equal(text, LoadingSceeen.Format(progress, "x"));
    }

    /// <summary>
    /// Index 1 and the name "Level" mean the same build list entry, and both pass through the
    /// button's one Argument.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData("Level")]
    public void Loading_a_scene_from_a_game_over_dialog_starts_it_at_normal_speed(object which)
    {
        var run = GameSetup.Headless();
        run.Scenes.SetBuildList([
            new SceneEntry("Menu", new CodeSceneSource(_ => new SceneObject("MenuRoot"))),
            new SceneEntry("Level", new CodeSceneSource(_ => new SceneObject("LevelRoot"))),
        ]);
        var helper = new SceneObject("Dialog").AddComponent<UIHelper>();
        var button = new SceneObject("Retry").AddComponent<UiButton>();
        button.Target = helper.SceneObject;
        // The method is named by text, so renaming loadLevel breaks the button without a compile
        // error.
        button.Method = "loadLevel";
        button.Argument = which;
        run.Step(0.02f);
        Time.TimeScale = 0f;
        button.Click();
        // Checked before any step: normal speed must be back within the click itself, not only
        // once the new scene is in.
        Assert.Equal(1f, Time.TimeScale);
        run.Step(0.02f);
        Assert.NotNull(SceneObject.Find("LevelRoot"));
        Assert.Null(SceneObject.Find("Dialog"));
    }

    [Fact]
    public void Panels_are_shown_and_hidden_and_exit_quits()
    {
        GameSetup.Headless();
        var helper = new SceneObject("Menu").AddComponent<UIHelper>();
        var panel = FlowRig.Dialog("Panel");
        helper.setObjectActive(panel);
        Assert.True(panel.ActiveSelf);
        helper.setActiveObjectFalse(panel);
        Assert.False(panel.ActiveSelf);
        // Nothing is asserted for null; the call only has to return without throwing.
        helper.setObjectActive(null);
        helper.ExitGame();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Escape_opens_the_panel_and_never_closes_it()
    {
        var run = GameSetup.Headless();
        var handler = new SceneObject("Menu").AddComponent<EscapeKeyHandler>();
        // No panel is assigned yet, so this press covers the null case. The panel given later must
        // stay hidden after a step without a new press, so this one is not carried over.
        run.InputBackend.Tap(Key.Escape);
        run.Step(0.02f);

        var panel = FlowRig.Dialog("ExitPanel");
        handler.objectToEnable = panel;
        run.Step(0.02f);
        Assert.False(panel.ActiveSelf);
        // Two presses are needed: a toggle would pass the first and hide the panel on the second.
        for (int i = 0; i < 2; i++)
        {
            run.InputBackend.Tap(Key.Escape);
            run.Step(0.02f);
            Assert.True(panel.ActiveSelf);
        }
    }

    [Fact]
    public void The_menu_link_actions_open_the_settings_assets_links_as_they_stand_at_the_press()
    {
        var opened = new List<string>();
        // The runner is built only for its effect: it puts in place the platform whose link opener
        // records each address.
        _ = new HeadlessRunner(GameSetup.Create() with { Platform = EnginePlatform.Headless with { LinkOpener = url => { opened.Add(url); return Task.FromResult(true); } } });
        var helper = new SceneObject("Menu").AddComponent<UIHelper>();
        var settings = ZSettings.Instance;
        settings.RateLink_Android = "https://example.org/rate";
        settings.MoreAppLink_Android = "https://example.org/more";
        settings.facebook_link = "https://example.org/f";
        settings.twitter_link = "https://example.org/t";
        settings.googleplus_link = "https://example.org/g";

        helper.RateUs();
        helper.MoreApps();
        helper.FaceBook();
        helper.Twitter();
        helper.GooglePlus();
        // Changing the link between two presses shows that RateUs reads the setting at each press
        // and keeps no earlier copy.
        settings.RateLink_Android = "";
        helper.RateUs();

        Assert.Equal(["https://example.org/rate", "https://example.org/more", "https://example.org/f",
            "https://example.org/t", "https://example.org/g", ""], opened);
    }
}
