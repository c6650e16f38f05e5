/*
 * Drives the main menu in a headless game and checks the draw commands of the last GUI pass
 * together with the state the menu sets: time scale, cursor, weapon in hand, screen mode and
 * quality level. Rig() builds the scene and steps it until the menu waits paused, and Started()
 * goes on from there by clicking the start button. Click finds a button by its drawn text and
 * presses it with the mouse, so it can reach only what the last pass drew. For the same reason a
 * value changed by a test needs a step before its picture can be checked.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Player;
using Copperhead.Game.Tests.Weapons;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Hud;

public class MainMenuTests
{
    /// <summary>
    /// With null the screen's own list of resolutions stays; an empty array is handed on as an
    /// empty list, which the row with count 0 in the middle-resolution test needs.
    /// </summary>
    private static (WeaponRig Rig, MainMenu Menu, WeaponScript Gun) Rig(Resolution[]? resolutions = null)
    {
        var rig = new WeaponRig();
        var gun = rig.Weapon("MG", gunType.MACHINE_GUN);
        gun.machineGun.bullet = WeaponRig.BulletTemplate();
        if (resolutions is not null)
        {
            Screen.Resolutions = resolutions;
        }
        // The resolutions are in place before the menu component exists, so the menu cannot pick
        // its first choice from another list.
        var menu = WeaponRig.Child(rig.Root, "Menu", Vector3.Zero).AddComponent<MainMenu>();
        menu.objective = "Find the armoury";
        rig.Place();
        // Two steps take the scene past its first running moment, so callers get the menu already
        // open and paused.
        rig.Step(2);
        return (rig, menu, gun);
    }

    private static (WeaponRig Rig, MainMenu Menu, WeaponScript Gun) Started()
    {
        var (rig, menu, gun) = Rig();
        Click(rig, "Start Game");
        return (rig, menu, gun);
    }

    /// <summary>Clicks the control drawn with <paramref name="text"/> in the last pass, with the real mouse path.</summary>
    private static void Click(WeaponRig rig, string text)
    {
        var button = HudProbe.Single(rig.Run, text);
        // The same text can belong to a box or a label, where a click would do nothing and the
        // test would fail later with a less clear message.
        Assert.Equal(GuiCommandKind.Button, button.Kind);
        rig.Run.InputBackend.SetMousePosition(button.Rect.Center);
        // The step lets the GUI see the pointer over the button before the press arrives.
        rig.Step();
        rig.Click(MouseButton.Left);
    }

    [Fact]
    public void The_scene_runs_a_moment_then_waits_paused_behind_the_menu_with_nothing_in_hand()
    {
        var (rig, menu, gun) = Rig();
        Assert.True(menu.IsOpen);
        // Paused is a tiny time scale, not zero: a frame of 1/60 s moves scaled time on by less
        // than 0.000002 s.
        Assert.Equal(0.0001f, Time.TimeScale);
        Assert.False(Input.CursorLocked);
        Assert.True(Input.CursorVisible);
        Assert.False(gun.SceneObject.ActiveSelf);
        // Tab does nothing before the start.
        rig.TapKey(Key.Tab);
        Assert.True(menu.IsOpen);
        Assert.Equal(0.0001f, Time.TimeScale);
        Assert.Single(HudProbe.WithText(rig.Run, "Start Game"));
    }

    [Fact]
    public void Start_Game_closes_the_menu_hands_out_the_first_weapon_and_holds_the_mouse()
    {
        var (rig, menu, gun) = Started();
        Assert.False(menu.IsOpen);
        Assert.False(menu.NotStarted);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Input.CursorLocked);
        Assert.False(Input.CursorVisible);
        Assert.True(gun.SceneObject.ActiveSelf);
        // The weapon object is active right after the click, but the manager's selection and
        // canFire are checked one step later.
        rig.Step();
        Assert.Same(gun, rig.Manager.SelectedWeapon);
        Assert.True(gun.canFire);
        Assert.DoesNotContain(HudProbe.Commands(rig.Run), c => c.Kind == GuiCommandKind.Window);
    }

    [Theory]
    [InlineData(Key.Tab)]
    [InlineData(Key.Escape)]
    public void In_play_the_key_opens_the_menu_paused_with_the_mouse_free_and_closes_it_again(Key key)
    {
        var (rig, menu, _) = Started();
        rig.TapKey(key);
        Assert.True(menu.IsOpen);
        Assert.Equal(0.0001f, Time.TimeScale);
        Assert.False(Input.CursorLocked);
        // The same menu offers a restart once the game has begun, so the start button must be gone
        // and not just joined by another.
        Assert.Single(HudProbe.WithText(rig.Run, "Restart Game"));
        Assert.Empty(HudProbe.WithText(rig.Run, "Start Game"));
        // A step between the two taps makes the second a press of its own, which closes the menu.
        rig.Step();
        rig.TapKey(key);
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Input.CursorLocked);
    }

    /// <summary>
    /// Seconds are cut, not rounded, and padded to two digits, and minutes run on past the hour:
    /// 125 = 2 * 60 + 5 gives 2:05, 59.9 gives 0:59, and 3600 gives 60:00.
    /// </summary>
    [Theory]
    [InlineData(125f, "2:05")]
    [InlineData(59.9f, "0:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(0f, "0:00")]
    public void The_time_box_shows_minutes_and_seconds_at_the_top_centre(float seconds, string shown)
    {
        var (rig, menu, _) = Started();
        menu.PlayTime = seconds;
        // One millisecond is enough to draw the new time and too short to change the text: 59.9 +
        // 0.001 is still below 60.
        rig.Step(1, 0.001f);
        var box = HudProbe.Single(rig.Run, shown);
        // The screen is 1280 by 720, so a box 100 wide starts 50 left of the centre at 640.
        Assert.Equal(new Engine.Math.Rect(640 - 50, 40, 100, 30), box.Rect);
        Assert.Equal(0.7f, box.Tint.A, 3);
    }

    [Fact]
    public void A_finished_game_stops_the_clock_and_says_so_in_the_box_and_the_menu()
    {
        var (rig, menu, _) = Started();
        menu.PlayTime = 125f;
        menu.finishedGame = true;
        // Thirty frames at normal speed would add to the time if the finished flag did not stop
        // it, so the exact comparison with 125 holds only for a stopped clock.
        rig.Step(30);
        Assert.Equal(125f, menu.PlayTime);
        var box = HudProbe.Single(rig.Run, "Your Time | 2:05");
        // The longer text gets a box twice as wide, 200 instead of 100, which still has its centre
        // at 640.
        Assert.Equal(new Engine.Math.Rect(640 - 100, 40, 200, 30), box.Rect);
        rig.TapKey(Key.Tab);
        Assert.Single(HudProbe.WithText(rig.Run, "Objective: Completed with time: 2:05 min"));
        Assert.Empty(HudProbe.WithText(rig.Run, "Find the armoury"));

        // The menu is still open here, and the finished time leaves the screen on the next pass
        // although the game stays finished.
        menu.showTime = false;
        rig.Step();
        Assert.Empty(HudProbe.WithText(rig.Run, "Your Time | 2:05"));
    }

    [Fact]
    public void The_menu_has_its_three_windows_the_settings_the_objective_and_the_thirteen_help_lines()
    {
        var (rig, _, _) = Rig();
        // ToDictionary throws on a repeated key, so this also proves that no two windows share a
        // title.
        var windows = HudProbe.Commands(rig.Run).Where(c => c.Kind == GuiCommandKind.Window).ToDictionary(c => c.Text!, c => c.Rect);
        // With the centre at (640, 360) the main window spans x 390 to 890 and y 210 to 510. The
        // two small ones span x 400 to 550 and 555 to 705, both y 260 to 360, so they lie inside
        // it with a gap of 5 between them.
        Assert.Equal(new Engine.Math.Rect(640 - 250, 360 - 150, 500, 300), windows["Main Menu"]);
        Assert.Equal(new Engine.Math.Rect(640 - 240, 360 - 100, 150, 100), windows["Resolution"]);
        Assert.Equal(new Engine.Math.Rect(640 - 85, 360 - 100, 150, 100), windows["Quality"]);
        // The resolution and quality windows are kept in front of the main one.
        var order = ((GuiSystem)rig.Run.Loop.Gui!).WindowOrder;
        Assert.Equal(0, order[0]);

        var chosen = HudProbe.WithText(rig.Run, "1280 x 720");
        // The chosen resolution is drawn twice, as a button in the list and as this box, so the
        // box is searched for by kind and size.
        Assert.Contains(chosen, c => c.Kind == GuiCommandKind.Box && c.Rect.Width == 150f && c.Rect.Height == 20f);
        Assert.Contains(HudProbe.Commands(rig.Run), c => c.Kind == GuiCommandKind.Box && c.Text == QualitySettings.Names[QualitySettings.CurrentLevel]);
        var start = HudProbe.Single(rig.Run, "Start Game");
        Assert.Equal((150f, 30f), (start.Rect.Width, start.Rect.Height));

        var objective = HudProbe.Single(rig.Run, "Find the armoury");
        // Multiplying by white changes nothing; the text colour itself is compared with green at
        // 0.6 alpha.
        Assert.Equal(new Color(0f, 1f, 0f, 0.6f), objective.TextColor * new Color(1f, 1f, 1f, 1f));
        var labels = HudProbe.Texts(rig.Run, GuiCommandKind.Label);
        // Takes every label from the first help line to the end of the pass, so a label drawn
        // after the list would make the comparison fail.
        var help = labels.SkipWhile(t => t != "Tab - Main Menu").ToList();
        Assert.Equal(MainMenu.HelpLines, help);
        Assert.Equal(13, help.Count);
        Assert.Equal("While selected STW-25 press G for flashlight", help[^1]);
        Assert.All(HudProbe.Commands(rig.Run).Where(c => help.Contains(c.Text!)), c => Assert.Equal(0f, c.TextColor.B));
    }

    [Fact]
    public void A_long_objective_breaks_into_lines_inside_the_main_window_and_a_short_one_keeps_one_line()
    {
        var (rig, menu, _) = Rig();
        var window = HudProbe.Commands(rig.Run).Single(c => c.Kind == GuiCommandKind.Window && c.Text == "Main Menu").Rect;
        var once = HudProbe.Single(rig.Run, "Find the armoury");
        // One line of text plus the style's padding above and below; the long objective is held
        // against this layout later.
        Assert.Equal(once.Style!.LineHeight + once.Style.Padding.Vertical, once.Rect.Height);
        // The gap between a one-line objective and the help list, kept as the measure for the long
        // text.
        float helpBelowShort = HudProbe.Single(rig.Run, "Tab - Main Menu").Rect.Y - once.Rect.YMax;

        menu.objective = "Reach the watchtower, push the three blocks of ice down the lane into the melting pit, cross the bridge to the camp and get into the jeep that waits behind the log palisade";
        rig.Step();
        var label = HudProbe.Single(rig.Run, menu.objective);
        var style = label.Style!;
        float textWidth = label.Rect.Width - style.Padding.Horizontal;
        // The unwrapped text is longer than two full widths, so it cannot fit in two lines and
        // needs at least three.
        Assert.True(style.MeasureText(menu.objective) > 2f * textWidth, "the text should need three lines");
        Assert.True(style.WordWrap);
        Assert.True(label.Rect.X >= window.X && label.Rect.XMax <= window.XMax, $"the objective {label.Rect} should lie inside the window {window}");
        Assert.True(label.Rect.Height >= 3f * style.LineHeight, $"three lines of {style.LineHeight} should fit in {label.Rect.Height}");
        // The help list moves down under it, as far below as under a single line.
        Assert.Equal(helpBelowShort, HudProbe.Single(rig.Run, "Tab - Main Menu").Rect.Y - label.Rect.YMax, 2);
    }

    /// <summary>
    /// The expected indexes follow (count - 1) / 2 in whole numbers, the lower of two middle
    /// entries: 4 gives 1 and 6 gives 2. With one entry or none the index is 0, so for an empty
    /// list it points at no entry.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(6, 2)]
    public void The_first_choice_is_the_middle_resolution(int count, int index)
    {
        var list = Enumerable.Range(0, count).Select(i => new Resolution(800 + 100 * i, 600 + 50 * i, 60)).ToArray();
        var (_, menu, _) = Rig(list);
        Assert.Equal(index, menu.ResolutionIndex);
    }

    [Fact]
    public void Picking_a_resolution_in_a_window_records_it_and_full_screen_then_uses_it()
    {
        var (rig, menu, _) = Rig();
        // The " x " in the text tells the resolution buttons from the menu's other buttons.
        var buttons = HudProbe.Commands(rig.Run).Where(c => c.Kind == GuiCommandKind.Button && c.Text!.Contains(" x ")).ToList();
        Assert.Equal(Screen.Resolutions.Select(r => $"{r.Width} x {r.Height}"), buttons.Select(b => b.Text).Take(buttons.Count));
        // The chosen entry (first the middle one) is drawn cyan, the others light.
        Assert.Equal(["1280 x 720"], Cyans(rig));
        Assert.Equal(new Color(20f, 20f, 20f, 0.6f), buttons.First(b => b.Text != "1280 x 720").Tint);

        // In a window a click chooses and shows the choice, and the window keeps its size.
        Click(rig, "800 x 600");
        Assert.Equal(0, menu.ResolutionIndex);
        // The index changes with the click itself, but the colours and the box show it only in the
        // next pass.
        rig.Step();
        Assert.Equal(["800 x 600"], Cyans(rig));
        Assert.Single(HudProbe.WithText(rig.Run, "800 x 600"), c => c.Kind == GuiCommandKind.Box);
        Click(rig, "1024 x 768");
        Assert.Equal(1, menu.ResolutionIndex);
        rig.Step();
        Assert.Equal(["1024 x 768"], Cyans(rig));
        // Two picks were made in a window, and neither its size nor its mode has changed.
        Assert.Equal((1280, 720, false), (Screen.Width, Screen.Height, Screen.FullScreen));

        // P switches to full screen at the recorded pick, 1024 x 768, and not at the window's 1280
        // x 720. While in full screen, the next pick is applied at once.
        rig.TapKey(Key.P);
        Assert.Equal((1024, 768, true), (Screen.Width, Screen.Height, Screen.FullScreen));
        // A pass at the new screen size must be drawn before Click reads the button's place from
        // it.
        rig.Step();
        Click(rig, "800 x 600");
        Assert.Equal((800, 600, true), (Screen.Width, Screen.Height, Screen.FullScreen));
        // Leaving full screen gives back the window as it was.
        rig.TapKey(Key.P);
        Assert.Equal((1280, 720, false), (Screen.Width, Screen.Height, Screen.FullScreen));
    }

    /// <summary>
    /// Texts of the resolution buttons drawn in the tint of a chosen entry. The quality window
    /// marks its chosen preset with the same tint, so the " x " filter is needed to keep that one
    /// out.
    /// </summary>
    private static List<string> Cyans(WeaponRig rig) =>
        HudProbe.Commands(rig.Run).Where(c => c.Kind == GuiCommandKind.Button && c.Text!.Contains(" x ") && c.Tint == new Color(0f, 20f, 20f, 0.6f)).Select(c => c.Text!).ToList();

    [Fact]
    public void The_quality_window_lists_the_presets_and_a_click_switches_to_one()
    {
        var (rig, _, _) = Rig();
        string[] names = QualitySettings.Names;
        Assert.True(names.Length >= 2, "the stock presets");
        var listed = HudProbe.Commands(rig.Run).Where(c => c.Kind == GuiCommandKind.Button && names.Contains(c.Text)).ToList();
        Assert.Equal(names, listed.Select(c => c.Text));
        // Picks a level that is not the current one, 1 when it is 0 and otherwise 0, so the click
        // must really change something.
        int other = QualitySettings.CurrentLevel == 0 ? 1 : 0;
        Click(rig, names[other]);
        Assert.Equal(other, QualitySettings.CurrentLevel);
        // The choice is kept for the next start.
        Assert.Equal(other, Engine.Services.SettingsStore.Current.GetInt(Copperhead.Game.Flow.GameConstants.QualityKey, -1));
        rig.Step();
        Assert.Equal(new Color(0f, 20f, 20f, 0.6f), HudProbe.Commands(rig.Run).First(c => c.Kind == GuiCommandKind.Button && c.Text == names[other]).Tint);
    }

    [Fact]
    public void Restart_Game_loads_the_first_scene_at_normal_speed()
    {
        var (rig, _, _) = Started();
        // The build list is replaced by a single scene made in code, whose marker object shows
        // that the first entry was loaded.
        rig.Run.Scenes.SetBuildList([new SceneEntry("First", new CodeSceneSource(_ => new SceneObject("FirstSceneMarker")))]);
        rig.TapKey(Key.Tab);
        Click(rig, "Restart Game");
        // The load is checked a step after the click. The menu had slowed time to 0.0001, so
        // without the return to 1 the new scene would all but stand still.
        rig.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotNull(SceneObject.Find("FirstSceneMarker"));
    }
}
