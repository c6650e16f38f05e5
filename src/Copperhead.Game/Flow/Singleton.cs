using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>
/// A manager behaviour of which there is one: <see cref="Instance"/> finds it in the loaded scenes or
/// creates it on an object that survives scene loads. Once the instance is destroyed or the application
/// quits, no new one is made for the rest of the run.
/// </summary>
public class Singleton<T> : Behaviour where T : Behaviour, new()
{
    private static readonly object _lock = new();

    // The instance and the quitting flag belong to the running engine: a new engine (a new run, or
    // another test beside this one) starts with neither.
    private sealed class State
    {
        public T? _instance;
        public bool applicationIsQuitting;
        public readonly List<T> Found = new();
    }

    private static State Run
    {
        get
        {
            var all = GameState.Current.Singletons;
            if (all.TryGetValue(typeof(T), out var known))
            {
                return (State)known;
            }
            var made = new State();
            all[typeof(T)] = made;
            return made;
        }
    }

    public static T? Instance
    {
        get
        {
            var run = Run;
            if (EngineObject.IsAlive(run._instance))
            {
                return run._instance;
            }
            if (run.applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name +
                    "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                return FindOrCreate(run);
            }
        }
    }

    public static bool HasInstance => !IsDestroyed;

    public static new bool IsDestroyed => !EngineObject.IsAlive(Run._instance);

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
        var run = Run;
        run._instance = null;
        run.applicationIsQuitting = true;
    }

    private static T? FindOrCreate(State run)
    {
        var found = run.Found;
        found.Clear();
        EngineObject.FindAllOfType(found);
        run._instance = found.Count > 0 ? found[0] : null;
        if (found.Count > 1)
        {
            Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! " +
                "Reopening the scene might fix it.");
        }
        else if (run._instance is null)
        {
            var holder = new SceneObject("(singleton) " + typeof(T).FullName);
            run._instance = holder.AddComponent<T>();
            EngineObject.KeepOnLoad(holder);
            Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + holder.Name +
                "' was created and kept on load.");
        }
        else
        {
            Log.Info("[Singleton] Using instance already created: " + run._instance.Name);
        }
        found.Clear();
        return run._instance;
    }
}
