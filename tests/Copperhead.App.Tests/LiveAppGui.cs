/*
 * GuiButton reads a button's point out of a report the caller already holds, and Click presses
 * there, so the report must still match the screen.
 */
using System.Globalization;

namespace Copperhead.App.Tests;

/// <summary>Clicks on the live app's GUI buttons, found by their text in its live report.</summary>
internal static class LiveAppGui
{
    public static void Click(LiveApp app, int x, int y)
    {
        // The coordinates count from the window's corner; the pause lets the app see the pointer
        // arrive before the press.
        app.Xdo("mousemove", "--window", app.Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.1", "click", "1");
        app.WaitFrames(3);
    }

    public static (int X, int Y) GuiButton(Dictionary<string, string> facts, string text)
    {
        foreach (string button in facts["gui.buttons"].Split(" ;; "))
        {
            // The last '@' splits text from point, so "a@b@40,60" gives "a@b" and (40, 60).
            int at = button.LastIndexOf('@');
            if (at > 0 && button[..at] == text)
            {
                var xy = button[(at + 1)..].Split(',');
                return (int.Parse(xy[0], CultureInfo.InvariantCulture), int.Parse(xy[1], CultureInfo.InvariantCulture));
            }
        }
        Assert.Fail($"no GUI button \"{text}\" in {facts["gui.buttons"]}");
        return default;
    }
}
