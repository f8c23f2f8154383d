namespace Skedra.Game.Diagnostics;

/// <summary>
/// The game's log. Game code reports data problems here instead of throwing; the host routes the
/// lines wherever it likes through <see cref="Sink"/>. Tests capture lines with <see cref="Capture"/>.
/// </summary>
public static class GameLog
{
    private static readonly Action<GameLogLevel, string> ConsoleSink = static (level, message) =>
    {
        var writer = level == GameLogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level == GameLogLevel.Info ? message : $"{level}: {message}");
    };

    public static Action<GameLogLevel, string> Sink { get; set; } = ConsoleSink;

    public static void Info(string message) => Sink(GameLogLevel.Info, message);

    public static void Warning(string message) => Sink(GameLogLevel.Warning, message);

    public static void Error(string message) => Sink(GameLogLevel.Error, message);

    /// <summary>Back to the console sink.</summary>
    public static void Reset() => Sink = ConsoleSink;

    /// <summary>Collects every line until disposed, then restores the previous sink.</summary>
    public static LogCapture Capture() => new();

    public sealed class LogCapture : IDisposable
    {
        private readonly Action<GameLogLevel, string> previous;
        private readonly List<(GameLogLevel Level, string Message)> lines = [];

        internal LogCapture()
        {
            previous = Sink;
            Sink = (level, message) => lines.Add((level, message));
        }

        public IReadOnlyList<(GameLogLevel Level, string Message)> Lines => lines;

        public IEnumerable<string> Errors => lines.Where(l => l.Level == GameLogLevel.Error).Select(l => l.Message);

        public void Dispose() => Sink = previous;
    }
}
