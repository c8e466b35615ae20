namespace Engine;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// Log lines: info, warning, error and exception. Lines go to the console (unless muted), an optional
/// file, and an in-memory capture that tests read. Console and file lines start with the level
/// ("info: ", "warning: ", "error: ", "exception: ") followed by the message exactly as written.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogEntry> CaptureList = new();
    private static StreamWriter? s_file;
    [ThreadStatic] private static int t_quietDepth;

    public static bool ConsoleEnabled { get; set; } = true;
    public static bool CaptureEnabled { get; set; } = true;

    /// <summary>Lines kept since the last <see cref="ClearCapture"/>.</summary>
    public static IReadOnlyList<LogEntry> Captured => CaptureList;

    public static event Action<LogEntry>? LineWritten;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());

    /// <summary>
    /// Drops the info and warning lines this thread writes until the returned scope is disposed: for work
    /// done out of sight, such as a rehearsal while loading. Errors and exceptions still come through.
    /// </summary>
    public static QuietScope Quiet()
    {
        t_quietDepth++;
        return new QuietScope();
    }

    public readonly struct QuietScope : IDisposable
    {
        public void Dispose() => t_quietDepth--;
    }

    public static void ClearCapture()
    {
        lock (Gate) CaptureList.Clear();
    }

    /// <summary>Captured messages of one level, in order.</summary>
    public static List<string> Messages(LogLevel? level = null)
    {
        lock (Gate)
        {
            var list = new List<string>();
            foreach (var e in CaptureList)
                if (level is null || e.Level == level) list.Add(e.Message);
            return list;
        }
    }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            s_file?.Dispose();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            s_file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            s_file?.Dispose();
            s_file = null;
        }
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
        if (t_quietDepth > 0 && level is LogLevel.Info or LogLevel.Warning) return;
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            if (CaptureEnabled) CaptureList.Add(entry);
            if (ConsoleEnabled)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.Write(Prefix(level));
                w.WriteLine(message);
            }
            if (s_file is not null)
            {
                s_file.Write(Prefix(level));
                s_file.WriteLine(message);
            }
        }
        LineWritten?.Invoke(entry);
    }
}
