namespace Copperhead.Game.Player;

/// <summary>One line of the options window: its label, what kind of control it is and how it reads and changes its value.</summary>
public sealed class OptionsRow
{
    /// <summary>The line's label.</summary>
    public required string Label { get; init; }

    /// <summary>What kind of control the line is.</summary>
    public required OptionsRowKind Kind { get; init; }

    /// <summary>The option a slider or a toggle changes.</summary>
    public OptionSetting? Setting { get; init; }

    /// <summary>The slider's ends (the option's own range unless given).</summary>
    public float Min { get; init; }

    /// <summary>The slider's far end.</summary>
    public float Max { get; init; }

    /// <summary>How far an arrow key moves the slider (a share of the bar for a logarithmic one).</summary>
    public float Step { get; init; } = 1f;

    /// <summary>The slider moves evenly through factors (0.1 to 1 as far as 1 to 10), for speeds.</summary>
    public bool Logarithmic { get; init; }

    /// <summary>Turns a value into its text ("90°", "80 %").</summary>
    public Func<float, string> Format { get; init; } = v => v.ToString("G4", System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>The action a binding line rebinds.</summary>
    public string? Action { get; init; }

    /// <summary>A choice's entries.</summary>
    public Func<int>? Count { get; init; }

    /// <summary>The entry chosen now, -1 for none.</summary>
    public Func<int>? Chosen { get; init; }

    /// <summary>An entry's text.</summary>
    public Func<int, string>? EntryText { get; init; }

    /// <summary>Takes an entry.</summary>
    public Action<int>? Choose { get; init; }

    /// <summary>What a button does.</summary>
    public Action? Press { get; init; }

    // The value's text as last shown, made again only when the value changes.
    internal string ShownText = "";
    internal float ShownValue = float.NaN;
    internal int ShownVersion = -1;
}
