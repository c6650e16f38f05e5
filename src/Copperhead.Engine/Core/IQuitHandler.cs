namespace Copperhead.Engine.Core;

/// <summary>Engine state that has work to do when the engine quits (the settings store saves itself).</summary>
public interface IQuitHandler
{
    /// <summary>Runs after every behaviour's quit hook.</summary>
    void OnEngineQuit();
}
