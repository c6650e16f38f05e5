using Copperhead.Engine.Core;

namespace Copperhead.Engine.Services;

/// <summary>
/// The persistent key-value store of ints, floats and strings. A change reaches the disk a short while
/// after it is made (<see cref="WriteDelay"/>): a background writer takes a snapshot and writes it through
/// a temporary file and a rename, so the game's thread never waits on the disk and a crash never leaves a
/// half-written file. <see cref="Save"/> (and quitting) writes at once. Two copies of the game may share the
/// file: a write puts the keys this copy changed over what the file holds then, so neither copy undoes the
/// other's values, a key with <see cref="SettingsKeyRule.KeepHighest"/> keeps the higher of the two (a best
/// score) and one with <see cref="SettingsKeyRule.KeepLowest"/> the lower (a best time).
/// A key holds one type; reading it as another gives the default.
/// </summary>
public sealed partial class SettingsStore : IQuitHandler, IDisposable
{
    /// <summary>The name of the settings file in its folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The environment variable that, when set, names the folder holding the settings file.</summary>
    public const string ConfigDirVariable = "COPPERHEAD_CONFIG_DIR";

    /// <summary>How long after a change the background writer writes, gathering the changes made meanwhile.</summary>
    public static readonly TimeSpan DefaultWriteDelay = TimeSpan.FromMilliseconds(250);

    // Guards the values and the change marks, which the game's thread and the writer share; held only for
    // work in memory, never across the disk.
    private readonly object _gate = new();
    private readonly Dictionary<string, SettingsValue> _values = new(StringComparer.Ordinal);

    // Keys set or deleted since the last snapshot was written: a write puts these over whatever another
    // copy of the game saved meanwhile and keeps the rest of the file as that copy left it.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SettingsKeyRule> _rules = new(StringComparer.Ordinal);
    private bool _clearedAll;
    // Where the store says what went wrong with its file: its engine's log; the background writer's lines
    // go there too, whichever engine its thread happens to see.
    private readonly LogRecord? _log;

    /// <summary>
    /// A store kept in <paramref name="filePath"/> and loaded from it now, written a short while after
    /// each change; with a null path the store lives in memory only and is never written.
    /// </summary>
    public SettingsStore(string? filePath)
        : this(filePath, DefaultWriteDelay)
    {
    }

    /// <summary>
    /// A store kept in <paramref name="filePath"/>, written <paramref name="writeDelay"/> after a change;
    /// with a null delay, only by <see cref="Save"/> and at quit.
    /// </summary>
    public SettingsStore(string? filePath, TimeSpan? writeDelay)
        : this(filePath, writeDelay, null)
    {
    }

    /// <summary>
    /// A store as <see cref="SettingsStore(string?, TimeSpan?)"/> that tells what it could not read or write
    /// in <paramref name="log"/>, its engine's (null: where <see cref="Log"/> writes).
    /// </summary>
    public SettingsStore(string? filePath, TimeSpan? writeDelay, LogRecord? log)
    {
        _log = log;
        FilePath = filePath;
        if (filePath is not null && writeDelay is { } delay)
        {
            StartWriter(delay);
        }
        Load();
    }

    /// <summary>The running engine's store (<c>engine.Settings</c>).</summary>
    public static SettingsStore Current
    {
        get => EngineLoop.Current.Settings;
        set => EngineLoop.Current.Settings = value;
    }

    /// <summary>The engine saves the store when it quits.</summary>
    void IQuitHandler.OnEngineQuit() => Save();

    /// <summary>Where this store is saved, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when values changed that are not on the disk yet.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _changed.Count > 0 || _clearedAll || _snapshotsInFlight > 0;
            }
        }
    }

    /// <summary>
    /// The settings file in the user's config folder: the folder named by COPPERHEAD_CONFIG_DIR when set;
    /// otherwise XDG_CONFIG_HOME (or ~/.config) on Linux and the platform's application-data folder
    /// elsewhere, in a "Copperhead" subfolder.
    /// </summary>
    public static string DefaultPath()
    {
        string? overridden = Environment.GetEnvironmentVariable(ConfigDirVariable);
        if (!string.IsNullOrEmpty(overridden))
        {
            return Path.Combine(overridden, FileName);
        }

        return Path.Combine(UserConfigRoot(), "Copperhead", FileName);
    }

    /// <summary>
    /// Gives <paramref name="key"/> a rule for writing and merging (a best score keeps the higher value; a
    /// run's own value is never written). A run-only key that was read from the file is dropped now.
    /// </summary>
    public void SetKeyRule(string key, SettingsKeyRule rule)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _rules[key] = rule;
            if (rule == SettingsKeyRule.ThisRunOnly && !_changed.Contains(key) && _values.Remove(key))
            {
                // The file still holds it: the next write leaves it out.
                _changed.Add(key);
                ScheduleWrite();
            }
        }
    }

    /// <summary>The rule of <paramref name="key"/> (<see cref="SettingsKeyRule.Plain"/> unless one was given).</summary>
    public SettingsKeyRule GetKeyRule(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return RuleOf(key);
        }
    }

    /// <summary>
    /// Every key with its value (a boxed int, float or string) as the store holds them now, in key order:
    /// what a recorded run read, so its replay can read the same.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries()
    {
        lock (_gate)
        {
            var entries = new List<KeyValuePair<string, object>>(_values.Count);
            foreach (var (key, value) in _values)
            {
                object boxed = value.Kind switch
                {
                    SettingsKind.Int => value.Int,
                    SettingsKind.Float => value.Float,
                    _ => value.String ?? "",
                };
                entries.Add(new(key, boxed));
            }
            entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return entries;
        }
    }

    /// <summary>The int at <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        return TryGet(key, SettingsKind.Int, out SettingsValue value) ? value.Int : defaultValue;
    }

    /// <summary>The float at <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        return TryGet(key, SettingsKind.Float, out SettingsValue value) ? value.Float : defaultValue;
    }

    /// <summary>The string at <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        return TryGet(key, SettingsKind.String, out SettingsValue value) ? value.String! : defaultValue;
    }

    /// <summary>Stores an int at <paramref name="key"/>, replacing whatever the key held.</summary>
    public void SetInt(string key, int value) => Set(key, SettingsValue.Of(value));

    /// <summary>Stores a float at <paramref name="key"/>, replacing whatever the key held.</summary>
    public void SetFloat(string key, float value) => Set(key, SettingsValue.Of(value));

    /// <summary>Stores a string at <paramref name="key"/>, replacing whatever the key held.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingsValue.Of(value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> and its value.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key) && RuleOf(key) != SettingsKeyRule.ThisRunOnly)
            {
                _changed.Add(key);
                ScheduleWrite();
            }
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count > 0)
            {
                _values.Clear();
                _changed.Clear();
                _clearedAll = true;
                ScheduleWrite();
            }
        }
    }

    /// <summary>Stops the background writer; what it had not written yet is written now.</summary>
    public void Dispose()
    {
        StopWriter();
        if (HasUnsavedChanges)
        {
            Save();
        }
    }

    private bool TryGet(string key, SettingsKind kind, out SettingsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, SettingsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            if (RuleOf(key) != SettingsKeyRule.ThisRunOnly)
            {
                _changed.Add(key);
                ScheduleWrite();
            }
        }
    }

    // Callers hold _gate.
    private SettingsKeyRule RuleOf(string key) => _rules.Count > 0 && _rules.TryGetValue(key, out var rule) ? rule : SettingsKeyRule.Plain;

    private static string UserConfigRoot()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // The XDG rules ignore a relative XDG_CONFIG_HOME.
            string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return xdg;
            }

            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
    }
}
