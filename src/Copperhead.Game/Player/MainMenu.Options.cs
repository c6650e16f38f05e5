namespace Copperhead.Game.Player;

// The menu's way into the options window, which stands beside its own windows (and hides them while it is
// open), and its key help, which names the keys in force.
public partial class MainMenu
{
    // Each help line, with the keys bound now to the actions it names; with the keys as shipped these are HelpLines.
    private static readonly (string Format, string[] Actions)[] HelpEntries =
    [
        ("{0} - Main Menu", ["Menu"]),
        ("{0} - slow motion", ["SlowMotion"]),
        ("{0} - Fullscreen", ["FullScreen"]),
        ("{0} - crouch", ["motor"]),
        ("{0} - prone", ["prone"]),
        ("{0} - fire", ["Fire"]),
        ("{0} - aim", ["Aim"]),
        ("{0} - weapon pick up", ["Take"]),
        ("{0} - reload", ["Reload"]),
        ("{0} - run", ["run"]),
        ("{0} - jump", ["Jump"]),
        ("{0}/{1} - weapon change", ["PreviousWeapon", "NextWeapon"]),
        ("While selected STW-25 press {0} for flashlight", ["Flashlight"]),
    ];

    private OptionsWindow? options;
    private KeyHint[]? helpHints;
    private readonly string[] helpInForce = new string[HelpEntries.Length];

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

    /// <summary>The key help as it stands: the keys bound now to the menu, crouching, firing, taking and the rest.</summary>
    public string[] HelpInForce()
    {
        if (helpHints is null)
        {
            helpHints = new KeyHint[HelpEntries.Length];
            for (int i = 0; i < HelpEntries.Length; i++)
            {
                helpHints[i] = new KeyHint(HelpEntries[i].Format, HelpEntries[i].Actions);
            }
        }
        // Each hint is made again only when the bindings change; in between this copies the kept texts.
        for (int i = 0; i < helpHints.Length; i++)
        {
            helpInForce[i] = helpHints[i].Text;
        }
        return helpInForce;
    }
}
