using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>
/// A manager behaviour of which there is one: <see cref="Instance"/> finds it in the loaded scenes or
/// creates it on an object that survives scene loads. Once the instance is destroyed or the application
/// quits, no new one is made for the rest of the run.
/// </summary>
public class Singleton<T> : Behaviour where T : Behaviour, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    // The engine the state above belongs to: a new engine (a new run, or the next test) starts afresh.
    private static EngineLoop? _owner;

    private static readonly List<T> Found = new();

    public static T? Instance
    {
        get
        {
            ForgetOtherRuns();
            if (EngineObject.IsAlive(_instance))
            {
                return _instance;
            }
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name +
                    "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                return FindOrCreate();
            }
        }
    }

    public static bool HasInstance => !IsDestroyed;

    public static new bool IsDestroyed
    {
        get
        {
            ForgetOtherRuns();
            return !EngineObject.IsAlive(_instance);
        }
    }

    public static T? Create()
    {
        Log.Info("[Singleton] Create Called");
        return Instance;
    }

    protected override void Awake()
    {
        Log.Info("[Singleton] Awake of: " + Name);
        Init();
    }

    protected virtual void Init()
    {
        Log.Info("[Singleton] Init Called of: " + Name);
    }

    protected override void OnDestroy()
    {
        MarkGone();
    }

    protected override void OnApplicationQuit()
    {
        MarkGone();
    }

    private static void MarkGone()
    {
        ForgetOtherRuns();
        _instance = null;
        applicationIsQuitting = true;
    }

    private static T? FindOrCreate()
    {
        Found.Clear();
        EngineObject.FindAllOfType(Found);
        _instance = Found.Count > 0 ? Found[0] : null;
        if (Found.Count > 1)
        {
            Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! " +
                "Reopening the scene might fix it.");
        }
        else if (_instance is null)
        {
            var holder = new SceneObject("(singleton) " + typeof(T).FullName);
            _instance = holder.AddComponent<T>();
            EngineObject.KeepOnLoad(holder);
            Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + holder.Name +
                "' was created and kept on load.");
        }
        else
        {
            Log.Info("[Singleton] Using instance already created: " + _instance.Name);
        }
        Found.Clear();
        return _instance;
    }

    private static void ForgetOtherRuns()
    {
        var current = EngineLoop.Current;
        if (ReferenceEquals(current, _owner))
        {
            return;
        }
        _owner = current;
        _instance = null;
        applicationIsQuitting = false;
    }
}
