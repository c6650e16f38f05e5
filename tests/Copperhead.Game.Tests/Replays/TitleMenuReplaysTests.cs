using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Ui;
using Copperhead.Game;
using Copperhead.Game.Replays;

namespace Copperhead.Game.Tests.Replays;

/// <summary>
/// The title menu's "Replays", worked with the mouse and keys: it lists the demo folder newest first with
/// level, mode, date, result, time and score (a damaged file with its reason), a click on a run asks for
/// its replay, and while the list is up neither a click beside it nor the Escape that closes it reaches the
/// menu beneath.
/// </summary>
public class TitleMenuReplaysTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _folder = Directory.CreateTempSubdirectory("copperhead-title-replays").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Save(string result, bool won, float seconds, float score, DateTime at, string mode = "Day")
    {
        var header = new DemoHeader
        {
            ContentHash = "0123456789abcdef", Scene = "RiverCamp", Level = 1, Mode = mode, RecordedAt = at,
            Result = result, Won = won, Seconds = seconds, Score = score, ScreenWidth = 640, ScreenHeight = 360,
        };
        string path = Path.Combine(_folder, $"{at:HHmmss}.demo");
        DemoFile.Save(path, new Demo(header, [], 0));
        return path;
    }

    private HeadlessRunner Menu()
    {
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = ContentLoader.FindContentRoot(), RethrowExceptions = true });
        GameState.Of(run.Loop).Recording.Library = new DemoLibrary(_folder);
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Menu")));
        run.Step(2, Frame);
        return run;
    }

    private static void ClickAt(HeadlessRunner run, System.Numerics.Vector2 at)
    {
        run.InputBackend.SetMousePosition(at);
        run.Step(Frame);
        run.InputBackend.Tap(MouseButton.Left);
        run.Step(Frame);
        run.Step(Frame);
    }

    private static void ClickMenu(HeadlessRunner run, string name) =>
        ClickAt(run, SceneObject.Find("/MenuUi/" + name)!.GetComponent<UiRect>()!.ScreenRect.Center);

    private static GuiCommand? GuiButton(HeadlessRunner run, string text) =>
        ((GuiSystem)run.Loop.Gui!).Commands.Where(c => c.Kind == GuiCommandKind.Button && c.Text == text).Cast<GuiCommand?>().FirstOrDefault();

    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    [Fact]
    public void Replays_lists_the_runs_and_a_click_on_one_asks_for_its_replay()
    {
        var day = new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc);
        string lost = Save(RunRecording.Lost, false, 120f, 3f, day);
        Save(RunRecording.Won, true, 61.25f, 7f, day.AddHours(1), "Night");
        File.WriteAllBytes(Path.Combine(_folder, "broken.demo"), [1, 2, 3]);
        var run = Menu();

        ClickMenu(run, "ReplaysButton");
        var rows = SceneObject.Find("/Replays")!.GetComponent<TitleReplays>()!.List.Rows;
        Assert.Equal(3, rows.Count);
        Assert.Contains(rows, r => r.StartsWith("broken.demo: ", StringComparison.Ordinal) && r.EndsWith("broken.demo is not a Copperhead demo", StringComparison.Ordinal));
        // Newest first, each with its level, mode, date, result, time and score.
        var runs = rows.Where(r => !r.StartsWith("broken", StringComparison.Ordinal)).ToList();
        Assert.StartsWith("RiverCamp 1, Night, ", runs[0]);
        Assert.EndsWith(", Level complete, 1:01.25, score 7", runs[0]);
        Assert.StartsWith("RiverCamp 1, Day, ", runs[1]);
        Assert.EndsWith(", Level failed, 2:00.00, score 3", runs[1]);
        Assert.Contains(day.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.CurrentCulture), runs[1]);

        // A click beside the list, on a menu button under its shade, presses nothing.
        ClickMenu(run, "ExitButton");
        Assert.False(Shown("/MenuUi/ExitPanel"));
        Assert.True(rows.Count == 3 && SceneObject.Find("/Replays")!.GetComponent<TitleReplays>()!.List.IsOpen);
        Assert.Null(GameState.Of(run.Loop).Recording.RequestedReplay);

        var row = GuiButton(run, runs[1]);
        Assert.True(row is not null, "the lost run should be a button of the list");
        ClickAt(run, row!.Value.Rect.Center);
        Assert.Equal(lost, GameState.Of(run.Loop).Recording.TakeReplayRequest());
    }

    [Fact]
    public void Escape_closes_the_list_and_not_the_menu_and_an_empty_folder_says_so()
    {
        var run = Menu();
        ClickMenu(run, "ReplaysButton");
        var list = SceneObject.Find("/Replays")!.GetComponent<TitleReplays>()!.List;
        Assert.True(list.IsOpen);
        Assert.Equal(["No runs yet: every level run is recorded as it is played"], list.Rows);

        run.InputBackend.Tap(Key.Escape);
        run.Step(2, Frame);
        Assert.False(list.IsOpen);
        Assert.False(Shown("/MenuUi/ExitPanel"), "the Escape that closed the list should not also ask to leave");
        Assert.Null(GuiButton(run, "Close"));

        // With the list shut, Escape is the menu's again.
        run.InputBackend.Tap(Key.Escape);
        run.Step(2, Frame);
        Assert.True(Shown("/MenuUi/ExitPanel"));
    }
}
