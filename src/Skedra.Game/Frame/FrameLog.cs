namespace Skedra.Game.Frame;

public enum FrameLogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// Log seam of the application frame. The save writer logs from its worker thread, so a sink
/// must be thread-safe; the default one writes whole lines to the console under a lock.
/// </summary>
public static class FrameLog
{
    private static readonly object consoleGate = new();

    public static Action<FrameLogLevel, string> Sink { get; set; } = WriteToConsole;

    public static void Info(string message) => Sink(FrameLogLevel.Info, message);

    public static void Warning(string message) => Sink(FrameLogLevel.Warning, message);

    public static void Error(string message) => Sink(FrameLogLevel.Error, message);

    public static void ResetSink() => Sink = WriteToConsole;

    private static void WriteToConsole(FrameLogLevel level, string message)
    {
        lock (consoleGate)
        {
            var writer = level == FrameLogLevel.Error ? Console.Error : Console.Out;
            writer.WriteLine(level switch
            {
                FrameLogLevel.Warning => "[warning] " + message,
                FrameLogLevel.Error => "[error] " + message,
                _ => message,
            });
        }
    }
}
