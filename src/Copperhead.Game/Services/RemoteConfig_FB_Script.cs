using System.Globalization;
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;

namespace Copperhead.Game.Services;

/// <summary>
/// Connects the game to its remote configuration: registers the in-game defaults, fetches and activates
/// the server's values and shows a small diagnostic panel (a scrolling log and three buttons). The
/// server's address, time-out and minimum fetch interval are content data ("data:RemoteConfig"). The
/// fetch runs off the main thread; its results come back through the engine's main-thread queue, so the
/// log and the fields are only touched here.
/// </summary>
public class RemoteConfig_FB_Script : Behaviour
{
    public const int kMaxLogSize = 16382;
    public const string ConfigDataName = "RemoteConfig";

    public GuiSkin? fb_GUISkin;
    public Vector2 controlsScrollViewVector = Vector2.Zero;
    public Vector2 scrollViewVector = Vector2.Zero;
    public bool UIEnabled = true;
    public string logText = "";
    public DependencyStatus dependencyStatus = DependencyStatus.Other;
    public bool isFirebaseInitialized;

    /// <summary>The scene Escape goes back to (the diagnostics scene names the menu); empty: Escape quits.</summary>
    public string backScene = "";

    private RemoteConfigClient? client;
    private MainThreadQueue? queue;
    private string statusText = "";
    private DependencyStatus statusShown = (DependencyStatus)(-1);

    /// <summary>The client in use (after start), for tests and tools.</summary>
    public RemoteConfigClient? Client => client;

    /// <summary>The remote keys and their in-game defaults, in the order they are registered and shown.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> Defaults { get; } =
    [
        new("config_test_string", "default local string"),
        new("config_test_int", 1),
        new("config_test_float", 1.0),
        new("config_test_bool", false),
        new("GameEasy", false),
        new("ShowGameAds", false),
    ];

    protected override void Start()
    {
        var engine = Engine!;
        queue = engine.MainThread;
        client = new RemoteConfigClient(ReadOptions(engine));
        queue.ContinueOnMainThread(client.CheckDependenciesAsync(), DependenciesChecked);
    }

    protected override void OnDestroy()
    {
        client?.Dispose();
        client = null;
    }

    protected override void OnApplicationQuit() => OnDestroy();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            Back();
        }
    }

    /// <summary>Leaves the panel for <see cref="backScene"/>, or quits where it names none.</summary>
    public void Back()
    {
        if (string.IsNullOrEmpty(backScene))
        {
            Application.Quit();
            return;
        }
        Time.TimeScale = 1f;
        Engine?.Scenes.LoadScene(backScene);
    }

    /// <summary>Registers the defaults and starts the first fetch.</summary>
    protected void InitializeFirebase()
    {
        client!.SetDefaults(Defaults);
        DebugLog("RemoteConfig configured and ready!");
        isFirebaseInitialized = true;
        FetchDataAsync();
    }

    /// <summary>Writes a line to the engine's log and to the panel's log, dropping whole lines from its start past the limit.</summary>
    protected void DebugLog(string s)
    {
        Log.Info(s);
        logText += s + "\n";
        if (logText.Length > kMaxLogSize)
        {
            logText = Trim(logText);
        }
        scrollViewVector.Y = 2147483648.0f;
    }

    /// <summary>Starts a fetch that always asks the server; its end is logged on the main thread.</summary>
    protected Task FetchDataAsync()
    {
        DebugLog("Fetching data...");
        if (client is null)
        {
            return Task.CompletedTask;
        }
        var fetch = client.FetchAsync(TimeSpan.Zero);
        queue!.ContinueOnMainThread(fetch, FetchComplete);
        return fetch;
    }

    /// <summary>Writes the value in force of every remote key into the log.</summary>
    public void DisplayData()
    {
        if (client is null)
        {
            return;
        }
        DebugLog("Current Data:");
        DebugLog("config_test_string: " + OneLine(client.GetValue("config_test_string").StringValue));
        DebugLog("config_test_int: " + client.GetValue("config_test_int").LongValue.ToString(CultureInfo.CurrentCulture));
        DebugLog("config_test_float: " + client.GetValue("config_test_float").DoubleValue.ToString(CultureInfo.CurrentCulture));
        DebugLog("config_test_bool: " + Flag(client.GetValue("config_test_bool").BooleanValue));
        DebugLog("GameEasy: " + Flag(client.GetValue("GameEasy").BooleanValue));
        DebugLog("ShowGameAds: " + Flag(client.GetValue("ShowGameAds").BooleanValue));
    }

    /// <summary>Writes every key, then those starting with "config_test_s", into the log.</summary>
    public void DisplayAllKeys()
    {
        if (client is null)
        {
            return;
        }
        DebugLog("Current Keys:");
        foreach (var key in client.Keys)
        {
            DebugLog("    " + key);
        }
        DebugLog("GetKeysByPrefix(\"config_test_s\"):");
        foreach (var key in client.GetKeysByPrefix("config_test_s"))
        {
            DebugLog("    " + key);
        }
    }

    public void DisableUI() => UIEnabled = false;

    public void EnableUI() => UIEnabled = true;

    protected override void OnGUI()
    {
        Gui.Skin = fb_GUISkin;
        if (dependencyStatus != DependencyStatus.Available)
        {
            GuiLayout.Label("One or more Firebase dependencies are not present.");
            GuiLayout.Label(StatusText());
            return;
        }
        int w = Screen.Width;
        int h = Screen.Height;
        var (buttons, log) = w < h
            ? (new Rect(0, 0, w, h / 2), new Rect(0, h / 2, w, h / 2))
            : (new Rect(0, 0, w / 2, h), new Rect(w / 2, 0, w / 2, h));

        GuiLayout.BeginArea(log);
        scrollViewVector = GuiLayout.BeginScrollView(scrollViewVector, log.Width, log.Height);
        GuiLayout.Label(logText);
        GuiLayout.EndScrollView();
        GuiLayout.EndArea();

        if (!UIEnabled)
        {
            return;
        }
        GuiLayout.BeginArea(buttons);
        controlsScrollViewVector = GuiLayout.BeginScrollView(controlsScrollViewVector, buttons.Width, buttons.Height);
        GuiLayout.BeginVertical();
        if (GuiLayout.Button("Display Current Data"))
        {
            DisplayData();
        }
        if (GuiLayout.Button("Display All Keys"))
        {
            DisplayAllKeys();
        }
        if (GuiLayout.Button("Fetch Remote Data"))
        {
            FetchDataAsync();
        }
        GuiLayout.EndVertical();
        GuiLayout.EndScrollView();
        GuiLayout.EndArea();
    }

    private void DependenciesChecked(Task<DependencyStatus> check)
    {
        if (client is null)
        {
            return;
        }
        dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.Other;
        if (dependencyStatus == DependencyStatus.Available)
        {
            InitializeFirebase();
        }
        else if (dependencyStatus is DependencyStatus.Missing or DependencyStatus.Disabled)
        {
            // No server configured, or remote configuration switched off, is how the game ships: a normal state.
            Log.Info("Could not resolve all Firebase dependencies: " + dependencyStatus);
        }
        else
        {
            Log.Error("Could not resolve all Firebase dependencies: " + dependencyStatus);
        }
    }

    private void FetchComplete(Task fetch)
    {
        if (client is null)
        {
            return;
        }
        if (fetch.IsCanceled)
        {
            DebugLog("Fetch canceled.");
        }
        else if (fetch.IsFaulted)
        {
            DebugLog("Fetch encountered an error.");
            Log.Warning("RemoteConfig_FB_Script--> FetchComplete: " + client.Info.Problem);
        }
        else if (fetch.IsCompleted)
        {
            DebugLog("Fetch completed successfully!");
        }
        var info = client.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                client.Activate();
                DebugLog(string.Format(CultureInfo.CurrentCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                DisplayData();
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        DebugLog("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.CurrentCulture));
                        break;
                    case FetchFailureReason.Error:
                        DebugLog("Fetch failed for unknown reason");
                        // The client does know why: whoever reads the panel gets it on a line of its own.
                        if (!string.IsNullOrEmpty(info.Problem))
                        {
                            DebugLog("Reason: " + OneLine(info.Problem));
                        }
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                DebugLog("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>
    /// The log cut back to its limit: whole lines dropped from its start, up to and including a newline, until
    /// it fits; a single line longer than the limit leaves what follows it.
    /// </summary>
    public static string Trim(string text)
    {
        int start = 0;
        while (text.Length - start > kMaxLogSize)
        {
            int newline = text.IndexOf('\n', start);
            if (newline < 0)
            {
                break;
            }
            start = newline + 1;
        }
        return start == 0 ? text : text[start..];
    }

    // Made once per status, so the panel's steady frames allocate nothing.
    private string StatusText()
    {
        if (statusShown != dependencyStatus)
        {
            statusShown = dependencyStatus;
            statusText = "Current dependency status: " + dependencyStatus;
        }
        return statusText;
    }

    // A server's text is shown on one line: control characters (a newline that would start a forged line
    // of the log) are written as \u escapes.
    private static string OneLine(string text)
    {
        if (!text.Any(char.IsControl))
        {
            return text;
        }
        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    private static string Flag(bool value) => value ? "True" : "False";

    private static RemoteConfigOptions ReadOptions(EngineLoop engine)
    {
        var settings = new RemoteConfigSettings();
        if (engine.Resources.Load<DataAsset>("data:" + ConfigDataName) is { } data)
        {
            foreach (var problem in data.ApplyTo(settings))
            {
                Log.Warning("RemoteConfig_FB_Script--> Start: " + problem);
            }
        }
        return settings.ToOptions();
    }
}
