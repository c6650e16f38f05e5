/*
 * Checks the combat HUD by what it drew, not by its internal state. Each test builds a
 * CombatHudRig, causes a hit, bite or change of health, steps frames, and then looks in the last
 * GUI pass for a component's picture or for a text. Since only the last pass can be read,
 * durations are measured by stepping one frame at a time and counting, as FramesShown does.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Ui;
using Copperhead.Game.Combat;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Hud;

/// <summary>What the combat HUD draws on the test range: hits and kills, the score's rise, hurts, low health and snakes near by.</summary>
public class CombatHudTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Places a bullet directly, with no weapon involved, so doDamage is set by hand before the
    /// next step moves it.
    /// </summary>
    private static void Fire(Vector3 from, Quaternion facing)
    {
        var bullet = EngineObject.Instantiate(Resources.Load<SceneObject>("template:Bullet")!, from, facing);
        bullet.GetComponent<Bullet>()!.doDamage = true;
    }

    // Steps frame by frame and counts the frames whose GUI pass drew the marker.
    private static int FramesShown(CombatHudRig rig, float seconds)
    {
        int shown = 0;
        for (float t = 0f; t < seconds; t += Frame)
        {
            rig.Run.Step(Frame);
            if (rig.Drawn(rig.Marker.Picture).Count > 0)
            {
                shown++;
            }
        }
        return shown;
    }

    [Fact]
    public void A_bullet_that_hits_a_snake_shows_the_marker_for_a_moment_and_one_that_misses_shows_none()
    {
        var rig = new CombatHudRig();
        CombatHudRig.Snake(rig.Player, new Vector3(0f, 0f, 8f));
        rig.Run.Step(Frame);

        // Down the shooting lane into a target: no enemy hit.
        Fire(new Vector3(5.5f, 1.6f, -10f), Orientation.FromEuler(new Vector3(0f, 180f, 0f)));
        // The half turn sends this bullet towards -z, away from the snake at z = 8, and the marker
        // must not appear in even one frame.
        Assert.Equal(0, FramesShown(rig, 1f));

        // Starts 2 m ahead of the player and low down, leaving about 6 m to the snake, so the hit
        // shows within two frames.
        Fire(rig.Player.Transform.Position + new Vector3(0f, 0.16f, 2f), Quaternion.Identity);
        rig.Run.Step(Frame);
        rig.Run.Step(Frame);
        var marker = Assert.Single(rig.Drawn(rig.Marker.Picture));
        Assert.Equal(new Vector2(CombatHudRig.Width / 2f, CombatHudRig.Height / 2f), CombatHudRig.Centre(marker));
        // About a quarter of a second in all, then gone.
        int shown = 1 + FramesShown(rig, 1f);
        // A quarter of a second at 60 frames a second is 15 frames, give or take 2. The added 1 is
        // the frame already checked above.
        Assert.InRange(shown, 13, 17);
        Assert.Empty(rig.Drawn(rig.Marker.Picture));
    }

    [Fact]
    public void The_killing_hit_shows_a_larger_red_marker_for_longer()
    {
        var rig = new CombatHudRig();
        var snake = CombatHudRig.Snake(rig.Player, new Vector3(0f, 0f, 8f));
        var hit = snake.GetComponent<BulletHit>()!;
        rig.Run.Step(Frame);

        // Hits are spaced a frame apart so that the first marker can be captured before the third
        // hit, the killing one, replaces it.
        hit.ApplyDamage();
        rig.Run.Step(Frame);
        var first = Assert.Single(rig.Drawn(rig.Marker.Picture));
        hit.ApplyDamage();
        rig.Run.Step(Frame);
        hit.ApplyDamage();
        rig.Run.Step(Frame);
        var kill = Assert.Single(rig.Drawn(rig.Marker.Picture));

        // A disabled NavShark confirms that the third hit really killed the snake, so the marker
        // compared below is the kill's.
        Assert.False(snake.GetComponent<NavShark>()!.Enabled);
        Assert.True(kill.Rect.Width > first.Rect.Width * 1.3f, $"kill {kill.Rect} hit {first.Rect}");
        Assert.True(first.Tint.G > 0.9f && kill.Tint.G < 0.3f && kill.Tint.R > 0.9f, $"hit {first.Tint} kill {kill.Tint}");
        // About 30 frames, half a second: twice as long as the marker of an ordinary hit.
        Assert.InRange(1 + FramesShown(rig, 1f), 28, 32);
    }

    [Fact]
    public void A_plus_one_rises_beside_the_score_when_a_snake_dies_and_goes()
    {
        var rig = new CombatHudRig();
        var snake = CombatHudRig.Snake(rig.Player, new Vector3(0f, 0f, 8f));
        rig.Run.Step(Frame);
        // Shows that no "+1" is there beforehand, so the one found later comes from the kill.
        Assert.Empty(HudProbe.WithText(rig.Run, "+1"));

        for (int i = 0; i < 3; i++)
        {
            snake.GetComponent<BulletHit>()!.ApplyDamage();
        }
        rig.Run.Step(Frame);

        var score = SceneObject.Find("/Flow/Hud/Score")!;
        var at = score.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal("1", score.GetComponent<UiText>()!.Text);
        var plus = HudProbe.Single(rig.Run, "+1");
        Assert.InRange(plus.Rect.X, at.X + 4f, at.X + 40f);
        Assert.InRange(plus.Rect.Y, at.Y - 5f, at.Y + 1f);
        // At 0.9 s the text must still be there, higher and fainter; smaller Y is higher on the
        // screen. After 0.4 s more, 1.3 s in all, it must be gone.
        rig.Run.Advance(0.9f, Frame);
        var risen = HudProbe.Single(rig.Run, "+1");
        Assert.True(risen.Rect.Y < plus.Rect.Y - 5f && risen.TextColor.A < plus.TextColor.A, $"{plus.Rect} {plus.TextColor} then {risen.Rect} {risen.TextColor}");
        rig.Run.Advance(0.4f, Frame);
        Assert.Empty(HudProbe.WithText(rig.Run, "+1"));
    }

    // The player faces +z; a snake crawling into the player's hit zone from each side bites.
    [Theory]
    [InlineData("front", 0f, 0.8f, CombatHudRig.Width / 2, 0)]
    [InlineData("left", -0.8f, 0f, 0, CombatHudRig.Height / 2)]
    [InlineData("right", 0.8f, 0f, CombatHudRig.Width, CombatHudRig.Height / 2)]
    [InlineData("behind", 0f, -0.8f, CombatHudRig.Width / 2, CombatHudRig.Height)]
    public void A_bite_glows_on_the_edge_of_the_side_it_came_from(string side, float x, float z, float edgeX, float edgeY)
    {
        var rig = new CombatHudRig();
        Assert.Empty(rig.Drawn(rig.Indicator.Picture));

        CombatHudRig.Snake(rig.Player, new Vector3(x, 0f, z));
        // The snake is placed 0.8 m away, close enough to bite within three frames.
        rig.Run.Step(3, Frame);

        Assert.True(rig.PlayerHealth.getHealth() < 100f, "the snake did not bite");
        var glow = Assert.Single(rig.Drawn(rig.Indicator.Picture));
        var centre = CombatHudRig.Centre(glow);
        // The glow is centred on the screen's border itself, so about half of it lies outside.
        // Front maps to the top edge, y = 0, and behind to the bottom, y = 720.
        Assert.True(Vector2.Distance(centre, new Vector2(edgeX, edgeY)) < 2f, $"a bite from the {side} glows at {centre}");
        rig.Run.Advance(1.5f, Frame);
        Assert.Empty(rig.Drawn(rig.Indicator.Picture));
    }

    [Fact]
    public void The_vignette_and_heartbeat_come_on_below_30_percent_health_and_go_above_it()
    {
        var rig = new CombatHudRig();
        var health = rig.PlayerHealth;
        var heartbeat = SceneObject.Find("/CombatHud/Heartbeat")!.GetComponent<Engine.Audio.AudioSource>()!;
        // Each call steps one frame, then requires picture and heartbeat to agree in that frame
        // before reporting their shared state.
        bool On()
        {
            rig.Run.Step(Frame);
            bool drawn = rig.Drawn(rig.LowHealth.Picture).Count == 1;
            Assert.Equal(drawn, heartbeat.IsPlaying);
            return drawn;
        }

        Assert.False(On());
        // Exactly 30 of 100 is not yet low; the next 0.5 makes it 29.5 and switches the warning
        // on. Adding 20 gives 49.5, off again, and losing 25 gives 24.5, on once more, so the
        // warning can return.
        health.DecreaseHealth(70f);
        Assert.False(On());
        health.DecreaseHealth(0.5f);
        Assert.True(On());
        var vignette = Assert.Single(rig.Drawn(rig.LowHealth.Picture));
        Assert.Equal(new Rect(0, 0, CombatHudRig.Width, CombatHudRig.Height), vignette.Rect);
        health.increaseHealth(20f);
        Assert.False(On());
        health.DecreaseHealth(25f);
        Assert.True(On());
    }

    /// <summary>
    /// A warning needs both nearness and being out of view: 3 m ahead fails on view, 20 m behind on
    /// distance.
    /// </summary>
    [Theory]
    [InlineData("3 m behind", 0f, -3f, true)]
    [InlineData("3 m to the left", -3f, 0f, true)]
    [InlineData("3 m ahead", 0f, 3f, false)]
    [InlineData("20 m behind", 0f, -20f, false)]
    public void A_snake_close_by_out_of_view_is_warned_of_on_the_screens_edge(string where, float x, float z, bool warned)
    {
        var rig = new CombatHudRig();
        rig.Run.Step(Frame);
        Assert.Empty(rig.Drawn(rig.Warning.Picture));

        var snake = CombatHudRig.Snake(rig.Player, new Vector3(x, 0f, z));
        rig.Run.Step(2, Frame);

        var drawn = rig.Drawn(rig.Warning.Picture);
        Assert.True(drawn.Count == (warned ? 1 : 0), $"a snake {where}: {drawn.Count} warnings");
        if (warned)
        {
            // Only the left and behind cases get here, so a negative x picks the middle of the
            // left edge and otherwise the middle of the bottom edge is expected.
            var expected = x < 0f ? new Vector2(0f, CombatHudRig.Height / 2f) : new Vector2(CombatHudRig.Width / 2f, CombatHudRig.Height);
            Assert.True(Vector2.Distance(CombatHudRig.Centre(drawn[0]), expected) < 2f, $"{CombatHudRig.Centre(drawn[0])}");
            // Dead, it is no danger.
            for (int i = 0; i < 3; i++)
            {
                snake.GetComponent<BulletHit>()!.ApplyDamage();
            }
            // One frame redraws the GUI, so the warning must vanish on the first pass after the
            // death.
            rig.Run.Step(Frame);
            Assert.Empty(rig.Drawn(rig.Warning.Picture));
        }
    }
}
