/*
 * Checks that saves survive a process being killed, by repeating rounds over one save folder. Each
 * round, Run has RunChildAndKill start a child process, follow its progress lines and kill it,
 * then loads what is left on disk through the static Storage and SaveController. The counter found
 * becomes the lower limit for the next round, so rounds must run one after another.
 * SaveKillFigures collects the tallies.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Tools.Soak;

/// <summary>The figures of a soak run.</summary>
public sealed record SaveKillFigures(int Kills, int UnreadableSaves, int MixedSaves, int StaleSaves, int DamagedBackups, int ChildErrors, int LastCounter, TimeSpan Elapsed)
{
    /// <summary>
    /// One kill can raise several of these tallies, so the sum may exceed Kills.
    /// </summary>
    public int Faults => UnreadableSaves + MixedSaves + StaleSaves + DamagedBackups + ChildErrors;
}

/// <summary>
/// Starts a child that saves a growing counter in a loop through the real background writer, kills it
/// with SIGKILL at a random moment, loads the save as the game does at start-up and checks it: it loads
/// without a fault and nothing is moved aside, every record carries one save's counter, the counter is
/// no older than the last write the child saw land nor newer than the last it asked for, and the
/// backup generation is whole too. Then the next child continues from that save.
/// </summary>
public sealed class SaveKillSoak(string childPath, string directory, int recordCount = 40)
{
    /// <summary>
    /// The seed fixes only the sequence of delays; where a kill falls within a write still depends
    /// on process timing.
    /// </summary>
    public SaveKillFigures Run(int kills, int seed, Action<int, string>? fault = null, Action<int>? progress = null)
    {
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int unreadable = 0, mixed = 0, stale = 0, damagedBackups = 0, childErrors = 0, previous = 0;
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            for (int kill = 1; kill <= kills; kill++)
            {
                // The upper bound is exclusive, so the delay is 0 to 199 ms after the first
                // reported write.
                var child = RunChildAndKill(random.Next(0, 200));
                if (child.Errors.Count > 0 || !child.Wrote)
                {
                    childErrors++;
                    fault?.Invoke(kill, child.Wrote ? "the child reported: " + string.Join(" | ", child.Errors) : "the child never reported a write");
                }

                // The capture lasts for one round, so errors from an earlier load are not counted
                // again.
                using var log = Log.Capture();
                Storage.Init(directory);
                SaveController.UnloadStatic();
                SaveController.Init(0f);
                if (log.Errors.Any() || Directory.GetFiles(directory, "*" + Serializer.UnreadableSuffix + "*").Length > 0)
                {
                    unreadable++;
                    fault?.Invoke(kill, "the save did not load whole: " + string.Join(" | ", log.Errors));
                    // Without this, the file search above would find the same files next round and
                    // count them again.
                    MoveAsideFilesAway();
                }

                int counter = SaveController.GetSaveObject<SimpleIntSave>("counter")!.Value;
                for (int i = 0; i < recordCount; i++)
                {
                    string? payload = SaveController.GetSaveObject<SimpleStringSave>("payload_" + i)!.Value;
                    // A payload is the counter padded with trailing x characters: with counter 12,
                    // "12xxx" trims to "12" and matches, while "11xxx" is a mix. Counter 0 is
                    // exempt, since no numbered save need exist yet.
                    if (counter > 0 && (payload is null || payload.TrimEnd('x') != counter.ToString(CultureInfo.InvariantCulture)))
                    {
                        mixed++;
                        fault?.Invoke(kill, $"record payload_{i} is from another save than the counter {counter}");
                        // One mismatch is enough, so a round adds at most one to this tally.
                        break;
                    }
                }
                // With previous 50, last written 57 and last requested 59, counters 57 to 59 pass.
                // If the child reported nothing, both its figures are 0 and only 50 passes.
                if (counter < Math.Max(child.LastWritten, previous) || counter > Math.Max(child.LastRequested, previous))
                {
                    stale++;
                    fault?.Invoke(kill, $"counter {counter} outside [{Math.Max(child.LastWritten, previous)}, {Math.Max(child.LastRequested, previous)}]");
                }
                string backup = Path.Combine(directory, SaveController.SAVE_FILE_NAME + Serializer.BackupSuffix);
                // A missing backup is not a fault; only one that exists and cannot be read is.
                if (File.Exists(backup) && !Serializer.TryReadSave(backup, out _, out string? problem))
                {
                    damagedBackups++;
                    fault?.Invoke(kill, "the backup is damaged: " + problem);
                }
                SaveController.UnloadStatic();
                // Taken even after a fault, so the next round is measured against what this one
                // loaded.
                previous = counter;
                progress?.Invoke(kill);
            }
        }
        finally
        {
            Log.ConsoleEnabled = console;
            Storage.Reset();
        }
        return new SaveKillFigures(kills, unreadable, mixed, stale, damagedBackups, childErrors, previous, clock.Elapsed);
    }

    private void MoveAsideFilesAway()
    {
        foreach (string file in Directory.GetFiles(directory, "*" + Serializer.UnreadableSuffix + "*"))
        {
            File.Delete(file);
        }
    }

    private ChildRun RunChildAndKill(int killAfterFirstWriteMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(childPath);
        start.ArgumentList.Add(directory);
        start.ArgumentList.Add(recordCount.ToString(CultureInfo.InvariantCulture));

        int lastWritten = 0, lastRequested = 0;
        var errors = new ConcurrentQueue<string>();
        using var firstWrite = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        // Only lines of exactly two parts, a word and an integer, count. The null sent at end of
        // stream fails the pattern too.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Split(' ') is not [var word, var number] || !int.TryParse(number, CultureInfo.InvariantCulture, out int value))
            {
                return;
            }
            if (word == "written")
            {
                // Keeps the highest number reported, so a lower one arriving later cannot loosen
                // the lower limit.
                Interlocked.Exchange(ref lastWritten, Math.Max(Volatile.Read(ref lastWritten), value));
                firstWrite.Set();
            }
            else if (word == "requested")
            {
                Volatile.Write(ref lastRequested, value);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                errors.Enqueue(e.Data);
            }
        };
        // The handlers are attached before the start and both streams are drained, so a full pipe
        // cannot block the child.
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // After 20 seconds without a reported write the child is killed with no further delay, and
        // Run counts a child error.
        bool wrote = firstWrite.Wait(TimeSpan.FromSeconds(20));
        if (wrote)
        {
            Thread.Sleep(killAfterFirstWriteMs);
        }
        process.Kill(); // SIGKILL on Unix: no handler, no flush, no exit hook runs.
        // Without a timeout, this also waits for the redirected streams to end, so the handlers
        // have finished before their figures are read.
        process.WaitForExit();
        return new ChildRun(wrote, Volatile.Read(ref lastWritten), Volatile.Read(ref lastRequested), [.. errors]);
    }

    private sealed record ChildRun(bool Wrote, int LastWritten, int LastRequested, IReadOnlyList<string> Errors);
}
