/*
 * Tests the player's options first as values in a store and then by their effect on a running
 * game. The store tests build PlayerOptions on a SettingsStore of their own, without a file or on
 * a temporary one, and often build a second PlayerOptions on the same data to prove that a value
 * was really stored. The tests of play change PlayerOptions.Current and read the audio mix, the
 * mouse look or the camera. Warnings are part of the contract, so the shared log is emptied before
 * each test.
 */
using System.Numerics;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Services;
using Copperhead.Game.Player;
using Copperhead.Game.Tests.Weapons;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Player;

/// <summary>The player's options: their ranges, the store they live in, damaged values, and what they change in play.</summary>
public class PlayerOptionsTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every data row starts with an empty log
    /// and can expect an exact number of warnings.
    /// </summary>
    public PlayerOptionsTests()
    {
        Log.Clear();
    }

    /// <summary>
    /// Find gives null for an unknown key, so a misspelt key in the test data fails as soon as the
    /// setting is used.
    /// </summary>
    private static OptionSetting Setting(string key) => Array.Find(PlayerOptions.All, s => s.Key == key)!;

    [Fact]
    public void Every_default_is_within_its_range_and_a_fresh_store_plays_the_defaults()
    {
        GameSetup.Headless();
        var options = new PlayerOptions(new SettingsStore(null));
        foreach (var setting in PlayerOptions.All)
        {
            Assert.True(setting.Accepts(setting.Default), setting.Key);
            Assert.Equal(setting.Default, options.Get(setting));
        }
        Assert.Equal(65f, options.FieldOfView);
        Assert.True(options.MouseSmoothing);
        Assert.True(options.VSync);
        Assert.Equal(100, options.EffectsVolume);
        // Null means that no size has been chosen, which is different from any stored size.
        Assert.Null(options.Resolution);
        // Missing values are normal on a first start and must not be reported as damaged.
        Assert.Empty(Log.Entries);
    }

    /// <summary>
    /// Numbers out of range are clamped, as 200 to 110, while 87.5 is in range and stays. Frame
    /// caps move to an allowed value, so 141 becomes 144 and 20 becomes 0. Whole-number settings
    /// are rounded, as 49.6 to 50, and a switch given 7 is stored as 1.
    /// </summary>
    [Theory]
    [InlineData("options.fieldOfView", 200f, 110f)]
    [InlineData("options.fieldOfView", 30f, 60f)]
    [InlineData("options.fieldOfView", 87.5f, 87.5f)]
    [InlineData("options.frameCap", 100f, 120f)]
    [InlineData("options.frameCap", 141f, 144f)]
    [InlineData("options.frameCap", 20f, 0f)]
    [InlineData("options.volume.effects", 150f, 100f)]
    [InlineData("options.volume.effects", -5f, 0f)]
    [InlineData("options.volume.effects", 49.6f, 50f)]
    [InlineData("mouseSensitivity", 0f, 0.05f)]
    [InlineData("options.invertY", 7f, 1f)]
    public void A_value_set_is_brought_into_its_range_and_written_at_once(string key, float set, float expected)
    {
        GameSetup.Headless();
        var store = new SettingsStore(null);
        var options = new PlayerOptions(store);
        var setting = Setting(key);
        options.Set(setting, set);
        Assert.Equal(expected, options.Get(setting));
        // The fallback of -99 matches none of the expected values, so a key that was never written
        // cannot pass.
        float stored = setting.IsInt ? store.GetInt(key, -99) : store.GetFloat(key, -99f);
        Assert.Equal(expected, stored);
        // A second object on the same store shows that the corrected value is stored and is
        // accepted unchanged when read.
        Assert.Equal(expected, new PlayerOptions(store).Get(setting));
    }

    /// <summary>
    /// Reading is stricter than setting: a stored frame cap of 100 falls back to the default,
    /// whereas Set would turn it into 120. The stored type counts too, so a field of view of 90
    /// kept as an int is refused although the number is in range.
    /// </summary>
    [Theory]
    [InlineData("options.fieldOfView", "text", "fast")]
    [InlineData("options.fieldOfView", "float", "500")]
    [InlineData("options.fieldOfView", "int", "90")]
    [InlineData("options.frameCap", "int", "100")]
    [InlineData("options.invertY", "int", "2")]
    [InlineData("options.volume.music", "float", "50")]
    [InlineData("options.volume.music", "int", "-1")]
    [InlineData("mouseSensitivity", "float", "NaN")]
    public void A_damaged_or_out_of_range_value_plays_at_its_default_with_a_warning_and_is_kept_until_set(string key, string kind, string value)
    {
        GameSetup.Headless();
        var store = new SettingsStore(null);
        switch (kind)
        {
            case "text":
                store.SetString(key, value);
                break;
            case "int":
                store.SetInt(key, int.Parse(value));
                break;
            default:
                // The invariant culture keeps the parsing of the test data, "NaN" included, the
                // same on every machine.
                store.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
        var options = new PlayerOptions(store);
        var setting = Setting(key);
        Assert.Equal(setting.Default, options.Get(setting));
        Assert.Equal(1, Log.Count(LogLevel.Warning, $"\"{key}\""));
        // The default is only played; the damaged entry itself stays in the store.
        Assert.True(store.HasKey(key));
    }

    [Fact]
    public void A_damaged_resolution_leaves_the_window_as_it_opens()
    {
        GameSetup.Headless();
        var store = new SettingsStore(null);
        store.SetString(PlayerOptions.ResolutionKey, "99999x1");
        Assert.Null(new PlayerOptions(store).Resolution);
        Assert.Equal(1, Log.Count(LogLevel.Warning, PlayerOptions.ResolutionKey));
        store.SetString(PlayerOptions.ResolutionKey, "1600x900");
        // A new PlayerOptions is built because the store has changed since the last one. The text
        // holds only width and height, so the third number comes back as 0.
        Assert.Equal(new Resolution(1600, 900, 0), new PlayerOptions(store).Resolution);
    }

    [Fact]
    public void Every_choice_is_on_the_disk_after_a_quit_and_read_at_the_next_start()
    {
        // The random folder name keeps runs at the same time from sharing a settings file.
        string folder = Path.Combine(Path.GetTempPath(), "copperhead-options-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, SettingsStore.FileName);
        try
        {
            GameSetup.Headless();
            // The block disposes of this store before the second one opens the same path, as a
            // quit and a new start would.
            using (var store = new SettingsStore(path, null))
            {
                var options = new PlayerOptions(store)
                {
                    MouseSensitivity = 2.5f,
                    InvertY = true,
                    MouseSmoothing = false,
                    GamepadSensitivity = 0.5f,
                    FieldOfView = 90f,
                    MasterVolume = 80,
                    EffectsVolume = 0,
                    MusicVolume = 30,
                    InterfaceVolume = 40,
                    FullScreen = true,
                    VSync = false,
                    FrameCap = 144,
                    FrameTimeCounter = true,
                    Resolution = new Resolution(1024, 768, 60),
                };
                Assert.True(store.Save());
            }
            using var again = new SettingsStore(path, null);
            var read = new PlayerOptions(again);
            // The 60 given with the resolution is not stored, so 0 is expected back. The cast to a
            // nullable makes this tuple the same type as the one read.
            Assert.Equal(
                (2.5f, true, false, 0.5f, 90f, 80, 0, 30, 40, true, false, 144, true, (Resolution?)new Resolution(1024, 768, 0)),
                (read.MouseSensitivity, read.InvertY, read.MouseSmoothing, read.GamepadSensitivity, read.FieldOfView,
                 read.MasterVolume, read.EffectsVolume, read.MusicVolume, read.InterfaceVolume,
                 read.FullScreen, read.VSync, read.FrameCap, read.FrameTimeCounter, read.Resolution));
            Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
        }
        finally
        {
            // The folder may not exist if the test failed before anything was saved, and Delete
            // would then throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Fact]
    public void Volumes_reach_the_engine_at_once_and_reset_brings_every_default_back()
    {
        var run = GameSetup.Headless();
        var options = PlayerOptions.Current;
        options.MasterVolume = 50;
        options.EffectsVolume = 0;
        options.InterfaceVolume = 20;
        var mix = run.Loop.AudioMix;
        // Percentages become fractions, 50 to 0.5 and 20 to 0.2, and the untouched music stays at
        // 1. No frame is run in between, so the mix has to follow the setters directly.
        Assert.Equal((0.5f, 0f, 1f, 0.2f), (mix.Volume, mix.EffectsVolume, mix.MusicVolume, mix.InterfaceVolume));

        options.FieldOfView = 100f;
        options.ResetToDefaults();
        Assert.Equal((1f, 1f, 1f, 1f), (mix.Volume, mix.EffectsVolume, mix.MusicVolume, mix.InterfaceVolume));
        Assert.Equal(65f, options.FieldOfView);
        // Reset removes the key instead of writing 65 into the store.
        Assert.False(SettingsStore.Current.HasKey(PlayerOptions.FieldOfViewSetting.Key));
    }

    [Fact]
    public void Invert_y_turns_the_view_down_for_an_upward_motion_and_raw_turning_skips_the_smoothing()
    {
        var run = GameSetup.Headless();
        var pitch = new SceneObject("Pitch").AddComponent<FPSMouseLook>();
        // Each object turns about one axis only, so pitch and yaw can be read from separate Euler
        // angles.
        pitch.axes = FPSMouseLook.RotationAxes.MouseY;
        var yaw = new SceneObject("Yaw").AddComponent<FPSMouseLook>();
        yaw.axes = FPSMouseLook.RotationAxes.MouseX;
        PlayerOptions.Current.InvertY = true;
        // With smoothing on, one frame would not be enough to expect the whole turn.
        PlayerOptions.Current.MouseSmoothing = false;
        run.InputBackend.SetAxis("Mouse Y", 1f);
        run.InputBackend.SetAxis("Mouse X", 1f);
        run.Step(0.02f);
        // Looking down shows as a positive x angle; the first frame's turn is whole.
        Assert.Equal(15f, pitch.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(15f, yaw.Transform.LocalEulerAngles.Y, 3);
    }

    /// <summary>
    /// 45 is the aimed view at the default of 65, and other choices scale it: 90 gives about 62.3
    /// and 110 about 76.2.
    /// </summary>
    [Theory]
    [InlineData(65f, 45f)]
    [InlineData(90f, 45f * 90f / 65f)]
    [InlineData(110f, 45f * 110f / 65f)]
    public void The_field_of_view_is_the_players_and_the_aim_zoom_keeps_its_ratio_to_it(float fov, float aimed)
    {
        var rig = new WeaponRig();
        // A short smoothing time lets the zoom settle well within the one second run before each
        // check.
        rig.Weapon("Rifle", gunType.MACHINE_GUN).Aim.smoothTime = 0.05f;
        rig.Place();
        PlayerOptions.Current.FieldOfView = fov;
        rig.Run.Advance(1f);
        Assert.Equal(fov, rig.Camera.FieldOfView, 2);
        rig.Aim();
        rig.Run.Advance(1f);
        Assert.Equal(aimed, rig.Camera.FieldOfView, 2);
    }

    [Fact]
    public void With_empty_hands_the_camera_holds_the_players_field_of_view()
    {
        var run = GameSetup.Headless();
        var camera = new SceneObject("Camera");
        var view = camera.AddComponent<Camera>();
        camera.AddComponent<FPSMouseLook>().axes = FPSMouseLook.RotationAxes.MouseY;
        PlayerOptions.Current.FieldOfView = 100f;
        run.Step(0.02f);
        // Compared exactly after a single frame, so without a weapon the view must take the value
        // at once and not ease toward it.
        Assert.Equal(100f, view.FieldOfView);
    }
}
