using System.Globalization;
using static Copperhead.App.Tests.LiveApp;

namespace Copperhead.App.Tests;

/// <summary>
/// The rifle and the weapon slots under real X input (xdotool) on the test range, read back through the
/// app's live report: a click fires, the click that takes the mouse back after Escape only takes it, a hold
/// fires the rounds its length is worth and not one after the button is let go, and the wheel changes weapon
/// while the game holds the mouse. Skips where there is no display or no xdotool.
/// </summary>
public class WeaponInputWindowTests
{
    // The assault rifle's interval of fire in the shipped content.
    private const double RifleInterval = 0.1;

    [SkippableFact]
    public void Clicks_holds_and_the_wheel_work_the_weapons_and_the_click_that_takes_the_mouse_fires_nothing()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        using var app = Start("640x400");
        app.WaitUntil(f => f["cursor.locked"] == "true", "the cursor locked at the start");
        app.Xdo("mousemove", "--window", app.Window, "320", "200");
        app.Xdo("windowfocus", "--sync", app.Window);
        app.WaitFrames(10);
        Assert.Equal("0", Fired(app.Facts()));

        // A click while the game holds the mouse fires a round.
        app.Xdo("click", "1");
        app.WaitFor(f => Fired(f) == "1", 60);
        Assert.Equal("1", Fired(app.WaitFrames(10)));

        // Escape frees the mouse; the click that takes it back fires nothing, nor does holding on after it.
        app.Xdo("key", "Escape");
        app.WaitUntil(f => f["cursor.locked"] == "false", "the cursor freed by Escape");
        app.Xdo("mousemove", "--window", app.Window, "320", "200");
        app.Xdo("click", "1");
        app.WaitUntil(f => f["cursor.locked"] == "true", "the cursor taken by the click");
        Assert.Equal("1", Fired(app.WaitFrames(20)));
        app.Xdo("key", "Escape");
        app.WaitUntil(f => f["cursor.locked"] == "false", "the cursor freed by Escape again");
        app.Xdo("mousemove", "--window", app.Window, "320", "200");
        app.Xdo("mousedown", "1");
        app.WaitUntil(f => f["cursor.locked"] == "true", "the cursor taken by the press");
        app.WaitFrames(20);
        app.Xdo("mouseup", "1");
        Assert.Equal("1", Fired(app.WaitFrames(10)));

        // Holds of three lengths: a round at the press and one for each whole interval the button stayed down.
        foreach (string seconds in new[] { "0.45", "0.65", "0.85" })
        {
            var before = app.Facts();
            int holds = int.Parse(before["fire.holds"], CultureInfo.InvariantCulture);
            app.Xdo("mousedown", "1", "sleep", seconds, "mouseup", "1");
            app.WaitUntil(f => int.Parse(f["fire.holds"], CultureInfo.InvariantCulture) > holds, $"the hold of {seconds} s to end");
            var after = app.WaitFrames(15);
            double hold = double.Parse(after["fire.hold"], CultureInfo.InvariantCulture);
            int expected = Math.Max(1, (int)Math.Ceiling((hold - 1e-6) / RifleInterval));
            int rounds = int.Parse(Fired(after), CultureInfo.InvariantCulture) - int.Parse(Fired(before), CultureInfo.InvariantCulture);
            Assert.True(rounds == expected, $"a hold of {hold} s of game time ({seconds} s sent) should fire {expected} rounds, fired {rounds}");
        }

        // The wheel: a notch toward the player takes the next weapon, a notch away the one before.
        app.Xdo("click", "5");
        app.WaitUntil(f => f["weapons.held"].EndsWith("AssaultRifle>SniperRifle", StringComparison.Ordinal), "the wheel to take the sniper rifle out");
        app.Xdo("sleep", "0.8");
        app.WaitFrames(10);
        app.Xdo("click", "4");
        app.WaitUntil(f => f["weapons.held"].EndsWith("SniperRifle>AssaultRifle", StringComparison.Ordinal), "the wheel to take the rifle back");
        app.Xdo("sleep", "0.8");
        // With the mouse free the wheel is for menus: no weapon changes.
        app.Xdo("key", "Escape");
        app.WaitUntil(f => f["cursor.locked"] == "false", "the cursor freed before the wheel");
        string held = app.Facts()["weapons.held"];
        app.Xdo("mousemove", "--window", app.Window, "320", "200");
        app.Xdo("click", "5", "sleep", "0.1", "click", "5");
        Assert.Equal(held, app.WaitFrames(30)["weapons.held"]);
    }

    private static string Fired(Dictionary<string, string> facts) => facts["weapon.AssaultRifle.fired"];
}
