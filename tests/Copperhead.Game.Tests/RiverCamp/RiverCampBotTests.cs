using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;
using Xunit.Abstractions;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>
/// The bot plays River Camp headless from "Start Game" on, in 1/30 s frames as the window's scripted runs do:
/// it must win by day and by night within the countdown with health left, the same way every time for a seed.
/// A change to the level that makes it unwinnable fails here.
/// </summary>
public class RiverCampBotTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;

    private sealed record Outcome(bool Won, bool Lost, float SecondsLeft, float Health, float Score, string Where, List<string> Notes)
    {
        public override string ToString() =>
            $"won {Won}, lost {Lost}, {SecondsLeft} s left, health {Health}, score {Score}, at {Where}";
    }

    private Outcome Play(string mode, int seed, Action<HeadlessRunner>? edit = null, int level = 1, Func<float>? frames = null, bool onDeck = false)
    {
        frames ??= () => Frame;
        var run = RiverCampRig.Load(mode, seed, level: level);
        edit?.Invoke(run);
        var bot = new HeadlessBot(run, seed, mode == "Night");
        bot.Start(frames);
        // The player is switched off while driving: kept from the start to read at the end.
        var player = RiverCampRig.Player;
        var countdown = EngineObject.FindFirstOfType<GameTime>()!;
        if (onDeck)
        {
            // On the deck, on the side away from the ladder, as a bot that climbed it stood.
            player.Transform.Position = new Vector3(-3.85f, 7.74f, -17.14f);
        }
        float played = 0f;
        while (played < countdown.levelTime + 10f && !Over())
        {
            float frame = frames();
            bot.Frame(frame);
            played += frame;
            if (Flat(player.Transform.Position - Watchtower).Length() < 3f)
            {
                HighestAtTheTower = MathF.Max(HighestAtTheTower, player.Transform.Position.Y);
            }
        }
        var outcome = new Outcome(Shown("SuccessDialog"), Shown("FailDialog"), countdown.levelTimeRemaining,
            player.GetComponent<Health>()!.getHealth(), EngineObject.FindFirstOfType<ScoreManager>()!.currentScore,
            player.Transform.Position.ToString(), bot.Notes);
        output.WriteLine($"{mode} seed {seed}: {outcome}");
        foreach (var e in Log.Entries.Where(e => e.Message.StartsWith("LinkedLevels--> objectiveCallBack") || e.Message.StartsWith("KillCountObjective")))
        {
            output.WriteLine("  " + e.Message);
        }
        foreach (var note in bot.Notes.Take(20).Concat(bot.DrivingNotes.Take(20)))
        {
            output.WriteLine("  " + note);
        }
        return outcome;
    }

    // The watchtower's foot, and the height of its deck (the ground there is at 1.6 m).
    private static readonly Vector3 Watchtower = new(-5f, 1.6f, -18f);
    private const float DeckHeight = 7.7f;

    // How high the player stood within the watchtower's footprint during the last run.
    private float HighestAtTheTower { get; set; } = float.MinValue;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static bool Shown(string dialog) => SceneObject.Find("/Flow/Dialogs/" + dialog) is not null;

    private static bool Over() => Shown("SuccessDialog") || Shown("FailDialog");

    [Theory]
    [InlineData("Day", 7)]
    [InlineData("Night", 7)]
    [InlineData("Day", 3)]
    [InlineData("Night", 4)]
    public void The_bot_wins_River_Camp_within_the_countdown_with_health_left(string mode, int seed)
    {
        var outcome = Play(mode, seed);
        Assert.True(outcome.Won, $"the bot should win by {mode}: {outcome}");
        Assert.False(outcome.Lost);
        Assert.True(outcome.SecondsLeft > 0f && outcome.Health > 0f, outcome.ToString());
    }

    // Frame times as a window gives them: the run recorded in the window where the bot stood on the watchtower's
    // deck until the countdown ended, and seeded jitter between 1/144 and 1/30 s. On the way to the ice the bot
    // brushes the ladder: it must let go there, not climb to the deck it has no way down from.
    [Theory]
    [InlineData("recorded", 0)]
    [InlineData("jitter", 1)]
    [InlineData("jitter", 2)]
    [InlineData("jitter", 3)]
    [InlineData("fixed", 144)]
    public void The_bot_wins_River_Camp_by_day_at_uneven_frame_times(string frames, int seed)
    {
        var outcome = Play("Day", 7, frames: FrameTimes(frames, seed));
        Assert.True(HighestAtTheTower < DeckHeight, $"the bot climbed the watchtower to {HighestAtTheTower} m: {outcome}");
        Assert.True(outcome.Won, $"the bot should win by day at {frames} frame times: {outcome}");
        Assert.True(outcome.SecondsLeft > 0f && outcome.Health > 0f, outcome.ToString());
    }

    [Fact]
    public void Put_on_the_watchtowers_deck_the_bot_gets_down_by_the_ladder_and_wins()
    {
        var outcome = Play("Day", 7, frames: FrameTimes("jitter", 4), onDeck: true);
        Assert.True(outcome.Won, $"the bot should get down from the deck and win: {outcome}");
    }

    private static Func<float> FrameTimes(string kind, int seed)
    {
        if (kind == "fixed")
        {
            return () => 1f / seed;
        }
        if (kind == "jitter")
        {
            var random = new Random(seed);
            return () => 1f / 144f + (float)random.NextDouble() * (1f / 30f - 1f / 144f);
        }
        string path = Path.Combine(AppContext.BaseDirectory, "RiverCamp", "Data", "bot-stuck-realtime.demo");
        Assert.True(DemoFile.TryRead(File.ReadAllBytes(path), out var demo, out string? problem), problem);
        var backend = new DemoPlaybackBackend(demo!);
        var recorded = new List<float>();
        while (backend.TryBeginFrame(out float frame))
        {
            recorded.Add(frame);
        }
        // From the run's first frame on, the in-game menu's too; should the bot take longer than the window's
        // run, its times come round again.
        int next = 0;
        return () => recorded[next++ % recorded.Count];
    }

    [Theory]
    [InlineData(2, "Day")]
    [InlineData(2, "Night")]
    [InlineData(3, "Day")]
    [InlineData(3, "Night")]
    [InlineData(4, "Day")]
    [InlineData(4, "Night")]
    [InlineData(5, "Day")]
    [InlineData(5, "Night")]
    public void The_bot_wins_each_campaign_level_within_its_countdown_with_health_left(int level, string mode)
    {
        var outcome = Play(mode, 7, level: level);
        Assert.True(outcome.Won, $"the bot should win level {level} by {mode}: {outcome}");
        Assert.False(outcome.Lost);
        Assert.True(outcome.SecondsLeft > 0f && outcome.Health > 0f, outcome.ToString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_run_is_the_same_for_the_same_seed(int level)
    {
        var first = Play("Night", 11, level: level);
        var second = Play("Night", 11, level: level);
        Assert.Equal(first.ToString(), second.ToString());
        Assert.Equal(first.Notes, second.Notes);
    }

    [Fact]
    public void With_one_ice_block_gone_the_gate_stays_shut_and_the_bot_loses()
    {
        // Two blocks cannot make the three the pit needs: the camp stays closed, as a level edit that loses a
        // block would leave it, and the snakes or the countdown end the game.
        var outcome = Play("Day", 7, _ => EngineObject.DestroyImmediate(SceneObject.Find("/IceBlocks/IceBlock3")));
        Assert.False(outcome.Won, outcome.ToString());
        Assert.True(outcome.Lost, outcome.ToString());
        Assert.NotNull(SceneObject.Find("/Flow/Levels/Level1/MeltPit/Gate"));
    }
}
