namespace Copperhead.Game.Player;

/// <summary>What a line of the options window is.</summary>
public enum OptionsRowKind
{
    /// <summary>A value dragged along a bar, or stepped with the arrows.</summary>
    Slider,

    /// <summary>On or off.</summary>
    Toggle,

    /// <summary>One of a list, stepped through.</summary>
    Choice,

    /// <summary>An action and its key: chosen, it waits for the key to bind.</summary>
    Binding,

    /// <summary>A button.</summary>
    Button,
}
