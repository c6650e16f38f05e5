using System.Globalization;

namespace Copperhead.App.Testing;

/// <summary>
/// A fault a test asks the app for with --fault KIND:N: at frame <see cref="Frame"/> a behaviour starts
/// throwing in its frame step ("hook"), the main loop throws ("loop"), or a thread of its own throws and
/// nothing catches it ("thread").
/// </summary>
internal sealed record FaultPlan(FaultKind Kind, int Frame)
{
    public static bool TryParse(string text, out FaultPlan? plan)
    {
        plan = null;
        int colon = text.IndexOf(':');
        if (colon < 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
        {
            return false;
        }
        FaultKind? kind = text[..colon] switch
        {
            "hook" => FaultKind.Hook,
            "loop" => FaultKind.Loop,
            "thread" => FaultKind.Thread,
            _ => null,
        };
        if (kind is null)
        {
            return false;
        }
        plan = new FaultPlan(kind.Value, frame);
        return true;
    }
}
