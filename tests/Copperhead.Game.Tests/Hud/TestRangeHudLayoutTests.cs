/*
 * Loads the TestRange scene at a given screen size and looks for text hidden by later drawing. The
 * draw list is taken in order, so an entry further on lies on top of the earlier ones. Each
 * readable text is compared with everything visible that follows it, and all overlaps are reported
 * together.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Hud;

/// <summary>What a player sees of the range's HUD: every text must stay readable, in play and behind the end dialogs.</summary>
public class TestRangeHudLayoutTests
{
    private static HeadlessRunner LoadRange(int width, int height)
    {
        var run = GameSetup.Headless();
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        ContentLoader.RegisterAll(root);
        run.Scenes.SetBuildList(ContentLoader.LoadBuildList(root));
        // The size is set before the scene loads, so the HUD is laid out for it from its first
        // frame.
        Screen.Width = width;
        Screen.Height = height;
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("TestRange")));
        run.Step(10, 1f / 60f);
        return run;
    }

    /// <summary>
    /// With a texture, only the alpha of TextColor counts; without one, either a background or a
    /// text colour that is not fully transparent makes the entry visible.
    /// </summary>
    private static bool Visible(GuiCommand c) =>
        c.Rect.Width > 0f && c.Rect.Height > 0f && (c.Texture is not null ? c.TextColor.A > 0f : c.BackgroundColor.A > 0f || c.TextColor.A > 0f);

    private static bool HasText(GuiCommand c) => !string.IsNullOrWhiteSpace(c.Text) && c.TextColor.A > 0f;

    // In play, and behind each end dialog (the crosshair must not cross the dialog's texts).
    [Theory]
    [InlineData(1280, 720, null)]
    [InlineData(800, 600, null)]
    [InlineData(1280, 720, GameOverState.Success)]
    [InlineData(1280, 720, GameOverState.Fail)]
    public void No_text_on_the_screen_is_covered_by_what_is_drawn_after_it(int width, int height, GameOverState? end)
    {
        var run = LoadRange(width, height);
        if (end is GameOverState state)
        {
            EngineObject.FindFirstOfType<GamePlayManager>()!.GameOver(state);
            run.Step(2, 1f / 60f);
        }
        var drawn = HudProbe.Commands(run).Where(Visible).ToList();
        var covered = new List<string>();
        for (int i = 0; i < drawn.Count; i++)
        {
            if (!HasText(drawn[i]))
            {
                continue;
            }
            for (int j = i + 1; j < drawn.Count; j++)
            {
                // An identical rectangle is let through, so entries stacked on exactly the same
                // area do not count as covering each other.
                if (drawn[j].Rect.Overlaps(drawn[i].Rect) && drawn[j].Rect != drawn[i].Rect)
                {
                    covered.Add($"\"{drawn[i].Text}\" {drawn[i].Rect} under \"{drawn[j].Text}\" {drawn[j].Kind} {drawn[j].Rect}");
                }
            }
        }
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }
}
