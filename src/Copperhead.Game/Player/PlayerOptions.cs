using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Services;

namespace Copperhead.Game.Player;

/// <summary>
/// The player's options: look speed and direction, field of view, volumes and display. Each lives in the
/// settings store under its own key, is read once when the engine first asks for it, and is written back
/// the moment it changes; a stored value that is damaged or out of its range is logged and plays at its
/// default (the store keeps it until the player sets another). Readers take the values every frame, so a
/// change applies at once.
/// </summary>
public sealed partial class PlayerOptions
{
    /// <summary>A factor on the mouse's look speed; the input layer reads the same key.</summary>
    public static readonly OptionSetting MouseSensitivitySetting = new(InputLayer.MouseSensitivityKey, false, InputLayer.MinimumMouseSensitivity, InputLayer.MaximumMouseSensitivity, 1f);

    /// <summary>A factor on the gamepad's look speed; the input layer reads the same key.</summary>
    public static readonly OptionSetting GamepadSensitivitySetting = new(InputLayer.GamepadSensitivityKey, false, InputLayer.MinimumMouseSensitivity, InputLayer.MaximumMouseSensitivity, 1f);

    /// <summary>Moving the mouse up looks down.</summary>
    public static readonly OptionSetting InvertYSetting = OptionSetting.Switch("options.invertY", false);

    /// <summary>The body's turn blends a quarter of the last frame's into this one's (on) or follows the mouse as it is (off).</summary>
    public static readonly OptionSetting SmoothingSetting = OptionSetting.Switch("options.mouseSmoothing", true);

    /// <summary>The player camera's vertical field of view in degrees; aiming and the scope keep their ratio to it.</summary>
    public static readonly OptionSetting FieldOfViewSetting = new("options.fieldOfView", false, 60f, 110f, 65f);

    /// <summary>Master volume in percent.</summary>
    public static readonly OptionSetting MasterVolumeSetting = Percent("options.volume.master");

    /// <summary>Volume of the world's sounds in percent.</summary>
    public static readonly OptionSetting EffectsVolumeSetting = Percent("options.volume.effects");

    /// <summary>Volume of music in percent.</summary>
    public static readonly OptionSetting MusicVolumeSetting = Percent("options.volume.music");

    /// <summary>Volume of the menus' and dialogs' sounds in percent.</summary>
    public static readonly OptionSetting InterfaceVolumeSetting = Percent("options.volume.interface");

    /// <summary>Full screen (on) or a window (off).</summary>
    public static readonly OptionSetting FullScreenSetting = OptionSetting.Switch("options.fullScreen", false);

    /// <summary>Frames wait for the monitor's refresh.</summary>
    public static readonly OptionSetting VSyncSetting = OptionSetting.Switch("options.vsync", true);

    /// <summary>The most frames a second, 0 for no cap.</summary>
    public static readonly OptionSetting FrameCapSetting = new("options.frameCap", true, 0f, 240f, 0f, [0, 60, 120, 144, 240]);

    /// <summary>The frame time shows in a corner.</summary>
    public static readonly OptionSetting FrameTimeCounterSetting = OptionSetting.Switch("options.frameTimeCounter", false);

    /// <summary>Every option, in the order the store is read.</summary>
    public static readonly OptionSetting[] All =
    [
        MouseSensitivitySetting, GamepadSensitivitySetting, InvertYSetting, SmoothingSetting, FieldOfViewSetting,
        MasterVolumeSetting, EffectsVolumeSetting, MusicVolumeSetting, InterfaceVolumeSetting,
        FullScreenSetting, VSyncSetting, FrameCapSetting, FrameTimeCounterSetting,
    ];

    private readonly SettingsStore _store;
    private readonly AudioMix? _mix;
    private readonly float[] _values = new float[All.Length];

    /// <summary>The options held in <paramref name="store"/>, read now; they play no volumes.</summary>
    public PlayerOptions(SettingsStore store)
        : this(store, null)
    {
    }

    /// <summary>The options of <paramref name="engine"/>: held in its settings store, read now, its volumes set from them.</summary>
    public PlayerOptions(EngineLoop engine)
        : this((engine ?? throw new ArgumentNullException(nameof(engine))).Settings, engine.AudioMix)
    {
    }

    private PlayerOptions(SettingsStore store, AudioMix? mix)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _mix = mix;
        for (int i = 0; i < All.Length; i++)
        {
            _values[i] = Read(All[i]);
        }
        _resolution = ReadResolution();
        ApplyVolumes();
    }

    /// <summary>The running engine's options (its game state's), read from its settings store the first time they are asked for.</summary>
    public static PlayerOptions Current => GameState.Current.Options;

    /// <summary>Goes up by one with every change, for readers that keep something made from the options.</summary>
    public int Version { get; private set; }

    /// <inheritdoc cref="MouseSensitivitySetting"/>
    public float MouseSensitivity { get => Get(MouseSensitivitySetting); set => Set(MouseSensitivitySetting, value); }

    /// <inheritdoc cref="GamepadSensitivitySetting"/>
    public float GamepadSensitivity { get => Get(GamepadSensitivitySetting); set => Set(GamepadSensitivitySetting, value); }

    /// <inheritdoc cref="InvertYSetting"/>
    public bool InvertY { get => Get(InvertYSetting) != 0f; set => Set(InvertYSetting, value ? 1f : 0f); }

    /// <inheritdoc cref="SmoothingSetting"/>
    public bool MouseSmoothing { get => Get(SmoothingSetting) != 0f; set => Set(SmoothingSetting, value ? 1f : 0f); }

    /// <inheritdoc cref="FieldOfViewSetting"/>
    public float FieldOfView { get => Get(FieldOfViewSetting); set => Set(FieldOfViewSetting, value); }

    /// <inheritdoc cref="MasterVolumeSetting"/>
    public int MasterVolume { get => (int)Get(MasterVolumeSetting); set => Set(MasterVolumeSetting, value); }

    /// <inheritdoc cref="EffectsVolumeSetting"/>
    public int EffectsVolume { get => (int)Get(EffectsVolumeSetting); set => Set(EffectsVolumeSetting, value); }

    /// <inheritdoc cref="MusicVolumeSetting"/>
    public int MusicVolume { get => (int)Get(MusicVolumeSetting); set => Set(MusicVolumeSetting, value); }

    /// <inheritdoc cref="InterfaceVolumeSetting"/>
    public int InterfaceVolume { get => (int)Get(InterfaceVolumeSetting); set => Set(InterfaceVolumeSetting, value); }

    /// <inheritdoc cref="FullScreenSetting"/>
    public bool FullScreen { get => Get(FullScreenSetting) != 0f; set => Set(FullScreenSetting, value ? 1f : 0f); }

    /// <inheritdoc cref="VSyncSetting"/>
    public bool VSync { get => Get(VSyncSetting) != 0f; set => Set(VSyncSetting, value ? 1f : 0f); }

    /// <inheritdoc cref="FrameCapSetting"/>
    public int FrameCap { get => (int)Get(FrameCapSetting); set => Set(FrameCapSetting, value); }

    /// <inheritdoc cref="FrameTimeCounterSetting"/>
    public bool FrameTimeCounter { get => Get(FrameTimeCounterSetting) != 0f; set => Set(FrameTimeCounterSetting, value ? 1f : 0f); }

    /// <summary>The value of an option.</summary>
    public float Get(OptionSetting setting) => _values[IndexOf(setting)];

    /// <summary>
    /// Sets an option to the nearest value it may take, writes it to the store at once and applies what
    /// the engine holds (the volumes); a value that is no number is ignored.
    /// </summary>
    public void Set(OptionSetting setting, float value)
    {
        int i = IndexOf(setting);
        if (float.IsNaN(value))
        {
            return;
        }
        float v = setting.Nearest(value);
        if (v == _values[i] && _store.HasKey(setting.Key))
        {
            return;
        }
        _values[i] = v;
        if (setting.IsInt)
        {
            _store.SetInt(setting.Key, (int)v);
        }
        else
        {
            _store.SetFloat(setting.Key, v);
        }
        Version++;
        ApplyVolumes();
    }

    /// <summary>Every option back at its default, the stored values removed.</summary>
    public void ResetToDefaults()
    {
        for (int i = 0; i < All.Length; i++)
        {
            _values[i] = All[i].Default;
            _store.DeleteKey(All[i].Key);
        }
        _resolution = null;
        _store.DeleteKey(ResolutionKey);
        Version++;
        ApplyVolumes();
    }

    // The volumes are the engine's to play: the master on the listener, one per group.
    private void ApplyVolumes()
    {
        if (_mix is not { } mix)
        {
            return;
        }
        mix.Volume = MasterVolume / 100f;
        mix.EffectsVolume = EffectsVolume / 100f;
        mix.MusicVolume = MusicVolume / 100f;
        mix.InterfaceVolume = InterfaceVolume / 100f;
    }

    private float Read(OptionSetting setting)
    {
        if (!_store.HasKey(setting.Key))
        {
            return setting.Default;
        }
        float value = setting.IsInt
            ? (_store.GetInt(setting.Key, int.MinValue) is int n && n != int.MinValue ? n : float.NaN)
            : _store.GetFloat(setting.Key, float.NaN);
        if (setting.Accepts(value))
        {
            return value;
        }
        string held = float.IsNaN(value) ? "a value of another type" : value.ToString("G7", System.Globalization.CultureInfo.InvariantCulture);
        Log.Warning($"Options: the setting \"{setting.Key}\" holds {held}, not {setting.RangeText}; it plays at its default {setting.Default.ToString("G7", System.Globalization.CultureInfo.InvariantCulture)}");
        return setting.Default;
    }

    private static OptionSetting Percent(string key) => new(key, true, 0f, 100f, 100f);

    private static int IndexOf(OptionSetting setting)
    {
        int i = Array.IndexOf(All, setting);
        if (i < 0)
        {
            throw new ArgumentException($"\"{setting.Key}\" is not one of the player's options", nameof(setting));
        }
        return i;
    }
}
