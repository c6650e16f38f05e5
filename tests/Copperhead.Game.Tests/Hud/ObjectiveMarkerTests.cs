/*
 * Checks where ObjectiveMarker points on a 640 by 360 screen for objectives placed around a camera
 * at the origin. The nested Rig builds the camera, a level under a LevelManager and a HUD whose
 * ObjectiveHud names the current objective for the marker to follow. A test moves the goal or
 * turns the camera, steps the headless run, and then reads the marker's side, its text and its
 * drawn rectangle. Completing an objective hands the marker on to the next one, and the last test
 * counts the frames in which a turning view allocates memory.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;
using Copperhead.Game.Hud;

namespace Copperhead.Game.Tests.Hud;

/// <summary>The objective marker points the player toward the current objective, wherever it lies.</summary>
public class ObjectiveMarkerTests
{
    private const int Width = 640;
    private const int Height = 360;

    /// <summary>
    /// Each row gives the camera's yaw, the objective's position, and the side and text expected.
    /// Distances are cut to whole metres: (-10, 0, -4) is 10.77 away and shows as 10 m. The arrow
    /// stands before the number except on the right, where it follows. In view and behind share the
    /// down arrow, so the side is checked as well as the text.
    /// </summary>
    [Theory]
    // Ahead and in view: over it.
    [InlineData(0f, 0f, 0f, 10f, MarkerSide.InView, "\u25BC 10 m")]
    [InlineData(0f, -20f, 0f, 5f, MarkerSide.Left, "\u25C0 20 m")]
    [InlineData(0f, 20f, 0f, 5f, MarkerSide.Right, "20 m \u25B6")]
    [InlineData(0f, 0f, 40f, 5f, MarkerSide.Top, "\u25B2 40 m")]
    [InlineData(0f, 0f, 0f, -10f, MarkerSide.Bottom, "\u25BC 10 m")]
    // Behind, but more beside than behind: the side it is on.
    [InlineData(0f, -10f, 0f, -4f, MarkerSide.Left, "\u25C0 10 m")]
    [InlineData(0f, 10f, 0f, -4f, MarkerSide.Right, "10 m \u25B6")]
    // Facing east (+x), north (+z) is on the left and west behind.
    [InlineData(90f, 0f, 0f, 30f, MarkerSide.Left, "\u25C0 30 m")]
    [InlineData(90f, 0f, 0f, -30f, MarkerSide.Right, "30 m \u25B6")]
    [InlineData(90f, -30f, 0f, 0f, MarkerSide.Bottom, "\u25BC 30 m")]
    [InlineData(90f, 30f, 0f, 0f, MarkerSide.InView, "\u25BC 30 m")]
    public void The_marker_points_to_the_objective_left_right_ahead_or_behind(float yaw, float x, float y, float z, MarkerSide side, string text)
    {
        var rig = new Rig();
        rig.Camera.Transform.Rotation = Orientation.FromEuler(0f, yaw, 0f);
        rig.Goal.Transform.Position = new Vector3(x, y, z);
        // The marker is read after a few frames, when the manager, the HUD and the drawn layout
        // have all taken in the new positions.
        rig.Run.Step(3, 1f / 60f);

        Assert.Equal(side, rig.Marker.Side);
        Assert.Equal(text, rig.Text.Text);
        var drawn = HudProbe.Single(rig.Run, text);
        // Inside the screen, at the edge it points to.
        Assert.True(drawn.Rect.X >= 0f && drawn.Rect.X + drawn.Rect.Width <= Width && drawn.Rect.Y >= 0f && drawn.Rect.Y + drawn.Rect.Height <= Height, drawn.ToString());
        var centre = drawn.Rect.Center;
        // The centre is compared with a band along the edge, 100 pixels wide at the sides and 60
        // high at the top and bottom, since the width of the text changes with its number.
        switch (side)
        {
            case MarkerSide.Left:
                Assert.True(centre.X < 100f, drawn.ToString());
                break;
            case MarkerSide.Right:
                Assert.True(centre.X > Width - 100f, drawn.ToString());
                break;
            case MarkerSide.Top:
                Assert.True(centre.Y < 60f, drawn.ToString());
                break;
            case MarkerSide.Bottom:
                Assert.True(centre.Y > Height - 60f, drawn.ToString());
                break;
            default:
                // Just over the objective, which sits in the middle of the view.
                Assert.InRange(centre.X, Width / 2f - 5f, Width / 2f + 5f);
                // The objective is at height 180, so the marker's centre must lie between 140 and
                // 180, above it by 40 pixels at most.
                Assert.InRange(centre.Y, Height / 2f - 40f, Height / 2f);
                break;
        }
    }

    [Fact]
    public void The_marker_moves_on_to_the_next_objective_and_goes_when_none_is_left_or_the_game_stands_still()
    {
        var rig = new Rig();
        // Added to the same level after the rig's own goal, so it becomes current only when that
        // one is completed.
        var second = rig.Objective("Second", new Vector3(30f, 0f, 0f));
        rig.Goal.Transform.Position = new Vector3(0f, 0f, 10f);
        rig.Run.Step(3, 1f / 60f);
        Assert.Equal(MarkerSide.InView, rig.Marker.Side);

        rig.Goal.GetComponent<LevelObject>()!.ObjectiveCompleted();
        rig.Run.Step(1f / 60f);
        Assert.Same(second.SceneObject, rig.Hud.CurrentObjective);
        Assert.Equal(MarkerSide.Right, rig.Marker.Side);
        Assert.Equal("30 m \u25B6", rig.Text.Text);

        // At time scale 0 the marker goes although an objective is still current. The scale is put
        // back before the second objective is completed, so the last checks see the missing
        // objective and not the stopped clock.
        Time.TimeScale = 0f;
        rig.Run.Step(1f / 60f);
        Assert.Equal(MarkerSide.None, rig.Marker.Side);
        Assert.Empty(HudProbe.WithText(rig.Run, "30 m \u25B6"));
        Time.TimeScale = 1f;
        second.ObjectiveCompleted();
        rig.Run.Step(1f / 60f);
        Assert.Null(rig.Hud.CurrentObjective);
        Assert.Equal(MarkerSide.None, rig.Marker.Side);
        // Distance texts with the arrow in front end in "m", so this catches a marker left over
        // with any other number.
        Assert.DoesNotContain(HudProbe.Commands(rig.Run), c => c.Text is { } t && t.EndsWith('m'));
    }

    /// <summary>
    /// The margins leave the strip from y = 150 to y = 290 of the 360 pixels. A slightly raised or
    /// lowered objective still counts as in view, while a steep one, or one behind, moves the
    /// marker to the top or bottom of that strip.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, MarkerSide.InView)]
    [InlineData(0f, 4f, 10f, MarkerSide.InView)]
    [InlineData(0f, 40f, 5f, MarkerSide.Top)]
    [InlineData(0f, -4f, 10f, MarkerSide.InView)]
    [InlineData(0f, -40f, 5f, MarkerSide.Bottom)]
    [InlineData(0f, 0f, -10f, MarkerSide.Bottom)]
    public void The_marker_keeps_off_the_bands_at_the_top_and_the_bottom_where_the_hud_stands(float x, float y, float z, MarkerSide side)
    {
        var rig = new Rig();
        rig.Marker.topMargin = 150f;
        rig.Marker.bottomMargin = 70f;
        rig.Goal.Transform.Position = new Vector3(x, y, z);
        rig.Run.Step(3, 1f / 60f);
        Assert.Equal(side, rig.Marker.Side);
        var drawn = HudProbe.Single(rig.Run, rig.Text.Text);
        Assert.True(drawn.Rect.Y >= 150f && drawn.Rect.Y + drawn.Rect.Height <= Height - 70f, drawn.ToString());
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_marker_following_a_turning_view_allocates_nothing(float frame)
    {
        var rig = new Rig();
        rig.Goal.Transform.Position = new Vector3(5f, 0f, 20f);
        // Lets the setup and its one-time allocations pass before anything is measured.
        rig.Run.Step(30, frame);
        // The first turn makes the texts it shows; turning round again shows kept ones.
        for (int i = 0; i < 120; i++)
        {
            // Steps of 3 degrees cover 0 to 357 in 120 frames. The second turn uses the same
            // angles, so it asks for no text the first has not already made.
            rig.Camera.Transform.Rotation = Orientation.FromEuler(0f, i * 3f, 0f);
            rig.Run.Step(frame);
        }
        int allocating = 0;
        for (int i = 0; i < 120; i++)
        {
            rig.Camera.Transform.Rotation = Orientation.FromEuler(0f, i * 3f, 0f);
            // The counter belongs to this thread and only grows, so reading it on both sides of
            // the step leaves the rotation above out of the measure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Run.Step(frame);
            if (GC.GetAllocatedBytesForCurrentThread() > before)
            {
                allocating++;
            }
        }
        // Two stray frames are allowed; a marker that built its text every frame would count all
        // 120.
        Assert.InRange(allocating, 0, 2);
    }

    /// <summary>A camera at the origin, a level of one objective ("Goal") and the HUD's line and marker.</summary>
    private sealed class Rig
    {
        private readonly SceneObject _level;

        public Rig()
        {
            Run = GameSetup.Headless();
            // The size is reported before the camera and the canvas exist, so both start with the
            // 640 by 360 the checks rely on.
            Screen.Report(Width, Height, false);
            var eye = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            Camera = eye.AddComponent<Camera>();
            var levels = new SceneObject("Levels");
            var manager = levels.AddComponent<LevelManager>();
            _level = new SceneObject("Level1");
            _level.Transform.SetParent(levels.Transform, false);
            _level.AddComponent<LinkedLevels>();
            // Objective() hangs the new object under _level, so the level must be assigned before
            // this call.
            Goal = Objective("Goal", Vector3.Zero).SceneObject;
            var hud = new SceneObject("Hud");
            hud.AddComponent<Canvas>();
            Hud = hud.AddComponent<ObjectiveHud>();
            Hud._LevelManager = manager;
            var marker = new SceneObject("Marker");
            marker.Transform.SetParent(hud.Transform, false);
            Text = marker.AddComponent<UiText>();
            // The component sits on the HUD object and moves another one: it is given the child's
            // UiRect and UiText below.
            Marker = hud.AddComponent<ObjectiveMarker>();
            Marker._ObjectiveHud = Hud;
            Marker.marker = marker.AddComponent<UiRect>();
            Marker.markerText = Text;
        }

        public Engine.HeadlessRunner Run { get; }
        public Camera Camera { get; }
        public SceneObject Goal { get; }
        public ObjectiveHud Hud { get; }
        public ObjectiveMarker Marker { get; }
        public UiText Text { get; }

        public LevelObject Objective(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(_level.Transform, false);
            // The level and its parent stay at the origin, so this position is also the offset
            // from the camera's starting point.
            o.Transform.Position = at;
            return o.AddComponent<LevelObject>();
        }
    }
}
