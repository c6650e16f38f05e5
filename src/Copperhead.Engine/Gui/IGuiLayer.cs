namespace Copperhead.Engine.Gui;

/// <summary>Something that adds to the GUI pass's draw list at its end (the screen-space UI).</summary>
public interface IGuiLayer
{
    /// <summary>Adds this frame's entries to <paramref name="gui"/>; runs after every GUI hook.</summary>
    void Record(GuiSystem gui);
}
