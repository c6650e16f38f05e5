using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.App;

/// <summary>
/// What a harness for tests and benchmarks may add to a run of the game, and the only places it comes in.
/// The game a player starts runs with <see cref="NoTooling"/>; the tooling's own executable
/// (src/Copperhead.Tooling) passes one of its own to <see cref="CopperheadApp.Run"/>. The app calls, in
/// this order: <see cref="Check"/> once its options are read; <see cref="Input"/> on the start's worker;
/// <see cref="EngineBuilt"/> once the window, the engine and the first scene are ready; then around every
/// frame <see cref="LastFrameAsked"/>, <see cref="BeforeFrame"/>, <see cref="AfterFrame"/> and
/// <see cref="ShouldStop"/>; and <see cref="OnExit"/> when the loop ends as it should.
/// </summary>
internal interface IAppTooling
{
    /// <summary>The tooling's options with a line of help each, which --help lists after the game's own.</summary>
    IReadOnlyList<(string Option, string Help)> Help { get; }

    /// <summary>
    /// Whether every frame steps <see cref="AppOptions.FixedFrameTime"/> seconds rather than real time, so frame
    /// counts mean the same game time on any machine. Such a run neither reads nor makes a quality choice.
    /// </summary>
    bool FixedFrames { get; }

    /// <summary>
    /// The frame rate the run keeps to whatever the player's options say: null for the player's own cap,
    /// 0 for no cap, or the most frames a second.
    /// </summary>
    int? FrameRate { get; }

    /// <summary>A scene of the tooling's own that the run starts with instead of the build list, or null.</summary>
    SceneEntry? FirstScene { get; }

    /// <summary>Why the game's options do not go with the tooling's, or null when they do.</summary>
    string? Check(AppOptions options);

    /// <summary>The input the engine reads, given the real devices; made on the start's worker.</summary>
    IInputBackend Input(IInputBackend devices);

    /// <summary>The window, the engine and its first scene are ready; the first frame comes next.</summary>
    void EngineBuilt(ToolingHost host);

    /// <summary>Whether the frame about to run is to be the last (it is saved as the screenshot, if one is asked for).</summary>
    bool LastFrameAsked();

    /// <summary>Before the frame numbered <paramref name="frame"/> (from 0) runs.</summary>
    void BeforeFrame(int frame);

    /// <summary>After each frame, with the engine that ran it (a replay's, or the game's).</summary>
    void AfterFrame(EngineLoop loop);

    /// <summary>Whether the run is over after the frame that just ran.</summary>
    bool ShouldStop { get; }

    /// <summary>The loop ended as it should: what the tooling writes at exit; false when that failed (it says why).</summary>
    bool OnExit();
}
