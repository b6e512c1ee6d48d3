namespace Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>One log line: fixed text, kept in memory for tests and written to the sinks.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The engine's log for one host: lines in memory, and optional sinks (stderr, a file).</summary>
public sealed class Log
{
    // Room for a session's usual lines at once: growing it was an allocation in whichever frame logged next.
    private readonly List<LogLine> lines = new(1024);
    // Replaced whole when a sink is added, so a line is written to them without copying the list.
    private Action<LogLine>[] sinks = Array.Empty<Action<LogLine>>();
    private readonly object gate = new();

    /// <summary>Lines kept in memory; older ones are dropped past this count.</summary>
    public int Capacity { get; set; } = 10000;

    public IReadOnlyList<LogLine> Lines { get { lock (gate) return lines.ToArray(); } }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public void AddSink(Action<LogLine> sink) { lock (gate) sinks = [.. sinks, sink]; }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"{e.GetType().Name} in {where}: {e.Message}");

    public bool Contains(string text) { lock (gate) return lines.Exists(l => l.Text == text); }
    public int Count(string text) { lock (gate) return lines.Count(l => l.Text == text); }

    public void Clear() { lock (gate) lines.Clear(); }

    private void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        Action<LogLine>[] targets;
        lock (gate)
        {
            lines.Add(line);
            if (lines.Count > Capacity) lines.RemoveRange(0, lines.Count - Capacity);
            targets = sinks;
        }
        foreach (var s in targets)
        {
            try { s(line); } catch (IOException) { } // a full disk must not stop the game
        }
    }

    /// <summary>Writes each line to standard error.</summary>
    public static Action<LogLine> StderrSink => l => Console.Error.WriteLine(l.Level == LogLevel.Info ? l.Text : $"[{l.Level}] {l.Text}");
}
