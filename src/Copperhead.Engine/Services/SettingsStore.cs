using Copperhead.Engine.Core;

namespace Copperhead.Engine.Services;

/// <summary>
/// The persistent key-value store of ints, floats and strings. Values live in memory and reach the disk
/// only on <see cref="Save"/>, which writes a temporary file and renames it over the old one, so a crash
/// never leaves a half-written settings file. Two copies of the game may share the file: a save writes
/// the keys this copy changed over what the file holds then, so neither copy undoes the other's values.
/// A key holds one type; reading it as another gives the default.
/// </summary>
public sealed partial class SettingsStore : IQuitHandler
{
    /// <summary>The name of the settings file in its folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The environment variable that, when set, names the folder holding the settings file.</summary>
    public const string ConfigDirVariable = "COPPERHEAD_CONFIG_DIR";

    private readonly Dictionary<string, SettingsValue> _values = new(StringComparer.Ordinal);

    // Keys set or deleted since the last load or save: a save writes these over whatever another copy of
    // the game saved meanwhile and keeps the rest of the file as that copy left it.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private bool _clearedAll;

    /// <summary>
    /// A store kept in <paramref name="filePath"/> and loaded from it now; with a null path the store
    /// lives in memory only and is never written.
    /// </summary>
    public SettingsStore(string? filePath)
    {
        FilePath = filePath;
        Load();
    }

    /// <summary>The current engine's store; an in-memory one until the engine is given the real one.</summary>
    public static SettingsStore Current
    {
        get => EngineLoop.Active.Find<SettingsStore>() ?? EngineLoop.Active.Set(new SettingsStore(null));
        set => EngineLoop.Active.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The engine saves the store when it quits.</summary>
    void IQuitHandler.OnEngineQuit() => Save();

    /// <summary>Where this store is saved, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when values changed since the last load or successful save.</summary>
    public bool HasUnsavedChanges { get; private set; }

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
        return _values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
        {
            _changed.Add(key);
            HasUnsavedChanges = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            _changed.Clear();
            _clearedAll = true;
            HasUnsavedChanges = true;
        }
    }

    private bool TryGet(string key, SettingsKind kind, out SettingsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, SettingsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _changed.Add(key);
        HasUnsavedChanges = true;
    }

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
