/*
 * Checks how the stored day or night choice shapes a level, and how the menu stores that choice.
 * ModeRig starts a headless engine, writes the choice to the settings store, then builds the sky,
 * player, start points and spawners before adding the mover and the manager that act on them.
 * Tests then step the runner and read the results from the scene, the sky material and the log.
 * The store, the log, the skybox and the time scale are static state, so a test starts with
 * GameSetup.Headless().
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

public class ModeTests
{
    private const string ErrorLine = "No Mode Selected Error or String is Case String is empty";

    /// <summary>A level's day and night set-up: spawner groups, start points, a sky, and the player in a rig.</summary>
    private sealed class ModeRig
    {
        /// <summary>
        /// With a null stored value the key is left unwritten, which is how the default mode is
        /// tested; an empty string is written and counts as an unknown mode.
        /// </summary>
        public ModeRig(string? stored, float skyExposure)
        {
            Run = GameSetup.Headless();
            Log.Clear();
            if (stored is not null)
            {
                SettingsStore.Current.SetString("_ModeSelectionKey", stored);
            }
            Sky = new Material { Shader = "Skybox" };
            Sky.SetFloat("_Exposure", skyExposure);
            RenderSettings.Skybox = Sky;
            var rig = new SceneObject("Rig");
            rig.Transform.Position = new Vector3(1f, 0f, 1f);
            Player = new SceneObject("Player") { Tag = "Player" };
            Player.Transform.SetParent(rig.Transform, false);
            // The rig stands at (1, 0, 1), so this offset puts the player at (1, 2, 1) in the
            // world, the position expected when nobody is moved.
            Player.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            Player.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
            // Both points must exist before the mover is added below, because its creation hook
            // finds them by name.
            DayPoint = Point("DayStart", new Vector3(10f, 0f, 0f));
            NightPoint = Point("NightStart", new Vector3(-10f, 1f, 5f));
            DaySpawners = new SceneObject("DaySpawners");
            NightSpawners = new SceneObject("NightSpawners");
            var mode = new SceneObject("Mode");
            Mover = mode.AddComponent<ChangePlayerPosTestable>();
            Manager = mode.AddComponent<ModeManager>();
            // The spawners are assigned after the manager is added, so they are in place only from
            // the first step on, not in its creation hook.
            Manager._DaySpawner = DaySpawners;
            Manager._NightSpawner = NightSpawners;
        }

        public HeadlessRunner Run { get; }
        public Material Sky { get; }
        public SceneObject Player { get; }
        public SceneObject DayPoint { get; }
        public SceneObject NightPoint { get; }
        public SceneObject DaySpawners { get; }
        public SceneObject NightSpawners { get; }
        public ChangePlayerPos Mover { get; }
        public ModeManager Manager { get; }

        public float Exposure => Sky.GetFloat("_Exposure");

        private static SceneObject Point(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            return o;
        }
    }

    // Its start points must be set before the creation hook runs, as a scene file does.
    private sealed class ChangePlayerPosTestable : ChangePlayerPos
    {
        protected override void Awake()
        {
            _DayPosition = SceneObject.Find("DayStart");
            _NightPosition = SceneObject.Find("NightStart");
            base.Awake();
        }
    }

    /// <summary>
    /// Day lifts a sky of 1.0 or 1.9 to 2.0 but leaves 2.5 alone. Night takes 1.0 down to 0.16 yet
    /// leaves 0.2 as it is, so the night rule is not a plain cap at 0.16.
    /// </summary>
    [Theory]
    [InlineData(null, 1.0f, true, 2.0f)]
    [InlineData("Day", 1.9f, true, 2.0f)]
    [InlineData("Day", 2.5f, true, 2.5f)]
    [InlineData("Night", 1.0f, false, 0.16f)]
    [InlineData("Night", 0.2f, false, 0.2f)]
    public void The_stored_mode_picks_the_spawners_the_start_point_and_the_sky(
        string? stored, float skyBefore, bool day, float skyAfter)
    {
        var rig = new ModeRig(stored, skyBefore);
        rig.Run.Step(0.02f);
        Assert.Equal(day, rig.DaySpawners.ActiveSelf);
        Assert.Equal(!day, rig.NightSpawners.ActiveSelf);
        Assert.Null(rig.Player.Transform.Parent);
        Assert.Equal((day ? rig.DayPoint : rig.NightPoint).Transform.Position, rig.Player.Transform.Position);
        // The player keeps the yaw of 0.5 given in the rig: only the position is taken from the
        // start point.
        Assert.Equal(0.5f, Orientation(rig.Player), 4);

        // With the first step, 1.02 s have passed here and the sky must be untouched; 0.2 s later
        // it must have changed. The further 3 s show that the new value then holds.
        rig.Run.Advance(1.0f, 0.02f);
        Assert.Equal(skyBefore, rig.Exposure);
        rig.Run.Advance(0.2f, 0.02f);
        Assert.Equal(skyAfter, rig.Exposure, 5);
        rig.Run.Advance(3f, 0.02f);
        Assert.Equal(skyAfter, rig.Exposure, 5);
        Assert.False(Log.Contains(LogLevel.Error, ErrorLine));
    }

    [Theory]
    [InlineData("day")]
    [InlineData("")]
    public void An_unknown_stored_mode_switches_nothing_moves_nobody_and_logs_twice(string stored)
    {
        var rig = new ModeRig(stored, 1.0f);
        rig.Run.Step(0.02f);
        Assert.False(rig.DaySpawners.ActiveSelf);
        Assert.False(rig.NightSpawners.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 1f), rig.Player.Transform.Position);
        rig.Run.Advance(3f, 0.02f);
        Assert.Equal(1.0f, rig.Exposure);
        // The count is taken after 3 s of frames, so an error logged once a frame would fail here.
        Assert.Equal(2, Log.Count(LogLevel.Error, ErrorLine));
    }

    [Fact]
    public void The_sky_waits_in_game_time()
    {
        var rig = new ModeRig("Day", 1.0f);
        rig.Run.Step(0.02f);
        // At time scale 0 the 3 s of frames add no game time, so the wait makes no progress. The
        // 1.2 s after it are enough to finish it.
        Time.TimeScale = 0f;
        rig.Run.Advance(3f, 0.02f);
        Assert.Equal(1.0f, rig.Exposure);
        Time.TimeScale = 1f;
        rig.Run.Advance(1.2f, 0.02f);
        Assert.Equal(2.0f, rig.Exposure, 5);
    }

    [Fact]
    public void Without_a_player_the_mover_says_so_and_the_level_goes_on()
    {
        GameSetup.Headless();
        Log.Clear();
        // No frame is run, so both messages must come while the component is being added.
        new SceneObject("Mode").AddComponent<ChangePlayerPos>();
        Assert.True(Log.Contains(LogLevel.Error, "no object tagged \"Player\""));
        Assert.True(Log.Contains(LogLevel.Info, "Player Ref is not Set"));
    }

    [Theory]
    [InlineData("Night", "Night")]
    [InlineData("Day", "Day")]
    [InlineData("night", "Day")]
    [InlineData("", "Day")]
    public void The_menu_stores_only_the_two_modes(string chosen, string stored)
    {
        GameSetup.Headless();
        var menu = new SceneObject("Menu").AddComponent<ModeSelection>();
        // A valid choice is stored first, so a rejected one shows up as "Day" still standing. The
        // match is case-sensitive: "night" is refused.
        menu.SelcetMode("Day");
        menu.SelcetMode(chosen);
        Assert.Equal(stored, SettingsStore.Current.GetString("_ModeSelectionKey"));
    }

    /// <summary>
    /// Gives the heading in radians by turning the +Z axis with the rotation. A yaw of 0.5 turns it
    /// to (sin 0.5, 0, cos 0.5), and Atan2 of X and Z gives 0.5 back.
    /// </summary>
    private static float Orientation(SceneObject o)
    {
        var f = Vector3.Transform(Vector3.UnitZ, o.Transform.Rotation);
        return MathF.Atan2(f.X, f.Z);
    }
}
