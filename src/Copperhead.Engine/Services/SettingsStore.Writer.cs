using Copperhead.Engine.Core;

namespace Copperhead.Engine.Services;

// The background writer: a change marks the store dirty and, unless a write is already due, arms a timer;
// when it fires, a pool thread writes a snapshot of the values. Changes made while it writes are written by
// the next turn, so there is at most one write per delay, and the game's thread only ever takes a lock held
// for work in memory.
public sealed partial class SettingsStore
{
    // After a write the disk refused, the next try waits this long.
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    private Timer? _writer;
    private TimeSpan _writeDelay;
    private bool _writeDue;
    private bool _writerStopped;
    private bool _reportedBackgroundFailure;
    private int _snapshotsInFlight;

    /// <summary>How long after a change the store writes by itself, or null when it writes only on <see cref="Save"/>.</summary>
    public TimeSpan? WriteDelay
    {
        get
        {
            lock (_gate)
            {
                return _writer is null || _writerStopped ? null : _writeDelay;
            }
        }
    }

    private void StartWriter(TimeSpan delay)
    {
        if (delay < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(delay), "the write delay cannot be negative");
        }
        _writeDelay = delay;
        _writer = new Timer(static state => ((SettingsStore)state!).WriteWhenDue(), this, Timeout.Infinite, Timeout.Infinite);
    }

    private void StopWriter()
    {
        lock (_gate)
        {
            _writerStopped = true;
            _writeDue = false;
        }
        _writer?.Dispose();
    }

    // Callers hold _gate. Arming the timer allocates nothing, so a frame that changes a value stays free of garbage.
    private void ScheduleWrite()
    {
        if (_writer is null || _writeDue || _writerStopped)
        {
            return;
        }
        _writeDue = true;
        _writer.Change(_writeDelay, Timeout.InfiniteTimeSpan);
    }

    private void WriteWhenDue()
    {
        bool written = Write(background: true);
        lock (_gate)
        {
            _writeDue = false;
            if (!_writerStopped && (_changed.Count > 0 || _clearedAll))
            {
                _writeDue = true;
                _writer!.Change(written ? _writeDelay : RetryDelay, Timeout.InfiniteTimeSpan);
            }
        }
    }

    /// <summary>What one write puts on the disk: the values and what changed, as they were when it was taken.</summary>
    private sealed class Snapshot
    {
        public required Dictionary<string, SettingsValue> Values { get; init; }

        public required string[] Changed { get; init; }

        public required bool ClearedAll { get; init; }

        public required Dictionary<string, SettingsKeyRule> Rules { get; init; }
    }

    // Callers hold _gate. The marks move into the snapshot; a failed write gives them back.
    private Snapshot TakeSnapshot()
    {
        var snapshot = new Snapshot
        {
            Values = new Dictionary<string, SettingsValue>(_values, StringComparer.Ordinal),
            Changed = [.. _changed],
            ClearedAll = _clearedAll,
            Rules = new Dictionary<string, SettingsKeyRule>(_rules, StringComparer.Ordinal),
        };
        _changed.Clear();
        _clearedAll = false;
        _snapshotsInFlight++;
        return snapshot;
    }

    private void GiveBack(Snapshot snapshot)
    {
        lock (_gate)
        {
            _snapshotsInFlight--;
            if (snapshot.ClearedAll && !_clearedAll)
            {
                // Keys set after the clear are in _changed already; the clear itself must still reach the file.
                _clearedAll = true;
            }
            _changed.UnionWith(snapshot.Changed);
        }
    }

    private void ReportFailure(Exception ex, bool background)
    {
        // A disk that keeps refusing is reported once by the writer, not at every change; a save asked
        // for by the game always says so.
        if (background)
        {
            if (_reportedBackgroundFailure)
            {
                return;
            }
            _reportedBackgroundFailure = true;
        }
        Log.WriteTo(_log, LogLevel.Error, $"Settings: could not save {FilePath}: {ex.Message}; the settings are kept in memory{(background ? " and written once the disk allows" : "")}");
    }
}
