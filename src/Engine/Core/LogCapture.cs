namespace Engine;

/// <summary>Log lines kept in memory, for tests and tools that read what was written.</summary>
public sealed class LogCapture
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>The lines kept so far; read it on the thread that writes (or after the writers are done).</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    internal void Add(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    /// <summary>The error and exception lines kept so far, in order.</summary>
    public List<string> Problems()
    {
        lock (_entries)
        {
            var list = new List<string>();
            foreach (var e in _entries)
                if (e.Level is LogLevel.Error or LogLevel.Exception) list.Add(e.Message);
            return list;
        }
    }

    /// <summary>Kept messages of one level (or all), in order.</summary>
    public List<string> Messages(LogLevel? level = null)
    {
        lock (_entries)
        {
            var list = new List<string>();
            foreach (var e in _entries)
                if (level is null || e.Level == level) list.Add(e.Message);
            return list;
        }
    }
}
