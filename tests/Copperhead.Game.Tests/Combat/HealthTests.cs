/*
 * Pins down how Health changes its value and notifies subscribers, and how the watcher, the bar
 * and the blood overlay react. Tests usually build a CombatRig, create components, step once so
 * that start code fills the health, and then apply damage or advance time. Components that need
 * references when they become enabled get them while inactive or disabled, or are toggled
 * afterwards. Time scale and log are static, and the assertions read both.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Ui;
using Copperhead.Game.Combat;
using static Copperhead.Game.Tests.Combat.CombatRig;

namespace Copperhead.Game.Tests.Combat;

public class HealthTests
{
    [Fact]
    public void Decreases_and_resets_notify_after_the_change_heals_do_not_and_nothing_clamps()
    {
        var rig = new CombatRig();
        var health = NewHealth("Body", total: 100f, hit: 5f);
        var heard = new List<string>();
        Action first = () => heard.Add("first " + health.getHealth());
        Action second = () => heard.Add("second " + health.getHealth());
        health.HealthDecreasedEvent += first;
        health.HealthDecreasedEvent += second;
        // The first step runs the start code, which fills the health to 100 without a
        // notification.
        rig.Run.Step();
        Assert.Empty(heard);
        Assert.Equal(100f, health.getHealth());

        // The value runs 100 - 5 = 95, 95 - 20.5 = 74.5, 74.5 + 50 = 124.5, and the default heal
        // adds the hit amount of 5 for 129.5.
        health.DecreaseHealth();
        health.DecreaseHealth(20.5f);
        health.increaseHealth(50f);
        health.increaseDefaulatHealth();
        Assert.Equal(129.5f, health.getHealth());
        health.ResetHealth();

        // Handlers record the health they read, so this list proves that the value changes before
        // the call, that subscribers run in order, and that the two heals stay silent.
        Assert.Equal(new[] { "first 95", "second 95", "first 74.5", "second 74.5", "first 100", "second 100" }, heard);
        // 100 - 300 gives -200 because no lower bound applies, and the total is left alone.
        health.DecreaseHealth(300f);
        Assert.Equal(-200f, health.getHealth());
        Assert.Equal(100f, health.getTotalHealth());
    }

    [Fact]
    public void Unsubscribing_takes_away_the_latest_matching_subscription_and_ignores_strangers()
    {
        var rig = new CombatRig();
        var health = NewHealth("Body", total: 10f);
        rig.Run.Step();
        int calls = 0;
        Action count = () => calls++;
        health.HealthDecreasedEvent += count;
        health.HealthDecreasedEvent += count;
        // Two subscriptions minus one leave one. The lambda on the next line is a different
        // delegate that matches nothing, so its removal must change nothing.
        health.HealthDecreasedEvent -= count;
        health.HealthDecreasedEvent -= () => calls += 100;

        health.DecreaseHealth();

        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_notification_reaches_those_subscribed_when_it_began_and_subscribing_again_costs_no_memory()
    {
        var rig = new CombatRig();
        var health = NewHealth("Body", total: 100f);
        rig.Run.Step();
        var heard = new List<string>();
        Action late = () => heard.Add("late");
        Action last = () => heard.Add("last");
        // Assigned null first because the lambda refers to its own variable in order to
        // unsubscribe itself.
        Action first = null!;
        first = () =>
        {
            heard.Add("first");
            // Leaving and joining while the notification runs: "last" still hears this one, "late" the next.
            health.HealthDecreasedEvent -= last;
            health.HealthDecreasedEvent -= first;
            health.HealthDecreasedEvent += late;
        };
        health.HealthDecreasedEvent += first;
        health.HealthDecreasedEvent += last;

        health.DecreaseHealth();
        Assert.Equal(new[] { "first", "last" }, heard);
        // After the first round only "late" is still subscribed, so the second adds a single
        // entry.
        health.DecreaseHealth();
        Assert.Equal(new[] { "first", "last", "late" }, heard);

        // An enemy's parts leave and join as it goes back to a pool and comes out again.
        health.HealthDecreasedEvent += last;
        health.HealthDecreasedEvent -= last;
        // The extra join and leave just above come before this reading, so storage that has to
        // grow for a second subscriber does so outside the measured span.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // Each pass starts and ends with only "late" subscribed and peaks at two subscribers, the
        // same peak as in the warm-up, so no growth is needed here.
        for (int i = 0; i < 10; i++)
        {
            health.HealthDecreasedEvent += last;
            health.HealthDecreasedEvent -= late;
            health.HealthDecreasedEvent += late;
            health.HealthDecreasedEvent -= last;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    [Fact]
    public void A_hit_before_start_acts_on_the_stored_value_and_start_then_fills_up()
    {
        var rig = new CombatRig();
        var o = new SceneObject("Body");
        o.SetActive(false);
        var health = o.AddComponent<Health>();
        SetStored(health, total: 30f, current: 12f, hit: 5f);
        o.SetActive(true);

        // The hit lands before the first step, so it works on the stored value: 12 - 5 = 7. Start
        // then overwrites that with the total of 30.
        health.DecreaseHealth();
        Assert.Equal(7f, health.getHealth());
        rig.Run.Step();
        Assert.Equal(30f, health.getHealth());
    }

    [Fact]
    public void The_watcher_fails_the_level_at_zero_and_again_on_every_hit_below()
    {
        var rig = new CombatRig();
        var player = NewHealth("Player", total: 5f, hit: 5f);
        var watcher = new SceneObject("Watcher").AddComponent<HealthManager>();
        watcher._PlayerHealth = player;
        watcher._GamePlayManager = rig.Manager;
        // The references were assigned after the component was already enabled. Switching it off
        // and on runs its enabling code again, now with a health to subscribe to.
        watcher.Enabled = false;
        watcher.Enabled = true;
        rig.Run.Step();

        player.DecreaseHealth();
        Assert.True(rig.Fail.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        rig.Fail.SetActive(false);
        // Health is already at zero, so this shows that the check is "at or below zero" on each
        // notification and not a one-time crossing.
        player.DecreaseHealth();
        Assert.Equal(-5f, player.getHealth());
        Assert.True(rig.Fail.ActiveSelf);
        Assert.Equal(new[] { "Player Health Decreased: 0", "Player Health Decreased: -5" }, InfoLines("Player Health"));

        // Reset: full again, the game runs, the dialog stays up, and the watcher logs once more.
        watcher.ResetHealth();
        Assert.Equal(5f, player.getHealth());
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Fail.ActiveSelf);
        Assert.Equal(3, InfoLines("Player Health").Count);

        // Disabling ends the subscription: the hit from 5 to -5 neither reopens the dialog nor
        // adds a fourth log line.
        watcher.Enabled = false;
        rig.Fail.SetActive(false);
        player.DecreaseHealth(10f);
        Assert.False(rig.Fail.ActiveSelf);
        Assert.Equal(3, InfoLines("Player Health").Count);
    }

    [Fact]
    public void A_watcher_without_a_manager_still_logs_and_one_without_a_health_does_nothing()
    {
        var rig = new CombatRig();
        var player = NewHealth("Player", total: 5f);
        var lone = new SceneObject("Lone").AddComponent<HealthManager>();
        var watcher = new SceneObject("Watcher");
        watcher.SetActive(false);
        var manager = watcher.AddComponent<HealthManager>();
        // Only the health is set, so the hit to 0 gets as far as the log line and then reports the
        // missing manager as an error. The other watcher has no health, and its two calls must
        // simply return.
        manager._PlayerHealth = player;
        watcher.SetActive(true);
        rig.Run.Step();

        player.DecreaseHealth();
        lone.CheckPlayerHealth();
        lone.ResetHealth();

        Assert.Equal(new[] { "Player Health Decreased: 0" }, InfoLines("Player Health"));
        Assert.True(Log.Contains(LogLevel.Error, "_GamePlayManager is not set"));
        Assert.False(rig.Fail.ActiveSelf);
    }

    /// <summary>
    /// Columns are total, damage, expected fill and expected label. For example 3 - 2 leaves 1, a
    /// share of 1/3. Negative damage stands for a heal.
    /// </summary>
    public static TheoryData<float, float, float, string> Bars => new()
    {
        { 100f, 0f, 1f, "100 %" },
        { 100f, 15f, 0.85f, "85 %" },
        { 3f, 2f, 1f / 3f, "33.33333 %" },
        { 100f, 100f, 0f, "0 %" },
        // Past zero and past full the bar stays within 0..1.
        { 100f, 130f, 0f, "0 %" },
        { 100f, -50f, 1f, "100 %" },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void The_bar_shows_the_share_left_and_its_percentage(float total, float damage, float fill, string text)
    {
        var rig = new CombatRig();
        var health = NewHealth("Player", total: total);
        var bar = Image("Bar");
        var label = new SceneObject("Label").AddComponent<UiText>();
        var o = new SceneObject("HealthBar");
        o.SetActive(false);
        var scale = o.AddComponent<ScaleBarByHealth>();
        scale._bar = bar;
        scale._health = health;
        scale._text = label;
        o.SetActive(true);
        rig.Run.Step();

        if (damage >= 0f)
        {
            health.DecreaseHealth(damage);
        }
        else
        {
            // Heals do not notify, so the bar would keep its old state. The zero hit that follows
            // changes nothing but raises the event: 150 of 100 is 1.5, shown as 1.
            health.increaseHealth(-damage);
            health.DecreaseHealth(0f);
        }

        Assert.Equal(fill, bar.FillAmount, 5);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void The_bar_starts_with_the_scene_fill_and_a_disabled_bar_waits_for_the_next_notification()
    {
        var rig = new CombatRig();
        var health = NewHealth("Player", total: 100f);
        var bar = Image("Bar");
        bar.FillAmount = 0.5f;
        var label = new SceneObject("Label").AddComponent<UiText>();
        var o = new SceneObject("HealthBar");
        o.SetActive(false);
        var scale = o.AddComponent<ScaleBarByHealth>();
        scale._bar = bar;
        scale._health = health;
        scale._text = label;
        // Disabled before the object becomes active, so the bar is not listening when the hit of
        // 10 arrives.
        scale.Enabled = false;
        o.SetActive(true);
        rig.Run.Step();
        health.DecreaseHealth(10f);
        Assert.Equal(0.5f, bar.FillAmount);

        scale.Enabled = true;
        rig.Run.Step();
        // The label comes from the image's scene fill of 0.5, although the health is 90 by now.
        // The bar reads the health at the next notification, which the reset supplies.
        Assert.Equal("50 %", label.Text);
        health.ResetHealth();
        Assert.Equal("100 %", label.Text);
    }

    [Fact]
    public void The_overlay_fades_in_half_a_second_restarts_on_show_and_holds_while_paused()
    {
        var rig = new CombatRig();
        var image = Image("Blood");
        image.Color = new Color(0.6f, 0f, 0f, 0f);
        var blood = new SceneObject("Overlay").AddComponent<BloodBlurEffect>();
        blood.bloodBlurImage = image;
        rig.Run.Step(0.02f);
        Assert.Equal(0f, image.Color.A);

        blood.Show();
        rig.Run.Step(0.1f);
        // Alpha falls by 2 per second: 1 - 0.1 * 2 = 0.8, and 0.4 after 0.2 s more. Red must stay
        // as the scene set it.
        Assert.Equal(0.8f, image.Color.A, 4);
        Assert.Equal(0.6f, image.Color.R);
        rig.Run.Advance(0.2f, 0.1f);
        Assert.Equal(0.4f, image.Color.A, 4);

        // A second show 0.3 s after the first: opaque again, transparent 0.5 s later.
        blood.Show();
        // The fade runs on scaled time, so a whole second at scale 0 must leave the alpha at 1.
        Time.TimeScale = 0f;
        rig.Run.Advance(1f, 0.1f);
        Assert.True(blood._Fade);
        Assert.Equal(1f, image.Color.A, 4);
        Time.TimeScale = 1f;
        // 0.125 is exact in binary, so four steps make exactly 0.5 s: the third leaves the fade
        // running and the fourth ends it without rounding doubt.
        rig.Run.Step(3, 0.125f);
        Assert.True(blood._Fade);
        rig.Run.Step(0.125f);
        Assert.False(blood._Fade);
        Assert.True(image.Color.A <= 0f);

        // Idle: the image is left as it is.
        image.Color = new Color(0.6f, 0f, 0f, 0.25f);
        rig.Run.Step(0.1f);
        Assert.Equal(0.25f, image.Color.A);
    }

    [Fact]
    public void The_overlay_without_an_image_still_fades()
    {
        var rig = new CombatRig();
        var blood = new SceneObject("Overlay").AddComponent<BloodBlurEffect>();
        rig.Run.Step(0.02f);

        blood.Show();
        // 0.6 s outlasts the half-second fade, so the flag must clear even with no image to
        // colour.
        rig.Run.Advance(0.6f, 0.05f);

        Assert.False(blood._Fade);
    }
}
