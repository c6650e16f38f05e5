namespace Copperhead.Engine.Services;

/// <summary>How the settings store treats one key when it writes and when it meets another copy's values.</summary>
public enum SettingsKeyRule
{
    /// <summary>The value this copy set is written; keys it did not change keep what the file holds.</summary>
    Plain,

    /// <summary>
    /// A best score: merging with the file keeps the higher of the two numbers, so a copy that quits last
    /// with a lower one never lowers it. Deleting the key still deletes it.
    /// </summary>
    KeepHighest,

    /// <summary>
    /// A best time: merging with the file keeps the lower of the two numbers above zero (zero or less is no
    /// time, and any time beats it), so a copy that quits last with a slower one never undoes a faster one.
    /// Deleting the key still deletes it.
    /// </summary>
    KeepLowest,

    /// <summary>The value lives for this run only: it is never written, and one in the file is not read.</summary>
    ThisRunOnly,
}
