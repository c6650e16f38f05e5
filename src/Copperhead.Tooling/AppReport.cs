using System.Globalization;
using System.Numerics;
using System.Text;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Ui;

namespace Copperhead.App.Testing;

/// <summary>
/// A few facts about the player for window tests, written as "name value" lines when the app exits:
/// where the object tagged "Player" stands and faces, how far it turned in all (degrees, positive to the
/// right), the highest its feet rose, its controller's height, the motor's crouch, prone, ladder and running
/// flags, the camera's pitch (degrees, positive downward), whether the cursor is locked, the time scale, the texts the GUI drew last, the screen's size,
/// full-screen state and offered resolutions,
/// whether the player's flashlight is on, and where the window's frame time went (mean milliseconds of
/// simulation, render, shadow pass and present); also the scene shown, the buttons a player can press in
/// it (each as "parent/name") and the screen-space texts shown (each as "name=text"); how the last level run
/// ended, its game seconds and score, and the demo it was saved to; and what the weapons did (<see cref="WeaponReport"/>).
/// </summary>
internal sealed class AppReport
{
    private SceneObject? _player;
    private float _highest = float.NegativeInfinity;
    private int _frames;
    private float _turned;
    private float _lastYaw = float.NaN;
    private readonly WeaponReport _weapons = new();

    /// <summary>
    /// Where the window's frame time went; the first second of frames is left out (loading, shader
    /// compiling, the static batches forming).
    /// </summary>
    public FrameTimes FrameTimes { get; } = new();

    private const int WarmUpFrames = 60;

    /// <summary>Notes this frame's height of the player; called once a frame after the frame ran.</summary>
    public void Observe()
    {
        _frames++;
        if (_frames == WarmUpFrames)
        {
            FrameTimes.Reset();
        }
        _weapons.Observe();
        if (_player is null || _player.IsDestroyed)
        {
            _player = SceneObject.FindWithTag("Player");
        }
        if (_player is not null)
        {
            _highest = MathF.Max(_highest, _player.Transform.Position.Y);
            // Yaw reads back as 0..360: the turn of each frame is taken the short way round and summed,
            // so two whole turns count as 720 degrees, not 0.
            float yaw = _player.Transform.EulerAngles.Y;
            if (!float.IsNaN(_lastYaw))
            {
                float step = (yaw - _lastYaw) % 360f;
                _turned += step > 180f ? step - 360f : step < -180f ? step + 360f : step;
            }
            _lastYaw = yaw;
        }
    }

    /// <summary>The scene soak whose figures the report carries, if one ran.</summary>
    public SceneSoak? Soak { get; set; }

    // How the last level run ended (played or replayed) and where its demo went.
    private static void DescribeRun(StringBuilder text)
    {
        var recording = EngineLoop.HasCurrent ? (EngineLoop.Current.Game as Copperhead.Game.GameState)?.Recording : null;
        if (recording?.LastResult is not { } run)
        {
            Line(text, "run.result", "none");
            return;
        }
        Line(text, "run.result", run.Result);
        Line(text, "run.seconds", run.Seconds.ToString("R", CultureInfo.InvariantCulture));
        Line(text, "run.score", run.Score.ToString("R", CultureInfo.InvariantCulture));
        Line(text, "run.demo", recording.LastPath ?? "none");
    }

    public string Describe()
    {
        var text = new StringBuilder();
        Soak?.Describe(text);
        Line(text, "frames", _frames.ToString(CultureInfo.InvariantCulture));
        Line(text, "timeScale", Number(Time.TimeScale));
        Line(text, "scene", EngineLoop.HasCurrent ? EngineLoop.Current.Scenes.ActiveScene.Name : "none");
        Line(text, "ui.buttons", Buttons());
        Line(text, "ui.texts", Texts());
        Line(text, "gui.texts", GuiTexts());
        Line(text, "gui.buttons", GuiButtons());
        Line(text, "screen", $"{Screen.Width} {Screen.Height} {Flag(Screen.FullScreen)}");
        Line(text, "screen.resolutions", string.Join(',', Screen.Resolutions.Select(r => $"{r.Width}x{r.Height}")));
        DescribeRun(text);
        var t = FrameTimes;
        Line(text, "frame.measured", t.Frames.ToString(CultureInfo.InvariantCulture));
        Line(text, "frame.ms", Number((float)t.MeanMilliseconds(t.TotalSeconds)));
        Line(text, "frame.simulation.ms", Number((float)t.MeanMilliseconds(t.SimulationSeconds)));
        Line(text, "frame.render.ms", Number((float)t.MeanMilliseconds(t.RenderSeconds)));
        Line(text, "frame.shadows.ms", Number((float)t.MeanMilliseconds(t.ShadowSeconds)));
        Line(text, "frame.present.ms", Number((float)t.MeanMilliseconds(t.PresentSeconds)));
        Line(text, "frame.gui.ms", Number((float)t.MeanMilliseconds(t.GuiSeconds)));
        Line(text, "frame.wall.ms", Number((float)t.MeanWallMilliseconds));
        Line(text, "frame.drawcalls", t.LastDrawCalls.ToString(CultureInfo.InvariantCulture));
        Line(text, "frame.drawcalls.most", t.MostDrawCalls.ToString(CultureInfo.InvariantCulture));
        DescribeOptions(text);
        var player = SceneObject.FindWithTag("Player");
        if (player is null)
        {
            Line(text, "player", "none");
            return text.ToString();
        }
        Line(text, "player", player.Name);
        Line(text, "player.position", Vector(player.Transform.Position));
        Line(text, "player.highest", Number(_highest));
        Line(text, "player.yaw", Number(player.Transform.EulerAngles.Y));
        Line(text, "player.turned", Number(_turned));
        if (player.GetComponent<CharacterController>() is { } controller)
        {
            Line(text, "controller.height", Number(controller.Height));
            Line(text, "controller.grounded", Flag(controller.IsGrounded));
        }
        // The motor is the game's; its public flags are read by name so the app stays apart from it.
        foreach (var component in player.GetComponents<Component>())
        {
            if (component.GetType().Name == "FPScontroller")
            {
                foreach (string field in new[] { "crouch", "prone", "onLadder", "Running" })
                {
                    if (component.GetType().GetField(field)?.GetValue(component) is bool value)
                    {
                        Line(text, "motor." + field, Flag(value));
                    }
                }
            }
        }
        if (player.GetComponentInChildren<Camera>() is { } camera)
        {
            float pitch = camera.Transform.LocalEulerAngles.X;
            Line(text, "camera.pitch", Number(pitch > 180f ? pitch - 360f : pitch));
            Line(text, "camera.fov", Number(camera.FieldOfView));
        }
        Line(text, "cursor.locked", Flag(Copperhead.Engine.Input.Input.CursorLocked));
        foreach (var light in player.GetComponentsInChildren<Light>(includeInactive: true))
        {
            if (light.Type == LightType.Spot)
            {
                Line(text, "flashlight", Flag(light.IsActiveAndEnabled));
                break;
            }
        }
        _weapons.Describe(text);
        DescribeCombat(text, player);
        return text.ToString();
    }

    // The player's health (read by name, as the motor is) and how far the nearest enemy flesh ("Blood") is.
    private static void DescribeCombat(StringBuilder text, SceneObject player)
    {
        foreach (var component in player.GetComponents<Component>())
        {
            if (component.GetType().Name == "Health" && component.GetType().GetMethod("getHealth", Type.EmptyTypes)?.Invoke(component, null) is float health)
            {
                Line(text, "player.health", Number(health));
            }
        }
        var enemies = SceneObject.FindAllWithTag("Blood");
        Line(text, "enemies", enemies.Length.ToString(CultureInfo.InvariantCulture));
        if (enemies.Length > 0)
        {
            float nearest = enemies.Min(e => Vector3.Distance(e.Transform.Position, player.Transform.Position));
            Line(text, "enemies.nearest", Number(nearest));
        }
    }

    /// <summary>
    /// Writes the facts beside the file and then moves them over it, so a test reading the file while the app
    /// runs never sees half a report. A failure is left for the report at exit to name.
    /// </summary>
    public void WriteLive(string path)
    {
        string partial = path + ".partial";
        try
        {
            File.WriteAllText(partial, Describe());
            File.Move(partial, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next frame tries again.
        }
    }

    /// <summary>Writes the facts to the file, or says on the console why it could not.</summary>
    public bool TryWrite(string path)
    {
        try
        {
            File.WriteAllText(path, Describe());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Copperhead could not write its report to \"{path}\": {ex.Message}");
            return false;
        }
    }

    private static string Buttons()
    {
        var names = new List<string>();
        foreach (var button in EngineObject.FindAllOfType<UiButton>())
        {
            if (button.Interactable)
            {
                string parent = button.Transform.Parent?.SceneObject.Name ?? "";
                names.Add(parent + "/" + button.Name);
            }
        }
        return names.Count == 0 ? "none" : string.Join(',', names);
    }

    // The texts of the last immediate-mode GUI pass, back to front; " ;; " parts them, as texts may hold bars.
    private static string GuiTexts()
    {
        var texts = new List<string>();
        if (Copperhead.Engine.Core.EngineLoop.Current.Gui is Copperhead.Engine.Gui.GuiSystem gui)
        {
            foreach (var command in gui.Commands)
            {
                if (command.Pass == 1 && !string.IsNullOrEmpty(command.Text))
                {
                    texts.Add(command.Text.Replace('\n', ' '));
                }
            }
        }
        return texts.Count == 0 ? "none" : string.Join(" ;; ", texts);
    }

    // The immediate-mode GUI's buttons of the last pass, each as "text@x,y" (its centre in window pixels),
    // " ;; " between them, so a test can click one with the real pointer.
    private static string GuiButtons()
    {
        var buttons = new List<string>();
        if (Copperhead.Engine.Core.EngineLoop.Current.Gui is Copperhead.Engine.Gui.GuiSystem gui)
        {
            foreach (var command in gui.Commands)
            {
                if (command.Pass == 1 && command.Kind == Copperhead.Engine.Gui.GuiCommandKind.Button && !string.IsNullOrEmpty(command.Text))
                {
                    var c = command.Rect.Center;
                    buttons.Add(FormattableString.Invariant($"{command.Text.Replace('\n', ' ')}@{(int)c.X},{(int)c.Y}"));
                }
            }
        }
        return buttons.Count == 0 ? "none" : string.Join(" ;; ", buttons);
    }

    // The screen-space texts shown, each as "name=text", so a test can read a dialog's title and score.
    private static string Texts()
    {
        var shown = new List<string>();
        foreach (var label in EngineObject.FindAllOfType<UiText>())
        {
            if (label.IsActiveAndEnabled && label.Text.Length > 0)
            {
                shown.Add(label.Name + "=" + label.Text.Replace('\n', ' ').Replace('|', '/'));
            }
        }
        return shown.Count == 0 ? "none" : string.Join('|', shown);
    }

    // The player's options as they stand, the options window's state and the keys bound to the buttons.
    private static void DescribeOptions(StringBuilder text)
    {
        var options = Copperhead.Game.Player.PlayerOptions.Current;
        foreach (var setting in Copperhead.Game.Player.PlayerOptions.All)
        {
            Line(text, "option." + setting.Key, Number(options.Get(setting)));
        }
        var window = EngineObject.FindAllOfType<Copperhead.Game.Player.OptionsWindow>().FirstOrDefault(w => w.IsOpen);
        Line(text, "options.open", Flag(window is not null));
        Line(text, "options.page", window is null ? "none" : window.Page.ToString(CultureInfo.InvariantCulture));
        Line(text, "options.message", window is null || window.Message.Length == 0 ? "none" : window.Message);
        var input = Copperhead.Engine.Input.Input.Current;
        foreach (string action in input.BindableActions)
        {
            Line(text, "binding." + action, string.Join(',', input.GetControls(action).Select(c => c.Text)));
        }
    }

    private static void Line(StringBuilder text, string name, string value) => text.Append(name).Append(' ').Append(value).Append('\n');

    private static string Number(float value) => value.ToString("0.####", CultureInfo.InvariantCulture);

    private static string Vector(Vector3 v) => $"{Number(v.X)} {Number(v.Y)} {Number(v.Z)}";

    private static string Flag(bool value) => value ? "true" : "false";
}
