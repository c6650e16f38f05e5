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

    private float _progress;

    /// <summary>
    /// How far the load got: rising from 0 to 0.9 as the scene is read and checked in the background, 0.9
    /// when it waits to be built, 1 when loaded.
    /// </summary>
    public float Progress
    {
        get => Volatile.Read(ref _progress);
        internal set => Volatile.Write(ref _progress, value);
    }

    /// <summary>The share of the reading done, from the worker thread; it only ever grows.</summary>
    internal void ReportPrepared(float share)
    {
        float p = PreparedShare * System.Math.Clamp(share, 0f, 1f);
        if (p > Progress)
        {
            Progress = p;
        }
    }

    /// <summary>The part of the progress that reading and checking the scene stands for.</summary>
    internal const float PreparedShare = 0.9f;

    /// <summary>True once the scene is loaded (or the load failed).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the load failed; the previous scene then stays.</summary>
    public bool Failed { get; internal set; }

    /// <summary>When false, a read scene waits at 0.9 until this is set.</summary>
    public bool AllowSceneActivation { get; set; } = true;
}
