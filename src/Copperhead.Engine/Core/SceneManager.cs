namespace Copperhead.Engine.Core;

/// <summary>
/// The build list and the loaded scenes. Loads requested during a frame take effect at its end: the new
/// scene is read and built first, and only when that worked are the current scenes replaced (objects
/// kept on load survive). A failed load leaves the current scene as it was.
/// </summary>
public sealed partial class SceneManager
{
    private readonly EngineLoop _loop;
    private readonly List<SceneEntry> _build = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _async = new();
    private readonly Scene _survivors;
    private Scene? _active;
    private Scene? _buildTarget;
    private (SceneEntry Entry, int Index)? _requested;

    internal SceneManager(EngineLoop loop)
    {
        _loop = loop;
        _survivors = new Scene("KeepOnLoad") { IsLoaded = true, Engine = loop };
    }

    /// <summary>Raised after a scene was loaded and its objects came alive.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The scene new objects join: the last one loaded (an empty one when none is).</summary>
    public Scene ActiveScene
    {
        get
        {
            if (_active is null)
            {
                _active = new Scene("Untitled") { IsLoaded = true, Engine = _loop };
                _loaded.Add(_active);
            }
            return _active;
        }
    }

    internal Scene SceneForNewObjects => _buildTarget ?? ActiveScene;

    /// <summary>The loaded scenes in load order (objects kept on load are in a scene of their own, not listed).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>The scene that holds the objects kept on load.</summary>
    public Scene KeptScene => _survivors;

    /// <summary>How many scenes the build list has.</summary>
    public int BuildCount => _build.Count;

    /// <summary>The build list, by build index.</summary>
    public IReadOnlyList<SceneEntry> BuildList => _build;

    /// <summary>Replaces the build list.</summary>
    public void SetBuildList(IEnumerable<SceneEntry> entries)
    {
        _build.Clear();
        _build.AddRange(entries);
    }

    /// <summary>The name of a build index, or null.</summary>
    public string? GetBuildName(int index) => index >= 0 && index < _build.Count ? _build[index].Name : null;

    /// <summary>The build index of a scene name, or -1.</summary>
    public int GetBuildIndex(string name) => _build.FindIndex(e => e.Name == name);

    /// <summary>Asks to load the scene at a build index at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            _loop.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list");
            return;
        }
        _requested = (_build[buildIndex], buildIndex);
    }

    /// <summary>Asks to load the named scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        int i = GetBuildIndex(name);
        if (i < 0)
        {
            _loop.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return;
        }
        LoadScene(i);
    }

    /// <summary>
    /// Starts reading a scene in the background; it replaces the current scenes when built. Asked for again
    /// while it is on its way, the scene is not loaded twice: the later request finishes with the first.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            _loop.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list");
            return null;
        }
        var entry = _build[buildIndex];
        // Each load replaces the scenes before it, so a second request for a scene already on its way would
        // only read and build it again to throw the first copy away (a screen whose loader was copied a
        // thousand times would load the level a thousand times): it joins that load instead.
        for (int i = 0; i < _async.Count; i++)
        {
            if (_async[i].BuildIndex == buildIndex && ReferenceEquals(_async[i].Entry, entry))
            {
                return _async[i].Join();
            }
        }
        var op = new SceneLoadOperation(entry, buildIndex);
        op.Preparing = Task.Run(() => entry.Source.Prepare(op.ReportPrepared));
        _async.Add(op);
        return op;
    }

    /// <summary>Starts reading the named scene in the background.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        int i = GetBuildIndex(name);
        if (i < 0)
        {
            _loop.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return null;
        }
        return LoadSceneAsync(i);
    }

    /// <summary>Loads a scene now, outside the frame (start-up, tools, tests). False when it failed.</summary>
    public bool LoadSceneNow(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            _loop.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list");
            return false;
        }
        return Swap(_build[buildIndex], buildIndex, prepared: null, havePrepared: false);
    }

    /// <summary>
    /// Loads a scene of the build list now from <paramref name="prepared"/>, what its source's
    /// <see cref="ISceneSource.Prepare()"/> returned (on a worker, while something else went on). False when it failed.
    /// </summary>
    public bool LoadSceneNow(int buildIndex, object? prepared)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            _loop.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list");
            return false;
        }
        return Swap(_build[buildIndex], buildIndex, prepared, havePrepared: true);
    }

    /// <summary>Loads a scene from a source now, replacing the current scenes. False when it failed.</summary>
    public bool LoadSceneNow(string name, ISceneSource source) =>
        Swap(new SceneEntry(name, source), -1, prepared: null, havePrepared: false);

    /// <summary>Marks an object's root to survive scene loads.</summary>
    internal void KeepOnLoad(EngineObject obj)
    {
        var o = obj as SceneObject ?? (obj as Component)?.SceneObject;
        if (o is null || o.IsDestroyed)
        {
            return;
        }
        var root = o.Transform.Root.SceneObject;
        if (!ReferenceEquals(root._scene, _survivors))
        {
            _survivors.AddRoot(root);
        }
    }

    /// <summary>Runs the loads asked for during the frame.</summary>
    internal void ProcessRequests()
    {
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            var task = op.Preparing!;
            if (!task.IsCompleted)
            {
                continue;
            }
            if (task.IsFaulted)
            {
                Fail(op.Entry.Name, task.Exception!.InnerException ?? task.Exception);
                op.Finish(failed: true);
                _async.RemoveAt(i--);
                continue;
            }
            op.Progress = SceneLoadOperation.PreparedShare;
            if (!op.ActivationAllowedByAll())
            {
                continue;
            }
            bool ok = Swap(op.Entry, op.BuildIndex, task.Result, havePrepared: true);
            op.Progress = ok ? 1f : op.Progress;
            op.Finish(failed: !ok);
            _async.RemoveAt(i--);
        }
        if (_requested is { } r)
        {
            _requested = null;
            Swap(r.Entry, r.Index, prepared: null, havePrepared: false);
        }
    }

    private bool Swap(SceneEntry entry, int index, object? prepared, bool havePrepared)
    {
        var target = new Scene(entry.Name, index) { Engine = _loop };
        try
        {
            if (!havePrepared)
            {
                prepared = entry.Source.Prepare();
            }
            _buildTarget = target;
            entry.Source.Build(prepared, target);
            _buildTarget = null;
            _loop.Physics?.CheckNewScene(target, entry.Source.FileName ?? entry.Name);
        }
        catch (Exception ex)
        {
            _buildTarget = null;
            Fail(entry.Name, ex);
            foreach (var root in target._roots.ToArray())
            {
                EngineObject.DestroyImmediate(root);
            }
            return false;
        }
        finally
        {
            _buildTarget = null;
        }
        foreach (var old in _loaded.ToArray())
        {
            Unload(old);
        }
        _loaded.Clear();
        target.IsLoaded = true;
        _loaded.Add(target);
        _active = target;
        _loop.MarkHooksDirty();
        var roots = target._roots.ToArray();
        foreach (var root in roots)
        {
            Lifecycle.JoinLive(root);
        }
        SceneLoaded?.Invoke(target);
        return true;
    }

    private void Fail(string name, Exception ex)
    {
        string why = ex is SceneLoadException ? ex.Message : ex.ToString();
        _loop.Log.Error($"Scene '{name}' could not be loaded: {why}");
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene._roots.ToArray())
        {
            EngineObject.DestroyImmediate(root);
        }
        scene._roots.Clear();
        scene.IsLoaded = false;
    }
}
