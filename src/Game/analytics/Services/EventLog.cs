using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Brindle.DadedOdizaz.Services;

/// <summary>
/// What the analytics and attribution services would have been sent, appended to a file in the data folder,
/// one JSON object a line: "time", "service" ("analytics" or "attribution"), "kind", then the entry's own fields.
/// Nothing sends the entries on, so the file is kept within bounds: once it reaches <see cref="MaxFileBytes"/>
/// it becomes <see cref="OlderFileName"/> (replacing the one before) and a new file is begun.
/// </summary>
public static class EventLog
{
    public const string FileName = "analytics-events.jsonl";
    public const string OlderFileName = "analytics-events.1.jsonl";
    public const long MaxFileBytes = 1 << 20;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly ArrayBufferWriter<byte> LineBuffer = new(1024);
    private static Utf8JsonWriter? s_writer;
    private static string? s_failedPath;

    public static string Path => System.IO.Path.Combine(DataFolder.Path, FileName);

    public static string OlderPath => System.IO.Path.Combine(DataFolder.Path, OlderFileName);

    internal static void Append(string service, string kind, Action<Utf8JsonWriter> writeFields)
    {
        // One entry at a time, through one buffer and writer kept for the next: an entry makes little garbage.
        lock (LineBuffer)
        {
            LineBuffer.ResetWrittenCount();
            var writer = s_writer ??= new Utf8JsonWriter(LineBuffer, WriterOptions);
            writer.Reset(LineBuffer);
            writer.WriteStartObject();
            writer.WriteString("time", DateTimeOffset.Now);
            writer.WriteString("service", service);
            writer.WriteString("kind", kind);
            writeFields(writer);
            writer.WriteEndObject();
            writer.Flush();
            LineBuffer.GetSpan(1)[0] = (byte)'\n';
            LineBuffer.Advance(1);
            Write(LineBuffer.WrittenSpan);
        }
    }

    private static void Write(ReadOnlySpan<byte> line)
    {
        string path = Path;
        try
        {
            // A folder another running program owns is left to it, as its preference store is.
            if (DataFolderLock.TryOwn(DataFolder.Path) == DataFolderLock.Ownership.InUse) return;
            StoredFile.CreateFolder(DataFolder.Path);
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length >= MaxFileBytes) File.Move(path, OlderPath, overwrite: true);
            // The line goes out in one write, without a buffer of the stream's own.
            using var file = StoredFile.Open(path, FileMode.Append, bufferSize: 0);
            file.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per file: a folder that cannot be written would otherwise fill the log with the same line.
            if (s_failedPath == path) return;
            s_failedPath = path;
            Log.Error($"[EventLog] could not write {path}: {e.Message}; analytics entries are not kept");
        }
    }

    /// <summary>Writes a number, or its text when it is not finite (JSON has no NaN or infinity).</summary>
    internal static void WriteNumber(Utf8JsonWriter writer, string name, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumber(name, value);
        else writer.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
