/*
 * Times one 1/60 s step of two separate runners that both load the "Range" scene: one stays behind
 * its menu, the other has its game started during setup.
 */
using BenchmarkDotNet.Attributes;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Game;
using Copperhead.Game.Player;

namespace Copperhead.Bench;

/// <summary>Frames of the weapons range: behind the in-game menu, and in play with the HUD drawn.</summary>
public class HudBenchmarks
{
    private HeadlessRunner _menu = null!;
    private HeadlessRunner _play = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _menu = Range();
        _play = Range();
        // The search takes no runner, so it relies on following the creation of _play: PlayFrame
        // needs that runner's menu started, not the one in _menu.
        EngineObject.FindFirstOfType<MainMenu>()!.StartGame();
        // Two simulated seconds pass after the start, outside the measurement.
        _play.Step(120, 1f / 60f);
    }

    internal static HeadlessRunner Range()
    {
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = root });
        run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Range"));
        run.Step(120, 1f / 60f);
        return run;
    }

    [Benchmark]
    public void MenuFrame() => _menu.Step(1f / 60f);

    [Benchmark]
    public void PlayFrame() => _play.Step(1f / 60f);
}
