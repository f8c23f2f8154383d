/*
 * Appends analytics events to a local JSON-lines file and keeps that file within a size limit. The
 * base class calls GetHandlers once and holds events back until Init, after which each one reaches
 * Write. Write builds the text with Line, lets Rotate make room for it and then appends it. The
 * first file error sets a flag that ends logging for this instance, so later events return at
 * once.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Skedra.Engine;

namespace Skedra.Game.Frame.Analytics;

/// <summary>
/// Writes every analytics event as one JSON line to "analytics/events.jsonl" in the data directory, so a
/// designer can read a play session back. A line holds the time, a random id of this run, the event and
/// its figures: never an account, a token, a receipt or a device name. When the file passes
/// <see cref="MaxFileBytes"/> it becomes events.1.jsonl (the older ones shift up) and at most
/// <see cref="KeptFiles"/> old files are kept.
/// </summary>
public sealed class LocalEventLogModule : BaseAnalyticsModule
{
    public const string FOLDER = "analytics";
    public const string FILE_NAME = "events.jsonl";

    private readonly string directory;
    private readonly Func<DateTime> clock;
    private readonly string sessionId = Guid.NewGuid().ToString("N")[..12];
    private bool failed;

    public LocalEventLogModule(string directory, Func<DateTime>? clock = null)
    {
        this.directory = directory;
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public long MaxFileBytes { get; init; } = 512 * 1024;
    /// <summary>
    /// Number of old files Rotate keeps; with 0 a full log is deleted instead of renamed.
    /// </summary>
    public int KeptFiles { get; init; } = 3;
    public string FilePath => Path.Combine(directory, FILE_NAME);
    public string SessionId => sessionId;

    /// <summary>
    /// Runs inside the base constructor, before this class's constructor body has set directory and
    /// clock. The handlers therefore just capture this instance and read those fields later, when
    /// an event is written; using either field directly here would see null.
    /// </summary>
    protected override IReadOnlyDictionary<AnalyticsEventType, Action<IAnalyticsEventData>> GetHandlers()
    {
        var handlers = new Dictionary<AnalyticsEventType, Action<IAnalyticsEventData>>();
        foreach (var type in Enum.GetValues<AnalyticsEventType>())
        {
            var t = type;
            handlers[t] = data => Write(t, data);
        }
        return handlers;
    }

    protected override void OnInitialized() => Log.Info($"[Analytics]: session {sessionId} writes to {FilePath}.");

    private void Write(AnalyticsEventType type, IAnalyticsEventData data)
    {
        if (failed) return;
        try
        {
            Directory.CreateDirectory(directory);
            var line = Line(type, data);
            // Must come before the append: the size test counts the bytes about to be written,
            // including the line break.
            Rotate(Encoding.UTF8.GetByteCount(line));
            File.AppendAllText(FilePath, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One warning, then silence: the game plays on without its log.
            failed = true;
            Log.Warning($"[Analytics]: the event log cannot be written ({e.Message}); events are no longer logged this run.");
        }
    }

    private string Line(AnalyticsEventType type, IAnalyticsEventData data)
    {
        using var buffer = new MemoryStream();
        // The inner scope disposes the writer, which flushes its pending bytes into the buffer;
        // reading the buffer before that would give cut-off JSON.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            // The Z is literal text and converts nothing, so a supplied clock has to return UTC.
            // The clock is read when the line is built, which for events held back until Init is
            // the moment of replay.
            json.WriteString("time", clock().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("session", sessionId);
            json.WriteString("event", type.ToString());
            switch (data)
            {
                case AnalyticsCurrencyData c:
                    json.WriteString("source", c.Source);
                    json.WriteStartObject("currencies");
                    foreach (var (currency, amount) in c.CurrenciesDelta) json.WriteNumber(currency.ToString(), amount);
                    json.WriteEndObject();
                    break;
                case AnalyticsLevelData l:
                    json.WriteString("status", l.Status);
                    json.WriteNumber("level", l.LevelID);
                    break;
                case AnalyticsIAPData p:
                    // The product and its price only: receipts carry purchase tokens.
                    json.WriteString("item", p.Item?.ToString() ?? "");
                    if (!string.IsNullOrEmpty(p.StoreSpecificId)) json.WriteString("product", p.StoreSpecificId);
                    // Price, product and currency are left out when unset, so a reader of the log
                    // must treat them as optional.
                    if (p.LocalizedPrice != 0f) json.WriteNumber("price", p.LocalizedPrice);
                    if (!string.IsNullOrEmpty(p.IsoCurrencyCode)) json.WriteString("currency", p.IsoCurrencyCode);
                    break;
                case AnalyticsIAPFailData p:
                    json.WriteString("item", p.Item?.ToString() ?? "");
                    json.WriteString("reason", p.FailureReason);
                    break;
                case AnalyticsRVData r:
                    json.WriteString("source", r.Source);
                    break;
                case AnalyticsIntData i:
                    json.WriteString("source", i.Source);
                    break;
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private void Rotate(int incoming)
    {
        var current = new FileInfo(FilePath);
        // A file may fill up to exactly MaxFileBytes. With the default of 524288, a file of 524200
        // bytes takes a line of 88 bytes but rotates for one of 89. A missing file is not rotated,
        // so a single line above the limit is still written whole.
        if (!current.Exists || current.Length + incoming <= MaxFileBytes) return;
        var oldest = Path.Combine(directory, OldName(KeptFiles));
        if (File.Exists(oldest)) File.Delete(oldest);
        // Goes from the highest number down so that each target name is free, since File.Move
        // throws when the target exists. With KeptFiles at 3, file 3 is deleted, 2 becomes 3, 1
        // becomes 2, and the current log then becomes 1.
        for (var i = KeptFiles - 1; i >= 1; i--)
        {
            var from = Path.Combine(directory, OldName(i));
            if (File.Exists(from)) File.Move(from, Path.Combine(directory, OldName(i + 1)));
        }
        if (KeptFiles > 0) File.Move(FilePath, Path.Combine(directory, OldName(1)));
        else File.Delete(FilePath);
    }

    private static string OldName(int n) => $"events.{n.ToString(CultureInfo.InvariantCulture)}.jsonl";
}
