namespace Skedra.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Three-level log shared by engine and game. Sinks are called in order; the default one writes to the console.</summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> sinks = new() { WriteToConsole };
    private static readonly object gate = new();
    // Captures see the lines of the flow that opened them (and of threads it starts), so tests running at
    // once each read their own lines.
    private static readonly AsyncLocal<LogCapture[]?> captures = new();

    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] snapshot;
        lock (gate) snapshot = sinks.ToArray();
        foreach (var sink in snapshot) sink(level, message);
        if (captures.Value is { } open)
            foreach (var capture in open) capture.Add(level, message);
    }

    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (gate) sinks.Remove(sink); }

    /// <summary>Collects every line this flow logs until disposed; tests use it to assert on warnings and errors.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        captures.Value = [.. captures.Value ?? [], capture];
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (captures.Value is { } open && Array.IndexOf(open, capture) >= 0)
            captures.Value = open.Length == 1 ? null : [.. open.Where(c => c != capture)];
        capture.Closed = true;
    }

    private static void WriteToConsole(LogLevel level, string message)
    {
        if (!ConsoleEnabled) return;
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        if (level == LogLevel.Error) Console.Error.WriteLine(prefix + message);
        else Console.WriteLine(prefix + message);
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    internal LogCapture()
    {
    }

    internal bool Closed { get; set; }

    internal void Add(LogLevel level, string message)
    {
        if (Closed) return;
        lock (lines) lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (lines) return lines.ToArray(); } }
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);
    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.EndCapture(this);
}
