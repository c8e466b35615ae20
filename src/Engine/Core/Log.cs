namespace Engine;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// Log lines: info, warning, error and exception. Lines go to the console (unless muted), an optional
/// file, and an in-memory capture that tests read. Console and file lines start with the level
/// ("info: ", "warning: ", "error: ", "exception: ") followed by the message exactly as written.
///
/// The capture is the process's own unless a <see cref="Capture"/> scope is open: lines written inside the
/// scope (on its thread and in the tasks it starts) go to the scope's capture, so tests running side by
/// side each read only their own lines. The log file belongs to the flow of control that opened it in the
/// same way, so two runs in one process each write their own file.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly LogCapture ProcessCapture = new();
    private static readonly AsyncLocal<LogCapture?> ScopedCapture = new();
    private static readonly AsyncLocal<StreamWriter?> OpenedFile = new();
    [ThreadStatic] private static int s_quietDepth;

    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Whether lines are kept in memory when no <see cref="Capture"/> scope is open.</summary>
    public static bool CaptureEnabled { get; set; } = true;

    /// <summary>The capture lines are written to here: the open scope's, else the process's.</summary>
    public static LogCapture CurrentCapture => ScopedCapture.Value ?? ProcessCapture;

    /// <summary>Lines kept since the last <see cref="ClearCapture"/>.</summary>
    public static IReadOnlyList<LogEntry> Captured => CurrentCapture.Entries;

    /// <summary>Keeps the lines written from here on, in this flow of control, in a capture of their own until the scope is disposed.</summary>
    public static CaptureScope Capture()
    {
        var scope = new CaptureScope(ScopedCapture.Value, new LogCapture());
        ScopedCapture.Value = scope.Lines;
        return scope;
    }

    public readonly struct CaptureScope : IDisposable
    {
        private readonly LogCapture? _previous;

        internal CaptureScope(LogCapture? previous, LogCapture lines)
        {
            _previous = previous;
            Lines = lines;
        }

        public LogCapture Lines { get; }

        public void Dispose() => ScopedCapture.Value = _previous;
    }

    public static event Action<LogEntry>? LineWritten;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());

    /// <summary>An exception line that says first what failed and what follows from it, then the exception with its stack.</summary>
    public static void Exception(Exception e, string context) => Write(LogLevel.Exception, context + ": " + e);

    /// <summary>
    /// Drops the info and warning lines this thread writes until the returned scope is disposed: for work
    /// done out of sight, such as a rehearsal while loading. Errors and exceptions still come through.
    /// </summary>
    public static QuietScope Quiet()
    {
        s_quietDepth++;
        return new QuietScope();
    }

    public readonly struct QuietScope : IDisposable
    {
        public void Dispose() => s_quietDepth--;
    }

    public static void ClearCapture() => CurrentCapture.Clear();

    /// <summary>Captured messages of one level, in order.</summary>
    public static List<string> Messages(LogLevel? level = null) => CurrentCapture.Messages(level);

    /// <summary>Also writes the lines of this flow of control (this thread and the tasks it starts) to <paramref name="path"/>, until <see cref="CloseFile"/>.</summary>
    public static void OpenFile(string path)
    {
        CloseFile();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        OpenedFile.Value = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public static void CloseFile()
    {
        if (OpenedFile.Value is not { } file) return;
        OpenedFile.Value = null;
        lock (Gate) file.Dispose();
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "info: ",
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "exception: ",
    };

    private static void Write(LogLevel level, string message)
    {
        if (s_quietDepth > 0 && level is LogLevel.Info or LogLevel.Warning) return;
        var entry = new LogEntry(level, message);
        if (ScopedCapture.Value is { } scoped) scoped.Add(entry);
        else if (CaptureEnabled) ProcessCapture.Add(entry);
        lock (Gate)
        {
            if (ConsoleEnabled)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.Write(Prefix(level));
                w.WriteLine(message);
            }
            if (OpenedFile.Value is { } file)
            {
                // A task started before the file was closed may still be writing.
                try
                {
                    file.Write(Prefix(level));
                    file.WriteLine(message);
                }
                catch (ObjectDisposedException) { }
            }
        }
        LineWritten?.Invoke(entry);
    }
}
