using System.Globalization;

namespace Copperhead.App.Testing;

/// <summary>
/// A fault a test asks the app for with --fault: from frame <see cref="Frame"/> on a behaviour's frame step
/// throws ("hook": the engine logs it and plays on), or the main loop throws once ("loop": the app ends on it).
/// </summary>
internal sealed record FaultPlan(bool InLoop, int Frame)
{
    public static bool TryParse(string text, out FaultPlan? plan)
    {
        plan = null;
        int colon = text.IndexOf(':');
        if (colon < 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
        {
            return false;
        }
        string kind = text[..colon];
        if (kind is not ("hook" or "loop"))
        {
            return false;
        }
        plan = new FaultPlan(kind == "loop", frame);
        return true;
    }
}
