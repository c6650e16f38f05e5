/*
 * Checks how anchored rectangles, canvas order and clicks behave in a headless engine. Bar builds
 * a canvas with one 200 by 20 image, and the tests read the result from the screen rectangle, the
 * GUI command list or click counters. Drawing and clicks take effect when the runner steps, so a
 * step must come before the assertions on them.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Tests.Gui;
using Copperhead.Engine.Ui;
using GuiApi = Copperhead.Engine.Gui.Gui;

namespace Copperhead.Engine.Tests.Ui;

public class UiLayoutTests
{
    private readonly HeadlessRunner _run = new();

    /// <summary>
    /// Screen is static, and one test changes its resolution, so the size is reset for each test.
    /// </summary>
    public UiLayoutTests() => Screen.Reset();

    private static (SceneObject Canvas, UiImage Image, UiRect Rect) Bar(int order, Vector2 anchor, Vector2 offset)
    {
        var canvas = new SceneObject("Canvas " + order);
        canvas.AddComponent<Canvas>().SortingOrder = order;
        var bar = new SceneObject("Bar " + order);
        bar.Transform.SetParent(canvas.Transform, false);
        var rect = bar.AddComponent<UiRect>();
        rect.SetFixed(anchor, offset, new Vector2(200, 20));
        return (canvas, bar.AddComponent<UiImage>(), rect);
    }

    [Fact]
    public void AnchoredRectanglesFollowTheWindowSize()
    {
        // Anchor (1, 1) is the bottom right corner and y grows downwards. In the initial 1280 by
        // 720 window, 1280 - 210 = 1070 and 720 - 30 = 690; at 800 by 600 the same offsets give
        // 590 and 570.
        var (_, _, bottomRight) = Bar(0, new Vector2(1, 1), new Vector2(-210, -30));
        Assert.Equal(new Rect(1070, 690, 200, 20), bottomRight.ScreenRect);
        Screen.SetResolution(800, 600, false);
        Assert.Equal(new Rect(590, 570, 200, 20), bottomRight.ScreenRect);

        // Set up without anchors or a parent, the rectangle stretches over the window: ten pixels
        // off each side of 800 by 600 leave 780 by 580.
        var stretched = new SceneObject("Panel").AddComponent<UiRect>();
        stretched.OffsetMin = new Vector2(10, 10);
        stretched.OffsetMax = new Vector2(-10, -10);
        Assert.Equal(new Rect(10, 10, 780, 580), stretched.ScreenRect);
    }

    /// <summary>
    /// NaN needs a case of its own, since it fails every ordered comparison and can slip through a
    /// plain clamp.
    /// </summary>
    [Theory]
    [InlineData(0.85f, 0.85f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsKeptWithinZeroAndOne(float set, float read)
    {
        var image = new SceneObject("Bar").AddComponent<UiImage>();
        image.FillAmount = set;
        Assert.Equal(read, image.FillAmount);
    }

    [Fact]
    public void CanvasesDrawBySortingOrderBelowTheImmediateGuiWithTheirFillAndColour()
    {
        // The upper canvas is created first, so drawing in order of creation would fail the test.
        var (_, top, _) = Bar(1, Vector2.Zero, Vector2.Zero);
        var (_, bottom, _) = Bar(0, Vector2.Zero, Vector2.Zero);
        top.Color = new Color(0, 0, 1, 1);
        top.FillAmount = 0.5f;
        bottom.Color = new Color(1, 0, 0, 1);
        GuiProbe.Create("hud", () => GuiApi.Box(new Rect(0, 0, 10, 10), "gui"));
        _run.Step();

        var list = EngineLoop.Current.GuiSystem!.Commands;
        Assert.Equal(3, list.Count);
        Assert.Equal(new Color(1, 0, 0, 1), list[0].BackgroundColor);
        Assert.Equal((new Color(0, 0, 1, 1), 0.5f), (list[1].BackgroundColor, list[1].FillAmount));
        Assert.Equal("gui", list[2].Text);
    }

    [Fact]
    public void AUiButtonGetsTheClickTheGuiLeftAndOnlyTheTopOne()
    {
        int low = 0, high = 0, gui = 0;
        // The low bar spans x 0 to 200, the high one 100 to 300 and the GUI button 0 to 50. So x =
        // 150 tests bar over bar, 25 tests GUI over bar, and 75 hits the low bar alone.
        var (_, _, lowRect) = Bar(0, Vector2.Zero, new Vector2(0, 0));
        lowRect.SceneObject.AddComponent<UiButton>().OnClick = () => low++;
        var (_, _, highRect) = Bar(2, Vector2.Zero, new Vector2(100, 0));
        highRect.SceneObject.AddComponent<UiButton>().OnClick = () => high++;
        GuiProbe.Create("hud", () =>
        {
            if (GuiApi.Button(new Rect(0, 0, 50, 20), "gui"))
            {
                gui++;
            }
        });

        Click(new Vector2(150, 10));
        Click(new Vector2(25, 10));
        Assert.Equal((0, 1, 1), (low, high, gui));
        Click(new Vector2(75, 10));
        Assert.Equal((1, 1, 1), (low, high, gui));
    }

    private void Click(Vector2 at)
    {
        // The position is set before the tap so that the click lands there, and both steps run
        // before returning, so callers can check their counters at once.
        _run.InputBackend.SetMousePosition(at);
        _run.InputBackend.Tap(MouseButton.Left);
        _run.Step();
        _run.Step();
    }
}
