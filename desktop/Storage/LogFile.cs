using System.Globalization;
using System.Text;
using Platform;

namespace Desktop.Storage;

/// <summary>Appends the log to a file, one flushed line per entry; a failing disk never stops the game.</summary>
public sealed class LogFile : IDisposable
{
    /// <summary>A log larger than this at start-up is kept as "game.log.1" and a new one begun.</summary>
    public const long RollOverBytes = 4 * 1024 * 1024;

    private readonly object gate = new();
    private StreamWriter? writer;
    private char[] buffer = new char[512];

    public string Path { get; }

    /// <summary>False when the file could not be opened or a write failed; lines are then dropped.</summary>
    public bool IsWriting => writer != null;

    private LogFile(string path, StreamWriter? writer)
    {
        Path = path;
        this.writer = writer;
    }

    /// <summary>Opens the file for appending; never throws (on failure the sink drops lines).</summary>
    public static LogFile Open(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RollOverBytes) File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new LogFile(path, null);
        }
    }

    /// <summary>Opens the file and adds it as a sink of the log.</summary>
    public static LogFile AttachTo(Log log, string path)
    {
        var file = Open(path);
        log.AddSink(file.Write);
        return file;
    }

    public void Write(LogLine line) => Write(line, DateTime.UtcNow);

    internal void Write(LogLine line, DateTime utcNow)
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                // Continuation lines are indented so every entry starts with its time.
                var text = line.Text.Replace("\r\n", "\n").Replace("\n", "\n\t");
                // Put together in a kept buffer and written at once (the file flushes every write): a line logged in
                // play, such as an ad's answer, makes no strings.
                string level = line.Level switch { LogLevel.Info => "Info", LogLevel.Warning => "Warning", LogLevel.Error => "Error", var l => l.ToString() };
                int need = 32 + Math.Max(7, level.Length) + 2 + text.Length;
                if (buffer.Length < need) buffer = new char[Math.Max(need, buffer.Length * 2)];
                var span = buffer.AsSpan();
                utcNow.TryFormat(span, out int n, "yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                span[n++] = ' ';
                level.CopyTo(span[n..]);
                n += level.Length;
                for (int i = level.Length; i < 7; i++) span[n++] = ' ';
                span[n++] = ' ';
                text.CopyTo(span[n..]);
                n += text.Length;
                writer.WriteLine(span[..n]);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // One failure (disk full, file removed on some systems) ends file logging for this run.
                try { writer.Dispose(); } catch (IOException) { }
                writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); } catch (IOException) { }
            writer = null;
        }
    }
}
