/*
 * Drives the main menu scene in a headless engine and checks its hover colours, sounds, mode
 * marks, exit question and link notices. Load wires a HeardSounds recorder and a link opener into
 * the engine's platform and returns them in a Menu, whose helpers find objects, move the pointer,
 * click and read the GUI's draw list. Input acts only when frames are stepped, so the helpers step
 * after each move or press. Links go no further than the Opened list, and the test's Answer
 * function decides what the opener reports back.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

/// <summary>The game's own menu scene, driven with the mouse and keys: what it shows and plays back.</summary>
public class MenuAnswersTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Ties one running engine to its recorder and its link opener, so a test can act on the menu
    /// and look at the results through a single object.
    /// </summary>
    private sealed class Menu
    {
        public required HeadlessRunner Run;
        public required HeardSounds Sounds;
        public readonly List<string> Opened = new();
        /// <summary>
        /// Answers true at once unless a test replaces it, which has to happen before the click
        /// that opens the link.
        /// </summary>
        public Func<string, Task<bool>> Answer = _ => Task.FromResult(true);

        public IReadOnlyList<GuiCommand> Commands => ((GuiSystem)Run.Loop.Gui!).Commands;

        // Hidden objects too (the exit question, the mark of the mode not chosen).
        public SceneObject Object(string path)
        {
            // Only the root is looked up by SceneObject.Find, which passes over inactive objects;
            // the rest of the path goes through the root's Transform, which reaches them.
            var root = SceneObject.Find("/MenuUi") ?? throw new InvalidOperationException("the menu has no /MenuUi");
            // Cuts the root's name off the path: "/MenuUi/ExitPanel/NoButton" becomes
            // "ExitPanel/NoButton", and "/MenuUi" alone becomes empty and gives the root itself.
            string below = path["/MenuUi".Length..].TrimStart('/');
            return below.Length == 0 ? root : root.Transform.Find(below)?.SceneObject ?? throw new InvalidOperationException(path + " is not in the menu");
        }

        public UiButton Button(string name) => Object("/MenuUi/" + name).GetComponent<UiButton>()!;

        public void Step(int frames = 1) => Run.Step(frames, Frame);

        public void PointAt(string name)
        {
            // Aims at the centre of the button's rectangle on screen; the step after it lets the
            // hover state follow.
            Run.InputBackend.SetMousePosition(Object("/MenuUi/" + name).GetComponent<UiRect>()!.ScreenRect.Center);
            Step();
        }

        public void Click(string name)
        {
            PointAt(name);
            Run.InputBackend.Tap(MouseButton.Left);
            Step();
            // The press is taken at the end of the frame's GUI pass: what it changed is drawn in the next.
            Step();
        }

        // The draw-list entry of a button's picture.
        public GuiCommand Picture(string name)
        {
            var rect = Object("/MenuUi/" + name).GetComponent<UiRect>()!.ScreenRect;
            // Matches by exact rectangle, and Single throws when no filled rectangle or more than
            // one lies there, so a button that is not drawn fails the test here.
            return Commands.Single(c => c.Kind == GuiCommandKind.Rectangle && c.Rect == rect);
        }
    }

    private static Menu Load(string mode = "Day")
    {
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        var sounds = new HeardSounds();
        // Declared ahead of the runner because the opener below captures the variable, while the
        // Menu itself needs the finished runner. It is filled before the scene loads, so a click
        // finds it set.
        Menu? menu = null;
        var run = new HeadlessRunner(GameSetup.Create() with
        {
            ContentRoot = root,
            RethrowExceptions = true,
            Platform = EnginePlatform.Headless with
            {
                Audio = sounds,
                LinkOpener = url =>
                {
                    menu!.Opened.Add(url);
                    return menu.Answer(url);
                },
            },
        });
        menu = new Menu { Run = run, Sounds = sounds };
        SettingsStore.Current.SetString("_ModeSelectionKey", mode);
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Menu")));
        // A few frames let the scene's objects start and the GUI fill its draw list before a test
        // reads them.
        menu.Step(3);
        return menu;
    }

    [Fact]
    public void A_button_lights_up_under_the_pointer_alone_and_goes_back_when_the_pointer_leaves()
    {
        var menu = Load();
        // Parks the pointer in the corner, away from the buttons, so the colour read next is the
        // resting one.
        menu.Run.InputBackend.SetMousePosition(new System.Numerics.Vector2(5, 5));
        menu.Step();
        var resting = menu.Picture("PlayButton").BackgroundColor;

        menu.PointAt("PlayButton");
        Assert.True(menu.Button("PlayButton").IsHovered);
        Assert.False(menu.Button("ExitButton").IsHovered);
        var lit = menu.Picture("PlayButton").BackgroundColor;
        Assert.True(lit.R + lit.G + lit.B > resting.R + resting.G + resting.B + 0.1f, $"the hovered button should be brighter: {resting} then {lit}");
        Assert.Equal(menu.Picture("ExitButton").BackgroundColor, Rest(menu, "ExitButton"));

        menu.PointAt("ExitButton");
        Assert.False(menu.Button("PlayButton").IsHovered);
        Assert.Equal(resting, menu.Picture("PlayButton").BackgroundColor);
    }

    /// <summary>
    /// The colour expected of a button's picture without the pointer on it: its image's own colour,
    /// passed through Saturated before it is compared with the draw list.
    /// </summary>
    private static Engine.Rendering.Color Rest(Menu menu, string name) =>
        menu.Object("/MenuUi/" + name).GetComponent<UiImage>()!.Color.Saturated;

    [Fact]
    public void Every_button_press_plays_the_click_and_the_menu_plays_its_music()
    {
        var menu = Load();
        Assert.True(menu.Sounds.Playing("menuMusic"), "the menu's music should loop from the start");
        // With no click heard yet, the count of three below comes from the three presses alone.
        Assert.DoesNotContain("click", menu.Sounds.Heard);
        menu.Click("DayButton");
        menu.Click("NightButton");
        menu.Click("ExitButton");
        Assert.Equal(3, menu.Sounds.Heard.Count(c => c == "click"));
        // A press that misses every button plays nothing.
        menu.Run.InputBackend.SetMousePosition(new System.Numerics.Vector2(640, 20));
        menu.Step();
        menu.Run.InputBackend.Tap(MouseButton.Left);
        menu.Step();
        Assert.Equal(3, menu.Sounds.Heard.Count(c => c == "click"));
    }

    [Fact]
    public void The_chosen_mode_stays_marked_after_the_pointer_leaves_and_when_the_menu_comes_back()
    {
        var menu = Load("Day");
        Assert.True(menu.Object("/MenuUi/DayButton/Chosen").ActiveInHierarchy);
        Assert.False(menu.Object("/MenuUi/NightButton/Chosen").ActiveInHierarchy);

        menu.Click("NightButton");
        // Moves the pointer to another button and waits, so the mark seen next cannot be a mere
        // hover effect.
        menu.PointAt("PlayButton");
        menu.Step(3);
        Assert.True(menu.Object("/MenuUi/NightButton/Chosen").ActiveInHierarchy);
        Assert.False(menu.Object("/MenuUi/DayButton/Chosen").ActiveInHierarchy);
        Assert.Contains(menu.Commands, c => c.Text == "Mode: Night");

        // Loads the scene anew in the same engine. The test began with Day, so a mark on Night
        // here must come from the choice stored by the click.
        Assert.True(menu.Run.Scenes.LoadSceneNow(menu.Run.Scenes.GetBuildIndex("Menu")));
        menu.Step(2);
        Assert.True(menu.Object("/MenuUi/NightButton/Chosen").ActiveInHierarchy);
        Assert.False(menu.Object("/MenuUi/DayButton/Chosen").ActiveInHierarchy);
    }

    [Fact]
    public void Escape_opens_the_exit_question_and_closes_it_again_and_No_closes_it_too()
    {
        var menu = Load();
        var panel = menu.Object("/MenuUi/ExitPanel");
        menu.Run.InputBackend.Tap(Key.Escape);
        menu.Step();
        Assert.True(panel.ActiveSelf);
        // Further frames without a key show that one press toggles the question once and does not
        // close it again by itself.
        menu.Step(5);
        Assert.True(panel.ActiveSelf);
        menu.Run.InputBackend.Tap(Key.Escape);
        menu.Step();
        Assert.False(panel.ActiveSelf);
        Assert.False(Application.QuitRequested);

        menu.Click("ExitButton");
        Assert.True(panel.ActiveSelf);
        menu.Click("ExitPanel/NoButton");
        Assert.False(panel.ActiveSelf);
        Assert.False(Application.QuitRequested);
    }

    /// <summary>
    /// Each row holds the button to click, the opener's answer and the notice expected once that
    /// answer is in.
    /// </summary>
    public static TheoryData<string, bool, string> Links => new()
    {
        { "RateUsButton", true, LinkNotice.Opened },
        { "MoreGamesButton", false, LinkNotice.NoBrowser },
        { "TwitterButton", true, LinkNotice.Opened },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_says_for_two_seconds_whether_the_browser_took_it(string button, bool browser, string told)
    {
        var menu = Load();
        // Keeps the opener's answer pending, so the Opening notice can be seen before the result
        // arrives.
        var answer = new TaskCompletionSource<bool>();
        menu.Answer = _ => answer.Task;
        menu.Click(button);
        Assert.Single(menu.Opened);
        Assert.Contains(menu.Commands, c => c.Text == LinkNotice.Opening);

        answer.SetResult(browser);
        menu.Step();
        Assert.Contains(menu.Commands, c => c.Text == told);
        // The two waits bracket the two seconds: after 1.8 s the notice must still stand, and
        // after 2.2 s in all it must be gone.
        menu.Run.Advance(1.8f, Frame);
        Assert.Contains(menu.Commands, c => c.Text == told);
        menu.Run.Advance(0.4f, Frame);
        Assert.DoesNotContain(menu.Commands, c => c.Text == told);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    public void A_link_that_is_no_web_address_is_told_as_such_rather_than_as_a_missing_browser(string link)
    {
        var menu = Load();
        // Set after the menu has loaded and before the click, so the test depends on the link
        // being read when the button is pressed.
        Copperhead.Game.Services.ZSettings.Instance.RateLink_Android = link;
        menu.Click("RateUsButton");
        // It is still handed to the platform as the settings asset gives it; the desktop's opener refuses it.
        Assert.Equal([link], menu.Opened);
        Assert.Contains(menu.Commands, c => c.Text == LinkNotice.NotALink);
        menu.Run.Advance(2.2f, Frame);
        Assert.DoesNotContain(menu.Commands, c => c.Text == LinkNotice.NotALink);
    }

    [Fact]
    public void An_opener_that_fails_outright_is_told_as_no_browser()
    {
        var menu = Load();
        // The task fails instead of answering false, and the player must be told the same as for a
        // false answer.
        menu.Answer = _ => Task.FromException<bool>(new InvalidOperationException("no desktop"));
        menu.Click("FacebookButton");
        Assert.Contains(menu.Commands, c => c.Text == LinkNotice.NoBrowser);
    }
}
