namespace Copperhead.Engine.Gui;

/// <summary>Measures text as the app's font really draws it; without one, widths are estimated.</summary>
public interface IFontMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> in <paramref name="font"/> at <paramref name="size"/> pixels.</summary>
    float MeasureWidth(Font font, string text, int size);
}
