namespace Copperhead.Engine.Core;

/// <summary>A scene loading in the background: progress 0..1, then done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneEntry entry, int buildIndex)
    {
        Entry = entry;
        BuildIndex = buildIndex;
    }

    internal SceneEntry Entry { get; }

    internal int BuildIndex { get; }

    internal Task<object?>? Preparing { get; set; }

    /// <summary>0 while reading, 0.9 when read and waiting to be built, 1 when loaded.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is loaded (or the load failed).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the load failed; the previous scene then stays.</summary>
    public bool Failed { get; internal set; }

    /// <summary>When false, a read scene waits at 0.9 until this is set.</summary>
    public bool AllowSceneActivation { get; set; } = true;
}
