/*
 * Runs GUI code inside a headless engine and checks the draw commands, clicks and window order
 * that come out. A test hands its drawing code to a GuiProbe, steps the runner so that the hook
 * runs, and then reads the recorded commands by their text. Input is scripted on the runner's
 * backend before a step, so the step's GUI pass sees it. Variables captured by the hook, such as
 * click counters and the scroll position, carry results from one frame to the next.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using GuiApi = Copperhead.Engine.Gui.Gui;

namespace Copperhead.Engine.Tests.Gui;

public class GuiDrawListTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own loop; the initializer runs
    /// before the constructor resets the static Screen.
    /// </summary>
    private readonly HeadlessRunner _run = new();

    public GuiDrawListTests() => Screen.Reset();

    /// <summary>
    /// Reads the current loop at each access, so the list belongs to the latest step, not to the
    /// moment a test began.
    /// </summary>
    private IReadOnlyList<GuiCommand> Commands => EngineLoop.Current.GuiSystem!.Commands;

    /// <summary>
    /// Single throws when a text is missing or drawn twice, so a text looked up here must be unique
    /// within the frame.
    /// </summary>
    private GuiCommand Find(string text) => Commands.Single(c => c.Text == text);

    [Fact]
    public void BoxRecordsItsRectangleTextAndSaturatedTint()
    {
        var style = new GuiStyle("plain") { Normal = new GuiStyleState { TextColor = Color.White, BackgroundColor = new Color(0.5f, 0.5f, 0.5f, 1f) } };
        GuiProbe.Create("hud", () =>
        {
            // Green 20 lies far outside 0..1. The drawn colours are style times tint, then
            // clamped: background green 0.5 * 20 = 10 becomes 1, alpha 1 * 0.6 stays 0.6. The
            // command's Tint keeps the raw 20.
            GuiApi.Color = new Color(0f, 20f, 0f, 0.6f);
            // Screen.Width is 1280 after the reset, so the left edge is 1280 - 205 = 1075.
            GuiApi.Box(new Rect(Screen.Width - 205, 60, 200, 30), "Slow Mo: True", style);
        });
        _run.Step();

        var box = Find("Slow Mo: True");
        Assert.Equal(GuiCommandKind.Box, box.Kind);
        Assert.Equal(new Rect(1075, 60, 200, 30), box.Rect);
        Assert.Equal(new Color(0f, 1f, 0f, 0.6f), box.TextColor);
        Assert.Equal(new Color(0f, 1f, 0f, 0.6f), box.BackgroundColor);
        Assert.Equal(20f, box.Tint.G);
    }

    [Fact]
    public void TextEdgesComeFromTheStyleFadeWithTheTextAndAreOffWhereTheStyleHasNone()
    {
        // The box outline has alpha 0xcc / 255 = 0.8; the label's is fully transparent, which
        // turns its outline off.
        var skin = GuiSkinFile.Parse("""{ "styles": { "box": { "textOutline": "#102030cc" }, "label": { "textOutline": "#00000000" } } }""", "edged", "edged.json")!;
        GuiProbe.Create("hud", () =>
        {
            GuiApi.Skin = skin;
            GuiApi.Color = new Color(1f, 1f, 1f, 0.5f);
            GuiApi.Box(new Rect(0, 0, 100, 30), "fading");
            GuiApi.Label(new Rect(0, 40, 100, 30), "bare");
            // A null skin goes back to the built-in look, so one hook covers both skins.
            GuiApi.Skin = null;
            GuiApi.Color = Color.White;
            GuiApi.Label(new Rect(0, 80, 100, 30), "built-in");
        });
        _run.Step();

        var fading = Find("fading").OutlineColor;
        Assert.Equal(0x10 / 255f, fading.R, 4);
        // The outline's own 0.8 is multiplied by the text's alpha, so the half-transparent
        // GuiApi.Color fades both together.
        Assert.Equal(0.8f * Find("fading").TextColor.A, fading.A, 4);
        Assert.Equal(0f, Find("bare").OutlineColor.A);
        Assert.True(Find("built-in").OutlineColor.A > 0.5f, "the built-in look rings its text");
    }

    [Fact]
    public void EachHookStartsWithWhiteColourDepthZeroAndTheDefaultSkin()
    {
        // This hook leaves colour, depth and skin changed on purpose; the second one must not
        // inherit them.
        GuiProbe.Create("a", () =>
        {
            GuiApi.Color = Color.Red;
            GuiApi.Depth = 5;
            GuiApi.Skin = new GuiSkin();
        });
        var seen = new List<(Color, float, GuiSkin?)>();
        GuiProbe.Create("b", () => seen.Add((GuiApi.Color, GuiApi.Depth, GuiApi.Skin)));
        _run.Step();
        // Single also proves that the hook ran once in the step.
        Assert.Equal((Color.White, 0f, (GuiSkin?)null), seen.Single());
    }

    [Fact]
    public void LowerDepthDrawsOnTopWhateverTheHookOrder()
    {
        GuiProbe.Create("front", () =>
        {
            GuiApi.Box(new Rect(0, 0, 10, 10), "front");
            // Set after the box was drawn, yet the box still gets -10: depth counts for the hook's
            // whole output, not just for later calls.
            GuiApi.Depth = -10;
        });
        GuiProbe.Create("back", () => GuiApi.Box(new Rect(0, 0, 10, 10), "back"));
        GuiProbe.Create("far", () =>
        {
            GuiApi.Depth = 3;
            GuiApi.Box(new Rect(0, 0, 10, 10), "far");
        });
        _run.Step();

        var order = Commands.Select(c => c.Text ?? "").ToArray();
        // Drawn from the highest depth to the lowest, 3, 0, -10, so the last one ends up on top.
        Assert.Equal(["far", "back", "front"], order);
        Assert.Equal(-10f, Find("front").Depth);
    }

    [Fact]
    public void ButtonReportsTheClickOnlyInTheFrameTheButtonGoesDownOverIt()
    {
        var clicks = new List<int>();
        GuiProbe.Create("menu", () =>
        {
            if (GuiApi.Button(new Rect(100, 100, 150, 30), "Start Game"))
            {
                clicks.Add(Time.FrameCount);
            }
        });
        _run.InputBackend.SetMousePosition(new Vector2(120, 110));
        // A frame with the pointer resting on the button comes first, so hovering alone is shown
        // not to count as a click.
        _run.Step();
        _run.InputBackend.Press(MouseButton.Left);
        _run.Step();
        int pressedFrame = Time.FrameCount;
        // The button stays held for three more frames, which must not report the click again.
        _run.Step(3, 1f / 60f);
        _run.InputBackend.Release(MouseButton.Left);
        _run.InputBackend.SetMousePosition(new Vector2(10, 10));
        _run.Step();
        // This press lands at (10, 10), outside the button, which spans 100..250 by 100..130.
        _run.InputBackend.Tap(MouseButton.Left);
        _run.Step();

        Assert.Equal([pressedFrame], clicks);
    }

    [Fact]
    public void OneClickGoesToOneButtonAndWindowsInFrontBlockIt()
    {
        int under = 0, inWindow = 0, first = 0, second = 0;
        GuiProbe.Create("menu", () =>
        {
            // Called before the window in the same hook, yet it must still lose a click that falls
            // on the window.
            if (GuiApi.Button(new Rect(0, 0, 100, 100), "under"))
            {
                under++;
            }
            GuiApi.Window(7, new Rect(50, 50, 200, 200), _ =>
            {
                // Coordinates are relative to the window at (50, 50), so the click at (65, 85) is
                // (15, 35) here, inside 10..60 by 30..50.
                if (GuiApi.Button(new Rect(10, 30, 50, 20), "in window"))
                {
                    inWindow++;
                }
            }, "Window");
            if (GuiApi.Button(new Rect(300, 300, 50, 50), "first"))
            {
                first++;
            }
            if (GuiApi.Button(new Rect(300, 300, 50, 50), "second"))
            {
                second++;
            }
        });
        _run.Step();

        // Inside the window's rectangle the button beneath it gets nothing; the window's own button does.
        ClickAt(new Vector2(65, 85));
        Assert.Equal((0, 1), (under, inWindow));

        // Left of and above the window's corner at (50, 50), so the button underneath gets this
        // one.
        ClickAt(new Vector2(20, 20));
        Assert.Equal(1, under);

        ClickAt(new Vector2(310, 310));
        // Both buttons have the same rectangle; the one called first takes the click and the
        // second sees nothing.
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void WindowsDrawAboveTheirDepthInFrontOrderAndAClickFocusesOne()
    {
        GuiProbe.Create("menu", () =>
        {
            GuiApi.Window(0, new Rect(0, 0, 300, 300), _ => GuiApi.Label(new Rect(10, 30, 100, 20), "main text"), "Main Menu");
            // The small window asks for the front each time its content runs, which is what undoes
            // the focus change further down.
            GuiApi.Window(1, new Rect(50, 50, 150, 100), _ => GuiApi.BringWindowToFront(1), "Resolution");
            GuiApi.Box(new Rect(0, 0, 20, 20), "plain");
        });
        _run.Step();

        var order = Commands.Select(c => c.Text ?? "").ToArray();
        // The plain box is called last but drawn first, because windows come after ordinary
        // controls of their depth.
        Assert.Equal(["plain", "Main Menu", "main text", "Resolution"], order);
        Assert.Equal(new Rect(10, 30, 100, 20), Find("main text").Rect);
        Assert.Equal(new Rect(0, 0, 300, 300), Find("main text").Clip);

        // The click focuses the main window at the end of its frame; the next pass the small one pulls itself forward again.
        _run.InputBackend.SetMousePosition(new Vector2(250, 250));
        _run.InputBackend.Tap(MouseButton.Left);
        _run.Step();
        // The order runs from back to front. (250, 250) is inside window 0 but beyond window 1,
        // which ends at (200, 150), so 0 moves to the end.
        Assert.Equal([1, 0], EngineLoop.Current.GuiSystem!.WindowOrder);
        _run.Step();
        Assert.Equal([0, 1], EngineLoop.Current.GuiSystem!.WindowOrder);
    }

    [Fact]
    public void RowsPlaceFixedSizesSpaceAndMarginsInOrder()
    {
        GuiProbe.Create("menu", () =>
        {
            GuiLayout.BeginArea(new Rect(100, 50, 500, 300));
            GuiLayout.Space(10);
            GuiLayout.BeginHorizontal();
            GuiLayout.Box("1280 x 720", 150, 20);
            GuiLayout.Box("Fantastic", 150, 20);
            GuiLayout.Space(15);
            GuiLayout.BeginVertical();
            GuiLayout.Button("Restart Game", 150, 30);
            GuiLayout.EndVertical();
            GuiLayout.EndHorizontal();
            GuiLayout.Space(90);
            GuiLayout.Label("objective");
            GuiLayout.EndArea();
        });
        _run.Step();

        // Neighbours are kept apart by the larger of their margins (4 in the default skin), none at the edges.
        Assert.Equal(new Rect(100, 60, 150, 20), Find("1280 x 720").Rect);
        // 100 + 150 wide + a gap of 4 = 254.
        Assert.Equal(new Rect(254, 60, 150, 20), Find("Fantastic").Rect);
        // The explicit space adds to the margin instead of replacing it: 254 + 150 + 15 + 4 = 423.
        Assert.Equal(new Rect(423, 60, 150, 30), Find("Restart Game").Rect);
        var label = Find("objective").Rect;
        // The row is as high as its tallest part, the 30 high button, not the 20 high boxes; then
        // come the space of 90 and a gap of 2.
        Assert.Equal(new Vector2(100, 60 + 30 + 90 + 2), label.Position);
        // Without a fixed width the label takes the full width of the area.
        Assert.Equal(500, label.Width);
    }

    [Fact]
    public void FlexibleSpaceTakesWhatTheRowLeftInThePreviousFrame()
    {
        GuiProbe.Create("bar", () =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 400, 30));
            GuiLayout.BeginHorizontal();
            GuiLayout.FlexibleSpace();
            GuiLayout.Box("right", 100, 30);
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
        });
        // Two steps are needed, as the first pass measures what is left over and the second uses
        // it: 400 - 100 = 300.
        _run.Step(2, 1f / 60f);
        Assert.Equal(new Rect(300, 0, 100, 30), Find("right").Rect);
    }

    [Fact]
    public void ScrollViewClipsItsContentAndKeepsTheCallersPositionWithinIt()
    {
        var scroll = Vector2.Zero;
        GuiProbe.Create("help", () =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 480, 400));
            // The caller owns the position: it passes last frame's value in and must store the
            // returned one, or scrolling is lost.
            scroll = GuiLayout.BeginScrollView(scroll, 480, 115);
            for (int i = 0; i < 13; i++)
            {
                GuiLayout.Label("line " + i, 0, 20);
            }
            GuiLayout.EndScrollView();
            GuiLayout.EndArea();
        });
        _run.Step();
        Assert.Equal(new Rect(0, 0, 480, 115), Find("line 0").Clip);

        _run.InputBackend.SetMousePosition(new Vector2(100, 50));
        _run.InputBackend.SetWheel(-2f);
        _run.Step();
        // Two wheel units move 40 pixels, so one is worth 20, and the content shifts up by the
        // same amount.
        Assert.Equal(40f, scroll.Y);
        Assert.Equal(-40f, Find("line 0").Rect.Y);

        // 13 lines of 20 with label gaps of 2: 284 high in a view of 115.
        _run.InputBackend.SetWheel(-100f);
        _run.Step();
        // 100 units would ask for 2000 more pixels; the position stops at content height minus
        // view height, 284 - 115 = 169.
        Assert.Equal(284f - 115f, scroll.Y);
    }

    [Fact]
    public void OutsideThePassNothingIsDrawnOrClicked()
    {
        _run.InputBackend.Press(MouseButton.Left);
        _run.Step();
        // The button is down over a huge rectangle, but no hook is running, so the call returns
        // false. The unmatched EndArea must be harmless too.
        Assert.False(GuiApi.Button(new Rect(0, 0, 2000, 2000), "stray"));
        GuiLayout.EndArea();
        Assert.Empty(Commands);
    }

    private void ClickAt(Vector2 p)
    {
        _run.InputBackend.SetMousePosition(p);
        _run.InputBackend.Tap(MouseButton.Left);
        _run.Step();
        // Let the button come up again so the next click is a fresh press.
        _run.Step();
    }
}
