using Copperhead.Engine.Input;

namespace Copperhead.Game.Player;

// The menu's way into the options window, which stands beside its own windows (and hides them while it is
// open), and its key help, which names the keys in force for the actions a player may rebind.
public partial class MainMenu
{
    // Each help line: the action whose key it names (none for the keys the game keeps) and the rest of the line.
    private static readonly (string? Action, string Text)[] HelpEntries =
    [
        (null, "Tab - Main Menu"),
        (null, "Q - slow motion"),
        (null, "P - Fullscreen"),
        ("motor", " - crouch"),
        ("prone", " - prone"),
        ("Fire", " - fire"),
        ("Aim", " - aim"),
        (null, "F - weapon pick up"),
        ("Reload", " - reload"),
        ("run", " - run"),
        ("Jump", " - jump"),
        (null, "1/2 - weapon change"),
        (null, "While selected STW-25 press G for flashlight"),
    ];

    private OptionsWindow? options;
    private string[] helpInForce = [];
    private int helpBindings = -1;

    /// <summary>The options window this menu opens.</summary>
    public OptionsWindow? Options => options;

    // While the options are open (and in the frame they close) their keys are not the menu's.
    private bool OptionsShown => options is not null && options.IsOpenOrJustClosed;

    private void AttachOptions()
    {
        options = GetComponent<OptionsWindow>() ?? SceneObject.AddComponent<OptionsWindow>();
        options.guiStyle ??= guiStyle;
    }

    /// <summary>"Options": opens the options window in front of the menu.</summary>
    public void OpenOptions() => options?.Open();

    /// <summary>The key help as it stands: the keys bound now to crouching, firing, running and the rest.</summary>
    public string[] HelpInForce()
    {
        var input = Input.Current;
        if (helpBindings == input.BindingsVersion && helpInForce.Length == HelpEntries.Length)
        {
            return helpInForce;
        }
        helpBindings = input.BindingsVersion;
        helpInForce = new string[HelpEntries.Length];
        for (int i = 0; i < HelpEntries.Length; i++)
        {
            var (action, text) = HelpEntries[i];
            helpInForce[i] = action is null ? text : PlayerBindings.KeyOf(input, action) + text;
        }
        return helpInForce;
    }
}
