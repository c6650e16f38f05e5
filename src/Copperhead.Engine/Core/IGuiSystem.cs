namespace Copperhead.Engine.Core;

/// <summary>The GUI pass as the frame loop sees it: one pass a frame, each behaviour's GUI hook in between.</summary>
public interface IGuiSystem
{
    /// <summary>Starts the frame's GUI pass (clears last frame's draw list).</summary>
    void BeginPass();

    /// <summary>Called before one behaviour's GUI hook.</summary>
    void BeginBehaviour(Behaviour behaviour);

    /// <summary>Called after one behaviour's GUI hook.</summary>
    void EndBehaviour(Behaviour behaviour);

    /// <summary>Ends the pass: sorts by depth, draws screen-space UI, handles clicks.</summary>
    void EndPass();
}
