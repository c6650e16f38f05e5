using Copperhead.Engine.Input;

namespace Copperhead.Game.Player;

/// <summary>
/// The game's words for the actions a player may rebind, the keys it keeps for itself, and the key help
/// made from the bindings in force.
/// </summary>
public static class PlayerBindings
{
    /// <summary>
    /// The keys the game keeps for itself: binding one to an action is refused, naming what it is for. Escape
    /// frees the mouse and backs out of every menu, and Enter chooses in them, so neither can be taken away.
    /// </summary>
    public static readonly IReadOnlyDictionary<Key, string> Reserved = new Dictionary<Key, string>
    {
        [Key.Escape] = "the menus",
        [Key.Enter] = "the menus",
    };

    private static readonly Dictionary<string, string> Names = new(StringComparer.Ordinal)
    {
        ["Fire"] = "Fire",
        ["Aim"] = "Aim",
        ["Reload"] = "Reload",
        ["run"] = "Run",
        ["motor"] = "Crouch",
        ["prone"] = "Prone",
        ["Jump"] = "Jump",
        ["Fire3"] = "Middle action",
        ["Take"] = "Take / armoury pad",
        ["Vehicle"] = "Drive / get out",
        ["PreviousWeapon"] = "Previous weapon",
        ["NextWeapon"] = "Next weapon",
        ["SlowMotion"] = "Slow motion",
        ["Flashlight"] = "Flashlight",
        ["Menu"] = "In-game menu",
        ["FullScreen"] = "Full screen",
        ["Horizontal+"] = "Move right",
        ["Horizontal-"] = "Move left",
        ["Vertical+"] = "Move forward",
        ["Vertical-"] = "Move back",
    };

    /// <summary>What the player calls an action ("motor" is "Crouch"); an action the game has no word for keeps its name.</summary>
    public static string NameOf(string action) => Names.TryGetValue(action, out string? name) ? name : action;

    /// <summary>The key or button that does <paramref name="action"/> now ("LMB", "Left Ctrl"), or "-" when nothing does.</summary>
    public static string KeyOf(InputLayer input, string action)
    {
        if (input.GetPrimaryControl(action) is { } desk)
        {
            return desk.DisplayName;
        }
        return input.GetPrimaryControl(action, gamepad: true) is { } pad ? pad.DisplayName : "-";
    }

    /// <summary>Gives the input layer's messages the game's words for its actions.</summary>
    public static void Describe(InputLayer input) => input.DescribeAction = NameOf;
}
