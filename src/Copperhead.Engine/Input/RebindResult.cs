namespace Copperhead.Engine.Input;

/// <summary>What came of binding a control to an action.</summary>
/// <param name="Done">True when the control is now the action's.</param>
/// <param name="Message">What to tell the player: what was swapped, or why it was refused; empty when there is nothing to say.</param>
public readonly record struct RebindResult(bool Done, string Message);
