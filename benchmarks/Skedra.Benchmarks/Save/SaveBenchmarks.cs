using BenchmarkDotNet.Attributes;
using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Benchmarks.Save;

/// <summary>
/// The main thread's share of a save: 200 records, 10 of them changed, flushed and encoded;
/// the file write itself runs on the save writer and is not part of the figure.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SaveBenchmarks
{
    public sealed class TypicalRecord : ISaveObject
    {
        public int count;
        public long timer;
        public bool flag;
        public float volume = 0.8f;
        public string name = "record";
        public int[] history = [1, 2, 3];

        public void Flush()
        {
        }
    }

    private const int RecordCount = 200;
    private const int ChangedCount = 10;

    private string directory = string.Empty;
    private TypicalRecord[] records = [];
    private int round;

    /// <summary>True: every record was requested this run (the usual case); false: only the changed ones.</summary>
    [Params(true, false)]
    public bool AllRequested { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        directory = Path.Combine(Path.GetTempPath(), "skedra-save-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        Storage.Init(directory);
        Log.ConsoleEnabled = false;

        SaveController.Init(0f);
        for (int i = 0; i < RecordCount; i++)
        {
            SaveController.GetSaveObject<TypicalRecord>("record_" + i)!.count = i;
        }
        SaveController.Save(true, useThreads: false);
        SaveController.UnloadStatic();

        SaveController.Init(0f);
        int requested = AllRequested ? RecordCount : ChangedCount;
        records = [.. Enumerable.Range(0, requested).Select(i => SaveController.GetSaveObject<TypicalRecord>("record_" + i)!)];
    }

    [Benchmark]
    public void SaveWithTenChanged()
    {
        round++;
        for (int i = 0; i < ChangedCount; i++)
        {
            records[(round * ChangedCount + i) % records.Length].count = round;
        }
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(30));
        SaveController.UnloadStatic();
        Storage.Reset();
        Directory.Delete(directory, recursive: true);
    }
}
