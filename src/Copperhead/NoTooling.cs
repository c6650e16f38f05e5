/*
 * Gives the neutral answer to each tooling question: no options, no forced frame rate or scene, no
 * check message, and hooks that do nothing.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.App;

/// <summary>The game as a player starts it: no tooling, real frame times, the player's frame cap.</summary>
internal sealed class NoTooling : IAppTooling
{
    /// <summary>
    /// The class holds no state, so one shared instance serves, and the private constructor keeps
    /// others from being made.
    /// </summary>
    public static readonly NoTooling Instance = new();

    private NoTooling()
    {
    }

    public IReadOnlyList<(string Option, string Help)> Help => [];

    public bool FixedFrames => false;

    public int? FrameRate => null;

    public SceneEntry? FirstScene => null;

    public string? Check(AppOptions options) => null;

    /// <summary>
    /// Returns the same backend it was given, so input is read unwrapped.
    /// </summary>
    public IInputBackend Input(IInputBackend devices) => devices;

    public void EngineBuilt(ToolingHost host)
    {
    }

    public bool LastFrameAsked() => false;

    public void BeforeFrame(int frame)
    {
    }

    public void AfterFrame(EngineLoop loop)
    {
    }

    public bool ShouldStop => false;

    public bool OnExit() => true;
}
