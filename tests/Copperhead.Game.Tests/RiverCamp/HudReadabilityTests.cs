/*
 * Checks the HUD through the list of GUI commands a headless frame produces, so no pixels are
 * compared. Each test loads River Camp, starts the game through MainMenu, brings up the texts it
 * needs, steps a few frames and then reads Commands. The edge test looks at how each text is
 * drawn, the others at where texts lie or whether a vehicle's prompt is there. StandBy brings the
 * player to a vehicle for the prompt tests.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;
using Copperhead.Game.Hud;
using Copperhead.Game.Player;
using Copperhead.Game.Vehicles;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>River Camp's HUD read over bright ground: every text has an edge, and nothing sits on anything else.</summary>
public class HudReadabilityTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData("Day")]
    [InlineData("Night")]
    public void Every_text_of_the_HUD_and_of_the_in_game_menu_is_drawn_with_a_dark_edge(string mode)
    {
        var run = RiverCampRig.Load(mode);
        run.Step(5, Frame);
        AssertEveryTextHasAnEdge(run, "the in-game menu at the start");
        EngineObject.FindFirstOfType<MainMenu>()!.StartGame();
        Message(run, "Picked | Shotgun");
        run.Step(10, Frame);
        EngineObject.FindFirstOfType<ScoreManager>()!.AddScore(1);
        run.Step(3, Frame);
        AssertEveryTextHasAnEdge(run, "playing");
        // The edge check sees only what is in the draw list. These three lines prove that the
        // score, the message and the health percentage were there to be checked.
        Assert.Contains(Commands(run), c => c.Text == "+1");
        Assert.Contains(Commands(run), c => c.Text == "Picked | Shotgun");
        Assert.Contains(Commands(run), c => c.Text == "100 %");

        EngineObject.FindFirstOfType<GamePlayManager>()!.GameOver(GameOverState.Success);
        run.Step(5, Frame);
        AssertEveryTextHasAnEdge(run, "over the success dialog");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_pick_up_messages_stay_clear_of_the_health_bar_and_its_percentage(int messages)
    {
        var run = RiverCampRig.Load();
        run.Step(5, Frame);
        EngineObject.FindFirstOfType<MainMenu>()!.StartGame();
        for (int i = 0; i < messages; i++)
        {
            // The number makes each message's text different, so a failure names the one that is
            // in the way.
            Message(run, "Picked | Shotgun " + i);
        }
        run.Step(3, Frame);
        var hud = RiverCampRig.Player.Transform.Find("Hud")!;
        var bar = hud.Find("HealthBack")!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var text = hud.Find("HealthText")!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var boxes = Commands(run).Where(c => c.Text?.StartsWith("Picked | ", StringComparison.Ordinal) == true).ToList();
        // Without this count, messages that were never drawn would leave the loop below with
        // nothing to check, and the test would pass.
        Assert.Equal(messages, boxes.Count);
        foreach (var box in boxes)
        {
            Assert.False(Overlap(box.Rect, bar), $"\"{box.Text}\" at {box.Rect} covers the health bar at {bar}");
            Assert.False(Overlap(box.Rect, text), $"\"{box.Text}\" at {box.Rect} covers the health text at {text}");
        }
    }

    // Reaching the jeep wins River Camp: the success dialog comes up while the player stands by it.
    [Fact]
    public void The_jeeps_prompt_goes_when_reaching_it_brings_up_the_success_dialog()
    {
        var run = StandBy("jeep", out var seat);
        run.Step(10, Frame);
        // The player must still be in range: otherwise the prompt could be missing because of the
        // distance and not because of the dialog.
        Assert.True(Time.TimeScale < 0.01f && seat.InRange, "reaching the jeep should end the level with the player beside it");
        Assert.Contains(EngineObject.FindAllOfType<FreeCursorWhileShown>(), f => f.SceneObject.Name == "SuccessDialog" && f.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(Commands(run), c => c.Text == "Press E to drive the jeep");
    }

    [Fact]
    public void The_boats_prompt_shows_in_play_and_goes_under_the_failure_dialog()
    {
        var run = StandBy("boat", out _);
        run.Step(2, Frame);
        // Seeing the prompt first gives its absence under the dialog a meaning.
        Assert.Contains(Commands(run), c => c.Text == "Press E to drive the boat");

        EngineObject.FindFirstOfType<GamePlayManager>()!.GameOver(GameOverState.Fail);
        run.Step(5, Frame);
        Assert.DoesNotContain(Commands(run), c => c.Text == "Press E to drive the boat");
    }

    /// <summary>
    /// Starts a level and puts the player at the vehicle's landing until its seat reports them in
    /// range. A name that no seat carries makes First throw.
    /// </summary>
    private static HeadlessRunner StandBy(string vehicle, out VehicleSeat seat)
    {
        var run = RiverCampRig.Load();
        run.Step(5, Frame);
        EngineObject.FindFirstOfType<MainMenu>()!.StartGame();
        seat = EngineObject.FindAllOfType<VehicleSeat>().First(s => s.vehicleName == vehicle);
        var landing = GameObjectAt(vehicle == "jeep" ? "/Vehicles/Jeep/Landing" : "/Vehicles/Boat/Landing");
        var player = RiverCampRig.Player;
        for (int i = 0; i < 60 && !seat.InRange; i++)
        {
            // The position is set again before every frame, slightly above the landing, so that
            // falling or sliding cannot carry the player off while the seat takes notice. It gives
            // up after 60 frames, one second of play.
            player.Transform.Position = landing.Transform.Position + new Vector3(0f, 0.2f, 0f);
            run.Step(Frame);
        }
        Assert.True(seat.InRange, $"the player should stand by the {vehicle}");
        return run;
    }

    private static SceneObject GameObjectAt(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException(path + " is not in River Camp");

    /// <summary>
    /// Queues a pick-up message without picking anything up. Text and timer go into separate lists,
    /// so one must be added to each to keep them paired.
    /// </summary>
    private static void Message(HeadlessRunner run, string text)
    {
        var pickUp = EngineObject.FindFirstOfType<WeaponPickUp>()!;
        pickUp.actionsList.Add(text);
        pickUp.timer.Add(10f);
    }

    private static IReadOnlyList<GuiCommand> Commands(HeadlessRunner run) => ((GuiSystem)run.Loop.Gui!).Commands;

    /// <summary>
    /// Fails with the name of every visible text that has neither an outline nor a solid box behind
    /// it. Only boxes earlier in the command list than the text count as behind it; Sequence and
    /// Pass together identify the text's own command.
    /// </summary>
    private static void AssertEveryTextHasAnEdge(HeadlessRunner run, string when)
    {
        var commands = Commands(run);
        // Blank texts and those faded to an alpha of 0.05 or less are skipped, as nobody could
        // read them anyway.
        var texts = commands.Where(c => !string.IsNullOrWhiteSpace(c.Text) && c.TextColor.A > 0.05f).ToList();
        Assert.NotEmpty(texts);
        // A text reads where it has a dark edge of its own or sits on a solid box (a button's label).
        bool OnSolid(GuiCommand text) => commands.TakeWhile(c => c.Sequence != text.Sequence || c.Pass != text.Pass)
            .Any(c => c.Kind is GuiCommandKind.Rectangle or GuiCommandKind.Box && c.BackgroundColor.A >= 0.8f && Contains(c.Rect, text.Rect));
        // The outline is measured against the text's own alpha, so a fading text may fade its edge
        // too: at alpha 1 the outline needs 0.4, at alpha 0.5 only 0.2.
        var bare = texts.Where(c => c.OutlineColor.A < 0.4f * c.TextColor.A && !OnSolid(c)).Select(c => $"\"{c.Text}\" ({c.Kind})").ToList();
        Assert.True(bare.Count == 0, $"{when}: texts drawn without an edge: {string.Join(", ", bare)}");
    }

    /// <summary>
    /// Allows half a unit of overhang on each side: with the outer edge at 10, an inner edge at 9.6
    /// still counts as inside and one at 9.4 does not.
    /// </summary>
    private static bool Contains(Engine.Math.Rect outer, Engine.Math.Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The comparisons are strict, so boxes that only touch, one ending at 100 and the other
    /// starting there, do not overlap.
    /// </summary>
    private static bool Overlap(Engine.Math.Rect a, Engine.Math.Rect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
