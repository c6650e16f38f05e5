using static Copperhead.App.Tests.LiveApp;

namespace Copperhead.App.Tests;

/// <summary>
/// The diagnostics scene in the real app, reached from the menu and left again with real X input (xdotool):
/// Escape and the "Back" button both go back to the menu, and neither quits the game nor asks whether to.
/// Skips where there is no display or no xdotool.
/// </summary>
public class DiagnosticsWindowTests
{
    // The window of this run and where the menu's "Diagnostics" button and the diagnostics' "Back" sit in it.
    private const string Size = "640x360";
    private static readonly string[] DiagnosticsButton = ["549", "79"];
    private static readonly string[] BackButton = ["72", "327"];

    [SkippableFact]
    public void EscapeAndTheBackButtonLeaveDiagnosticsForTheMenu()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        using var app = Start(Size, "--scene", "Menu");
        app.Xdo("windowfocus", "--sync", app.Window);

        foreach (string way in new[] { "Escape", "Back" })
        {
            Click(app, DiagnosticsButton);
            // The shipped content names no server: once its check has answered, the panel says so.
            var diagnostics = app.WaitUntil(f => f["scene"] == "Diagnostics" && f["gui.texts"].Contains("Current dependency status: Missing"),
                "the diagnostics scene opened by its menu button, its check answered");
            Assert.Contains("DiagnosticsUi/BackButton", diagnostics["ui.buttons"]);

            if (way == "Escape")
            {
                app.Xdo("key", "Escape");
            }
            else
            {
                Click(app, BackButton);
            }
            var menu = app.WaitUntil(f => f["scene"] == "Menu", $"the menu, after {way} in diagnostics");
            // A few frames more: the game runs on, and the menu's exit question did not open from the press.
            menu = app.WaitFrames(10);
            Assert.Equal("Menu", menu["scene"]);
            Assert.DoesNotContain("ExitPanel/YesButton", menu["ui.buttons"]);
        }
    }

    private static void Click(LiveApp app, string[] at) =>
        app.Xdo("mousemove", "--window", app.Window, at[0], at[1], "sleep", "0.1", "click", "1");
}
