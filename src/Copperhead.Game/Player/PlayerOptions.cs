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
    public static readonly OptionSpec MouseSensitivitySpec = new(InputLayer.MouseSensitivityKey, false, InputLayer.MinimumMouseSensitivity, InputLayer.MaximumMouseSensitivity, 1f);

    /// <summary>A factor on the gamepad's look speed; the input layer reads the same key.</summary>
    public static readonly OptionSpec GamepadSensitivitySpec = new(InputLayer.GamepadSensitivityKey, false, InputLayer.MinimumMouseSensitivity, InputLayer.MaximumMouseSensitivity, 1f);

    /// <summary>Moving the mouse up looks down.</summary>
    public static readonly OptionSpec InvertYSpec = OptionSpec.Switch("options.invertY", false);

    /// <summary>The body's turn blends a quarter of the last frame's into this one's (on) or follows the mouse as it is (off).</summary>
    public static readonly OptionSpec SmoothingSpec = OptionSpec.Switch("options.mouseSmoothing", true);

    /// <summary>The player camera's vertical field of view in degrees; aiming and the scope keep their ratio to it.</summary>
    public static readonly OptionSpec FieldOfViewSpec = new("options.fieldOfView", false, 60f, 110f, 65f);

    /// <summary>Master volume in percent.</summary>
    public static readonly OptionSpec MasterVolumeSpec = Percent("options.volume.master");

    /// <summary>Volume of the world's sounds in percent.</summary>
    public static readonly OptionSpec EffectsVolumeSpec = Percent("options.volume.effects");

    /// <summary>Volume of music in percent.</summary>
    public static readonly OptionSpec MusicVolumeSpec = Percent("options.volume.music");

    /// <summary>Volume of the menus' and dialogs' sounds in percent.</summary>
    public static readonly OptionSpec InterfaceVolumeSpec = Percent("options.volume.interface");

    /// <summary>Full screen (on) or a window (off).</summary>
    public static readonly OptionSpec FullScreenSpec = OptionSpec.Switch("options.fullScreen", false);

    /// <summary>Frames wait for the monitor's refresh.</summary>
    public static readonly OptionSpec VSyncSpec = OptionSpec.Switch("options.vsync", true);

    /// <summary>The most frames a second, 0 for no cap.</summary>
    public static readonly OptionSpec FrameCapSpec = new("options.frameCap", true, 0f, 240f, 0f, [0, 60, 120, 144, 240]);

    /// <summary>The frame time shows in a corner.</summary>
    public static readonly OptionSpec FrameTimeCounterSpec = OptionSpec.Switch("options.frameTimeCounter", false);

    /// <summary>Every option, in the order the store is read.</summary>
    public static readonly OptionSpec[] All =
    [
        MouseSensitivitySpec, GamepadSensitivitySpec, InvertYSpec, SmoothingSpec, FieldOfViewSpec,
        MasterVolumeSpec, EffectsVolumeSpec, MusicVolumeSpec, InterfaceVolumeSpec,
        FullScreenSpec, VSyncSpec, FrameCapSpec, FrameTimeCounterSpec,
    ];

    private readonly SettingsStore _store;
    private readonly float[] _values = new float[All.Length];

    /// <summary>The options held in <paramref name="store"/>, read now.</summary>
    public PlayerOptions(SettingsStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        for (int i = 0; i < All.Length; i++)
        {
            _values[i] = Read(All[i]);
        }
        _resolution = ReadResolution();
        ApplyVolumes();
    }

    /// <summary>The current engine's options, read from its settings store the first time they are asked for.</summary>
    public static PlayerOptions Current
    {
        get
        {
            var engine = EngineLoop.Current;
            if (engine is null)
            {
                return new PlayerOptions(SettingsStore.Current);
            }
            return engine.Find<PlayerOptions>() ?? engine.Set(new PlayerOptions(SettingsStore.Current));
        }
    }

    /// <summary>Goes up by one with every change, for readers that keep something made from the options.</summary>
    public int Version { get; private set; }

    /// <inheritdoc cref="MouseSensitivitySpec"/>
    public float MouseSensitivity { get => Get(MouseSensitivitySpec); set => Set(MouseSensitivitySpec, value); }

    /// <inheritdoc cref="GamepadSensitivitySpec"/>
    public float GamepadSensitivity { get => Get(GamepadSensitivitySpec); set => Set(GamepadSensitivitySpec, value); }

    /// <inheritdoc cref="InvertYSpec"/>
    public bool InvertY { get => Get(InvertYSpec) != 0f; set => Set(InvertYSpec, value ? 1f : 0f); }

    /// <inheritdoc cref="SmoothingSpec"/>
    public bool MouseSmoothing { get => Get(SmoothingSpec) != 0f; set => Set(SmoothingSpec, value ? 1f : 0f); }

    /// <inheritdoc cref="FieldOfViewSpec"/>
    public float FieldOfView { get => Get(FieldOfViewSpec); set => Set(FieldOfViewSpec, value); }

    /// <inheritdoc cref="MasterVolumeSpec"/>
    public int MasterVolume { get => (int)Get(MasterVolumeSpec); set => Set(MasterVolumeSpec, value); }

    /// <inheritdoc cref="EffectsVolumeSpec"/>
    public int EffectsVolume { get => (int)Get(EffectsVolumeSpec); set => Set(EffectsVolumeSpec, value); }

    /// <inheritdoc cref="MusicVolumeSpec"/>
    public int MusicVolume { get => (int)Get(MusicVolumeSpec); set => Set(MusicVolumeSpec, value); }

    /// <inheritdoc cref="InterfaceVolumeSpec"/>
    public int InterfaceVolume { get => (int)Get(InterfaceVolumeSpec); set => Set(InterfaceVolumeSpec, value); }

    /// <inheritdoc cref="FullScreenSpec"/>
    public bool FullScreen { get => Get(FullScreenSpec) != 0f; set => Set(FullScreenSpec, value ? 1f : 0f); }

    /// <inheritdoc cref="VSyncSpec"/>
    public bool VSync { get => Get(VSyncSpec) != 0f; set => Set(VSyncSpec, value ? 1f : 0f); }

    /// <inheritdoc cref="FrameCapSpec"/>
    public int FrameCap { get => (int)Get(FrameCapSpec); set => Set(FrameCapSpec, value); }

    /// <inheritdoc cref="FrameTimeCounterSpec"/>
    public bool FrameTimeCounter { get => Get(FrameTimeCounterSpec) != 0f; set => Set(FrameTimeCounterSpec, value ? 1f : 0f); }

    /// <summary>The value of an option.</summary>
    public float Get(OptionSpec spec) => _values[IndexOf(spec)];

    /// <summary>
    /// Sets an option to the nearest value it may take, writes it to the store at once and applies what
    /// the engine holds (the volumes); a value that is no number is ignored.
    /// </summary>
    public void Set(OptionSpec spec, float value)
    {
        int i = IndexOf(spec);
        if (float.IsNaN(value))
        {
            return;
        }
        float v = spec.Nearest(value);
        if (v == _values[i] && _store.HasKey(spec.Key))
        {
            return;
        }
        _values[i] = v;
        if (spec.IsInt)
        {
            _store.SetInt(spec.Key, (int)v);
        }
        else
        {
            _store.SetFloat(spec.Key, v);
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
        if (EngineLoop.Current?.State<AudioMix>() is not { } mix)
        {
            return;
        }
        mix.Volume = MasterVolume / 100f;
        mix.EffectsVolume = EffectsVolume / 100f;
        mix.MusicVolume = MusicVolume / 100f;
        mix.InterfaceVolume = InterfaceVolume / 100f;
    }

    private float Read(OptionSpec spec)
    {
        if (!_store.HasKey(spec.Key))
        {
            return spec.Default;
        }
        float value = spec.IsInt
            ? (_store.GetInt(spec.Key, int.MinValue) is int n && n != int.MinValue ? n : float.NaN)
            : _store.GetFloat(spec.Key, float.NaN);
        if (spec.Accepts(value))
        {
            return value;
        }
        string held = float.IsNaN(value) ? "a value of another type" : value.ToString("G7", System.Globalization.CultureInfo.InvariantCulture);
        Log.Warning($"Options: the setting \"{spec.Key}\" holds {held}, not {spec.RangeText}; it plays at its default {spec.Default.ToString("G7", System.Globalization.CultureInfo.InvariantCulture)}");
        return spec.Default;
    }

    private static OptionSpec Percent(string key) => new(key, true, 0f, 100f, 100f);

    private static int IndexOf(OptionSpec spec)
    {
        int i = Array.IndexOf(All, spec);
        if (i < 0)
        {
            throw new ArgumentException($"\"{spec.Key}\" is not one of the player's options", nameof(spec));
        }
        return i;
    }
}
