using System.Collections.Concurrent;
using Skedra.Engine;
using Skedra.Game.Frame.Save;

// Saves a growing counter in a loop, through the real background writer, until killed.
// Every record carries the counter, so a file that mixes two saves shows up at once.
// Prints "requested N" just before save N is handed to the writer and "written N" once it is on disk.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Skedra.SaveKillChild DATA_DIRECTORY RECORD_COUNT");
    return 2;
}

string directory = args[0];
int recordCount = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
Storage.Init(directory);
Log.ConsoleEnabled = false;
Log.AddSink((level, message) =>
{
    if (level != LogLevel.Info)
    {
        Console.Error.WriteLine(message);
    }
});

var counterOfSnapshot = new ConcurrentDictionary<long, int>();
SaveController.SnapshotWritten += snapshot =>
{
    if (counterOfSnapshot.TryGetValue(snapshot, out int counter))
    {
        Console.WriteLine("written " + counter);
    }
};

SaveController.Init(0f);
var counterRecord = SaveController.GetSaveObject<SimpleIntSave>("counter")!;
var payload = Enumerable.Range(0, recordCount).Select(i => SaveController.GetSaveObject<SimpleStringSave>("payload_" + i)!).ToArray();
string padding = new('x', 1500);
Console.WriteLine("ready " + counterRecord.Value);

for (int value = counterRecord.Value + 1; ; value++)
{
    counterRecord.Value = value;
    foreach (var record in payload)
    {
        record.Value = value + padding;
    }
    // Announced before the hand-over: a kill between the writer's rename and a later line would
    // otherwise leave a file newer than anything the parent heard of.
    Console.WriteLine("requested " + value);
    SaveController.MarkAsSaveIsRequired();
    SaveController.Save();
    counterOfSnapshot[SaveController.LastSnapshotNumber] = value;
    Thread.Sleep(1);
}
