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

    /// <summary>The load of the same scene asked for first, which this one joined; null for that first one.</summary>
    internal SceneLoadOperation? Leader { get; init; }

    /// <summary>The later requests for the same scene that joined this load: they finish with it.</summary>
    internal List<SceneLoadOperation>? Joined { get; private set; }

    private float _progress;

    /// <summary>
    /// How far the load got: rising from 0 to 0.9 as the scene is read and checked in the background, 0.9
    /// when it waits to be built, 1 when loaded.
    /// </summary>
    public float Progress
    {
        get => Leader is { } leader ? leader.Progress : Volatile.Read(ref _progress);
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

    /// <summary>A later request for the same scene, finishing with this load.</summary>
    internal SceneLoadOperation Join()
    {
        var joined = new SceneLoadOperation(Entry, BuildIndex) { Leader = this };
        (Joined ??= new()).Add(joined);
        return joined;
    }

    /// <summary>Whether this load and every request that joined it let the scene come in.</summary>
    internal bool ActivationAllowedByAll()
    {
        if (!AllowSceneActivation)
        {
            return false;
        }
        if (Joined is { } joined)
        {
            for (int i = 0; i < joined.Count; i++)
            {
                if (!joined[i].AllowSceneActivation)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Ends this load and those that joined it.</summary>
    internal void Finish(bool failed)
    {
        Failed = failed;
        IsDone = true;
        if (Joined is { } joined)
        {
            foreach (var op in joined)
            {
                op.Failed = failed;
                op.IsDone = true;
            }
        }
    }
}
