using System.Globalization;

namespace Engine;

/// <summary>
/// Writes one CSV row per frame of a render system ("frame,ms,draws,vertices,alloc_bytes"). Rows are
/// formatted into a reused buffer, so writing them allocates nothing and does not disturb the figures.
/// </summary>
public sealed class FrameStatsFile : IDisposable
{
    public const string Header = "frame,ms,draws,vertices,alloc_bytes";

    private readonly StreamWriter _writer;
    private readonly RenderSystem _system;
    private readonly char[] _row = new char[128];

    private FrameStatsFile(StreamWriter writer, RenderSystem system)
    {
        _writer = writer;
        _system = system;
        _writer.WriteLine(Header);
        system.FrameMeasured += Write;
    }

    /// <summary>Starts writing <paramref name="path"/> (replacing it); null, with an error line, when it cannot be created.</summary>
    public static FrameStatsFile? Open(string path, RenderSystem system)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return new FrameStatsFile(new StreamWriter(path, append: false) { AutoFlush = false }, system);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[FrameStats] cannot write {path}: {e.Message}");
            return null;
        }
    }

    private void Write(FrameStats s)
    {
        var span = _row.AsSpan();
        int n = 0;
        Append(ref n, span, s.Frame);
        s.Milliseconds.TryFormat(span[n..], out int w, "0.###", CultureInfo.InvariantCulture);
        n += w;
        span[n++] = ',';
        Append(ref n, span, s.DrawCalls);
        Append(ref n, span, s.Vertices);
        s.AllocatedBytes.TryFormat(span[n..], out w, default, CultureInfo.InvariantCulture);
        n += w;
        _writer.WriteLine(span[..n]);
    }

    private static void Append(ref int n, Span<char> span, long value)
    {
        value.TryFormat(span[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        span[n++] = ',';
    }

    public void Dispose()
    {
        _system.FrameMeasured -= Write;
        _writer.Dispose();
    }
}
