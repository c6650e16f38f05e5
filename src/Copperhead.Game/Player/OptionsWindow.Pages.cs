/*
 * Builds the option pages as data: a row names an OptionSetting or carries delegates, and the
 * drawing half of the class reads and changes values only through these. Sliders and toggles go
 * through Get and Set of the player's options, while choices step an index through Count, Chosen
 * and Choose. SliderFraction and SliderValue are inverses of each other apart from clamping and
 * rounding, and both dragging and arrow steps depend on that. Screen changes have a fixed order:
 * the option is stored first, then ApplyScreen reads it back.
 */
using System.Globalization;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Player;

// The window's pages and what each line changes. Every change goes through the player's options (or the
// input layer, for keys), which store it at once; readers take it up in their next frame.
public partial class OptionsWindow
{
    /// <summary>The pages' titles.</summary>
    public static readonly string[] PageNames = ["Controls", "Keys", "Sound", "Display"];

    /// <summary>
    /// 0 stands for no cap and shows as "Off". A cap outside this list gives index -1, which is
    /// shown as "-".
    /// </summary>
    private static readonly int[] FrameCaps = [0, 60, 120, 144, 240];

    /// <summary>
    /// The inner arrays stand in the order of PageNames.
    /// </summary>
    private OptionsRow[][] pages = [];

    private static PlayerOptions Options => PlayerOptions.Current;

    private void BuildPages()
    {
        // The lambdas run when a row is drawn or stepped, so resolutions and quality names are
        // read afresh. KeyRows runs here, so the list of actions stays as it was at this call.
        pages =
        [
            [
                Speed("Mouse sensitivity", PlayerOptions.MouseSensitivitySetting),
                Toggle("Invert mouse Y", PlayerOptions.InvertYSetting),
                Toggle("Smoothed turning", PlayerOptions.SmoothingSetting),
                Speed("Gamepad look sensitivity", PlayerOptions.GamepadSensitivitySetting),
                new OptionsRow
                {
                    Label = "Field of view (vertical)", Kind = OptionsRowKind.Slider, Setting = PlayerOptions.FieldOfViewSetting,
                    Min = 60f, Max = 110f, Step = 1f, Format = v => MathF.Round(v).ToString(CultureInfo.CurrentCulture) + "°",
                },
            ],
            KeyRows(),
            [
                Volume("Master volume", PlayerOptions.MasterVolumeSetting),
                Volume("Effects volume", PlayerOptions.EffectsVolumeSetting),
                Volume("Music volume", PlayerOptions.MusicVolumeSetting),
                Volume("Interface volume", PlayerOptions.InterfaceVolumeSetting),
            ],
            [
                new OptionsRow { Label = "Full screen", Kind = OptionsRowKind.Toggle, Setting = PlayerOptions.FullScreenSetting },
                new OptionsRow
                {
                    Label = "Resolution", Kind = OptionsRowKind.Choice,
                    Count = () => Screen.Resolutions.Length, Chosen = ChosenResolution,
                    EntryText = i => PlayerOptions.ResolutionText(Screen.Resolutions[i]).Replace("x", " x ", StringComparison.Ordinal),
                    Choose = ChooseResolution,
                },
                Toggle("Vertical sync", PlayerOptions.VSyncSetting),
                new OptionsRow
                {
                    Label = "Frame cap", Kind = OptionsRowKind.Choice,
                    Count = () => FrameCaps.Length, Chosen = () => Array.IndexOf(FrameCaps, Options.FrameCap),
                    EntryText = i => FrameCaps[i] == 0 ? "Off" : FrameCaps[i].ToString(CultureInfo.CurrentCulture),
                    Choose = i => Options.FrameCap = FrameCaps[i],
                },
                new OptionsRow
                {
                    Label = "Quality", Kind = OptionsRowKind.Choice,
                    Count = () => QualitySettings.Names.Length, Chosen = QualitySettings.GetQualityLevel,
                    EntryText = i => QualitySettings.Names[i], Choose = ChooseQuality,
                },
                Toggle("Frame time counter", PlayerOptions.FrameTimeCounterSetting),
            ],
        ];
    }

    private OptionsRow[] KeyRows()
    {
        var rows = new List<OptionsRow>();
        foreach (string action in Input.Current.BindableActions)
        {
            rows.Add(new OptionsRow { Label = PlayerBindings.NameOf(action), Kind = OptionsRowKind.Binding, Action = action });
        }
        // Button rows have no shown text of their own; the key lines above are remade by
        // RefreshTexts once BindingsVersion differs from the one last seen.
        rows.Add(new OptionsRow
        {
            Label = "Reset to defaults", Kind = OptionsRowKind.Button,
            Press = () =>
            {
                Input.Current.ResetBindings();
                message = "Every key is back as the game ships it";
            },
        });
        return [.. rows];
    }

    /// <summary>
    /// Step is a share of the bar here, not an amount: 0.05 of the range 0.1 to 10 multiplies the
    /// speed by about 1.26, so 1.00 goes to 1.26. Min must stay above zero for the logarithm.
    /// </summary>
    private static OptionsRow Speed(string label, OptionSetting setting) => new()
    {
        Label = label, Kind = OptionsRowKind.Slider, Setting = setting, Min = 0.1f, Max = 10f, Step = 0.05f, Logarithmic = true,
        Format = v => v.ToString("0.00", CultureInfo.CurrentCulture) + "x",
    };

    /// <summary>
    /// The cast drops the fraction, so 52.7 reads "52 %".
    /// </summary>
    private static OptionsRow Volume(string label, OptionSetting setting) => new()
    {
        Label = label, Kind = OptionsRowKind.Slider, Setting = setting, Min = 0f, Max = 100f, Step = 5f,
        Format = v => ((int)v).ToString(CultureInfo.CurrentCulture) + " %",
    };

    private static OptionsRow Toggle(string label, OptionSetting setting) => new() { Label = label, Kind = OptionsRowKind.Toggle, Setting = setting };

    /// <summary>Where a slider's value sits along its bar, 0..1.</summary>
    public static float SliderFraction(OptionsRow row, float value)
    {
        if (row.Logarithmic)
        {
            // Clamped first, so the logarithm never sees zero or less. In 0.1 to 10 the value 1
            // gives log 10 / log 100 = 0.5, the middle of the bar.
            float v = Math.Clamp(value, row.Min, row.Max);
            return MathF.Log(v / row.Min) / MathF.Log(row.Max / row.Min);
        }
        // An empty range puts the thumb at the start instead of dividing by zero.
        return row.Max > row.Min ? Math.Clamp((value - row.Min) / (row.Max - row.Min), 0f, 1f) : 0f;
    }

    /// <summary>The value at a place along a slider's bar, 0..1.</summary>
    public static float SliderValue(OptionsRow row, float fraction)
    {
        // A drag may run past either end of the bar, which gives fractions below 0 or above 1.
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (row.Logarithmic)
        {
            float v = row.Min * MathF.Pow(row.Max / row.Min, fraction);
            // Speeds in hundredths, so a drag lands on values a player can read back.
            return MathF.Round(v * 100f) / 100f;
        }
        // Steps count from zero, not from Min, so Min and Max should be multiples of Step. A
        // volume at fraction 0.33 is 33, or 6.6 steps, which rounds to 7 and gives 35.
        float raw = row.Min + fraction * (row.Max - row.Min);
        return MathF.Round(raw / row.Step) * row.Step;
    }

    /// <summary>
    /// A logarithmic step must outgrow the rounding to hundredths: from 0.10 a step of 0.05 reaches
    /// 0.13, but one of 0.01 would give 0.105 and fall back to 0.10. Linear steps add to the value
    /// as it is, so 52 goes to 57.
    /// </summary>
    private static void StepSlider(OptionsRow row, int direction)
    {
        float value = Options.Get(row.Setting!);
        float next = row.Logarithmic
            ? SliderValue(row, SliderFraction(row, value) + direction * row.Step)
            : value + direction * row.Step;
        Options.Set(row.Setting!, Math.Clamp(next, row.Min, row.Max));
    }

    private void Flip(OptionsRow row)
    {
        bool on = Options.Get(row.Setting!) == 0f;
        Options.Set(row.Setting!, on ? 1f : 0f);
        // Matched by reference, so the row must carry this very OptionSetting object for the
        // screen to follow the switch.
        if (ReferenceEquals(row.Setting, PlayerOptions.FullScreenSetting))
        {
            ApplyScreen();
        }
    }

    private static void StepChoice(OptionsRow row, int direction)
    {
        int count = row.Count!();
        if (count == 0)
        {
            // An empty list has nothing to choose, and the remainder below would divide by zero.
            return;
        }
        int chosen = row.Chosen!();
        // With nothing chosen, forward takes the first entry and back the last. Otherwise it
        // wraps; adding count keeps the remainder from going negative: with 5 entries, 0 back
        // gives -1, then 4.
        int next = chosen < 0 ? (direction > 0 ? 0 : count - 1) : ((chosen + direction) % count + count) % count;
        row.Choose!(next);
    }

    // The chosen size, or (when none was chosen) the entry the window's size matches.
    private static int ChosenResolution()
    {
        var list = Screen.Resolutions;
        // The refresh rate plays no part in the match, so 0 will do; among entries of one size the
        // first is returned.
        var chosen = Options.Resolution ?? new Resolution(Screen.Width, Screen.Height, 0);
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].Width == chosen.Width && list[i].Height == chosen.Height)
            {
                return i;
            }
        }
        return -1;
    }

    private static void ChooseResolution(int index)
    {
        var list = Screen.Resolutions;
        if (index < 0 || index >= list.Length)
        {
            return;
        }
        // Stored before ApplyScreen, which takes the size from the options.
        Options.Resolution = list[index];
        ApplyScreen();
    }

    /// <summary>Puts the window (or the full screen) at the chosen size, or full screen at the display's own size.</summary>
    public static void ApplyScreen()
    {
        var options = Options;
        if (options.Resolution is { } r)
        {
            // The loop runs to the end, so the last mode of this size sets the rate; 0 remains
            // when none matches.
            int hz = 0;
            foreach (var mode in Screen.Resolutions)
            {
                if (mode.Width == r.Width && mode.Height == r.Height)
                {
                    hz = mode.RefreshRate;
                }
            }
            Screen.SetResolution(r.Width, r.Height, options.FullScreen, hz);
        }
        else if (Screen.FullScreen != options.FullScreen)
        {
            Screen.FullScreen = options.FullScreen;
        }
    }

    /// <summary>
    /// Unlike the other choices this bypasses the player's options: the level is set directly and
    /// its index is written to the store here.
    /// </summary>
    private static void ChooseQuality(int index)
    {
        QualitySettings.SetQualityLevel(index, true);
        // The player's choice is theirs for the next start too.
        SettingsStore.Current.SetInt(GameConstants.QualityKey, index);
    }
}
